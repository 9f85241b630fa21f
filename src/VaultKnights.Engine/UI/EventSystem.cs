using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Turns the device's pointer events of each frame into UI events: presses and clicks on buttons, drags of
/// scroll views. The first canvas of a device creates it on a kept root object, so the window and headless
/// tests drive the UI the same way: feed <see cref="Device.Pointer"/>, then step the device.
/// A drag that starts on a scroll view cancels the press of a button inside it. A press on an input field gives it the
/// keyboard, a press anywhere else takes the keyboard from it; the focused field gets the frame's keys.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Pointer travel in window pixels before a press on a scroll view becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private Button? _pressed;
    private ScrollView? _scroll;
    private Vector2 _downAt;
    private Vector2 _lastAt;
    private InputField? _focused;

    /// <summary>The input field that has the keyboard, if any.</summary>
    public InputField? Focused => _focused is { IsFocused: true, IsInteractable: true } f ? f : null;

    /// <summary>The device's event system, if a canvas created one.</summary>
    public static EventSystem? Of(Device device) => device.Get<EventSystem>();

    internal static void Ensure(Device device)
    {
        if (Of(device) != null) return;
        var obj = device.Create(nameof(EventSystem));
        obj.KeepAcrossScenes = true;
        obj.AddComponent<EventSystem>();
    }

    protected internal override void Awake()
    {
        if (ClaimInstance<EventSystem>()) Device.InputPhase += ProcessInput;
    }

    protected internal override void OnDestroy() => Device.InputPhase -= ProcessInput;

    /// <summary>Runs in the device's input phase, before any component's update.</summary>
    private void ProcessInput()
    {
        if (!Enabled || !Object.ActiveInHierarchy) return;
        var pointer = Device.Pointer;
        // Events in the order they happened: a press and release inside one frame still clicks.
        foreach (var e in pointer.Events)
        {
            if (e.Action == PointerAction.Down) Down(e.Position);
            else Move(e.Position);
            if (e.Action == PointerAction.Up) Up(e.Position);
        }
        // A pointer held still lets a dragged list settle its speed to zero.
        if (pointer.IsHeld && pointer.Events.Count == 0) Move(pointer.Position);
        if (_pressed != null) _pressed.IsPressed = pointer.IsHeld && Button.Of(HitObject(pointer.Position)) == _pressed;
        Focused?.TakeKeys(Device.Keyboard);
    }

    /// <summary>Hands the keyboard to <paramref name="field"/> (null: to nobody); the field that had it stops editing.</summary>
    internal void Focus(InputField field)
    {
        var previous = _focused;
        _focused = field;
        if (previous != null && !ReferenceEquals(previous, field) && previous.IsFocused) previous.Blur();
    }

    /// <summary>Forgets <paramref name="field"/> as the keyboard's holder, if it is.</summary>
    internal void Release(InputField field)
    {
        if (ReferenceEquals(_focused, field)) _focused = null;
    }

    protected internal override void OnDisable() => Cancel();

    private void Down(Vector2 at)
    {
        Cancel();
        _downAt = _lastAt = at;
        var hit = HitObject(at);
        var field = InputField.Of(hit);
        if (field is { IsInteractable: true }) field.Focus();
        else Focused?.Blur();
        if (hit == null) return;
        var button = Button.Of(hit);
        if (button is { IsInteractable: true }) _pressed = button;
        _scroll = ScrollView.Of(hit);
        _scroll?.StopMovement();
    }

    private void Move(Vector2 at)
    {
        if (_scroll == null) return;
        if (!_scroll.IsDragging)
        {
            if (Vector2.Distance(at, _downAt) <= DragThreshold) return;
            if (_pressed != null) _pressed.IsPressed = false;
            _pressed = null;
            _scroll.BeginDrag();
            _lastAt = at; // the drag starts here, so the content does not jump by the threshold
            return;
        }
        var canvas = Canvas.Of(_scroll.Object);
        var scale = canvas?.Scale ?? Canvas.ScaleFor(ScreenFrame.Area(Device));
        _scroll.DragBy(-(at.Y - _lastAt.Y) / scale, Time.UnscaledDeltaTime);
        _lastAt = at;
    }

    private void Up(Vector2 at)
    {
        var pressed = _pressed;
        var scroll = _scroll;
        Cancel(endDrag: false);
        if (scroll is { IsDragging: true }) scroll.EndDrag();
        if (pressed != null && Button.Of(HitObject(at)) == pressed) pressed.Click();
    }

    private void Cancel(bool endDrag = true)
    {
        if (_pressed != null) _pressed.IsPressed = false;
        if (endDrag && _scroll is { IsDragging: true }) _scroll.EndDrag();
        _pressed = null;
        _scroll = null;
    }

    private SceneObject? HitObject(Vector2 at) => UiRaycaster.Hit(Device, at)?.Object;
}
