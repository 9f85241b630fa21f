/*
 * Tests that a recorded match plays again headless with the same state hashes, and that an altered
 * record is caught where it departs. Records come from PracticeByPerson, which drives a
 * MatchHarness with the test's presses, or from SimulatedMatch, which plays both phones of an
 * online match. Replay hands them to RecordCheck, and a null Departure means that the replay
 * agreed. The tests with changed records edit the Events list in place before replaying.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Game.Data;
using VaultKnights.Game.Records;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;
using VaultKnights.Simulation;
using VaultKnights.Simulation.Replay;

namespace VaultKnights.Game.Tests.Records;

public class MatchReplayTests
{
    // The skill costs the seeds below were chosen with (each match has a skill of the person's): a new balance of the
    // game data must not take it away. The record carries them, so the replay plays with them too.
    private static readonly int[] Costs = [6, 8, 12, 10, 10, 13, 22, 12];

    /// <summary>A practice match a person plays (the test's presses): its swaps, skills and picks are the record's presses.</summary>
    private static MatchRecord PracticeByPerson(int seed, int knight)
    {
        var records = new MatchRecordCollector();
        using var harness = new MatchHarness(seed, room =>
        {
            room["M_Knight"] = knight;
            // The array is static and shared by the tests, so the match gets a copy that it can
            // change without effect on later ones.
            Device.Current.Get<DataManager>()!.Game_Data.SkillCost = (int[])Costs.Clone();
        }, records: records);
        // The limit of 1800 on the harness clock ends the loop for a match that never finishes;
        // the check for a record below then fails instead of the test hanging.
        while (!harness.Manager.IsGameEnd && harness.Clock.Elapsed < 1800)
        {
            Assert.True(harness.RunUntil(() => harness.PlayerCanMove || harness.Manager.IsGameEnd, 120), "the player never got to move");
            // The wait also returns when the match ends, and no press may follow then.
            if (harness.Manager.IsGameEnd) break;
            // A ready skill goes before a swap. The continue leads back to the wait, so the next
            // press comes only when the player can move again.
            if (harness.PlayerKnight.isReady)
            {
                harness.Do(harness.Handler.SkillBtn);
                // A skill that asks for cells gets the person's picks: two cells of the opponent's half.
                harness.Clock.RunFor(1.5);
                // The picks are sent after every skill, also one that asks for no cells.
                harness.Do(() => harness.Touch.PickCell(1, 5));
                harness.Do(() => harness.Touch.PickCell(4, 6));
                continue;
            }
            harness.PlayerSwap();
        }
        // The record need not be there in the frame the match ends, so the clock runs on until the
        // collector has it.
        Assert.True(harness.RunUntil(() => records.Records.Count > 0, 30), "the match left no record");
        return records.Records.Single();
    }

    /// <summary>
    /// Going through the written text first means the replay has only what the text carries, so a
    /// value lost by the codec shows up as a departure.
    /// </summary>
    private static ReplayResult Replay(MatchRecord record) => RecordCheck.Check(MatchRecordCodec.Read(MatchRecordCodec.Write(record)));

    [Theory]
    [InlineData(6, 0)]
    [InlineData(11, 1)] // SNIPER: the person picks the cells
    [InlineData(3, 6)] // ZIONT: two picks at once
    public void A_practice_match_replays_headless_with_every_hash_equal(int seed, int knight)
    {
        var record = PracticeByPerson(seed, knight);
        Assert.False(record.Header.ComputerSeat);
        // Without a skill press the replay would say nothing about skills, so each seed has to
        // lead to one.
        Assert.Contains(record.Events, e => e.Kind == MatchEvent.Kinds.Input && e.Input.Kind == MatchInput.Kinds.Skill);
        var result = Replay(record);
        Assert.Null(result.Departure);
        Assert.Equal(record.Settled.Count(), result.Settled);
        // Keeps a match of a few actions from passing as proof.
        Assert.True(result.Settled > 5);
    }

    /// <summary>
    /// The columns are seed, latency and jitter in milliseconds, and loss as a fraction: 0.05 is
    /// one in twenty.
    /// </summary>
    public static TheoryData<int, int, int, double> Networks => new()
    {
        { 21, 0, 0, 0 },
        { 22, 120, 60, 0 },
        { 23, 40, 20, 0.05 },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Both_phones_records_of_an_online_match_replay_equal(int seed, int latencyMs, int jitterMs, double loss)
    {
        // NetworkConditions gets seconds, so 120 ms becomes 0.12.
        using var match = new SimulatedMatch(seed, network: new NetworkConditions(latencyMs / 1000.0, jitterMs / 1000.0, loss, seed), record: true);
        var result = match.Run();
        Assert.True(result.IsSound, result.Failure ?? result.Desync?.ToString());
        var records = match.TakeRecords();
        Assert.Equal(["A", "B"], records.Select(r => r.Phone));
        // Compared before the replays, because two records could each replay without a departure
        // and still describe different matches.
        Assert.Equal(records[0].Record.Settled.Select(s => s.Hash), records[1].Record.Settled.Select(s => s.Hash));
        foreach (var (phone, record) in records)
        {
            var replay = Replay(record);
            Assert.True(replay.Departure == null, $"phone {phone}: {replay.Departure}");
            Assert.Equal(record.Settled.Count(), replay.Settled);
        }
    }

    [Fact]
    public void A_changed_choice_of_the_computer_seat_is_caught_at_that_press()
    {
        using var match = new SimulatedMatch(25, record: true);
        Assert.True(match.Run().IsSound);
        var (_, record) = match.TakeRecords()[0];
        Assert.True(record.Header.ComputerSeat);
        var presses = record.Events.Where(e => e.Kind == MatchEvent.Kinds.Input).ToList();
        // Takes the first swap from the fourth press on, so at least three presses replay
        // unchanged before it.
        var changed = presses.First(e => e.Input.Kind == MatchInput.Kinds.Swap && presses.IndexOf(e) >= 3);
        // Exchanging the two parts turns the swap onto the other axis and keeps it one step long:
        // (-1, 0) becomes (0, -1).
        record.Events[record.Events.IndexOf(changed)] = changed with { Input = changed.Input with { DirX = changed.Input.DirY, DirY = changed.Input.DirX } };
        var departure = Replay(record).Departure;
        // Departures number presses from 1, while IndexOf counts from 0.
        Assert.Equal($"press {presses.IndexOf(changed) + 1}", departure?.Action);
        // The replay makes the computer's choice anew, so it arrives at the unedited press and the
        // record is what differs.
        Assert.Equal(changed.Input.ToString(), departure!.Replayed);
    }

    [Fact]
    public void A_changed_message_of_the_other_device_is_caught_at_the_action_it_changes()
    {
        using var match = new SimulatedMatch(24, record: true);
        Assert.True(match.Run().IsSound);
        var (_, record) = match.TakeRecords()[1];
        var index = record.Events.FindIndex(e => e.Kind == MatchEvent.Kinds.Message && e.Method == "SwapAction");
        var swap = record.Events[index];
        // The same swap from the neighbour's side: one column over, toward the first piece.
        var (x, y, dx, dy) = (swap.Args[0].Int, swap.Args[1].Int, swap.Args[2].Int, swap.Args[3].Int);
        // Moving (2, 3) by (0, -1) exchanges the same two pieces as moving (2, 2) by (0, 1). The
        // replay must agree, since it compares the resulting state and not the wording of the
        // message.
        record.Events[index] = swap with { Args = [RoomValue.Of(x + dx), RoomValue.Of(y + dy), RoomValue.Of(-dx), RoomValue.Of(-dy)] };
        Assert.Null(Replay(record).Departure);

        // Now the step goes from the same cell along the other axis, (0, -1) becoming (-1, 0),
        // which exchanges a different pair.
        record.Events[index] = swap with { Args = [RoomValue.Of(x), RoomValue.Of(y), RoomValue.Of(dy), RoomValue.Of(dx)] };
        var departure = Replay(record).Departure;
        Assert.NotNull(departure);
        // A message carries no hash, so its effect is first noticed at the next settled action
        // after it.
        var settledAfter = record.Events.Skip(index).First(e => e.Kind == MatchEvent.Kinds.Settled).Number;
        Assert.StartsWith($"settled action {settledAfter} (after message \"SwapAction\" ({x}, {y}, {dy}, {dx}))", departure!.ToString());
    }

    [Fact]
    public void A_changed_hash_is_caught_at_its_action()
    {
        var record = PracticeByPerson(6, 0);
        var index = record.Events.FindLastIndex(e => e.Kind == MatchEvent.Kinds.Settled);
        // XOR with 1 flips the lowest bit, the smallest change that is certain to give a different
        // hash.
        record.Events[index] = record.Events[index] with { Hash = record.Events[index].Hash ^ 1 };
        var departure = Replay(record).Departure;
        Assert.StartsWith($"settled action {record.Events[index].Number}", departure?.ToString());
    }
}
