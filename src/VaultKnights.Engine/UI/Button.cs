using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A pressable element. A click fires when the pointer goes down and comes up over the same button
/// while it is interactable; touches on the button's child images count as touches on the button.
/// With <see cref="Tint"/> on, its target image is drawn tinted while pressed or disabled.
/// </summary>
public sealed class Button : Component
{
    private Image? _targetGraphic;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Tints the target image by state (the image's own colour stays untouched for tweens).</summary>
    public bool Tint { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The image that shows the state; the image on the button's own object unless set.</summary>
    public Image? TargetGraphic
    {
        get => _targetGraphic ?? Object.GetComponent<Image>();
        set
        {
            if (_targetGraphic != null) _targetGraphic.TintedBy = null;
            _targetGraphic = value;
            if (value != null) value.TintedBy = this;
        }
    }

    /// <summary>True while the pointer that went down on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Takes clicks now: interactable, enabled, active, and no enclosing group forbids it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !Enabled || IsDestroyed || !Object.ActiveInHierarchy) return false;
            for (var o = Object; o != null; o = o.Parent)
            {
                var group = o.GetComponent<CanvasGroup>();
                if (group is { Enabled: true, Interactable: false }) return false;
            }
            return true;
        }
    }

    /// <summary>The colour the target image is multiplied by in this state.</summary>
    public Color CurrentTint => !Tint ? Color.White : !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Fires the click handlers when the button is interactable (the event system and scripted taps call it).</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        SafeCall(OnClick.Invoke, "OnClick");
        return true;
    }

    /// <summary>The button a touch on <paramref name="obj"/> belongs to: its own or the nearest ancestor's.</summary>
    public static Button? Of(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b is { Enabled: true }) return b;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    protected internal override void OnDisable() => IsPressed = false;
}
