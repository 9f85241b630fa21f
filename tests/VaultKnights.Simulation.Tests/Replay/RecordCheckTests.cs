/*
 * Checks that recorded matches replay to what was played, and that a record which does not is
 * reported as departed. Recorded plays one sound match and hands out the records of its phones;
 * the tests replay them through RecordCheck, either as they are or after changing them in memory.
 * The folder test also writes them to disk, to cover finding, ordering and refusing files.
 */
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;
using VaultKnights.Simulation.Replay;

namespace VaultKnights.Simulation.Tests.Replay;

public class RecordCheckTests
{
    /// <summary>
    /// A leave rate of 1 makes a phone quit, 0 leaves both in. The match must be sound first, so a
    /// later failure points to the record or its replay.
    /// </summary>
    private static (MatchResult Result, IReadOnlyList<(string Phone, MatchRecord Record)> Records) Recorded(int seed, double leaveRate = 0)
    {
        using var match = new SimulatedMatch(seed, departure: Departure.Draw(seed, leaveRate), record: true);
        var result = match.Run();
        Assert.True(result.IsSound, $"{result.Failure}{result.Desync}");
        return (result, match.TakeRecords());
    }

    [Fact]
    public void Both_records_of_a_match_replay_to_the_same_final_state_and_the_winner_each_side_saw()
    {
        var (result, records) = Recorded(31);

        var checks = records.Select(r => (r.Record.Header.IsMaster, Check: RecordCheck.Check(r.Record))).ToArray();

        Assert.Equal(2, checks.Length);
        Assert.All(checks, c =>
        {
            Assert.Null(c.Check.Departure);
            Assert.Equal(c.Check.RecordedSettled, c.Check.Settled);
            // The winner is seen from the recorder's side: if the master won, its own record must
            // say won and the guest's must say lost.
            Assert.Equal(result.MasterWon == c.IsMaster, c.Check.RecorderWon);
        });
        // Two missing hashes would also be equal, so one is checked for null before they are
        // compared.
        Assert.NotNull(checks[0].Check.FinalHash);
        Assert.Equal(checks[0].Check.FinalHash, checks[1].Check.FinalHash);
    }

    [Fact]
    public void The_record_of_the_phone_left_after_the_other_quit_replays_to_its_end_against_the_computer()
    {
        var (result, records) = Recorded(21, leaveRate: 1);
        Assert.True(result.Departed);
        // Single throws unless exactly one record ended in a win or a loss; a record without an
        // end line does not match the pattern.
        var stayer = records.Select(r => r.Record).Single(r => r.End is { Outcome: MatchRecordEnd.Outcomes.Won or MatchRecordEnd.Outcomes.Lost });

        var check = RecordCheck.Check(stayer);

        Assert.Null(check.Departure);
        Assert.Equal(stayer.End!.Outcome == MatchRecordEnd.Outcomes.Won, check.RecorderWon);
    }

    [Fact]
    public void A_record_whose_hash_was_changed_departs_at_that_action_and_a_folder_check_names_its_file()
    {
        var (_, records) = Recorded(31);
        var record = records[0].Record;
        var settled = record.Events.FindIndex(e => e.Kind == MatchEvent.Kinds.Settled);
        // Flipping the lowest bit is sure to give a different hash. It is done to the first
        // settled event, which is why the check must name settled action 1.
        record.Events[settled] = record.Events[settled] with { Hash = record.Events[settled].Hash ^ 1 };
        var folder = Directory.CreateTempSubdirectory("vk-check").FullName;
        try
        {
            var bad = Path.Combine(folder, "nested", "bad" + MatchRecordStore.Extension);
            Directory.CreateDirectory(Path.GetDirectoryName(bad)!);
            MatchRecordStore.WriteFile(bad, record);
            // A file that cannot be read as a record must come back as a refused entry and not
            // stop the check of the others.
            File.WriteAllText(Path.Combine(folder, "torn" + MatchRecordStore.Extension), "not a record");
            MatchRecordStore.WriteFile(Path.Combine(folder, "good" + MatchRecordStore.Extension), records[1].Record);

            var (checks, _) = RecordCheck.CheckFiles(RecordCheck.Files(folder), parallel: 2);

            // in the files' name order, sub-folders included: good, nested/bad, torn
            Assert.Equal(["good", "bad", "torn"], checks.Select(c => Path.GetFileNameWithoutExtension(c.File)));
            Assert.True(checks[0].IsClean);
            Assert.False(checks[1].IsClean);
            Assert.StartsWith("settled action 1", checks[1].Result!.Departure!.Action);
            Assert.StartsWith("refused: ", checks[2].Refusal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_record_that_can_never_be_met_still_ends_its_replay_as_departed()
    {
        var (_, records) = Recorded(31);
        var record = records[0].Record;
        // The added copy lies 1000 s after the last real action and has a different hash, so the
        // replay cannot meet it. With End removed as well, the check has to stop by itself.
        var last = record.Settled.Last();
        // an action the match never settles, and no end line that would bound the wait for it
        record.Events.Add(last with { At = last.At + 1000, Hash = last.Hash ^ 1 });
        record.End = null;

        var check = RecordCheck.Check(record);

        Assert.Equal("the end", check.Departure?.Action);
        // The recorded count includes the added action, so the replay settles one fewer: the real
        // ones all match.
        Assert.Equal(check.RecordedSettled - 1, check.Settled);
    }
}
