using VaultKnights.Game.Lobby;
using VaultKnights.Game.Records;
using VaultKnights.Game.Tests.Records;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Tests.Lobby;

public class RecentMatchesTests
{
    private sealed class History(IReadOnlyList<StoredMatch> matches) : IMatchHistory
    {
        public int Asked { get; private set; }

        /// <summary>
        /// Returns the whole list whatever the count, so the test has to check the requested number
        /// through Asked.
        /// </summary>
        public Task<IReadOnlyList<StoredMatch>> RecentAsync(int count)
        {
            Asked = count;
            return Task.FromResult(matches);
        }

        public void Forget(string account) { }
    }

    private sealed class Launcher : IReplayLauncher
    {
        public List<MatchRecord> Played { get; } = new();
        public void Play(MatchRecord record) => Played.Add(record);
    }

    /// <summary>
    /// The caller owns the returned harness and has to dispose it, which both tests do with a using
    /// declaration.
    /// </summary>
    private static (LobbyHarness Harness, RecentMatchesPopup List) Open(History history, Launcher launcher)
    {
        var harness = new LobbyHarness();
        // The services are set before the popup is opened, because it reads its matches while
        // opening.
        harness.Device.SetService<IMatchHistory>(history);
        harness.Device.SetService<IReplayLauncher>(launcher);
        harness.Tap("MenuBtn");
        harness.Settle();
        harness.Tap("RecentMatchesBtn");
        // The list is read by a task, so the wait goes by real time and not only by the harness
        // clock. Until the popup exists the lookup gives null, which does not equal true, and the
        // wait goes on.
        Assert.True(harness.RunUntilReal(() => harness.Device.FindAll<RecentMatchesPopup>().FirstOrDefault()?.IsLoaded == true), "the list was never read");
        harness.Settle();
        return (harness, harness.View<RecentMatchesPopup>());
    }

    /// <summary>
    /// Searches only the direct children of the row, since part names such as "Result" repeat from
    /// row to row.
    /// </summary>
    private static string TextOf(LobbyHarness harness, string row, string part) =>
        harness.Device.Find(row)!.Children.First(c => c.Name == part).GetComponent<VaultKnights.Engine.UI.Text>()!.Value;

    [Fact]
    public void Each_row_shows_the_match_and_opens_its_replay()
    {
        var won = RecordSamples.Small();
        var left = RecordSamples.Small();
        // The with expression makes a changed copy of the end, and each call to Small gives this
        // test its own record, so the won match keeps its values. 75 seconds must appear as 1:15.
        left.End = left.End! with { Outcome = MatchRecordEnd.Outcomes.Left, Rating = -28, Seconds = 75 };
        // The middle entry has a problem text in place of a record, as for a stored match that
        // could not be read.
        var history = new History([new StoredMatch("a", won, null), new StoredMatch("b", null, "line 3: the line is not JSON"), new StoredMatch("c", left, null)]);
        var launcher = new Launcher();
        var (harness, list) = Open(history, launcher);
        using var _ = harness;

        Assert.Equal(RecentMatchesPopup.Shown, history.Asked);
        Assert.Equal(3, list.Rows);
        // The recording device was the guest: its own side is the "G_" one.
        Assert.Equal("Bo 7  vs  Ann", TextOf(harness, "MatchRow0", "Names"));
        Assert.StartsWith("Won  +21  ·  0:12  ·  2026-05-01", TextOf(harness, "MatchRow0", "Result"));
        Assert.Contains("line 3: the line is not JSON", TextOf(harness, "MatchRow1", "Problem"));
        Assert.StartsWith("Left  -28  ·  1:15", TextOf(harness, "MatchRow2", "Result"));

        // A row without a record has nothing to replay, so its tap must not reach the launcher. It
        // is tapped first, while the list of played records is still empty.
        harness.Tap("MatchRow1");
        harness.Settle();
        Assert.Empty(launcher.Played);
        harness.Tap("MatchRow2");
        harness.Settle();
        // Single proves that one replay was started, and Same that the launcher got the very
        // record of that row, not an equal one.
        Assert.Same(left, Assert.Single(launcher.Played));
    }

    [Fact]
    public void Without_matches_the_list_says_so()
    {
        var (harness, list) = Open(new History([]), new Launcher());
        using var _ = harness;
        Assert.Equal(0, list.Rows);
        var empty = harness.Device.Find("Empty")!;
        // ActiveInHierarchy is true only if the parents are active as well, so the text is really
        // shown.
        Assert.True(empty.ActiveInHierarchy);
        Assert.StartsWith("No matches yet", empty.GetComponent<VaultKnights.Engine.UI.Text>()!.Value);
    }
}
