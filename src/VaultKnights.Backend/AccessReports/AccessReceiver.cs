using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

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

    private LoopbackHost _host = null!;

    private AccessReceiver(AccessReportBook book) => Book = book;

    public AccessReportBook Book { get; }

    /// <summary>The receiver's address, such as http://127.0.0.1:8888/ (set the game's access endpoint to it).</summary>
    public Uri Address => _host.Address;

    /// <summary>Raised with the reason when a request is refused (never with the body's contents).</summary>
    public event Action<string>? Refused;

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/> (0 picks a free one).</summary>
    public static async Task<AccessReceiver> StartAsync(int port = 0, AccessReportBook? book = null)
    {
        var receiver = new AccessReceiver(book ?? new AccessReportBook());
        receiver._host = await LoopbackHost.StartAsync(port,
            app => app.MapPost(Path, context => Receive(context, receiver.Book, why => receiver.Refused?.Invoke(why))), MaxBodyBytes);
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

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}
