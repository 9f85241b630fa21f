/*
 * Pins the text format of match records: what MatchRecordCodec writes it must read back unchanged,
 * and a damaged or foreign text must be refused with a message that tells the cause. Both tests
 * start from RecordSamples.Small. The damage cases edit its written text, so their search strings
 * depend on the sample's values and on the codec's exact spelling.
 */
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Tests.Records;

public class MatchRecordFormatTests
{
    [Fact]
    public void A_record_reads_back_as_it_was_written()
    {
        var written = MatchRecordCodec.Write(RecordSamples.Small());
        var read = MatchRecordCodec.Read(written);
        // Comparing the two texts covers whatever the codec writes without needing equality on the
        // record type. A value lost in writing would be missing from both, which is why the next
        // checks go back to the sample.
        Assert.Equal(written, MatchRecordCodec.Write(read));
        Assert.Equal(RecordSamples.Small().Events.Count, read.Events.Count);
        Assert.Equal(RecordSamples.Small().Events.Select(e => e.ToString()), read.Events.Select(e => e.ToString()));
        // This value is beyond the range of long and beyond the whole numbers a double holds
        // exactly, so it shows that all 64 bits survive.
        Assert.Equal(ulong.MaxValue, read.Settled.First().Hash);
        Assert.Equal(-17, read.Header.Seed);
        Assert.Equal("Bo 7", read.Header.Room["G_Name"].Text);
        Assert.Equal([1, 1], read.End!.Keys[1]);
    }

    /// <summary>
    /// Each row holds a label, an edit of the text and a part of the expected reason. Replace
    /// changes nothing when its search string is absent, and the row then fails because nothing is
    /// thrown. For example, the sample settles actions 1 and 2; turning "n":2 into "n":3 leaves a
    /// gap where 2 was due.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damaged => new()
    {
        { "empty", _ => "", "the record is empty" },
        { "cut after a line", t => string.Join('\n', t.Split('\n').Take(5)) + "\n", "without its end line (it is cut short)" },
        { "cut inside a line", t => t[..(t.Length / 2)], "is not JSON" },
        { "another program's file", t => t.Replace("vaultknights-match", "other-match"), "not a match record of this game" },
        { "a later version", t => t.Replace("\"version\":1", "\"version\":2"), "format version 2; this build reads version 1" },
        { "a state hash that is no hash", t => t.Replace("\"hash\":\"ffffffffffffffff\"", "\"hash\":\"fffff\""), "\"fffff\" is no state hash" },
        { "a settled action left out", t => t.Replace("\"n\":2", "\"n\":3"), "settled action 3 where 2 was due" },
        { "time running backwards", t => t.Replace("\"t\":9300", "\"t\":100"), "time 100 ms comes after 9200 ms" },
        { "a swap off the board", t => t.Replace("\"x\":5,\"y\":7", "\"x\":6,\"y\":7"), "\"x\" is 6, not a whole number in 0..5" },
        { "a diagonal swap", t => t.Replace("\"dx\":-1,\"dy\":0", "\"dx\":-1,\"dy\":1"), "direction (-1, 1) is not one step" },
        { "an unusable set-up", t => t.Replace("\"G_Elem\":4", "\"G_Elem\":1"), "both knights have block colour 1" },
        { "a key outside the players' values", t => t.Replace("\"G_Elem\":4", "\"G_Elem\":4,\"X\":1"), "\"X\", which is no player's value" },
        { "lines after the end", t => t + "{\"t\":1,\"left\":true}\n", "goes on after its end line" },
        { "a huge list", t => t.Replace("\"a\":[2,3,0,-1]", "\"a\":[[" + string.Join(",", new int[300]) + "]]"), "has more than 256 entries" },
        { "an oversized record", t => t + new string(' ', MatchRecordCodec.MaxBytes), "larger than 8 MiB" },
        { "too many events", t => t.Split('\n')[0] + "\n" + string.Concat(Enumerable.Repeat("{\"t\":1,\"left\":true}\n", MatchRecordCodec.MaxEvents + 2)), "holds more than 100000 events" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_record_is_refused_with_its_reason(string what, Func<string, string> damage, string reason)
    {
        // The write and the edit stay outside Assert.Throws, so only a refusal by Read can pass.
        var text = damage(MatchRecordCodec.Write(RecordSamples.Small()));
        var refused = Assert.Throws<MatchRecordException>(() => MatchRecordCodec.Read(text));
        Assert.True(refused.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {refused.Message}");
    }
}
