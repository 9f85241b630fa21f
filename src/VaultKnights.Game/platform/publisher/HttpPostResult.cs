namespace VaultKnights.Game.Platform.Publisher;

/// <summary>How an HTTP POST ended: a network error (code 0) or a response with its status code.</summary>
public readonly record struct HttpPostResult(bool NetworkError, int StatusCode)
{
    public bool IsSuccess => !NetworkError && StatusCode is >= 200 and < 300;

    public static HttpPostResult Failed { get; } = new(true, 0);
}
