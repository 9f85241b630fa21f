using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace VaultKnights.Backend;

/// <summary>A small Kestrel host on 127.0.0.1 only, for the receivers that tests and operators run on their own machine.</summary>
public sealed class LoopbackHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackHost(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The bound address with its real port, ending in a slash (http://127.0.0.1:PORT/).</summary>
    public Uri Address { get; }

    /// <summary>Starts listening at <paramref name="port"/> (0 picks a free one) with the routes <paramref name="map"/> adds.</summary>
    public static async Task<LoopbackHost> StartAsync(int port, Action<WebApplication> map, long? maxBodyBytes = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options =>
        {
            options.Listen(IPAddress.Loopback, port);
            if (maxBodyBytes is { } limit) options.Limits.MaxRequestBodySize = limit;
        });
        var app = builder.Build();
        map(app);
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackHost(app, new Uri(bound.EndsWith('/') ? bound : bound + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
