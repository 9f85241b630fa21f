namespace VaultKnights.Game.Tests.Presentation;

/// <summary>A test that renders in the real window; skipped when there is no display (run the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "Cannot render: no display (DISPLAY is not set). Run the tests under xvfb-run.";
    }
}
