using VaultKnights.Engine.Core;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The game's one colour scheme: saturated candy colours for blocks and knights on a deep indigo night, blue for
/// the local player's side and red for the opponent's, warm gold for rewards and highlights. Every look, effect
/// and HUD panel takes its colours from here so the screens stay of a piece.
/// </summary>
public static class Palette
{
    // ---- world ------------------------------------------------------------------------------

    public static readonly Color Background = Color.FromHex("#171B36");
    public static readonly Color BoardPlate = Color.FromHex("#262D5C");
    public static readonly Color BoardRim = Color.FromHex("#3E4A92");

    /// <summary>The two cell shades of the board's checker, lighter first.</summary>
    public static readonly Color[] BoardCells = { Color.FromHex("#313A74"), Color.FromHex("#2A3268") };

    // ---- blocks -----------------------------------------------------------------------------

    /// <summary>Block colours 0 to 4: ruby, sapphire, emerald, topaz, amethyst.</summary>
    public static readonly Color[] Blocks =
    {
        Color.FromHex("#FF4D5E"), Color.FromHex("#3D8BFF"), Color.FromHex("#34D87E"),
        Color.FromHex("#FFC43D"), Color.FromHex("#B45CFF"),
    };

    /// <summary>The self-glow of each block colour, a dim copy of it, so blocks stay bright in the shadows.</summary>
    public static readonly Color[] BlockGlow = Blocks.Select(c => Scale(c, 0.16f)).ToArray();

    /// <summary>Block emission tint while the local player acts [0] and while the opponent acts [1].</summary>
    public static readonly Color[] BlockTurnTint = { Color.FromHex("#0B1430"), Color.FromHex("#000000") };

    // ---- sides ------------------------------------------------------------------------------

    /// <summary>The local player's side colour [0] and the opponent's [1] (damage bubble, gauges, markers).</summary>
    public static readonly Color[] Side = { new(6 / 255f, 134 / 255f, 1f), new(1f, 6 / 255f, 71 / 255f) };

    /// <summary>The darker text colour of each side (turn banner texts).</summary>
    public static readonly Color[] SideShadow = { new(4 / 255f, 83 / 255f, 164 / 255f), new(164 / 255f, 4 / 255f, 38 / 255f) };

    /// <summary>A light tint of each side's colour, for glows and outlines on dark ground.</summary>
    public static readonly Color[] SideLight = { Color.FromHex("#7CC4FF"), Color.FromHex("#FF8AA8") };

    // ---- metal, energy, fire ------------------------------------------------------------------

    public static readonly Color Steel = Color.FromHex("#8C97B8");
    public static readonly Color SteelDark = Color.FromHex("#4F587C");
    public static readonly Color SteelLight = Color.FromHex("#C9D2EC");
    public static readonly Color Gold = Color.FromHex("#FFCB3D");
    public static readonly Color GoldDark = Color.FromHex("#C98A12");
    public static readonly Color Barrier = Color.FromHex("#5BE7FF");
    public static readonly Color Bullet = Color.FromHex("#FFE066");
    public static readonly Color BulletCore = Color.FromHex("#FFF8D6");
    public static readonly Color Flame = Color.FromHex("#FF9F1C");
    public static readonly Color FlameCore = Color.FromHex("#FFF1A8");
    public static readonly Color Rope = Color.FromHex("#D2A868");
    public static readonly Color RopeDark = Color.FromHex("#8E6A36");
    public static readonly Color Heal = Color.FromHex("#4DFF9A");
    public static readonly Color Skin = Color.FromHex("#FFD7B5");
    public static readonly Color Ink = Color.FromHex("#1A1833");

    // ---- knights ------------------------------------------------------------------------------

    // Each knight's main colour (its portrait frame and name plate too) and its accent (gloves, trims, visors, gems).
    public static readonly Color BearFur = Color.FromHex("#B8733D");
    public static readonly Color BearGloves = Color.FromHex("#E8383D");
    public static readonly Color SniperOlive = Color.FromHex("#6E8F3E");
    public static readonly Color SniperSand = Color.FromHex("#E3CF86");
    public static readonly Color JenniePink = Color.FromHex("#FF7EB9");
    public static readonly Color JennieTrim = Color.FromHex("#FFFFFF");
    public static readonly Color BobTeal = Color.FromHex("#23B5A7");
    public static readonly Color BobHardHat = Color.FromHex("#FF9A3D");
    public static readonly Color HealRobe = Color.FromHex("#F4F6FF");
    public static readonly Color HealCross = Color.FromHex("#4DE3AE");
    public static readonly Color BlackArmour = Color.FromHex("#2D2A45");
    public static readonly Color BlackGlow = Color.FromHex("#B44DFF");
    public static readonly Color ZionTGold = Color.FromHex("#E9B630");
    public static readonly Color ZionTVisor = Color.FromHex("#38E1FF");
    public static readonly Color JesterPurple = Color.FromHex("#7B43D6");
    public static readonly Color JesterBells = Color.FromHex("#FFD23F");

    // ---- HUD ------------------------------------------------------------------------------------

    public static readonly Color Panel = Color.FromHex("#232A56E6");
    public static readonly Color PanelLight = Color.FromHex("#F3F1FF");
    public static readonly Color PanelOutline = Color.FromHex("#0D1030");
    public static readonly Color Dim = Color.FromHex("#05061AB3");
    public static readonly Color Text = Color.White;
    public static readonly Color TextDark = Color.FromHex("#1B1F3B");
    public static readonly Color TextOutline = Color.FromHex("#0D1030");
    public static readonly Color Damage = Color.FromHex("#FF3B5C");
    public static readonly Color HealNumber = Color.FromHex("#3DFF8A");
    public static readonly Color HpTrail = Color.FromHex("#FFE27A");
    public static readonly Color HpBack = Color.FromHex("#0F1233");
    public static readonly Color Gauge = Color.FromHex("#FFB020");
    public static readonly Color GaugeReady = Color.FromHex("#FFF27A");
    public static readonly Color Disabled = Color.FromHex("#7A7F9A");

    /// <summary>A colour scaled toward black (alpha kept): the dim glow or shade of a colour.</summary>
    public static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>A colour mixed toward white by <paramref name="t"/>.</summary>
    public static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White with { A = c.A }, t);
}
