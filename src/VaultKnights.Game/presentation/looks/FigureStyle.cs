using VaultKnights.Engine.Core;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>The colours and proportions a knight's figure is built with.</summary>
public sealed record FigureStyle(Color Main, Color Accent, Color Skin)
{
    public Color Boots { get; init; } = Palette.Ink;
    public Color Hands { get; init; } = Palette.Skin;
    public Color Cape { get; init; } = Palette.Ink;
    public Color Belt { get; init; } = Palette.SteelDark;

    /// <summary>Size of the head against the standard one.</summary>
    public float HeadSize { get; init; } = 1f;

    /// <summary>Hand size against the standard one (boxing gloves are big).</summary>
    public float HandSize { get; init; } = 1f;

    /// <summary>The figure has eyes on its face (helmets and visors hide them).</summary>
    public bool Eyes { get; init; } = true;

    public bool HasCape { get; init; } = true;
}
