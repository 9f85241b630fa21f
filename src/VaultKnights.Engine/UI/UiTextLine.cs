using System.Numerics;

namespace VaultKnights.Engine;

/// <summary>
/// One laid-out line of a text. <see cref="LocalPosition"/> is the top left of the line's letters in the
/// item's local space; <see cref="Position"/> is the same point in window pixels.
/// </summary>
public readonly record struct UiTextLine(string Text, Vector2 LocalPosition, Vector2 Position, float Width);
