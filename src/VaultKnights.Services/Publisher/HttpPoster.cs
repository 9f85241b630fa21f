using System.Net.Http.Headers;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Services.Publisher;

/// <summary>HTTP POSTs through one <see cref="HttpClient"/>; a request that takes longer than the timeout counts as a network error.</summary>
public sealed class HttpPoster : IHttpPoster, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient _client;

    public HttpPoster(TimeSpan? timeout = null) => _client = new HttpClient { Timeout = timeout ?? DefaultTimeout };

    public async Task<HttpPostResult> PostAsync(Uri url, ReadOnlyMemory<byte> body, string contentType, CancellationToken cancel = default)
    {
        try
        {
            using var content = new ReadOnlyMemoryContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
            using var response = await _client.PostAsync(url, content, cancel);
            // The answer's body is read to the end and not looked at.
            await response.Content.ReadAsByteArrayAsync(cancel);
            return new HttpPostResult(false, (int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            return HttpPostResult.Failed;
        }
    }

    public void Dispose() => _client.Dispose();
}
