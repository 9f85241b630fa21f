using System.Numerics;

namespace VaultKnights.Engine.Input;

/// <summary>What the pointer did: went down, moved, or went up.</summary>
public enum PointerAction
{
    Down,
    Move,
    Up,
}

/// <summary>One thing the pointer did between two frames, at a window position.</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);
