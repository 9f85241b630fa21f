using System.Numerics;

namespace VaultKnights.Engine;

/// <summary>
/// The device's pointer (mouse or one finger) in window pixels, origin at the top left.
/// The window backend or a test feeds it before a frame; the "this frame" flags clear after the frame.
/// </summary>
public sealed class Pointer
{
    public Vector2 Position { get; private set; }
    public bool IsHeld { get; private set; }
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }

    /// <summary>Feeds the state for the coming frame.</summary>
    public void Feed(Vector2 position, bool held)
    {
        Position = position;
        HasInput = true;
        if (held && !IsHeld) WentDown = true;
        if (!held && IsHeld) WentUp = true;
        IsHeld = held;
    }

    public void Press(Vector2 position) => Feed(position, true);
    public void MoveTo(Vector2 position) => Feed(position, IsHeld);
    public void Release(Vector2 position) => Feed(position, false);

    /// <summary>Fed since the last frame: the next frame must run to see it.</summary>
    internal bool HasInput { get; private set; }

    internal void EndFrame()
    {
        HasInput = false;
        WentDown = false;
        WentUp = false;
    }
}
