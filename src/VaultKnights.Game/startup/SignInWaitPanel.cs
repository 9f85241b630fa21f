using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Startup;

/// <summary>
/// A popup over the current screen for a browser sign-in: "finish signing in in your browser" with Cancel while it
/// waits, then, if it went wrong, what happened with OK.
/// </summary>
public sealed class SignInWaitPanel : Component
{
    public const int SortOrder = 100;

    private Text _message = null!;
    private Text _buttonLabel = null!;
    private Button _button = null!;
    private Action? _onButton;

    /// <summary>The text key shown now.</summary>
    public TextName Shown { get; private set; }

    /// <summary>The panel's only button (Cancel while waiting, OK under a message).</summary>
    public Button Button => _button;

    public bool IsShown => Object.ActiveSelf;

    internal static SignInWaitPanel Create(Device device)
    {
        var canvas = Canvas.Create(device, nameof(SignInWaitPanel), SortOrder);
        var root = canvas.Object.GetComponent<RectTransform>()!;
        var shade = Full(root, "Shade");
        Panel(shade, new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = true;
        var box = Rect(root, "Box", Center, V(0, 0), V(860, 520));
        Panel(box, Palette.PanelLight, 40f, Palette.PanelOutline, 6f);
        var message = Rect(box, "Message", Center, V(0, 80), V(760, 240));
        var text = Label(message, "", 52f, Palette.Ink, outline: 0f);
        text.Wrap = true;
        var buttonRect = Rect(box, "SignInPanelButton", Center, V(0, -150), V(420, 130));
        Panel(buttonRect, Palette.Side[0], 36f, Palette.PanelOutline, 5f);
        var panel = canvas.Object.AddComponent<SignInWaitPanel>();
        panel._message = text;
        panel._button = UiKit.Button(buttonRect, panel.Press);
        panel._buttonLabel = Label(Full(buttonRect, "Label"), "", 50f);
        return panel;
    }

    /// <summary>Waiting for the browser; the button cancels.</summary>
    public void ShowWaiting(Action onCancel) => Show(TextName.BrowserWait, TextName.Cancel, onCancel);

    /// <summary>What went wrong; the button closes the panel.</summary>
    public void ShowMessage(TextName message) => Show(message, TextName.OK, null);

    public void Close() => Object.SetActive(false);

    private void Show(TextName message, TextName button, Action? onButton)
    {
        var texts = Device.Get<TextManager>();
        Shown = message;
        _message.Value = texts?.GetText(message) ?? message.ToString();
        _buttonLabel.Value = texts?.GetText(button) ?? button.ToString();
        _onButton = onButton;
        Object.SetActive(true);
    }

    private void Press()
    {
        var action = _onButton;
        _onButton = null;
        // Cancel keeps the panel until the sign-in reports its end; OK closes it at once.
        if (action != null) action();
        else Close();
    }
}
