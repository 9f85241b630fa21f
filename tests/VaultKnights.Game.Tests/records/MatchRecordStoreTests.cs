/*
 * Tests match records on disk: MatchRecordStore saves, lists, forgets and reads them per account,
 * and MatchRecordWriter saves queued ones through it. xUnit makes a new instance of the class for
 * each test, so each works in a temporary folder of its own, which Dispose deletes. The account
 * comes from the record's header, and some cases use ids shaped like paths.
 */
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Tests.Records;

public sealed class MatchRecordStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vk-records-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, and Directory.Delete would throw then.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_profile_keeps_its_newest_records_and_lists_them_newest_first()
    {
        var store = new MatchRecordStore(_dir);
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Saves three more than are kept, a minute apart, so minutes 0, 1 and 2 must go and minute
        // 3 becomes the oldest one left.
        for (var i = 0; i < MatchRecordStore.KeptPerProfile + 3; i++) store.Save(RecordSamples.Small(started: start.AddMinutes(i)));
        // Has the earliest time of the whole folder, so a limit counted over all accounts together
        // would drop it.
        store.Save(RecordSamples.Small(account: "someone-else", started: start));

        var kept = store.Recent("acct1", 100);
        Assert.Equal(MatchRecordStore.KeptPerProfile, kept.Count);
        Assert.All(kept, m => Assert.Null(m.Problem));
        Assert.Equal(start.AddMinutes(MatchRecordStore.KeptPerProfile + 2), kept[0].Record!.Header.StartedUtc);
        Assert.Equal(start.AddMinutes(3), kept[^1].Record!.Header.StartedUtc);
        Assert.Single(store.Recent("someone-else", 100));
    }

    [Theory]
    [InlineData("acct1")]
    [InlineData("../../outside")]
    public void A_deleted_account_loses_its_records_and_no_other_account_does(string account)
    {
        var store = new MatchRecordStore(_dir);
        store.Save(RecordSamples.Small(account: account));
        store.Save(RecordSamples.Small(account: "someone-else"));

        store.Forget(account);
        // Forgetting an account without records must neither throw nor touch the others.
        store.Forget("never-played");

        Assert.Empty(store.Recent(account, 5));
        Assert.Single(store.Recent("someone-else", 5));
        Assert.True(Directory.Exists(store.Folder));
    }

    [Theory]
    [InlineData("../../outside")]
    [InlineData("/etc")]
    [InlineData("")]
    public void An_account_id_never_leads_outside_the_records_folder(string account)
    {
        var store = new MatchRecordStore(_dir);
        var (path, _) = store.Save(RecordSamples.Small(account: account));
        // GetFullPath resolves any ".." before the prefix is compared, and the added separator
        // keeps a neighbouring folder whose name merely begins the same from passing.
        Assert.StartsWith(store.Folder + Path.DirectorySeparatorChar, Path.GetFullPath(path), StringComparison.Ordinal);
        Assert.Single(store.Recent(account, 5));
    }

    [Fact]
    public void A_damaged_file_is_listed_with_its_reason_and_the_others_still_read()
    {
        var store = new MatchRecordStore(_dir);
        var (good, _) = store.Save(RecordSamples.Small(started: new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        var (bad, _) = store.Save(RecordSamples.Small(started: new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
        // The byte 0xff occurs nowhere in UTF-8, so the text cannot be decoded. This is the later
        // of the two records and must still be listed first, although its header can no longer be
        // read.
        File.WriteAllBytes(bad, [0x7b, 0xff, 0xfe, 0x0a]);

        var listed = store.Recent("acct1", 5);
        Assert.Equal("the record is no UTF-8 text", listed[0].Problem);
        Assert.Equal(good, listed[1].Path);
        Assert.NotNull(listed[1].Record);
    }

    [Fact]
    public void A_file_larger_than_any_record_is_refused_before_it_is_read()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "huge" + MatchRecordStore.Extension);
        // SetLength gives the file its size, one byte over the limit, without the test writing any
        // content. Zero bytes are no JSON either, so getting the size as the reason shows that the
        // length is tested first.
        using (var file = File.Create(path)) file.SetLength(MatchRecordCodec.MaxBytes + 1L);
        var refused = Assert.Throws<MatchRecordException>(() => MatchRecordStore.Read(path));
        Assert.Contains("larger than 8 MiB", refused.Message);
        Assert.Contains("no file", Assert.Throws<MatchRecordException>(() => MatchRecordStore.Read(Path.Combine(_dir, "missing"))).Message);
    }

    [Fact]
    public void The_writer_saves_every_queued_record_before_it_closes()
    {
        var log = new Log("records");
        var store = new MatchRecordStore(_dir);
        var saved = 0;
        using (var writer = new MatchRecordWriter(store, log))
        {
            // Interlocked keeps the count right even if the event is raised on another thread than
            // the test's.
            writer.Saved += (_, _, _) => Interlocked.Increment(ref saved);
            for (var i = 0; i < 3; i++) writer.Keep(RecordSamples.Small(started: new DateTime(2026, 1, 1, 0, i, 0, DateTimeKind.Utc)));
            // Close may take up to 30 seconds to finish the queue; the counts are read only after
            // it and the writer's disposal.
            writer.Close(TimeSpan.FromSeconds(30));
        }
        Assert.Equal(3, saved);
        Assert.Equal(3, store.Recent("acct1", 10).Count);
    }
}
