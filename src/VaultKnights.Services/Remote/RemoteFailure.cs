namespace VaultKnights.Services.Remote;

/// <summary>How a failed request or connection to the server is told in a completion's error or a log line.</summary>
internal static class RemoteFailure
{
    public static string Describe(Exception e) => e switch
    {
        OperationCanceledException => "The server did not answer in time.",
        HttpRequestException h => $"The server could not be reached: {h.Message}",
        System.Net.WebSockets.WebSocketException w => $"The connection to the server failed: {w.Message}",
        _ => $"The server's answer could not be read: {e.Message}",
    };
}
