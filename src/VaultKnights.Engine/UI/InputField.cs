using System.Numerics;
using System.Text;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A one-line text entry. A touch on it gives it the keyboard (it is then being edited, <see cref="IsFocused"/>) and a
/// touch elsewhere takes it away; typed and pasted text is added at the end up to <see cref="CharacterLimit"/>,
/// Backspace removes the last letter and Enter submits and stops the editing. Every change of <see cref="Text"/>
/// raises <see cref="ValueChanged"/>, so a handler may rewrite the text it is given. The caret blinks after the text.
/// </summary>
public sealed class InputField : Component
{
    /// <summary>Half the caret's blink period in seconds.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    private string _text = "";
    private Image? _caret;

    /// <summary>Shows the text; the field's own child by default.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>Most letters the field takes; 0 is no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>The field has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Raised with the new text after every change, typed or set.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised when Enter is pressed while the field has the keyboard.</summary>
    public UiEvent OnSubmit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var limited = Limit(value ?? "");
            if (limited == _text) return;
            _text = limited;
            Show();
            ValueChanged?.Invoke(_text);
        }
    }

    /// <summary>The field a touch on <paramref name="obj"/> belongs to: its own or the nearest ancestor's.</summary>
    public static InputField? Of(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.GetComponent<InputField>() is { Enabled: true } field) return field;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    public bool IsInteractable => Interactable && Enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>Gives the field the keyboard (a touch on it does this).</summary>
    public void Focus()
    {
        if (!IsInteractable) return;
        if (EventSystem.Of(Device) is { } events) events.Focus(this);
        IsFocused = true;
    }

    /// <summary>Takes the keyboard away.</summary>
    public void Blur()
    {
        IsFocused = false;
        if (EventSystem.Of(Device) is { } events) events.Release(this);
    }

    protected internal override void Awake()
    {
        var rect = Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
        var caret = rect.CreateChild("Caret");
        _caret = caret.Object.AddComponent<Image>();
        _caret.RaycastTarget = false;
        Show();
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) Blur();
    }

    /// <summary>Applies this frame's keyboard (the event system calls it for the focused field).</summary>
    internal void TakeKeys(Keyboard keyboard)
    {
        if (keyboard.Typed.Length > 0) Text = _text + keyboard.Typed;
        foreach (var key in keyboard.Pressed)
        {
            if (!IsFocused) break;
            if (key == Key.Backspace && _text.Length > 0) Text = RemoveLast(_text);
            else if (key == Key.Enter)
            {
                Blur();
                SafeCall(OnSubmit.Invoke, "OnSubmit");
            }
        }
    }

    protected internal override void Update() => PlaceCaret();

    private void Show()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.Object.SetActive(_text.Length == 0);
    }

    // The caret stands after the last letter, as tall as the text, blinking while the field has the keyboard.
    private void PlaceCaret()
    {
        if (_caret == null) return;
        var visible = IsFocused && ((int)(Time.UnscaledTime / CaretBlinkSeconds) & 1) == 0;
        _caret.Enabled = visible && TextComponent != null;
        if (!_caret.Enabled) return;
        var text = TextComponent!;
        var measurer = Device.GetService<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;
        var width = measurer.MeasureWidth(_text, text.FontSize, text.Font, text.Bold);
        var box = text.Object.GetComponent<RectTransform>()!;
        var own = Object.GetComponent<RectTransform>()!;
        var boxRect = box.LocalRect;
        var left = text.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => boxRect.XMin,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => boxRect.XMax - width,
            _ => boxRect.Center.X - width / 2f,
        };
        var caret = _caret.Object.GetComponent<RectTransform>()!;
        caret.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(left + width + 6f, 0f) + box.AnchoredPosition - own.LocalRect.Center,
            new Vector2(5f, text.FontSize * 1.1f));
        _caret.Color = CaretColor;
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0) return value;
        var builder = new StringBuilder();
        var count = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            if (count++ == CharacterLimit) break;
            builder.Append(rune.ToString());
        }
        return builder.ToString();
    }

    private static string RemoveLast(string value) =>
        value.Length >= 2 && char.IsLowSurrogate(value[^1]) ? value[..^2] : value[..^1];
}
