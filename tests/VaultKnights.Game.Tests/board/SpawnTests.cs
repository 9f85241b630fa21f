using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Board;

namespace VaultKnights.Game.Tests.Board;

public class SpawnTests
{
    [Fact]
    public void A_spawned_board_has_no_line_a_move_and_its_knights_in_opposite_halves_over_many_seeds()
    {
        for (var seed = 0; seed < 400; seed++)
        {
            var rig = new BoardRig(seed: seed);
            var (first, _) = rig.Spawn();
            var numbers = rig.Numbers();

            Assert.False(BoardOracle.HasLine(numbers), $"seed {seed}: a line");
            Assert.True(BoardOracle.HasMove(numbers), $"seed {seed}: no move");
            var own = rig.PlayerKnight.myPos;
            var other = rig.OtherKnight.myPos;
            Assert.True(own[1] == 0 && other[1] == 7, $"seed {seed}: knights on rows {own[1]} and {other[1]}");
            Assert.True(own[0] is 1 or 2 ? other[0] is 3 or 4 : own[0] is 3 or 4 && other[0] is 1 or 2,
                $"seed {seed}: knights in columns {own[0]} and {other[0]}");
            var knightEntries = Enumerable.Range(0, 48).Where(i => first[i] == 5).ToArray();
            Assert.Equal(2, knightEntries.Length);
            Assert.InRange(knightEntries[0], 0, 5);
            Assert.InRange(knightEntries[1], 42, 47);
            for (var i = 0; i < 48; i++) Assert.Equal(numbers[i % 6, i / 6], first[i]);
            Assert.True(rig.Board.IsSetting);
        }
    }

    [Fact]
    public void The_same_seed_builds_the_same_board_and_the_guest_builds_its_rotation()
    {
        var master = new BoardRig(seed: 42);
        var (first, fill) = master.Spawn();
        var again = new BoardRig(seed: 42);
        again.Spawn();
        var guest = new BoardRig(master: false);

        Assert.True(guest.Do(b => b.GuestFirstSpawn(first, fill)));

        Assert.Equal(master.Numbers(), again.Numbers());
        Assert.Equal(BoardRig.Rotated(master.Numbers()), guest.Numbers());
        Assert.Equal(0, guest.PlayerKnight.myPos[1]); // the guest's own knight stands on its home row
        Assert.Same(guest.PlayerKnight, guest.Board.GetElement(guest.PlayerKnight.myPos[0], 0));
        Assert.True(guest.Board.IsSetting);
    }

    public static TheoryData<string, int[], int[]> MalformedSpawns()
    {
        var board = Enumerable.Range(0, 48).Select(i => (i + i / 6) % 5).ToArray();
        board[2] = 5;
        board[45] = 5;
        int[] With(int at, int v) { var b = (int[])board.Clone(); b[at] = v; return b; }
        return new()
        {
            { "short board", board[..47], new[] { 0, 2, 1, 4, 3 } },
            { "three knights", With(20, 5), new[] { 0, 2, 1, 4, 3 } },
            { "no knight on the guest's home row", With(45, 1).Select((v, i) => i == 30 ? 5 : v).ToArray(), new[] { 0, 2, 1, 4, 3 } },
            { "negative colour", With(7, -1), new[] { 0, 2, 1, 4, 3 } },
            { "refill colour 5", board, new[] { 0, 2, 1, 4, 5 } },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedSpawns))]
    public void A_malformed_first_board_from_the_other_device_is_logged_and_dropped(string fault, int[] first, int[] fill)
    {
        var guest = new BoardRig(master: false);

        Assert.False(guest.Do(b => b.GuestFirstSpawn(first, fill)), fault);

        Assert.False(guest.Board.IsSetting);
        Assert.Null(guest.Board.GetElement(0, 0));
        Assert.True(guest.Device.Log.ContainsPart("GuestSpawn dropped"));
    }

    [Theory]
    [InlineData(2, 0, 4, new[] { 1, 3 })]      // both free colours, no more
    [InlineData(1, 1, 1, new[] { 0, 2, 3, 4 })] // duplicates count once
    [InlineData(0, 5, 1, new[] { 2, 3 })]       // a knight's 5 counts, so the highest free colour (4) is never drawn
    public void The_three_value_form_draws_evenly_among_the_allowed_colours(int cur, int left, int right, int[] allowed)
    {
        var random = new RandomSource(7);
        var counts = new int[6];
        const int draws = 4000;
        for (var i = 0; i < draws; i++) counts[Util.GetRandomNumber(random, cur, left, right)]++;

        Assert.Equal(allowed, Enumerable.Range(0, 6).Where(v => counts[v] > 0));
        foreach (var v in allowed) Assert.InRange(counts[v], draws / allowed.Length * 0.9, draws / allowed.Length * 1.1);
    }

    [Fact]
    public void The_exclusion_forms_never_draw_an_excluded_value_and_refuse_when_nothing_is_left()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 500; i++)
        {
            Assert.NotEqual(2, Util.GetRandomNumber(random, new[] { 2 }, 5));
            Assert.DoesNotContain(Util.GetRandomNumber(random, new[] { 0, 3, 7 }, 8), new[] { 0, 3, 7 });
        }
        Assert.Throws<ArgumentException>(() => Util.GetRandomNumber(random, new[] { 0, 1 }, 2));
    }
}
