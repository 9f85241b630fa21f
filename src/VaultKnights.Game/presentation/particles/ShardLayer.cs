using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>
/// Pieces that fly out from the centre (or in toward it) in random directions, turning and shrinking away:
/// shards, sparks, confetti. <see cref="Spread"/> scales the random direction per axis (0 on z keeps them in the
/// picture plane); <see cref="Area"/> scatters their start over a box (a burst along a line).
/// </summary>
public sealed record ShardLayer(int Count, MeshShape Shape, Color Color, float Size, float MinDistance, float MaxDistance, float Seconds)
    : BurstLayer
{
    public Vector3 Spread { get; init; } = new(1f, 1f, 0.35f);

    /// <summary>Half extents of the box the pieces start in.</summary>
    public Vector3 Area { get; init; }

    /// <summary>Added to every direction: a lift up (positive y) or a fall.</summary>
    public Vector3 Bias { get; init; }

    /// <summary>Largest turn of a piece over its flight, in degrees, about random axes.</summary>
    public float Spin { get; init; } = 360f;

    /// <summary>Shape of a piece relative to its size (long thin sparks have a long y).</summary>
    public Vector3 Stretch { get; init; } = Vector3.One;

    /// <summary>Turns each piece so its long (y) axis points where it flies.</summary>
    public bool AlongFlight { get; init; }

    /// <summary>Pieces start out at their distance and gather at the centre (a charge).</summary>
    public bool Inward { get; init; }

    /// <summary>Largest random extra delay of a piece, so they do not all leave at once.</summary>
    public float Stagger { get; init; }

    public bool Fade { get; init; }

    /// <summary>Pieces leave at even angles round the circle, a little jittered: an expanding ring of dashes.</summary>
    public bool Even { get; init; }
}
