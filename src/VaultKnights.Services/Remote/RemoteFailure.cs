namespace VaultKnights.Services.Remote;

/// <summary>How a failed request to the server is told in a completion's error.</summary>
internal static class RemoteFailure
{
    public static string Describe(Exception e) => e switch
    {
        TaskCanceledException => "The server did not answer in time.",
        HttpRequestException h => $"The server could not be reached: {h.Message}",
        _ => $"The server's answer could not be read: {e.Message}",
    };
}
