/*
 * Plays a practice match in the real window and saves a picture at each notable moment of its HUD.
 * The local Run draws frame by frame, while harness.RunUntil moves the match on between pictures.
 * Some moments come from play, others are staged by calling the HUD components directly. The
 * assertions check only that a moment was reached; the pictures themselves are not compared with
 * anything. The order matters, because each picture starts from the state the one before it left.
 */
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Testing.Display;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>
/// Renders a practice match with its HUD in the real window and keeps PNGs of its moments in /tmp/hud-shots:
/// the opening, the first banner, a turn with its timer, a damage bubble, the ending.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class HudScreenshotTests
{
    public const string Folder = "/tmp/hud-shots";

    private readonly GameWindowFixture _fixture;

    public HudScreenshotTests(GameWindowFixture fixture) => _fixture = fixture;

    [DisplayFact]
    public void A_practice_match_renders_its_hud_at_each_moment()
    {
        Directory.CreateDirectory(Folder);
        using var harness = new MatchHarness();
        var frames = 0;
        // Checks the condition before each frame and once more after the last, so a condition met
        // on the final frame still counts. Sixty frames make a second: 0.5 gives up to 30 frames.
        // With a condition that is never true it simply draws for that long.
        bool Run(Func<bool> until, double seconds)
        {
            for (var i = 0; i < seconds * 60; i++)
            {
                if (until()) return true;
                _fixture.Window.RunFrame(harness.Device, VirtualClock.FrameSeconds);
                frames++;
            }
            return until();
        }
        // Draws one further frame and captures it from inside that frame, so taking a picture also
        // advances the match by a frame.
        void Shot(string name) =>
            _fixture.Window.RunFrame(harness.Device, VirtualClock.FrameSeconds, () => ScreenCapture.SavePng(Path.Combine(Folder, name + ".png")));

        Run(() => false, 0.3);
        Shot("01-opening");
        Run(() => false, 2.3);
        Shot("02-roulette");
        Assert.True(Run(() => harness.Hud.Round.IsBannerShown, 5));
        Run(() => false, 0.5);
        Shot("03-turn-banner");
        Assert.True(Run(() => harness.PlayerCanMove, 10));
        Run(() => false, 1.2);
        Shot("04-turn-timer");
        harness.PlayerSwap();
        Assert.True(Run(() => harness.Hud.Info.IsDamageShown, 10));
        Run(() => false, 0.4);
        Shot("05-damage-bubble");
        harness.PlayerSwap();
        // The first swap produced the damage bubble; the hit number needs the second one and the
        // attack after it, which is awaited here for up to 30 s.
        Assert.True(harness.RunUntil(() => harness.Hud.Info.OtherHitText != null, 30));
        Run(() => false, 0.3);
        Shot("06-hit-number");

        var info = harness.Hud.Info;
        var round = harness.Hud.Round;
        // Waits for a later banner to have come and gone and for the dark background to clear,
        // since either would cover the widgets staged next.
        Assert.True(harness.RunUntil(() => round.BannerCount > 1 && !round.IsBannerShown && round.BlackBGAlpha == 0f, 10));
        harness.RunUntil(() => false, 0.4);
        harness.Do(() =>
        {
            info.ShowSkillActionFace();
            info.ShowSkillTimer(5, null);
        });
        Run(() => false, 0.5);
        Shot("07-skill-face-countdown");
        harness.Do(() =>
        {
            // Closes the countdown first, so it does not stay on screen in the item banner's
            // picture.
            info.CloseSkillTimer();
            info.ShowItem(3);
        });
        Run(() => false, 0.5);
        Shot("08-item-banner");
        harness.RunUntil(() => false, 1.5);
        harness.Do(() =>
        {
            harness.Hud.Interactive.SkillExplain(0);
            harness.Hud.Interactive.SkillExplain(1);
            EmojiManager.instance.PlayEmoji(1);
            EmojiManager.instance.OtherPlayEmoji(2);
            info.ShowBarrierNoti();
        });
        Run(() => false, 0.5);
        Shot("09-explain-emoji-barrier");
        // Three seconds is longer than the 2.8 s an emoji bubble stays, so the bubbles are gone
        // before the next picture.
        harness.RunUntil(() => false, 3);
        harness.Do(() => harness.Hud.Timer.TimeNoti());
        Run(() => false, 1.0);
        Shot("10-hurry");

        harness.Do(() => TextManager.instance.ChangeLanguage());
        // The count is taken after the language change, so the banner awaited next is one raised
        // with the new language in force.
        var banners = harness.Hud.Round.BannerCount;
        Assert.True(harness.RunUntil(() => harness.Hud.Round.BannerCount > banners, 60));
        Run(() => false, 0.5);
        Shot("11-banner-korean");
        harness.Do(() => EmojiManager.instance.OnChatBtn());
        Run(() => false, 0.2);
        Shot("12-emoji-picker-korean");
        harness.Do(() =>
        {
            // The picker has to go before the popup opens, or both would be in the picture.
            EmojiManager.instance.OnExitEmojiPanel();
            harness.Hud.ShowReconnectPopup();
        });
        Run(() => false, 0.1);
        Shot("13-reconnect-popup-korean");
        // Closes the popup through its own button handler, so it does not lie over the ending.
        harness.Do(() => harness.Hud.PressReconnect());

        // Forces the player's win instead of playing the match out. The two pictures fall about
        // 2.2 s and 5.7 s into the ending.
        harness.Do(() => harness.Manager.EndGame(true));
        Run(() => false, 2.2);
        Shot("14-ending-safe-drop");
        harness.RunUntil(() => false, 3.3);
        Run(() => false, 0.2);
        Shot("15-ending-rewards");
    }
}
