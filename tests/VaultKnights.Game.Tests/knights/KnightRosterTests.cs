/*
 * Holds the knight roster against the tables and classes that depend on it, so that a knight
 * changed in one place and not in another is caught. The expected values are written out once in
 * Knights() and compared with the roster entry, the name, rank and level tables, and the list of
 * knights kept from the computer. Other tests cover lookup by index and by class, and the pose a
 * knight takes on either side of the board.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Tutorial;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Tests.Knights;

public sealed class KnightRosterTests
{
    // Index, name, start rank, start level, the computer may be given it, its skill rule.
    public static TheoryData<int, string, int, int, bool, ComputerSkillRule> Knights() => new()
    {
        { 0, "PUNCH", 0, 1, true, ComputerSkillRule.WhenReady },
        { 1, "SNIPER", 3, 9, false, ComputerSkillRule.WhenReady },
        { 2, "JENNIE", 2, 7, false, ComputerSkillRule.WhenReady },
        { 3, "BOB", 0, 1, true, ComputerSkillRule.WhileBehindOpponent },
        { 4, "HEAL", 0, 1, true, ComputerSkillRule.WhenReady },
        { 5, "BLACK", 1, 5, true, ComputerSkillRule.WhenReady },
        { 6, "ZIONT", 2, 7, false, ComputerSkillRule.WhenReady },
        { 7, "JESTER", 1, 5, true, ComputerSkillRule.WhenReady },
    };

    [Theory]
    [MemberData(nameof(Knights))]
    public void Every_table_by_knight_reads_the_knights_entry(int index, string name, int startRank, int startLevel, bool computerPlays, ComputerSkillRule rule)
    {
        var entry = KnightRoster.Of(index);
        Assert.Equal((index, name, startRank, computerPlays, rule), (entry.Index, entry.Name, entry.StartRank, entry.ComputerPlays, entry.ComputerSkill));
        Assert.Equal(name, Define.KnightNameText.charName[index]);
        Assert.Equal(startRank, Define.FixedValues.KnightStartRank[index]);
        // The start level goes with the start rank: in these rows ranks 0, 1, 2 and 3 begin at
        // levels 1, 5, 7 and 9.
        Assert.Equal(startLevel, Define.FixedValues.StartLevel(index));
        // The computer's list names the knights it may not have, hence the negation.
        Assert.Equal(!computerPlays, ComputerOpponentProfile.ExcludedKnights.Contains(index));
        Assert.Same(entry.Skill, KnightsManager.Roster[index]);
    }

    [Fact]
    public void The_roster_is_the_one_count_of_knights()
    {
        // The rows above are the expected count, so a new knight needs a row there as well as an
        // entry in the roster.
        Assert.Equal(Knights().Count(), KnightRoster.Count);
        Assert.All(new[] { Define.KnightNameText.charName.Count, Define.FixedValues.KnightStartRank.Count, KnightsManager.Roster.Count, UserData.KnightCount },
            count => Assert.Equal(KnightRoster.Count, count));
        Assert.Equal(KnightRoster.Count, new UserData().Knights.Length);
    }

    /// <summary>
    /// These are the nearest indexes on either side of the valid range 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void An_index_outside_the_roster_names_no_knight(int index)
    {
        Assert.False(KnightRoster.Contains(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => KnightRoster.Of(index));
    }

    [Fact]
    public void A_knight_in_play_finds_its_entry_by_class_and_a_subclass_its_bases()
    {
        Assert.Equal(KnightIndex.Bob, KnightRoster.Of(new Bob()).Index);
        Assert.Equal(KnightIndex.Sniper, KnightRoster.Of(new Sniper()).Index);
        // Bear and Tuto_Knight both lead to the Punch entry, the subclass by way of its base
        // class. A plain Knight has no entry to reach.
        Assert.Equal(KnightIndex.Punch, KnightRoster.Of(new Bear()).Index);
        Assert.Equal(KnightIndex.Punch, KnightRoster.Of(new Tuto_Knight()).Index);
        // Assert.Throws wants the exact type, so the ArgumentOutOfRangeException of the index
        // lookup would not pass here.
        Assert.Throws<ArgumentException>(() => KnightRoster.Of(new Knight()));
    }

    // Index, the body's pitch on the local player's side and on the opponent's (turned 180° about y), its height in the cell.
    [Theory]
    [InlineData(0, -45f, 45f, -0.45f)]
    [InlineData(1, -60f, 60f, -0.32f)]
    [InlineData(2, -45f, 45f, -0.45f)]
    [InlineData(3, -45f, 45f, -0.45f)]
    [InlineData(4, -45f, 45f, -0.45f)]
    [InlineData(5, -45f, 45f, -0.45f)]
    [InlineData(6, -45f, 45f, -0.45f)]
    [InlineData(7, -60f, 50f, -0.32f)]
    public void A_knight_in_a_match_stands_and_turns_as_its_entry_says(int index, float playerPitch, float otherPitch, float height)
    {
        var device = new Device("roster") { RethrowFaults = true };
        // Held until the test ends, because the knights and the comparison bodies are created and
        // turned inside this scope.
        using var _ = device.Enter();
        foreach (var (isPlayer, turn) in new[] { (true, new Vector3(playerPitch, 0f, 0f)), (false, new Vector3(otherPitch, 180f, 0f)) })
        {
            // A fresh knight for each side, so the second pose does not build on the first.
            // FirstSet comes before SetRotate, and the height and angles are read after both.
            var knight = device.Instantiate(KnightRoster.Of(index).Skill).GetComponent<Knight>()!;
            knight.FirstSet();
            knight.SetRotate(isPlayer);
            // The body's angles read back normalised (-45 as 315), so the expected turn goes through a body too.
            var expected = device.Create("Expected");
            expected.LocalEulerAngles = turn;
            Assert.Equal(new Vector3(0f, height, 0f), knight.Body.LocalPosition);
            // Angles are compared with a small tolerance, while the position above must match
            // exactly.
            Assert.True(Vector3.Distance(expected.LocalEulerAngles, knight.Body.LocalEulerAngles) < 0.01f,
                $"knight {index} turned to {knight.Body.LocalEulerAngles}, not {expected.LocalEulerAngles}");
        }
    }
}
