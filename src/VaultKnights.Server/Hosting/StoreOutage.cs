using Npgsql;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// A request that finds the shared store out of reach (PostgreSQL down or unreachable: a transient fault) is answered
/// 503 with a Retry-After, which clients retry, instead of a bare 500; the outage is logged, never the request's token.
/// Room connections already open do not need the store and relay on.
/// </summary>
public sealed class StoreOutage(RequestDelegate next, ILogger<StoreOutage> log)
{
    public const string Message = "The store cannot be reached; try again shortly";

    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (NpgsqlException e) when (e.IsTransient && !http.Response.HasStarted)
        {
            log.LogWarning("Request {Method} {Path} failed: the store cannot be reached ({Reason})", http.Request.Method, http.Request.Path.Value, e.Message);
            http.Response.Clear();
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.Headers.RetryAfter = "1";
            await http.Response.WriteAsJsonAsync(new { error = Message });
        }
    }
}
