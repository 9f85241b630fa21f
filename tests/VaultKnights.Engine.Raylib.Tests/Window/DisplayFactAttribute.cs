namespace VaultKnights.Engine.Raylib.Tests;

/// <summary>A test that needs a display (a real one or Xvfb); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    // Probed once per run, so every window test agrees even if one connection attempt is refused.
    private static readonly Lazy<string?> NoDisplayReason = new(DisplayProbe.WhyNoDisplay);

    public DisplayFactAttribute()
    {
        if (NoDisplayReason.Value is { } reason) Skip = $"Cannot render: {reason}. Run the tests under xvfb-run.";
    }
}
