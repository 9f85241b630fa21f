using System.Diagnostics;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// One structured line per HTTP request: method, path (never the query, which may carry a token), status,
/// time taken and the account. ASP.NET Core's own request lines are kept at warning level for that reason.
/// </summary>
public sealed class RequestLog
{
    private readonly RequestDelegate _next;
    private readonly ILogger<RequestLog> _log;

    public RequestLog(RequestDelegate next, ILogger<RequestLog> log)
    {
        _next = next;
        _log = log;
    }

    public async Task InvokeAsync(HttpContext http)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            await _next(http);
        }
        finally
        {
            _log.LogInformation("{Method} {Path} {Status} {Milliseconds:F1} ms {Account}",
                http.Request.Method, http.Request.Path.Value, http.Response.StatusCode, watch.Elapsed.TotalMilliseconds,
                TokenAuthentication.AccountOf(http.User) ?? "-");
        }
    }
}
