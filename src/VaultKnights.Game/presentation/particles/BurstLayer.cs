using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>One layer of a <see cref="ParticleBurst"/>: a set of like pieces that move the same way.</summary>
public abstract record BurstLayer
{
    /// <summary>Where the layer sits in the effect's space.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>Seconds after the start of the effect at which the layer begins.</summary>
    public float Delay { get; init; }

    public Color Emission { get; init; } = Color.Black;
}
