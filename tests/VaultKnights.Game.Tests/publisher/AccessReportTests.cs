using System.Text;
using System.Text.Json;
using VaultKnights.Backend.AccessReports;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;
using VaultKnights.Services.Publisher;

namespace VaultKnights.Game.Tests.Publisher;

public sealed class AccessReportTests : IAsyncLifetime
{
    private AccessReceiver _receiver = null!;
    private readonly HttpPoster _http = new();
    private readonly MemoryPreferenceStore _phone = new();

    public async Task InitializeAsync() => _receiver = await AccessReceiver.StartAsync();

    public async Task DisposeAsync()
    {
        await _receiver.DisposeAsync();
        _http.Dispose();
    }

    private sealed class FixedFacts : IDeviceFacts
    {
        public string ForVendor => "4f1c2e0a-vendor";
        public string CountryCode => "KR";
        public string Platform => "unknown";
        public string PackageName => "com.vaultknights.game";
    }

    private static string Settings(string endpoint) => $$$"""{"Access":{"Endpoint":"{{{endpoint}}}"}}""";

    /// <summary>This phone started (again) on <paramref name="day"/>, reporting through <paramref name="poster"/>.</summary>
    private KitHarness Start(RecordingPoster? poster, DateTime? day = null, string? endpoint = null)
    {
        var harness = new KitHarness(Settings(endpoint ?? _receiver.Address.AbsoluteUri), _phone) { Now = day ?? KitHarness.Start };
        harness.Device.SetService<IDeviceFacts>(new FixedFacts());
        harness.Device.SetService<IAdvertisingId>(new NoAdvertisingId());
        if (poster != null) harness.Device.SetService<IHttpPoster>(poster);
        harness.Do(EveryDay.initialize);
        return harness;
    }

    [Fact]
    public void The_first_start_reports_an_install_the_same_day_nothing_and_a_later_day_an_access()
    {
        var poster = new RecordingPoster(_http);
        using (var first = Start(poster))
        {
            Assert.True(first.RunUntilAnswered(() => first.Log.Contains("[EVERYDAY] SUCCESSFUL: 200"), poster));
            Assert.Equal(["[EVERYDAY] INIT", "[EVERYDAY] ACCESSOR", "[EVERYDAY] Did Access Today? False",
                $"[EVERYDAY] Posting V2 {_receiver.Address.AbsoluteUri}client/access", "[EVERYDAY] SUCCESSFUL: 200"], first.Kit);
            Assert.Equal("2026-12-24", first.Device.Preferences.GetString(Accessor.LAST_ACCESS));
        }
        var report = Assert.Single(_receiver.Book.Reports);
        Assert.Equal("install", report.AccessType);
        Assert.Equal(("KR", "unknown", "com.vaultknights.game", "4f1c2e0a-vendor", ""), (report.Cc, report.Platform, report.PackageName, report.Idfv, report.Idfa));

        using (var again = Start(poster, KitHarness.Start.AddHours(14)))
        {
            again.RunFor(1);
            Assert.Contains("[EVERYDAY] Did Access Today? True", again.Kit);
            Assert.DoesNotContain(again.Kit, t => t.StartsWith("[EVERYDAY] Posting", StringComparison.Ordinal));
        }
        Assert.Single(_receiver.Book.Reports);

        using (var nextDay = Start(poster, KitHarness.Start.AddDays(1)))
            Assert.True(nextDay.RunUntilAnswered(() => nextDay.Log.Contains("[EVERYDAY] SUCCESSFUL: 200"), poster));
        Assert.Equal(["install", "access"], _receiver.Book.Reports.Select(r => r.AccessType));
        Assert.Equal(report.Cuid, _receiver.Book.Reports[1].Cuid);
    }

    [Fact]
    public void The_body_is_json_with_its_members_in_order_and_no_advertising_id_means_tracking_off()
    {
        var poster = new RecordingPoster(_http);
        using var harness = Start(poster);
        Assert.True(harness.RunUntilAnswered(() => harness.Log.Contains("[EVERYDAY] SUCCESSFUL: 200"), poster));
        var (_, url, type, body) = Assert.Single(poster.Requests);
        Assert.Equal("application/json", type);
        Assert.EndsWith("/client/access", url.AbsolutePath);
        using var json = JsonDocument.Parse(body);
        Assert.Equal(["cc", "platform", "packageName", "cuid", "idfv", "idfa", "accessType"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.All(json.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal("", json.RootElement.GetProperty("idfa").GetString());
        Assert.Equal(0, harness.Device.Preferences.GetInt(Identifier.trackingEnabled, 1));
        Assert.Matches("^[0-9a-f]{32}$", json.RootElement.GetProperty("cuid").GetString());
    }

    [Fact]
    public void Failures_retry_after_3_6_and_9_seconds_then_stop_without_storing_the_day()
    {
        var harness = new KitHarness(Settings("http://127.0.0.1:9"), _phone);
        using var _ = harness;
        var poster = new RecordingPoster(harness.Device, new HttpPostResult(false, 503));
        harness.Device.SetService<IDeviceFacts>(new FixedFacts());
        harness.Device.SetService<IHttpPoster>(poster);
        harness.Do(EveryDay.initialize);
        harness.RunFor(40);
        var times = poster.Requests.Select(r => r.At).ToList();
        Assert.Equal(4, times.Count);
        Assert.Equal([3.0, 6.0, 9.0], times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)));
        Assert.Equal(4, harness.Kit.Count(t => t == "[EVERYDAY] ERROR: 503"));
        Assert.False(harness.Device.Preferences.HasKey(Accessor.LAST_ACCESS));
        Assert.Equal(3, EveryDayOf(harness).retryCount);
        Assert.All(poster.Requests, r => Assert.Equal(poster.Requests[0].Body, r.Body));
    }

    [Fact]
    public void A_day_stored_in_another_form_counts_as_not_today_and_the_report_is_an_access()
    {
        var harness = new KitHarness(Settings("http://127.0.0.1:9"), _phone);
        using var _ = harness;
        var poster = new RecordingPoster(harness.Device, new HttpPostResult(false, 200));
        harness.Device.SetService<IHttpPoster>(poster);
        harness.Device.Preferences.SetString(Accessor.LAST_ACCESS, "12/24/2026");
        harness.Do(EveryDay.initialize);
        harness.RunFor(0.5);
        Assert.Contains("[EVERYDAY] Did Access Today? False", harness.Kit);
        Assert.Contains("\"accessType\":\"access\"", Encoding.UTF8.GetString(Assert.Single(poster.Requests).Body));
        Assert.Equal("2026-12-24", harness.Device.Preferences.GetString(Accessor.LAST_ACCESS));
    }

    [Fact]
    public void Without_an_endpoint_one_line_says_so_and_nothing_is_sent()
    {
        var harness = new KitHarness("{}");
        using var _ = harness;
        var poster = new RecordingPoster(harness.Device, new HttpPostResult(false, 200));
        harness.Device.SetService<IHttpPoster>(poster);
        harness.Do(EveryDay.initialize);
        harness.RunFor(1);
        Assert.Equal(["[EVERYDAY] INIT", "[EVERYDAY] ACCESSOR", "[EVERYDAY] No access endpoint is set: no daily report"], harness.Kit);
        Assert.Empty(poster.Requests);
    }

    [Fact]
    public void The_logged_endpoint_drops_its_user_info_and_query()
    {
        var harness = new KitHarness(Settings("https://reporter:s3cret@reports.example/base/?key=k3y"));
        using var _ = harness;
        var poster = new RecordingPoster(harness.Device, new HttpPostResult(false, 200));
        harness.Device.SetService<IHttpPoster>(poster);
        harness.Do(EveryDay.initialize);
        harness.RunFor(0.5);
        Assert.Contains("[EVERYDAY] Posting V2 https://reports.example/base/client/access", harness.Kit);
        Assert.DoesNotContain(harness.Log.Texts, t => t.Contains("s3cret") || t.Contains("k3y"));
        Assert.Equal("https://reporter:s3cret@reports.example/base/client/access?key=k3y", Assert.Single(poster.Requests).Url.AbsoluteUri);
    }

    [Fact]
    public void Initialising_twice_says_so_and_the_custom_id_is_an_md5_of_the_device_id_and_time()
    {
        var harness = new KitHarness("{}");
        using var _ = harness;
        harness.Device.SetService<IDeviceFacts>(new FixedFacts());
        harness.Do(EveryDay.initialize);
        harness.Do(EveryDay.initialize);
        Assert.Contains("[EVERYDAY] Already initialized", harness.Kit);
        var seconds = new DateTimeOffset(KitHarness.Start).ToUnixTimeSeconds();
        harness.Do(() => Assert.Equal(Identifier.HashMd5("4f1c2e0a-vendor" + seconds), EveryDay.CustomUserID));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("기사", "86f5904c8b5af06475a4991c7d13ab5a")]
    public void HashMd5_is_the_lowercase_hex_digest_of_the_utf8_bytes(string text, string digest) =>
        Assert.Equal(digest, Identifier.HashMd5(text));

    private static Accessor EveryDayOf(KitHarness harness)
    {
        Accessor accessor = null!;
        harness.Do(() => accessor = EveryDay.accessor!);
        return accessor;
    }
}
