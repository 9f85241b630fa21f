using System.Collections;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The opening: clouds part, the two nicknames face each other and a roulette reveals each knight's
/// block colour; when the roulettes stop, the first turn banner is called. Holds what it shows.
/// </summary>
public class InGameUI_Start : Component
{
    /// <summary>Name plates slide in (1.5 s), then each strip slides three times (0.6 s each).</summary>
    public const float PlatesSeconds = 1.5f;
    public const float StripSlideSeconds = 0.6f;
    public const int StripSlides = 3;

    /// <summary>Panel distance between two colours on a roulette strip.</summary>
    public const int StripStep = 300;

    /// <summary>Seconds of one slide of a roulette strip, and the slides before it stops.</summary>
    public virtual float SlideSeconds => StripSlideSeconds;
    public virtual int Slides => StripSlides;

    /// <summary>A stopped strip's frame pulses to this scale and back (0.15 s each way) instead of growing to 1.1.</summary>
    public virtual float? StopPulse => null;

    public string PlayerNameText { get; private set; } = "";
    public string OtherNameText { get; private set; } = "";
    public bool IsCloudShown { get; private set; } = true;
    public bool IsRouletteShown { get; private set; }

    /// <summary>Where each strip stopped: 300 panel units per colour, the player's to the right.</summary>
    public int PlayerStripX { get; private set; }
    public int OtherStripX { get; private set; }

    public void NameSet(string otherName)
    {
        PlayerNameText = DataManager.instance.User_Data.UserName;
        OtherNameText = otherName;
    }

    public void StartCloudMove()
    {
        StartCoroutine(Roulette());
        AudioManager.instance.OnInGameIntro();
        StartCoroutine(PartClouds());
    }

    /// <summary>A match taken up in its course has no opening: clouds, plates and roulette stay away.</summary>
    public void SkipOpening()
    {
        IsCloudShown = false;
        IsOpeningSkipped = true;
    }

    public bool IsOpeningSkipped { get; private set; }

    private IEnumerator PartClouds()
    {
        yield return Wait.Seconds(1.6f);
        IsCloudShown = false;
    }

    private IEnumerator Roulette()
    {
        yield return Wait.Seconds(PlatesSeconds);
        IsRouletteShown = true;
        yield return Wait.Seconds(SlideSeconds * Slides);
        var knights = KnightsManager.instance;
        PlayerStripX = StripStep * knights.PlayerKnight!.MyElem;
        OtherStripX = -StripStep * knights.OtherKnight!.MyElem;
        GameManager.instance.NextRound();
        // the frames stay 3 s after the strips began, then shrink away (0.5 s)
        yield return Wait.Seconds(Math.Max(3f - SlideSeconds * Slides, 0f));
        InGameUI_Controller.instance.Round.OffBlackBG();
        yield return Wait.Seconds(0.5f);
        IsRouletteShown = false;
    }
}
