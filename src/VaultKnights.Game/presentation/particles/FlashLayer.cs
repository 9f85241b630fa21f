using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>A single piece at the centre that grows and fades out: flashes, shock rings, glows.</summary>
public sealed record FlashLayer(MeshShape Shape, Color Color, Vector3 FromScale, Vector3 ToScale, float Seconds) : BurstLayer
{
    public Vector3 Euler { get; init; }
    public Ease Ease { get; init; } = Ease.OutCubic;

    /// <summary>The flash fades to transparent over its time (else it only grows or shrinks).</summary>
    public bool Fade { get; init; } = true;

    /// <summary>
    /// A flash that shines by its own light: a dim see-through body under a bright glow of <paramref name="colour"/>,
    /// so it reads as light rather than as a lit glass ball.
    /// </summary>
    public static FlashLayer Glow(MeshShape shape, Color colour, float alpha, float from, float to, float seconds) =>
        new(shape, Palette.Scale(colour, 0.3f).WithAlpha(alpha), new Vector3(from), new Vector3(to), seconds) { Emission = colour };
}
