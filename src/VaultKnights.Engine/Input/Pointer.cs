using System.Numerics;

namespace VaultKnights.Engine.Input;

/// <summary>
/// The device's pointer (mouse or one finger) in window pixels, origin at the top left.
/// The window backend or a test feeds it before a frame with everything that happened since the last one, in order:
/// a press and release inside one frame is two events, not a state that never changed. The events clear after the frame.
/// </summary>
public sealed class Pointer
{
    private readonly List<PointerEvent> _events = new();

    /// <summary>Where the pointer is after this frame's events.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The button is down after this frame's events.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>What the pointer did since the last frame, in order.</summary>
    public IReadOnlyList<PointerEvent> Events => _events;

    public bool WentDown => _events.Exists(e => e.Action == PointerAction.Down);
    public bool WentUp => _events.Exists(e => e.Action == PointerAction.Up);

    /// <summary>Fed since the last frame: the next frame must run to see it.</summary>
    internal bool HasInput => _events.Count > 0;

    /// <summary>Feeds a sampled state: the move and the press or release that lead to it.</summary>
    public void Feed(Vector2 position, bool held)
    {
        MoveTo(position);
        if (held) Press(position);
        else Release(position);
    }

    /// <summary>The button goes down at <paramref name="position"/>; ignored while it is already down.</summary>
    public void Press(Vector2 position)
    {
        if (IsHeld) return;
        MoveTo(position);
        IsHeld = true;
        _events.Add(new PointerEvent(PointerAction.Down, position));
    }

    public void MoveTo(Vector2 position)
    {
        if (position == Position) return;
        Position = position;
        _events.Add(new PointerEvent(PointerAction.Move, position));
    }

    /// <summary>The button goes up at <paramref name="position"/>; ignored while it is not down.</summary>
    public void Release(Vector2 position)
    {
        if (!IsHeld) return;
        MoveTo(position);
        IsHeld = false;
        _events.Add(new PointerEvent(PointerAction.Up, position));
    }

    internal void EndFrame() => _events.Clear();
}
