/*
 * Checks how a first board is built, sent and drawn from. The master calls CreateFillElem and then
 * SpawnElements, which returns 48 numbers, index x + 6 * y, with colours 0 to 4 and 5 for a
 * knight. The guest passes both arrays to GuestFirstSpawn, which checks them and builds the board
 * turned by half a turn. The last tests cover the random draws in Util that leave out given
 * values.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using static VaultKnights.Game.Tests.Board.BoardPicture;

namespace VaultKnights.Game.Tests.Board;

public class SpawnTests
{
    [Fact]
    public void A_spawned_board_has_no_line_a_move_and_its_knights_in_opposite_halves_over_many_seeds()
    {
        // Seeds make each board repeatable, so the seed in a failure message is enough to build
        // the same board again.
        for (var seed = 0; seed < 1000; seed++)
        {
            var model = Empty(seed: seed);
            model.CreateFillElem();
            var first = model.SpawnElements();
            var numbers = Numbers(model);

            Assert.True(model.MoveCheck(), $"seed {seed}: no move");
            // MoveCheck says that a move exists; the search here then has to leave the marks at
            // zero, since a board with a ready line would start by clearing itself.
            model.AutoCorrectCheck();
            Assert.True(MarksText(model).All(r => r == "000000"), $"seed {seed}: a line");
            var (ox, oy) = model.KnightCell(player: true);
            var (tx, ty) = model.KnightCell(player: false);
            Assert.True(oy == 0 && ty == 7, $"seed {seed}: knights on rows {oy} and {ty}");
            // Opposite halves means columns 1 or 2 against 3 or 4, whichever side each knight
            // gets; the edge columns 0 and 5 are never used.
            Assert.True(ox is 1 or 2 ? tx is 3 or 4 : ox is 3 or 4 && tx is 1 or 2, $"seed {seed}: knights in columns {ox} and {tx}");
            // Row 7 starts at index 7 * 6 = 42, so the two 5s must sit at ox and 42 + tx and
            // nowhere else.
            Assert.Equal(new[] { ox, 42 + tx }, Enumerable.Range(0, 48).Where(i => first[i] == 5));
            for (var i = 0; i < 48; i++) Assert.Equal(numbers[i % 6, i / 6], first[i]);
            Assert.All(first, v => Assert.InRange(v, 0, 5));
            Assert.True(model.IsSetting);
            Assert.False(model.IsShuffling);
        }
    }

    [Fact]
    public void The_same_seed_builds_the_same_board_and_the_guest_builds_its_rotation()
    {
        var master = Empty(seed: 42);
        // The clone keeps the refill sequence as it was handed out, whatever the master does with
        // its own array while it spawns.
        var fill = (int[])master.CreateFillElem().Clone();
        var first = master.SpawnElements();
        var again = Empty(seed: 42);
        again.CreateFillElem();
        again.SpawnElements();
        var guest = Empty(master: false);

        // Null means accepted; a malformed board gives a non-null result instead.
        Assert.Null(guest.GuestFirstSpawn(first, fill));

        Assert.Equal(Numbers(master), Numbers(again));
        Assert.Equal(Rotated(Numbers(master)), Numbers(guest));
        var (mx, _) = master.KnightCell(player: false);
        // Rotation takes (x, y) to (5 - x, 7 - y), so the master's opposing knight on (mx, 7)
        // becomes the guest's own on (5 - mx, 0).
        Assert.Equal((5 - mx, 0), guest.KnightCell(player: true)); // the guest's own knight stands on its home row
        Assert.True(guest.IsSetting);
        // The guest must draw its refills from the sent sequence, starting at its first value, or
        // the two boards would drift apart after the first refill.
        Assert.Equal(fill[0], guest.GetRandomValue());
    }

    [Fact]
    public void The_scene_stands_the_pieces_of_the_first_board_on_both_devices()
    {
        var master = new BoardHarness(seed: 42);
        var (first, fill) = master.Spawn();
        var guest = new BoardHarness(master: false);

        Assert.True(guest.Do(b => b.GuestFirstSpawn(first, fill)));

        master.AssertPiecesShowModel("the master's first board");
        guest.AssertPiecesShowModel("the guest's first board");
        Assert.Equal(Rotated(master.Numbers()), guest.Numbers());
        Assert.Same(guest.PlayerKnight, guest.Board.GetElement(guest.PlayerKnight.myPos[0], 0));
    }

    public static TheoryData<string, int[], int[]> MalformedSpawns()
    {
        // Each row starts two colours further on than the one below, modulo 5, so no neighbours
        // match. The knights go to index 2, which is (2, 0), and 45, which is (3, 7). Each case
        // below then spoils one thing in this valid board or in the refill colours.
        var board = Enumerable.Range(0, 48).Select(i => (i + i / 6) % 5).ToArray();
        board[2] = 5;
        board[45] = 5;
        int[] With(int at, int v) { var b = (int[])board.Clone(); b[at] = v; return b; }
        // The guest's home row is row 7 in the master's numbering. That case moves the knight from
        // index 45 to 30, which is (0, 5), so there are still two knights and the count alone
        // cannot reject it.
        return new()
        {
            { "short board", board[..47], new[] { 0, 2, 1, 4, 3 } },
            { "three knights", With(20, 5), new[] { 0, 2, 1, 4, 3 } },
            { "no knight on the guest's home row", With(45, 1).Select((v, i) => i == 30 ? 5 : v).ToArray(), new[] { 0, 2, 1, 4, 3 } },
            { "negative colour", With(7, -1), new[] { 0, 2, 1, 4, 3 } },
            { "refill colour 5", board, new[] { 0, 2, 1, 4, 5 } },
            { "short refill sequence", board, new[] { 0, 2, 1, 4 } },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedSpawns))]
    public void A_malformed_first_board_from_the_other_device_is_logged_and_dropped(string fault, int[] first, int[] fill)
    {
        var model = Empty(master: false);
        Assert.NotNull(model.GuestFirstSpawn(first, fill));
        Assert.False(model.IsSetting);
        // Nothing may be written before the checks are done: a refused board leaves all cells
        // empty.
        Assert.All(Numbers(model).Cast<int>(), v => Assert.Equal(BoardModel.Empty, v));

        // The same data now goes through the scene, which must turn the model's refusal into false
        // and a log line, and create no pieces.
        var guest = new BoardHarness(master: false);
        Assert.False(guest.Do(b => b.GuestFirstSpawn(first, fill)), fault);
        Assert.Null(guest.Board.GetElement(0, 0));
        Assert.True(guest.Device.Log.ContainsPart("GuestSpawn dropped"));
    }

    [Theory]
    [InlineData(2, 0, 4, new[] { 1, 3 })]      // both free colours, no more
    [InlineData(1, 1, 1, new[] { 0, 2, 3, 4 })] // duplicates count once
    [InlineData(0, 5, 1, new[] { 2, 3 })]       // a knight's 5 counts, so the highest free colour (4) is never drawn
    public void The_three_value_form_draws_evenly_among_the_allowed_colours(int cur, int left, int right, int[] allowed)
    {
        // The fixed seed makes the 4000 draws the same on each run, so the tolerance below cannot
        // fail by chance.
        var random = new RandomSource(7);
        var counts = new int[6];
        const int draws = 4000;
        for (var i = 0; i < draws; i++) counts[Util.GetRandomNumber(random, cur, left, right)]++;

        // For (0, 5, 1) three different values are excluded, so 5 - 3 = 2 choices remain, and they
        // are the lowest free colours, 2 and 3.
        Assert.Equal(allowed, Enumerable.Range(0, 6).Where(v => counts[v] > 0));
        // With two colours each expects 2000 draws and may get 1800 to 2200; with four it is 1000,
        // from 900 to 1100.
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
        // The last argument is an exclusive bound: below 2 there are just 0 and 1, both excluded,
        // so the call must throw rather than search on.
        Assert.Throws<ArgumentException>(() => Util.GetRandomNumber(random, new[] { 0, 1 }, 2));
    }
}
