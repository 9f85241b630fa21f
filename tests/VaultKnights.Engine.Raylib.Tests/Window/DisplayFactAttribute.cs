namespace VaultKnights.Engine.Raylib.Tests;

/// <summary>A test that needs a display (a real one or Xvfb); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason) Skip = $"Cannot render: {reason}. Run the tests under xvfb-run.";
    }
}
