/*
 * Holds one read-only table of knight entries and answers lookups in it by index or by a live
 * knight object. The index lookup goes straight to a position in the table, while the object
 * lookup compares runtime types, which is how a knight's facing is found when it is turned toward
 * its opponent. KnightsManager derives its template list from the same table, so table position,
 * index and template position have to agree.
 */
using System.Numerics;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Knights;

/// <summary>
/// The knights of the game, one entry each in index order. Every table by knight (start ranks, names, looks,
/// portraits, the computer's rules) is read from here, and <see cref="Count"/> is the one number of knights.
/// </summary>
public static class KnightRoster
{
    /// <summary>
    /// Position is the key: lookups by number never read an entry's Index, so each entry must sit
    /// at the place its KnightIndex constant names. Inserting one in the middle would shift the
    /// later knights away from their numbers. A new entry also needs an element in
    /// Progression.KnightStartRank, which StartRank reads by Index.
    /// </summary>
    public static IReadOnlyList<KnightEntry> Entries { get; } = Array.AsReadOnly(new KnightEntry[]
    {
        new()
        {
            // Properties left out keep the defaults of KnightEntry: here the standing offset, the
            // 45° facing, ComputerPlays true and the WhenReady rule. The portrait lambda drops the
            // accent because this painter takes only the main colour.
            Index = KnightIndex.Punch, Name = "PUNCH", Skill = Bear.Template, KnightClass = typeof(Bear),
            Look = BearLook.Dress, Face = (c, main, _) => KnightFaces.Bear(c, main), Colour = Palette.BearFur, Accent = Palette.BearGloves,
        },
        new()
        {
            Index = KnightIndex.Sniper, Name = "SNIPER", Skill = Sniper.Template, KnightClass = typeof(Sniper),
            Look = SniperLook.Dress, Face = KnightFaces.Sniper, Colour = Palette.SniperOlive, Accent = Palette.SniperSand,
            BodyOffset = KnightEntry.LeaningOffset, Facing = (new Vector3(-60f, 0f, 0f), new Vector3(60f, 180f, 0f)), ComputerPlays = false,
        },
        new()
        {
            Index = KnightIndex.Jennie, Name = "JENNIE", Skill = Jennie.Template, KnightClass = typeof(Jennie),
            Look = JennieLook.Dress, Face = KnightFaces.Jennie, Colour = Palette.JenniePink, Accent = Palette.JennieTrim, ComputerPlays = false,
        },
        new()
        {
            Index = KnightIndex.Bob, Name = "BOB", Skill = Bob.Template, KnightClass = typeof(Bob),
            Look = BobLook.Dress, Face = KnightFaces.Bob, Colour = Palette.BobTeal, Accent = Palette.BobHardHat,
            ComputerSkill = ComputerSkillRule.WhileBehindOpponent,
        },
        new()
        {
            Index = KnightIndex.Heal, Name = "HEAL", Skill = Heal.Template, KnightClass = typeof(Heal),
            Look = HealLook.Dress, Face = KnightFaces.Healer, Colour = Palette.HealRobe, Accent = Palette.HealCross,
        },
        new()
        {
            Index = KnightIndex.Black, Name = "BLACK", Skill = Black.Template, KnightClass = typeof(Black),
            Look = BlackLook.Dress, Face = KnightFaces.Black, Colour = Palette.BlackArmour, Accent = Palette.BlackGlow,
        },
        new()
        {
            Index = KnightIndex.ZionT, Name = "ZIONT", Skill = ZionT.Template, KnightClass = typeof(ZionT),
            Look = ZionTLook.Dress, Face = KnightFaces.ZionT, Colour = Palette.ZionTGold, Accent = Palette.ZionTVisor, ComputerPlays = false,
        },
        new()
        {
            Index = KnightIndex.Jester, Name = "JESTER", Skill = Jester.Template, KnightClass = typeof(Jester),
            Look = JesterLook.Dress, Face = KnightFaces.Jester, Colour = Palette.JesterPurple, Accent = Palette.JesterBells,
            BodyOffset = KnightEntry.LeaningOffset, Facing = (new Vector3(-60f, 0f, 0f), new Vector3(50f, 180f, 0f)),
        },
    });

    /// <summary>The number of knights; knight indexes run from 0 to Count - 1.</summary>
    public static int Count => Entries.Count;

    /// <summary>
    /// With eight entries, 0 and 7 pass while -1 and 8 fail.
    /// </summary>
    public static bool Contains(int index) => index >= 0 && index < Count;

    /// <summary>
    /// Throws on an unknown index instead of substituting a knight; callers with an unchecked
    /// number can ask Contains first.
    /// </summary>
    public static KnightEntry Of(int index) =>
        Contains(index) ? Entries[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"Knights are numbered 0 to {Count - 1}.");

    /// <summary>The entry of a knight in play, found by its class (a subclass, like the tutorial's, counts as its base).</summary>
    public static KnightEntry Of(Knight knight)
    {
        // The exact class is tried across the whole table first, so a base class listed earlier
        // can't claim a knight that has its own entry.
        foreach (var entry in Entries)
            if (entry.KnightClass == knight.GetType()) return entry;
        // Reached only without an exact match: a class derived from Bear, for instance, gets the
        // PUNCH entry and with it that facing.
        foreach (var entry in Entries)
            if (entry.KnightClass.IsInstanceOfType(knight)) return entry;
        // A plain Knight ends here too, since it is an instance of none of the derived classes
        // listed.
        throw new ArgumentException($"{knight.GetType().Name} is no knight of the roster.", nameof(knight));
    }
}
