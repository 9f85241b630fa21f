using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// The short notice that no ad is ready, above every scene, for a few real seconds. It takes no touches: the
/// caller's popup stays usable under it.
/// </summary>
public sealed class AdNotice : Component
{
    /// <summary>Above the match HUD and the lobby, below the ad layer.</summary>
    public const int SortOrder = 900;

    private RectTransform _box = null!;
    private Text _text = null!;
    private Coroutine? _hide;

    /// <summary>True while the notice is up.</summary>
    public bool IsShown => _box.Object.ActiveSelf;

    public string Message => _text.Value;

    public static AdNotice Of(Device device) => device.Get<AdNotice>() ?? Build(device);

    /// <summary>Shows the notice for <paramref name="seconds"/> real seconds (again from the start if it is up).</summary>
    public static void Show(Device device, float seconds) => Of(device).ShowFor(seconds);

    private static AdNotice Build(Device device)
    {
        var canvas = Canvas.Create(device, nameof(AdNotice), SortOrder);
        canvas.Object.KeepAcrossScenes = true;
        var root = canvas.Object.GetComponent<RectTransform>()!;
        var notice = canvas.Object.AddComponent<AdNotice>();
        notice._box = Rect(root, "Box", Center, V(0, -420), V(900, 170));
        Panel(notice._box, Palette.Panel, 40f, Palette.Gold, 5f);
        notice._text = Label(Rect(notice._box, "Text", Center, V(0, 0), V(840, 130)), "", 44f);
        notice._text.Wrap = true;
        notice._box.Object.SetActive(false);
        return notice;
    }

    protected override void Awake() => ClaimInstance<AdNotice>();

    private void ShowFor(float seconds)
    {
        _text.Value = KitTexts.Get(Device, TextName.AdNotReady);
        _box.Object.SetActive(true);
        StopCoroutine(_hide);
        _hide = StartCoroutine(HideAfter(seconds));
    }

    private System.Collections.IEnumerator HideAfter(float seconds)
    {
        yield return Wait.Realtime(seconds);
        _box.Object.SetActive(false);
    }
}
