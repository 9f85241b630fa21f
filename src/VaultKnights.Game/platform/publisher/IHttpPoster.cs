namespace VaultKnights.Game.Platform.Publisher;

/// <summary>HTTP POST requests of a body to a URL; the task ends with the outcome (a cancelled one as a network error) and never throws.</summary>
public interface IHttpPoster
{
    Task<HttpPostResult> PostAsync(Uri url, ReadOnlyMemory<byte> body, string contentType, CancellationToken cancel = default);
}
