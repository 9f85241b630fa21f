using System.Text;
using System.Text.Json;
using VaultKnights.Backend.AccessReports;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.UI;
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
    private KitRig Start(RecordingPoster? poster, DateTime? day = null, string? endpoint = null)
    {
        var rig = new KitRig(Settings(endpoint ?? _receiver.Address.AbsoluteUri), _phone) { Now = day ?? KitRig.Start };
        rig.Device.SetService<IDeviceFacts>(new FixedFacts());
        rig.Device.SetService<IAdvertisingId>(new NoAdvertisingId());
        if (poster != null) rig.Device.SetService<IHttpPoster>(poster);
        rig.Do(EveryDay.initialize);
        return rig;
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

        using (var again = Start(poster, KitRig.Start.AddHours(14)))
        {
            again.RunFor(1);
            Assert.Contains("[EVERYDAY] Did Access Today? True", again.Kit);
            Assert.DoesNotContain(again.Kit, t => t.StartsWith("[EVERYDAY] Posting", StringComparison.Ordinal));
        }
        Assert.Single(_receiver.Book.Reports);

        using (var nextDay = Start(poster, KitRig.Start.AddDays(1)))
            Assert.True(nextDay.RunUntilAnswered(() => nextDay.Log.Contains("[EVERYDAY] SUCCESSFUL: 200"), poster));
        Assert.Equal(["install", "access"], _receiver.Book.Reports.Select(r => r.AccessType));
        Assert.Equal(report.Cuid, _receiver.Book.Reports[1].Cuid);
    }

    [Fact]
    public void The_body_is_json_with_its_members_in_order_and_no_advertising_id_means_tracking_off()
    {
        var poster = new RecordingPoster(_http);
        using var rig = Start(poster);
        Assert.True(rig.RunUntilAnswered(() => rig.Log.Contains("[EVERYDAY] SUCCESSFUL: 200"), poster));
        var (_, url, type, body) = Assert.Single(poster.Requests);
        Assert.Equal("application/json", type);
        Assert.EndsWith("/client/access", url.AbsolutePath);
        using var json = JsonDocument.Parse(body);
        Assert.Equal(["cc", "platform", "packageName", "cuid", "idfv", "idfa", "accessType"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.All(json.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal("", json.RootElement.GetProperty("idfa").GetString());
        Assert.Equal(0, rig.Device.Preferences.GetInt(Identifier.trackingEnabled, 1));
        Assert.Matches("^[0-9a-f]{32}$", json.RootElement.GetProperty("cuid").GetString());
    }

    [Fact]
    public void Failures_retry_after_3_6_and_9_seconds_then_stop_without_storing_the_day()
    {
        var rig = new KitRig(Settings("http://127.0.0.1:9"), _phone);
        using var _ = rig;
        var poster = new RecordingPoster(rig.Device, new HttpPostResult(false, 503));
        rig.Device.SetService<IDeviceFacts>(new FixedFacts());
        rig.Device.SetService<IHttpPoster>(poster);
        rig.Do(EveryDay.initialize);
        rig.RunFor(40);
        var times = poster.Requests.Select(r => r.At).ToList();
        Assert.Equal(4, times.Count);
        Assert.Equal([3.0, 6.0, 9.0], times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)));
        Assert.Equal(4, rig.Kit.Count(t => t == "[EVERYDAY] ERROR: 503"));
        Assert.False(rig.Device.Preferences.HasKey(Accessor.LAST_ACCESS));
        Assert.Equal(3, EveryDayOf(rig).retryCount);
        Assert.All(poster.Requests, r => Assert.Equal(poster.Requests[0].Body, r.Body));
    }

    [Fact]
    public void A_day_stored_in_another_form_counts_as_not_today_and_the_report_is_an_access()
    {
        var rig = new KitRig(Settings("http://127.0.0.1:9"), _phone);
        using var _ = rig;
        var poster = new RecordingPoster(rig.Device, new HttpPostResult(false, 200));
        rig.Device.SetService<IHttpPoster>(poster);
        rig.Device.Preferences.SetString(Accessor.LAST_ACCESS, "12/24/2026");
        rig.Do(EveryDay.initialize);
        rig.RunFor(0.5);
        Assert.Contains("[EVERYDAY] Did Access Today? False", rig.Kit);
        Assert.Contains("\"accessType\":\"access\"", Encoding.UTF8.GetString(Assert.Single(poster.Requests).Body));
        Assert.Equal("2026-12-24", rig.Device.Preferences.GetString(Accessor.LAST_ACCESS));
    }

    [Fact]
    public void Without_an_endpoint_one_line_says_so_and_nothing_is_sent()
    {
        var rig = new KitRig("{}");
        using var _ = rig;
        var poster = new RecordingPoster(rig.Device, new HttpPostResult(false, 200));
        rig.Device.SetService<IHttpPoster>(poster);
        rig.Do(EveryDay.initialize);
        rig.RunFor(1);
        Assert.Equal(["[EVERYDAY] INIT", "[EVERYDAY] ACCESSOR", "[EVERYDAY] No access endpoint is set: no daily report"], rig.Kit);
        Assert.Empty(poster.Requests);
    }

    [Fact]
    public void The_logged_endpoint_drops_its_user_info_and_query()
    {
        var rig = new KitRig(Settings("https://reporter:s3cret@reports.example/base/?key=k3y"));
        using var _ = rig;
        var poster = new RecordingPoster(rig.Device, new HttpPostResult(false, 200));
        rig.Device.SetService<IHttpPoster>(poster);
        rig.Do(EveryDay.initialize);
        rig.RunFor(0.5);
        Assert.Contains("[EVERYDAY] Posting V2 https://reports.example/base/client/access", rig.Kit);
        Assert.DoesNotContain(rig.Log.Texts, t => t.Contains("s3cret") || t.Contains("k3y"));
        Assert.Equal("https://reporter:s3cret@reports.example/base/client/access?key=k3y", Assert.Single(poster.Requests).Url.AbsoluteUri);
    }

    [Fact]
    public void Initialising_twice_says_so_and_the_custom_id_is_an_md5_of_the_device_id_and_time()
    {
        var rig = new KitRig("{}");
        using var _ = rig;
        rig.Device.SetService<IDeviceFacts>(new FixedFacts());
        rig.Do(EveryDay.initialize);
        rig.Do(EveryDay.initialize);
        Assert.Contains("[EVERYDAY] Already initialized", rig.Kit);
        var seconds = new DateTimeOffset(KitRig.Start).ToUnixTimeSeconds();
        rig.Do(() => Assert.Equal(Identifier.HashMd5("4f1c2e0a-vendor" + seconds), EveryDay.CustomUserID));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("기사", "86f5904c8b5af06475a4991c7d13ab5a")]
    public void HashMd5_is_the_lowercase_hex_digest_of_the_utf8_bytes(string text, string digest) =>
        Assert.Equal(digest, Identifier.HashMd5(text));

    private static Accessor EveryDayOf(KitRig rig)
    {
        Accessor accessor = null!;
        rig.Do(() => accessor = EveryDay.accessor!);
        return accessor;
    }
}
