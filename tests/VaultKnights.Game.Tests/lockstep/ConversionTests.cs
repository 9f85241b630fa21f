using VaultKnights.Game.Board;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>The sender turns cells and directions into the receiver's view; boards go in the sender's view and are read backwards.</summary>
public sealed class ConversionTests
{
    /// <summary>The arguments of the last such message the guest received.</summary>
    private static IReadOnlyList<RoomValue> Received(Duel duel, string method) =>
        duel.Tap(duel.Guest).Delivered.Last(d => d.Method == method).Args;

    private static int Piece(Duel duel, int x, int y) => duel.Guest.Device.Get<ElementsController>()!.GetElement(x, y)!.myNum;

    [Fact]
    public void The_first_boards_entry_0_is_the_guests_cell_5_7_and_entry_47_its_cell_0_0()
    {
        using var duel = new Duel();
        var first = Received(duel, "GuestSpawn")[0].AsIntArray();
        Assert.Equal(48, first.Length);
        Assert.Equal(first[0], Piece(duel, 5, 7));
        Assert.Equal(first[47], Piece(duel, 0, 0));
        Assert.Equal(first[6], Piece(duel, 5, 6)); // the master's (0, 1)
    }

    [Fact]
    public void A_swap_of_the_master_at_0_0_to_the_right_arrives_as_5_7_to_the_left_and_moves_the_same_two_pieces()
    {
        using var duel = new Duel();
        duel.UntilTurnOf(duel.Master);
        duel.Master.Do(() => Duel.Handler(duel.Master).SwapAction(0, 0, 1, 0));
        duel.Clock.Step();

        Assert.Equal(new[] { 5, 7, -1, 0 }, Received(duel, "SwapAction").Select(a => a.AsInt()));
        duel.PlayToTheEnd();
    }

    [Fact]
    public void A_target_list_2_3_4_5_from_the_master_arrives_as_3_4_1_2()
    {
        // a list is taken only while a skill of the sender waits for one: the master's SNIPER fires first
        using var duel = new Duel(choices: [(1, 0, 1200), (1, 0, 1200)]);
        duel.UntilTurnOf(duel.Master);
        duel.FillGauge(duel.Master);
        duel.Master.Do(() => Duel.Handler(duel.Master).SkillBtn());
        Assert.True(duel.RunUntil(() => duel.Tap(duel.Guest).Delivered.Any(d => d.Method == "Skill"), 1));
        duel.Master.Do(() => Duel.Handler(duel.Master).SetElem([2, 3, 4, 5]));
        duel.Clock.Step();

        Assert.Equal(new[] { 3, 4, 1, 2 }, Received(duel, "SetElem")[0].AsIntArray());
        Assert.Equal(new[] { 2, 3, 4, 5 }, duel.Master.Device.Get<ElementsController>()!.SkillElemBuffer);
        Assert.DoesNotContain(duel.Guest.Device.Log.Texts, t => t.StartsWith("Dropped \"SetElem\""));
    }
}
