using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;

namespace VaultKnights.Services.Publisher;

/// <summary>
/// The desktop's publisher kit services on a device: the house ads (when the settings have an "Ads" section), the
/// local analytics (with the upload when the settings name an endpoint), HTTP, the device facts and no advertising id. There is no attribution, social
/// network or second analytics kit on the desktop.
/// </summary>
public sealed class PublisherServices : IAsyncDisposable
{
    private readonly HttpPoster _http;
    private readonly LocalAnalytics _analytics;

    private PublisherServices(HttpPoster http, LocalAnalytics analytics)
    {
        _http = http;
        _analytics = analytics;
    }

    public LocalAnalytics Analytics => _analytics;

    /// <summary>
    /// Registers the services on <paramref name="device"/>; its service settings must be set first. The device id
    /// lives in <paramref name="dataDir"/>, the queued events in <paramref name="stateDir"/> (the data folder when not given).
    /// </summary>
    public static PublisherServices Attach(Device device, string dataDir, string? stateDir = null)
    {
        var settings = device.GetService<ServiceSettings>() ?? ServiceSettings.Empty;
        var analyticsSettings = settings.Section<AnalyticsSettings>(AnalyticsSettings.SectionName) ?? new AnalyticsSettings();
        var http = new HttpPoster();
        var warn = device.Log.Warning;
        var uploader = UploadEndpoint(analyticsSettings, warn) is { } endpoint ? new EventUploader(endpoint, http, analyticsSettings, warn) : null;
        var analytics = new LocalAnalytics(stateDir ?? dataDir, analyticsSettings, uploader, () => device.Time.UtcNow(), warn);
        device.SetService<IHttpPoster>(http);
        device.SetService<IAnalyticsService>(analytics);
        // The house ads stand in for an ad SDK where the settings set ads up; without them there are none.
        if (settings.Section<object>(AdsSettings.SectionName) != null) device.SetService<IAdMediation>(new HouseAds(device));
        device.SetService<IDeviceFacts>(new DesktopDeviceFacts(dataDir));
        device.SetService<IAdvertisingId>(new NoAdvertisingId());
        return new PublisherServices(http, analytics);
    }

    private static Uri? UploadEndpoint(AnalyticsSettings settings, Action<string> warn)
    {
        if (string.IsNullOrWhiteSpace(settings.Endpoint)) return null;
        if (Uri.TryCreate(settings.Endpoint.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        warn("The analytics endpoint is not an http or https address: events stay in the local file");
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        await _analytics.DisposeAsync();
        _http.Dispose();
    }
}
