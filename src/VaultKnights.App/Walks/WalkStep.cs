using System.Numerics;
using VaultKnights.Engine.Input;

namespace VaultKnights.App.Walks;

/// <summary>One step of a walk; the runner turns each into pointer and keyboard input over one or more frames.</summary>
public abstract record WalkStep
{
    /// <summary>Puts the pointer down at a window point.</summary>
    public sealed record Press(Vector2 At) : WalkStep;

    /// <summary>Lifts the pointer where it is.</summary>
    public sealed record Release : WalkStep;

    /// <summary>Moves the pointer (held or not) to a window point.</summary>
    public sealed record Move(Vector2 At) : WalkStep;

    /// <summary>Presses and releases on the middle of the named interface element, one frame apart.</summary>
    public sealed record Tap(string ObjectName) : WalkStep;

    /// <summary>Types text, as the system's input method hands it over (composed letters whole).</summary>
    public sealed record TypeText(string Text) : WalkStep;

    /// <summary>Pastes text (Ctrl+V).</summary>
    public sealed record Paste(string Text) : WalkStep;

    public sealed record PressKey(Key Key) : WalkStep;

    /// <summary>Gives the window a new size, as a drag of its edge would.</summary>
    public sealed record Resize(int Width, int Height) : WalkStep;

    /// <summary>Switches fullscreen on or off, as F11 does.</summary>
    public sealed record ToggleFullscreen : WalkStep;

    /// <summary>Lets game time pass.</summary>
    public sealed record Pause(double Seconds) : WalkStep;

    /// <summary>Runs frames until the condition holds; the walk fails when it does not within the limit.</summary>
    public sealed record WaitUntil(string What, Func<bool> Condition, double LimitSeconds = 30) : WalkStep;

    /// <summary>
    /// Like <see cref="WaitUntil"/>, but the frames are stepped without drawing them: for long stretches nobody
    /// looks at (a whole match), which a window would take minutes to draw.
    /// </summary>
    public sealed record FastForward(string What, Func<bool> Condition, double LimitSeconds) : WalkStep;

    /// <summary>Saves the picture of the next frame as NAME.png.</summary>
    public sealed record Shot(string Name) : WalkStep;
}
