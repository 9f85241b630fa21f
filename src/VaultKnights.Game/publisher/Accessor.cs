using System.Globalization;
using System.Text.Json;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// The daily access report: once per UTC day an HTTP POST tells the publisher's endpoint that the app was opened
/// here, "install" the first time and "access" afterwards, retried three times after 3, 6 and 9 seconds. The day is
/// stored only after a success, so a day without one is reported at the next start.
/// </summary>
public sealed class Accessor
{
    public const string LAST_ACCESS = "PREF_LAST_ACCESS_DATE";
    public const int RETRY_DELAY_MILLISECOND = 3000;
    public const string Path = "/client/access";

    /// <summary>
    /// The stored day's form: invariant, so a change of the device's locale never misreads it (a short date
    /// format would read 03/04 as another day under another locale).
    /// </summary>
    public const string DateFormat = "yyyy-MM-dd";

    private const string NeverReported = "new";

    private readonly Device _device;
    private readonly IDeviceFacts? _facts;
    private readonly Identifier _identifier;
    private readonly Uri? _url;

    public Accessor(Device device, Identifier identifier)
    {
        _device = device;
        _identifier = identifier;
        _facts = device.GetService<IDeviceFacts>();
        device.Log.Info("[EVERYDAY] ACCESSOR");
        var endpoint = device.GetService<ServiceSettings>()?.Section<AccessSettings>(AccessSettings.SectionName)?.Endpoint;
        _url = AccessUrl(endpoint, device.Log);
    }

    public int RETRY_THRESHOLD { get; } = 3;

    /// <summary>The endpoint with its path; empty when no endpoint is set.</summary>
    public string URL => _url?.AbsoluteUri ?? "";

    /// <summary>No report has ever succeeded on this device.</summary>
    public bool isInstall { get; private set; }

    public int retryCount { get; private set; }

    /// <summary>The request body, kept for the retries.</summary>
    public byte[]? bodyBuffer { get; private set; }

    public string CountryCode => _facts?.CountryCode ?? "";

    public string Platform => _facts?.Platform ?? "unknown";

    /// <summary>Reports unless today has been reported already.</summary>
    public void Access()
    {
        if (_url == null) return;
        var today = DidAccessToday();
        _device.Log.Info("[EVERYDAY] Did Access Today? " + (today ? "True" : "False"));
        if (today) return;
        _device.Log.Info("[EVERYDAY] Posting V2 " + Printable(_url));
        var identifier = _identifier;
        var body = new AccessBody(CountryCode, Platform, _facts?.PackageName ?? "", identifier.CustomUser, identifier.ForVendor,
            identifier.TrackingEnabled ? identifier.ForAdvertising : "", isInstall ? "install" : "access");
        bodyBuffer = JsonSerializer.SerializeToUtf8Bytes(body);
        Send();
    }

    /// <summary>Whether the stored day is today (UTC); sets <see cref="isInstall"/> when nothing was ever reported.</summary>
    public bool DidAccessToday()
    {
        var stored = _device.Preferences.GetString(LAST_ACCESS, NeverReported);
        isInstall = stored == NeverReported;
        return stored == Today();
    }

    private string Today() => _device.Time.UtcNow().ToString(DateFormat, CultureInfo.InvariantCulture);

    private void Send()
    {
        var poster = _device.GetService<IHttpPoster>();
        if (poster == null)
        {
            _device.Log.Warning("[EVERYDAY] No HTTP client: the report is not sent");
            return;
        }
        var body = bodyBuffer!;
        poster.PostAsync(_url!, body, "application/json")
            .ContinueWith(t => _device.Post(() => OnComplete(t.IsCompletedSuccessfully ? t.Result : HttpPostResult.Failed)),
                TaskContinuationOptions.ExecuteSynchronously);
    }

    private void OnComplete(HttpPostResult result)
    {
        if (result.IsSuccess)
        {
            _device.Log.Info("[EVERYDAY] SUCCESSFUL: " + result.StatusCode);
            _device.Preferences.SetString(LAST_ACCESS, Today());
            _device.Preferences.Save();
            bodyBuffer = null;
            return;
        }
        _device.Log.Warning("[EVERYDAY] ERROR: " + result.StatusCode);
        if (retryCount >= RETRY_THRESHOLD)
        {
            _device.Log.Warning("[EVERYDAY] Giving up for this run; the next start reports again");
            bodyBuffer = null;
            return;
        }
        retryCount++;
        _device.Scheduler.Start(RetryAfter(retryCount * RETRY_DELAY_MILLISECOND / 1000f));
    }

    private System.Collections.IEnumerator RetryAfter(float seconds)
    {
        yield return Wait.Realtime(seconds);
        Send();
    }

    /// <summary>The endpoint with the report's path; null (with one line saying why) when there is none to use.</summary>
    private static Uri? AccessUrl(string? endpoint, Log log)
    {
        if (string.IsNullOrWhiteSpace(endpoint))
        {
            log.Info("[EVERYDAY] No access endpoint is set: no daily report");
            return null;
        }
        if (!Uri.TryCreate(endpoint.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning("[EVERYDAY] The access endpoint is not an http or https address: no daily report");
            return null;
        }
        var url = new UriBuilder(uri) { Path = uri.AbsolutePath.TrimEnd('/') + Path }.Uri;
        if (url.Scheme == Uri.UriSchemeHttp && !url.IsLoopback)
            log.Warning("[EVERYDAY] The access endpoint is plain http: the device ids travel unencrypted");
        return url;
    }

    /// <summary>The address as it may be logged: no user info, no query.</summary>
    internal static string Printable(Uri url) =>
        url.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
}
