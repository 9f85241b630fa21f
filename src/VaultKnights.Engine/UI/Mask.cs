using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Clips the element's descendants to its rectangle: they are drawn only inside it and touches outside it
/// miss them. Drawing clips to the window-aligned bounds of the rectangle; touches test the exact rectangle.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Draws the mask element's own image; off keeps the clipping but hides the image.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
