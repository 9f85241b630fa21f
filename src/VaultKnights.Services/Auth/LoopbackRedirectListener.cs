using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;

namespace VaultKnights.Services.Auth;

/// <summary>
/// The redirect target of a desktop sign-in: an HTTP listener on 127.0.0.1 at a free port. It takes the one request
/// that carries the attempt's <c>state</c>, answers it with a page that sends the player back to the game, and closes;
/// requests without that state are answered with an error and otherwise ignored.
/// </summary>
public sealed class LoopbackRedirectListener : IDisposable
{
    private readonly HttpListener _listener = new();

    private LoopbackRedirectListener(int port)
    {
        RedirectUri = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(RedirectUri);
        _listener.Start();
    }

    public string RedirectUri { get; }

    /// <summary>Starts listening on a port the system says is free.</summary>
    public static LoopbackRedirectListener Start()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new LoopbackRedirectListener(port);
    }

    /// <summary>Waits for the redirect of the attempt with <paramref name="state"/>; returns its full address.</summary>
    public async Task<string> WaitForRedirectAsync(string state, string pageText, CancellationToken cancellationToken)
    {
        await using var stop = cancellationToken.Register(() => _listener.Stop());
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException && cancellationToken.IsCancellationRequested)
            {
                throw new OperationCanceledException(cancellationToken);
            }
            var query = HttpUtility.ParseQueryString(context.Request.Url?.Query ?? "");
            if (query["state"] == state)
            {
                await Answer(context, HttpStatusCode.OK, pageText).ConfigureAwait(false);
                return context.Request.Url!.AbsoluteUri;
            }
            await Answer(context, HttpStatusCode.BadRequest, "This page does not belong to the game's sign-in.").ConfigureAwait(false);
        }
    }

    private static async Task Answer(HttpListenerContext context, HttpStatusCode status, string text)
    {
        var html = $"<!doctype html><html><head><meta charset=\"utf-8\"><title>VaultKnights</title></head>" +
                   $"<body style=\"font-family:sans-serif;text-align:center;margin-top:20%\"><h2>{WebUtility.HtmlEncode(text)}</h2></body></html>";
        var body = Encoding.UTF8.GetBytes(html);
        context.Response.StatusCode = (int)status;
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.ContentLength64 = body.Length;
        try
        {
            await context.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        }
        finally
        {
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
