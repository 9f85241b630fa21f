using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace VaultKnights.Backend.AccessReports;

/// <summary>
/// A small HTTP receiver of daily access reports on the loopback address: POST <c>/client/access</c> with a JSON
/// body; each valid report is kept in its <see cref="Book"/> and answered 200, anything else refused with 4xx.
/// </summary>
public sealed class AccessReceiver : IAsyncDisposable
{
    public const string Path = "/client/access";

    /// <summary>Largest body taken; a report is a few hundred bytes.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    private readonly WebApplication _app;

    private AccessReceiver(WebApplication app, AccessReportBook book, Uri address)
    {
        _app = app;
        Book = book;
        Address = address;
    }

    public AccessReportBook Book { get; }

    /// <summary>The receiver's address, such as http://127.0.0.1:8888/ (set the game's access endpoint to it).</summary>
    public Uri Address { get; }

    /// <summary>Raised with the reason when a request is refused (never with the body's contents).</summary>
    public event Action<string>? Refused;

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/> (0 picks a free one).</summary>
    public static async Task<AccessReceiver> StartAsync(int port = 0, AccessReportBook? book = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options =>
        {
            options.Listen(IPAddress.Loopback, port);
            options.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        var app = builder.Build();
        book ??= new AccessReportBook();
        AccessReceiver? receiver = null;
        app.MapPost(Path, async context => await Receive(context, book, why => receiver?.Refused?.Invoke(why)));
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        receiver = new AccessReceiver(app, book, new Uri(bound.EndsWith('/') ? bound : bound + "/"));
        return receiver;
    }

    private static async Task Receive(HttpContext context, AccessReportBook book, Action<string> refused)
    {
        var request = context.Request;
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            refused("the body is not application/json");
            context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException)
        {
            refused("the body is too large");
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        if (AccessReport.Parse(body, out var problem) is not { } report)
        {
            refused(problem!);
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        book.Add(report);
        context.Response.StatusCode = StatusCodes.Status200OK;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
