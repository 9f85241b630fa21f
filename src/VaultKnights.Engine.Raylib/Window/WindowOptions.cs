using VaultKnights.Engine.Raylib.Rendering;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Engine.Raylib.Window;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "VaultKnights";
    public bool Resizable { get; init; } = true;

    /// <summary>Opens covering the whole screen; leaving it comes back to <see cref="Width"/> x <see cref="Height"/>.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Frame cap; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public LightSettings Light { get; init; } = new();

    /// <summary>
    /// Detail of the 3-D world: <see cref="RenderQuality.Auto"/> follows a <see cref="FrameBudget"/> (only while frames
    /// are paced, <see cref="TargetFps"/> above 0); only <see cref="RenderQuality.High"/> opens with multisampling.
    /// </summary>
    public RenderQuality Quality { get; init; } = RenderQuality.Auto;

    /// <summary>Where the font files are; null means the copy next to the program.</summary>
    public string? FontFolder { get; init; }
}
