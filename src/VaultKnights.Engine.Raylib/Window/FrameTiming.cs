namespace VaultKnights.Engine.Raylib.Window;

/// <summary>
/// Where one frame's CPU time went, in milliseconds (the buffer swap is not part of it). <see cref="GameMs"/> is the
/// game's own work: the device's step and building the draw lists. <see cref="SubmitMs"/> is handing those to
/// OpenGL; with a software renderer (Mesa llvmpipe under Xvfb) it includes the driver's vertex work and waits.
/// </summary>
public readonly record struct FrameTiming(double StepMs, double BuildMs, double SubmitMs)
{
    public double GameMs => StepMs + BuildMs;

    /// <summary>Bytes the managed heap gave out while the draw lists were built (the garbage a frame leaves).</summary>
    public long BuildBytes { get; init; }
}
