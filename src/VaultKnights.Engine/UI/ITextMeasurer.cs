namespace VaultKnights.Engine.UI;

/// <summary>
/// Measures how wide a text runs, so lines can be wrapped and aligned here rather than in the window.
/// The window sets its font-based measurer as a device service; headless devices use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in the units of <paramref name="fontSize"/>.</summary>
    float MeasureWidth(string text, float fontSize, string font, bool bold);
}
