using System.Numerics;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// A phone's incoming messages held back and handed over late, in bursts, in the sender's order, sometimes
/// with the sender leaving among them: actions still run in the sender's order, each list goes with its
/// action, and the turn of the one who left is played out before it passes.
/// </summary>
public sealed class HeldMessageTests
{
    private const int Bear = 0, Sniper = 1, Jennie = 2;

    /// <summary>
    /// The guest plays its turn, reports and leaves while the master holds all of it. Handed over at once, the
    /// master is still busy with the first move when the report and the leave come; handed over in two
    /// bursts, the report and the leave come while the master is in its own end of that turn.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guest_leaving_after_its_report_has_its_whole_turn_played_and_the_master_keeps_its_own_next_turn(bool reportDuringTurnEnd)
    {
        using var duel = new Duel(seed: 8, choices: [(Bear, 0, 1200), (Bear, 0, 1200)]);
        var (master, guest) = (duel.Master, duel.Guest);
        duel.UntilTurnOf(guest);
        var tap = duel.Tap(master);
        tap.Hold = true;
        var reports = duel.Tap(guest).Sent.Count(m => m == "TurnCheck");
        Assert.True(duel.RunUntil(() => duel.Tap(guest).Sent.Count(m => m == "TurnCheck") > reports, 60), Duel.Log(guest));
        duel.Match.Leave(guest, drops: false);
        duel.Clock.StepFrames(2);
        var turnsBefore = master.Manager!.RoundCheckCnt;
        var ownSettles = new List<bool>();
        master.ActionSettled += p => ownSettles.Add(p.Handler!.IsPlayerTurn);

        if (reportDuringTurnEnd)
        {
            tap.Release(tap.Kept.TakeWhile(m => m != "TurnCheck").Count());
            var timer = master.Device.Get<VaultKnights.Game.Presentation.InGameUI_Controller>()!.Timer;
            Assert.True(duel.RunUntil(() => !timer.IsCounting && !Duel.Handler(master).IsPlayerTurn && ownSettles.Count >= 2, 20), Duel.Log(master));
            duel.Clock.RunFor(0.5); // inside the 1.6 s of the turn's end
        }
        tap.Hold = false;

        Assert.True(duel.RunUntil(() => Duel.Handler(master).IsPlayerTurn, 20), Duel.Log(master));
        duel.Clock.RunFor(1); // the guest's attack has landed on both
        Assert.Equal(guest.Device.Get<SafeController>()!.OtherSafe.SafeHP, master.Device.Get<SafeController>()!.PlayerSafe.SafeHP);
        Assert.Equal(turnsBefore + 1, master.Manager.RoundCheckCnt);
        // the master's new turn stays its own until it has moved
        Assert.True(duel.RunUntil(() => ownSettles.Contains(true), 20), Duel.Log(master));
        Assert.Equal(turnsBefore + 1, master.Manager.RoundCheckCnt);
        duel.FinishAlone();
    }

    /// <summary>
    /// The master uses an item, fires its skill and moves (its two moves, the item costing none); the guest gets
    /// the first two in one burst and the swap in the very frame after the item has settled, when nothing
    /// seems busy while the skill still waits in the queue.
    /// </summary>
    [Fact]
    public void A_message_arriving_as_the_device_comes_free_waits_behind_those_already_queued()
    {
        using var duel = new Duel(seed: 9, choices: [(Bear, (int)Define.ItemType.AddSkillGauge, 1200), (Bear, (int)Define.ItemType.AddSkillGauge, 1200)]);
        duel.UntilTurnOf(duel.Master);
        var tap = duel.Tap(duel.Guest);
        tap.Hold = true;
        duel.FillGauge(duel.Master);
        duel.Master.Do(() => Duel.Handler(duel.Master).ItemBtn());
        Assert.True(duel.RunUntil(() => tap.Kept.Contains("SwapAction"), 60), Duel.Log(duel.Master));
        Assert.Equal(new[] { "Item", "Skill", "SwapAction" }, tap.Kept.Take(3));

        var released = false;
        duel.Guest.ActionSettled += _ =>
        {
            if (released) return;
            released = true;
            tap.Hold = false; // the last swap comes at the start of the next frame
        };
        tap.Release(2);
        duel.PlayToTheEnd();
        Assert.True(released);
    }

    /// <summary>The master's selection item and SNIPER both send their cells before the guest has run either.</summary>
    [Fact]
    public void Two_target_lists_arriving_before_their_actions_each_go_with_their_own_action()
    {
        using var duel = new Duel(seed: 10, choices: [(Sniper, (int)Define.ItemType.SelectClear, 1200), (Sniper, (int)Define.ItemType.SelectClear, 1200)]);
        duel.UntilTurnOf(duel.Master);
        var tap = duel.Tap(duel.Guest);
        tap.Hold = true;
        duel.FillGauge(duel.Master);
        duel.Master.Do(() => Duel.Handler(duel.Master).ItemBtn());
        Assert.True(duel.RunUntil(() => tap.Kept.Count(m => m == "SetElem") == 2, 60), Duel.Log(duel.Master));
        Assert.Equal(new[] { "Item", "SetElem", "Skill", "SetElem" }, tap.Kept.Take(4));
        tap.Hold = false;

        duel.PlayToTheEnd();
        Assert.DoesNotContain(duel.Guest.Device.Log.Texts, t => t.StartsWith("Dropped"));
    }

    /// <summary>The guest's shuffle item: the master's colours come two seconds late, after the item's usual second.</summary>
    [Fact]
    public void A_shuffle_item_plays_on_only_once_the_masters_late_colours_are_in()
    {
        using var duel = new Duel(seed: 13, choices: [(Bear, (int)Define.ItemType.Shuffle, 1200), (Bear, (int)Define.ItemType.Shuffle, 1200)]);
        duel.UntilTurnOf(duel.Guest);
        var tap = duel.Tap(duel.Guest);
        tap.Hold = true;
        duel.Guest.Do(() => Duel.Handler(duel.Guest).ItemBtn());
        Assert.True(duel.RunUntil(() => tap.Kept.Contains("SetShuffleElem"), 5), Duel.Log(duel.Master));
        duel.Clock.RunFor(2);
        tap.Hold = false;

        duel.PlayToTheEnd();
    }

    [Fact]
    public void The_receiver_of_a_JENNIE_skill_marks_the_cells_that_will_break_as_the_sender_chose_them()
    {
        using var duel = new Duel(seed: 12, choices: [(Jennie, 0, 1200), (Jennie, 0, 1200)]);
        duel.UntilTurnOf(duel.Master);
        duel.FillGauge(duel.Master);
        duel.Master.Do(() => Duel.Handler(duel.Master).SkillBtn());
        var sent = (Jennie)duel.Master.Knights.PlayerKnight!;
        var shown = (Jennie)duel.Guest.Knights.OtherKnight!;
        var cells = sent.Power;
        Assert.True(duel.RunUntil(() => duel.Tap(duel.Guest).Delivered.Any(d => d.Method == "SetElem"), 10));
        Assert.True(duel.RunUntil(() => shown.skillWeaponSet.Children[cells - 1].Position.Z < -5f, 2), Duel.Log(duel.Guest));

        var list = duel.Tap(duel.Guest).Delivered.Last(d => d.Method == "SetElem").Args[0].AsIntArray();
        for (var k = 0; k < cells; k++)
        {
            var mine = sent.skillWeaponSet.Children[k].Position;
            Assert.Equal(new Vector3(list[k * 2], list[k * 2 + 1], -6f), shown.skillWeaponSet.Children[k].Position);
            Assert.Equal(new Vector3(5 - mine.X, 7 - mine.Y, -6f), shown.skillWeaponSet.Children[k].Position);
        }
        duel.PlayToTheEnd();
    }
}
