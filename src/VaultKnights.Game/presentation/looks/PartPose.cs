using System.Numerics;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>A joint's pose as a change from its rest pose: moved by <see cref="Move"/>, turned by <see cref="Turn"/> (Euler degrees), scaled by <see cref="Scale"/>.</summary>
public sealed record PartPose(Vector3 Move, Vector3 Turn, Vector3 Scale)
{
    public static readonly PartPose Rest = new(Vector3.Zero, Vector3.Zero, Vector3.One);

    public static PartPose Turned(float x, float y, float z) => Rest with { Turn = new Vector3(x, y, z) };

    public static PartPose Moved(float x, float y, float z) => Rest with { Move = new Vector3(x, y, z) };

    public PartPose Scaled(float x, float y, float z) => this with { Scale = new Vector3(x, y, z) };

    public PartPose AndTurned(float x, float y, float z) => this with { Turn = new Vector3(x, y, z) };

    public PartPose AndMoved(float x, float y, float z) => this with { Move = new Vector3(x, y, z) };
}
