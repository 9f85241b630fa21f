/*
 * Runs LocalAnalytics on a temporary folder and checks its event file, the rotation and the upload
 * in batches. Analytics builds it with a fixed clock and, when a test names an endpoint, with an
 * EventUploader. Tests await FlushAsync before they read the file. Uploads go on by themselves on
 * another thread, so their tests poll the uploader's counters and the bodies the endpoint has
 * received. Warnings can come from that thread too, so their list is used under a lock while
 * uploads run.
 */
using System.Text.Json;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;
using VaultKnights.Services.Publisher;

namespace VaultKnights.Services.Tests.Publisher;

public sealed class LocalAnalyticsTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vk-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();
    /// <summary>
    /// The limit is long enough for a post to a silent endpoint to be still hanging when the test
    /// looks at it.
    /// </summary>
    private readonly HttpPoster _http = new(TimeSpan.FromSeconds(30));

    public void Dispose()
    {
        // Tests dispose their analytics in their own bodies, before this runs, so the poster
        // outlives the uploader that uses it.
        _http.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private void Warn(string text)
    {
        lock (_warnings) _warnings.Add(text);
    }

    /// <summary>
    /// Without an endpoint there is no uploader and events go to the file only.
    /// </summary>
    private LocalAnalytics Analytics(AnalyticsSettings? settings = null, Uri? endpoint = null) =>
        new(_folder, settings ?? new AnalyticsSettings(), endpoint == null ? null : Uploader(endpoint, settings ?? new AnalyticsSettings()), () => Noon, Warn);

    /// <summary>
    /// The delay between attempts completes at once, so a batch goes through its retries without
    /// real waiting.
    /// </summary>
    private EventUploader Uploader(Uri endpoint, AnalyticsSettings settings) =>
        new(endpoint, _http, settings, Warn, delay: (_, _) => Task.CompletedTask);

    private string[] Lines(int age = 0)
    {
        // Age 0 is the file being written; age 1 reads analytics.1.jsonl, and so on.
        var path = age == 0 ? Path.Combine(_folder, EventLogFile.FileName) : Path.Combine(_folder, $"analytics.{age}.jsonl");
        return File.ReadAllLines(path);
    }

    [Fact]
    public async Task Each_event_is_one_json_line_with_time_name_parameters_in_order_and_user_id()
    {
        await using (var analytics = Analytics())
        {
            Assert.Equal(AnalyticsStatus.Available, await analytics.CheckAndFixDependenciesAsync());
            analytics.LogEvent("app_open", []);
            // Set between the two events: the first line must keep an empty userId and only the
            // second carry the new one.
            analytics.SetUserId("cuid-1");
            analytics.LogEvent("ad_impression",
            [
                AnalyticsParameter.Of("ad_platform", "House"), AnalyticsParameter.Of("ad_source", "House"),
                AnalyticsParameter.Of("ad_format", "REWARDED"), AnalyticsParameter.Of("currency", "USD"), AnalyticsParameter.Of("value", 0.0),
            ]);
            await analytics.FlushAsync();
            // Read while the analytics is still open, so it is the flush that brought both events
            // to the file and not the disposal.
            Assert.Equal(2, Lines().Length);
        }
        var lines = Lines();
        Assert.Equal("""{"time":"2026-12-24T12:00:00.000Z","name":"app_open","parameters":{},"userId":""}""", lines[0]);
        using var impression = JsonDocument.Parse(lines[1]);
        Assert.Equal(["ad_platform", "ad_source", "ad_format", "currency", "value"],
            impression.RootElement.GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        // The value 0.0 must stay a JSON number and not become text.
        Assert.Equal(JsonValueKind.Number, impression.RootElement.GetProperty("parameters").GetProperty("value").ValueKind);
        Assert.Equal("cuid-1", impression.RootElement.GetProperty("userId").GetString());
    }

    [Fact]
    public async Task The_file_is_rotated_by_size_and_only_a_few_files_are_kept()
    {
        // A line takes over 90 bytes, so 200 events make some 18,000 bytes against the 6,144 that
        // three files can hold: the file must rotate often and old files must go.
        var settings = new AnalyticsSettings { FileMaxBytes = 2048, FilesKept = 3 };
        await using (var analytics = Analytics(settings))
        {
            for (var i = 0; i < 200; i++) analytics.LogEvent("Try", [AnalyticsParameter.Of("Stage", EventTracker.StageValue(i, "Stage"))]);
            await analytics.FlushAsync();
        }
        // FilesKept counts the current file too, so 3 means two rotated ones beside it.
        Assert.Equal(["analytics.1.jsonl", "analytics.2.jsonl", "analytics.jsonl"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        foreach (var age in new[] { 2, 1, 0 })
        {
            Assert.True(new FileInfo(Path.Combine(_folder, age == 0 ? "analytics.jsonl" : $"analytics.{age}.jsonl")).Length <= 2048);
            // Each line parses by itself, so a rotation never cuts an event in two.
            Assert.All(Lines(age), line => JsonDocument.Parse(line).Dispose());
        }
        // The newest events are in the current file, the last one last.
        Assert.Contains("Stage 199", Lines()[^1]);
        Assert.Empty(_warnings);
    }

    [Fact]
    public async Task The_events_file_and_its_rotations_are_the_players_alone_even_when_an_older_build_left_them_open()
    {
        // Unix file modes do not exist on Windows, where setting one throws.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(_folder);
        // Mode 644, readable by the group and by others; the file below has it before the
        // analytics starts, and no file may have it at the end.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.WriteAllText(Path.Combine(_folder, "analytics.jsonl"), "{}\n");
        File.SetUnixFileMode(Path.Combine(_folder, "analytics.jsonl"), open);
        await using (var analytics = Analytics(new AnalyticsSettings { FileMaxBytes = 2048, FilesKept = 3 }))
        {
            for (var i = 0; i < 200; i++) analytics.LogEvent("Try", [AnalyticsParameter.Of("Stage", EventTracker.StageValue(i, "Stage"))]);
            await analytics.FlushAsync();
        }
        foreach (var file in Directory.GetFiles(_folder)) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task Events_are_posted_to_the_endpoint_in_batches_as_json_arrays_in_order()
    {
        await using var endpoint = await BatchEndpoint.StartAsync();
        var settings = new AnalyticsSettings { BatchSize = 3 };
        await using (var analytics = Analytics(settings, endpoint.Address))
        {
            for (var i = 0; i < 7; i++) analytics.LogEvent("Try", [AnalyticsParameter.Of("Stage", $"Stage {i}")]);
            await analytics.FlushAsync();
            // The endpoint keeps a body before its answer gets back to the uploader, so seven
            // received events do not yet mean that a batch is counted as sent; both are awaited.
            Assert.True(SpinWait.SpinUntil(() => analytics.Uploader!.BatchesSent > 0 && endpoint.Bodies.Sum(Count) == 7, TimeSpan.FromSeconds(20)));
        }
        var events = endpoint.Bodies.SelectMany(b => JsonDocument.Parse(b).RootElement.EnumerateArray().Select(e => e.GetProperty("parameters").GetProperty("Stage").GetString())).ToList();
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"Stage {i}"), events);
        // How seven events fall into posts depends on timing, so only the order and the limit of
        // three a batch are checked.
        Assert.All(endpoint.Bodies, b => Assert.InRange(Count(b), 1, 3));
    }

    private bool Warned(string start)
    {
        lock (_warnings) return _warnings.Any(w => w.StartsWith(start, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_batch_the_endpoint_keeps_refusing_is_tried_a_few_times_then_dropped_with_a_warning()
    {
        await using var endpoint = await BatchEndpoint.StartAsync();
        // Set before the first event is logged, so that no post can meet the default 200.
        endpoint.Status = 503;
        var settings = new AnalyticsSettings { BatchSize = 10, MaxAttempts = 3 };
        await using var analytics = Analytics(settings, endpoint.Address);
        // One event is less than a batch of 10 and is posted all the same.
        analytics.LogEvent("Clear", [AnalyticsParameter.Of("Stage", "Stage 001")]);
        const string dropped = "Analytics batch of 1 events dropped after 3 failed posts";
        // the warning is written just after the count goes up, on the uploader's thread: wait for both
        Assert.True(SpinWait.SpinUntil(() => analytics.Uploader!.BatchesDropped == 1 && Warned(dropped), TimeSpan.FromSeconds(20)));
        // The endpoint keeps each body even when it answers 503, so three bodies are three
        // attempts.
        Assert.Equal(3, endpoint.Bodies.Count);
        await analytics.FlushAsync();
        // Only the upload gave the event up; the file still has it, and once only.
        Assert.Single(Lines());
    }

    [Fact]
    public async Task A_dead_endpoint_holds_up_neither_the_frames_nor_the_file()
    {
        using var dead = new SilentEndpoint();
        var device = new Device("phone") { RethrowFaults = true };
        var clock = new VirtualClock(device);
        // With a batch size of 1 the first event is enough to start a post. Locals are disposed in
        // reverse order, so the analytics closes while the endpoint still holds the connection.
        await using var analytics = Analytics(new AnalyticsSettings { BatchSize = 1 }, dead.Address);
        device.SetService<IAnalyticsService>(analytics);
        using (device.Enter()) device.Create("Reporter").AddComponent(new EventEveryFrame());

        clock.StepFrames(30);
        Assert.True(dead.WaitForConnection(TimeSpan.FromSeconds(20)));
        // The upload hangs on the endpoint; the game goes on and every event still reaches the file.
        clock.StepFrames(30);
        await analytics.FlushAsync();
        // Two runs of 30 frames with one event each make 60 lines, although no batch has been
        // sent.
        Assert.Equal(60, Lines().Length);
        Assert.Equal(0, analytics.Uploader!.BatchesSent);
        Assert.Equal(60, device.FrameCount);
    }

    /// <summary>Logs one event in every frame, as screens do on the main thread.</summary>
    private sealed class EventEveryFrame : Component
    {
        protected override void Update() =>
            Device.RequireService<IAnalyticsService>().LogEvent("Frame", [AnalyticsParameter.Of("n", Device.FrameCount)]);
    }

    private static int Count(string body) => JsonDocument.Parse(body).RootElement.GetArrayLength();
}
