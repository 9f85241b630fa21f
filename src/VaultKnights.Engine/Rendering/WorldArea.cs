using System.Numerics;

namespace VaultKnights.Engine.Rendering;

/// <summary>A rectangle of the world's x-y plane (z left out), from its smallest corner to its largest.</summary>
public readonly record struct WorldArea(Vector2 Min, Vector2 Max)
{
    public static WorldArea Around(Vector2 centre, Vector2 size) => new(centre - size / 2f, centre + size / 2f);
}
