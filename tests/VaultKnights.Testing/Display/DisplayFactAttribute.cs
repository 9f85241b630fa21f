using VaultKnights.Engine.Raylib.Window;
using Xunit;

namespace VaultKnights.Testing.Display;

/// <summary>A test that needs a display (a real one or Xvfb); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    // Probed once per run, so every window test agrees even if one connection attempt is refused.
    internal static readonly Lazy<string?> NoDisplayReason = new(DisplayProbe.WhyNoDisplay);

    public DisplayFactAttribute()
    {
        if (NoDisplayReason.Value is { } reason) Skip = SkipReason(reason);
    }

    internal static string SkipReason(string reason) => $"Cannot render: {reason}. Run the tests under xvfb-run.";
}

/// <summary>A table of cases that needs a display, skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayFactAttribute.NoDisplayReason.Value is { } reason) Skip = DisplayFactAttribute.SkipReason(reason);
    }
}
