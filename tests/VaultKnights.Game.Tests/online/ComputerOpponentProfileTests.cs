/*
 * Checks the profile written for a computer opponent, along with the name list, the one-player
 * room and the reading of room values that go with it. Draw writes one profile from a fixed seed,
 * and ManyDraws repeats this over 400 seeds so that a test can compare the whole set of drawn
 * values with the allowed one. Fixed seeds make the outcome the same on each run.
 */
using System.Text.RegularExpressions;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Data;
using VaultKnights.Game.Online;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Online;

public class ComputerOpponentProfileTests
{
    private static Dictionary<string, object?> Draw(int safeLevel, int rating, int seed)
    {
        var props = new Dictionary<string, object?>();
        ComputerOpponentProfile.Write(props, safeLevel, rating, 8, new RandomSource(seed));
        return props;
    }

    /// <summary>
    /// The sequence is lazy: enumerating it draws the profiles again, with the same results because
    /// the seeds are the same.
    /// </summary>
    private static IEnumerable<Dictionary<string, object?>> ManyDraws(int safeLevel, int rating) =>
        Enumerable.Range(0, 400).Select(seed => Draw(safeLevel, rating, seed));

    [Fact]
    public void Computer_never_plays_the_knights_whose_skill_needs_a_persons_pick_and_plays_each_other_one()
    {
        var knights = ManyDraws(5, 1000).Select(p => (int)p["G_Knight"]!).ToHashSet();
        // Draw offers eight knights, 0 to 7; numbers 1, 2 and 6 must not turn up.
        Assert.Equal(new[] { 0, 3, 4, 5, 7 }, knights.Order());
    }

    [Fact]
    public void Knight_level_is_the_knights_start_level_and_the_item_is_none()
    {
        foreach (var p in ManyDraws(5, 1000).Take(50))
        {
            var knight = (int)p["G_Knight"]!;
            Assert.Equal(knight is 5 or 7 ? 5 : 1, p["G_KnightLV"]);
            Assert.Equal("None", p["G_Item"]);
        }
    }

    [Theory]
    [InlineData(1, new[] { 1, 2 })]
    [InlineData(7, new[] { 6, 7, 8 })]
    [InlineData(13, new[] { 12, 13 })]
    public void Safe_level_is_one_off_the_players_at_most_and_stays_within_1_to_13(int playerLevel, int[] expected)
    {
        var levels = ManyDraws(playerLevel, 500).Select(p => (int)p["G_Level"]!).ToHashSet();
        // The sets must match exactly, so each neighbouring level has to be drawn too. At the ends
        // the range is cut: a player at 1 meets 1 or 2, a player at 13 meets 12 or 13.
        Assert.Equal(expected, levels.Order());
    }

    [Fact]
    public void Rating_moves_by_a_step_times_a_factor_and_is_never_below_zero()
    {
        var ratings = ManyDraws(3, 20).Select(p => (int)p["G_Rating"]!).ToList();
        Assert.All(ratings, r => Assert.InRange(r, 0, 20 + 4 * 9));
        Assert.Contains(0, ratings); // 20 − 45 is held at 0
        // From 1000 even the largest loss, 5 × 9 = 45, stays far above zero, so the difference is
        // the bare step times factor.
        var high = ManyDraws(3, 1000).Select(p => (int)p["G_Rating"]! - 1000).ToHashSet();
        // Range takes a start and a count, so the steps run from −5 to 4 and the factors from 7 to
        // 9.
        var possible = (from b in Enumerable.Range(-5, 10) from c in Enumerable.Range(7, 3) select b * c).ToHashSet();
        // Only drawn values outside the products fail; a product that is never drawn does not.
        Assert.Subset(possible, high);
    }

    [Fact]
    public void Name_comes_from_the_built_in_list_and_only_guest_keys_are_written()
    {
        var p = Draw(4, 800, 9);
        Assert.Contains((string)p["G_Name"]!, ComputerNames.AINameSet);
        Assert.All(p.Keys, k => Assert.StartsWith("G_", k));
        Assert.Equal(6, p.Count);
    }

    [Fact]
    public void Nickname_list_holds_109_distinct_names_of_the_expected_form()
    {
        var names = ComputerNames.AINameSet;
        Assert.Equal(109, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n =>
        {
            Assert.InRange(n.Length, 3, 14);
            // One to three words of letters and digits, separated by single spaces.
            Assert.Matches(new Regex("^[A-Za-z0-9]+( [A-Za-z0-9]+){0,2}$"), n);
        });
    }

    [Fact]
    public void Room_of_a_computer_match_is_a_one_player_room_whose_master_is_this_device_and_sends_nothing()
    {
        var room = new ComputerMatchRoom(new Dictionary<string, object?> { ["M_Name"] = "me" });
        Assert.True(room.IsMasterClient);
        Assert.Equal(1, room.PlayerCount);
        // There is nobody else in the room, so a send is an error and not silently dropped.
        Assert.Throws<InvalidOperationException>(() => room.Send(CallTarget.Others, "SwapAction", 1));
        room.LeaveRoom();
        Assert.False(room.InRoom);
        Assert.Equal(0, room.PlayerCount);
    }

    [Theory]
    [InlineData("MulDamage", Define.ItemType.MulDamage)]
    [InlineData("None", Define.ItemType.None)]
    [InlineData("Teleport", Define.ItemType.None)]
    [InlineData("3", Define.ItemType.None)]
    public void Item_names_in_the_room_turn_into_items_and_unknown_ones_into_no_item(string name, Define.ItemType expected)
    {
        var log = new Log("t");
        var values = new RoomValues(new Dictionary<string, object?> { ["G_Item"] = name }, log);
        Assert.Equal(expected, values.Item("G_Item"));
        // The log must name an unknown item only when None is a fallback: for Teleport and 3, but
        // not for a genuine None.
        Assert.Equal(expected == Define.ItemType.None && name != "None", log.ContainsPart("Unknown item"));
    }

    [Fact]
    public void Reading_a_missing_room_value_names_the_key()
    {
        var values = new RoomValues(new Dictionary<string, object?>(), new Log("t"));
        var e = Assert.Throws<InvalidOperationException>(() => values.Int("M_Level"));
        Assert.Contains("M_Level", e.Message);
    }
}
