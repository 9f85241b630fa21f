using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.UI;

/// <summary>
/// One laid-out line of a text. <see cref="LocalPosition"/> is the top left of the line's letters in the
/// item's local space; <see cref="Position"/> is the same point in window pixels. A line with colour marks also has
/// its <see cref="Runs"/>: stretches of one colour each, placed in window pixels.
/// </summary>
public readonly record struct UiTextLine(string Text, Vector2 LocalPosition, Vector2 Position, float Width)
{
    public IReadOnlyList<UiTextRun>? Runs { get; init; }
}

/// <summary>A stretch of a line in one colour, its letters starting at <see cref="Position"/> (window pixels).</summary>
public readonly record struct UiTextRun(string Text, Vector2 Position, Color Color);
