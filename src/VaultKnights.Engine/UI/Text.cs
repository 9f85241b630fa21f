using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A text drawn inside its element's rectangle: wrapped at the rectangle's width (when
/// <see cref="Wrap"/> is on), aligned by <see cref="Alignment"/>. Texts do not catch touches by default.
/// </summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Font name the window looks up; empty means the game's default font.</summary>
    public string Font { get; set; } = "";

    public bool Bold { get; set; }

    /// <summary>Distance between baselines as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Breaks lines that would run past the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public Color? OutlineColor { get; set; }

    /// <summary>Outline width in canvas units.</summary>
    public float OutlineWidth { get; set; }

    public bool RaycastTarget { get; set; }

    /// <summary>Colour marks in <see cref="Value"/> are read (see <see cref="RichText"/>) instead of shown.</summary>
    public bool RichText { get; set; }

    /// <summary>The lines the window showed last, kept while the text stays as it is.</summary>
    internal PlacedText Placed => _placed ??= new PlacedText();

    private PlacedText? _placed;
}
