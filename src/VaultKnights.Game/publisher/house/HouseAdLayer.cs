using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Publisher.House;

/// <summary>
/// The screen of the house ads, above every scene: the interstitial and rewarded panels over a dimmed layer that
/// takes every touch while a panel is up, and the banner strip at the bottom centre. The rewarded panel counts
/// down in real seconds; its button closes at once, without the reward until the count has run out.
/// </summary>
public sealed class HouseAdLayer : Component
{
    /// <summary>Above every scene's canvases.</summary>
    public const int SortOrder = 1000;

    /// <summary>Real seconds a rewarded panel must stay up to earn its reward.</summary>
    public const float RewardedSeconds = 5f;

    private HousePanel _panel = null!;
    private RectTransform _blocker = null!, _banner = null!;
    private Action<bool>? _closed;
    private Action? _finished;
    private Coroutine? _count;

    /// <summary>The kind of the panel that is up; null when none is.</summary>
    public AdKind? PanelKind { get; private set; }

    public bool IsPanelUp => PanelKind != null;

    /// <summary>True once a rewarded panel has counted down to its end.</summary>
    public bool IsWatchedToEnd { get; private set; }

    /// <summary>Whole real seconds left on the rewarded panel's count.</summary>
    public int SecondsLeft { get; private set; }

    public bool IsBannerShown => _banner.Object.ActiveSelf;

    public HousePanel Panel => _panel;

    public static HouseAdLayer Of(Device device) => device.Get<HouseAdLayer>() ?? Build(device);

    private static HouseAdLayer Build(Device device)
    {
        var canvas = Canvas.Create(device, nameof(HouseAdLayer), SortOrder);
        canvas.Object.KeepAcrossScenes = true;
        var root = canvas.Object.GetComponent<RectTransform>()!;
        var layer = canvas.Object.AddComponent<HouseAdLayer>();
        layer._banner = HouseBanner.Build(root);
        layer._banner.Object.SetActive(false);
        layer._blocker = Full(root, "Blocker");
        // The dim layer catches every touch: nothing under a panel can be pressed.
        Panel(layer._blocker, Palette.Dim).RaycastTarget = true;
        layer._panel = HousePanel.Build(layer._blocker, layer.OnCloseButton);
        layer._blocker.Object.SetActive(false);
        return layer;
    }

    protected override void Awake() => ClaimInstance<HouseAdLayer>();

    /// <summary>Opens the interstitial panel; false (and nothing shown) while another panel is up.</summary>
    public bool ShowInterstitial(Action closed) => Open(AdKind.Interstitial, null, _ => closed());

    /// <summary>
    /// Opens the rewarded panel: <paramref name="finished"/> runs when the count has run out, <paramref name="closed"/>
    /// when the player closes it (with whether the count had run out). False while another panel is up.
    /// </summary>
    public bool ShowRewarded(Action finished, Action<bool> closed) => Open(AdKind.Rewarded, finished, closed);

    public void SetBanner(bool shown) => _banner.Object.SetActive(shown);

    /// <summary>The close button, as a tap on it.</summary>
    public void PressClose() => _panel.CloseButton.Click();

    private bool Open(AdKind kind, Action? finished, Action<bool> closed)
    {
        if (IsPanelUp) return false;
        PanelKind = kind;
        IsWatchedToEnd = kind == AdKind.Interstitial;
        _finished = finished;
        _closed = closed;
        _blocker.Object.SetActive(true);
        _panel.Relabel(Device);
        if (kind == AdKind.Rewarded) _count = StartCoroutine(CountDown());
        else _panel.ShowInterstitial(Text(TextName.AdClose));
        return true;
    }

    private System.Collections.IEnumerator CountDown()
    {
        var end = Time.UnscaledTime + RewardedSeconds;
        for (var left = RewardedSeconds; left > 0f; left = (float)(end - Time.UnscaledTime))
        {
            SecondsLeft = (int)MathF.Ceiling(left - 1e-4f);
            _panel.ShowCount(string.Format(Text(TextName.AdRewardIn), SecondsLeft), Text(TextName.AdSkip), 1f - left / RewardedSeconds);
            yield return null;
        }
        SecondsLeft = 0;
        IsWatchedToEnd = true;
        _panel.ShowCount(Text(TextName.AdRewarded), Text(TextName.AdClose), 1f);
        var finished = _finished;
        _finished = null;
        finished?.Invoke();
    }

    private void OnCloseButton()
    {
        if (!IsPanelUp) return;
        StopCoroutine(_count);
        _count = null;
        var closed = _closed;
        var watched = IsWatchedToEnd;
        PanelKind = null;
        _closed = null;
        _finished = null;
        _blocker.Object.SetActive(false);
        closed?.Invoke(watched);
    }

    private string Text(TextName key) => KitTexts.Get(Device, key);
}
