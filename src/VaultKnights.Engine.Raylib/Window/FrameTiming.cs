namespace VaultKnights.Engine.Raylib;

/// <summary>The game's own CPU time in one frame, in milliseconds (the buffer swap is not part of it).</summary>
public readonly record struct FrameTiming(double StepMs, double WorldMs, double UiMs)
{
    public double TotalMs => StepMs + WorldMs + UiMs;
}
