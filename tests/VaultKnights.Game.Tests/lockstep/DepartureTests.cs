using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// The acting player leaves at each step of an action (a knight's skill or an item, in the master's first
/// turn, and for the late moments in the guest's too): the phone left behind must finish the match against
/// the computer, agree with the leaver on every action both settled, and never wait longer than the
/// connection watch.
/// </summary>
public sealed class DepartureTests
{
    public enum Moment
    {
        /// <summary>As the turn begins, before the action.</summary>
        Before,

        /// <summary>The action has reached the other phone; its targets have not been sent.</summary>
        Selecting,

        /// <summary>Everything from the action on, the leave last, reaches the other phone in one late burst.</summary>
        OnTheWay,

        /// <summary>The action reaches the other phone; what follows it, the leave too, is lost.</summary>
        Lost,

        /// <summary>The leaver has ended its turn; the handshake has not passed it on.</summary>
        TurnEnd,
    }

    public static TheoryData<int, int, Moment, bool> Sweep()
    {
        var data = new TheoryData<int, int, Moment, bool>();
        foreach (var moment in Enum.GetValues<Moment>())
        {
            foreach (var guestActs in moment is Moment.OnTheWay or Moment.Lost ? [false, true] : new[] { false })
            {
                for (var knight = 0; knight < 8; knight++) data.Add(knight, (int)Define.ItemType.None, moment, guestActs);
                foreach (var item in new[] { Define.ItemType.SelectClear, Define.ItemType.AddSkillGauge, Define.ItemType.MulDamage, Define.ItemType.Shuffle })
                    data.Add(0, (int)item, moment, guestActs);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sweep))]
    public void The_phone_left_finishes_the_match_in_step_up_to_the_leave_whenever_the_actor_leaves(int knight, int item, Moment moment, bool guestActs)
    {
        using var duel = new Duel(seed: 11, choices: [(knight, item, 1200), (knight, item, 1200)]);
        var leaver = guestActs ? duel.Guest : duel.Master;
        duel.UntilTurnOf(leaver);
        var stayer = duel.Other(leaver);
        var tap = duel.Tap(stayer);
        if (moment == Moment.Before)
        {
            duel.Match.Leave(leaver, drops: false);
            duel.FinishAlone();
            return;
        }
        var settled = 0;
        leaver.ActionSettled += _ => settled++;
        if (moment == Moment.OnTheWay) tap.Hold = true;
        var action = item == 0 ? "Skill" : "Item";
        if (item == 0)
        {
            duel.FillGauge(leaver);
            leaver.Do(() => Duel.Handler(leaver).SkillBtn());
        }
        else leaver.Do(() => Duel.Handler(leaver).ItemBtn());
        Assert.Contains(action, duel.Tap(leaver).Sent);

        switch (moment)
        {
            case Moment.Selecting:
                Assert.True(duel.RunUntil(() => tap.Delivered.Any(d => d.Method == action), 1));
                duel.Match.Leave(leaver, drops: false);
                break;
            case Moment.OnTheWay:
                // the guest's shuffle item cannot settle without the master's colours, which wait with the rest
                var board = leaver.Device.Get<ElementsController>()!;
                Assert.True(duel.RunUntil(() => settled > 0 || (Duel.Handler(leaver).IsShuffleUnderWay && board.ShuffleTakesReceived), 20), Duel.Log(leaver));
                duel.Match.Leave(leaver, drops: false);
                duel.Clock.StepFrames(2);
                tap.Hold = false;
                break;
            case Moment.Lost:
                Assert.True(duel.RunUntil(() => tap.Delivered.Any(d => d.Method == action), 1));
                tap.Hold = true;
                // What the leaver settles from here on needs what never arrives: it is not compared.
                duel.Match.Lockstep.Depart(leaver);
                Assert.True(duel.RunUntil(() => settled > 0, 20), Duel.Log(leaver));
                duel.Match.Leave(leaver, drops: true);
                duel.Clock.StepFrames(2);
                tap.LoseKept();
                tap.Hold = false;
                break;
            case Moment.TurnEnd:
                var timer = leaver.Device.Get<InGameUI_Controller>()!.Timer;
                Assert.True(duel.RunUntil(() => settled > 0 && !timer.IsCounting, 60), Duel.Log(leaver));
                duel.Match.Leave(leaver, drops: false);
                break;
        }
        duel.FinishAlone();
    }
}
