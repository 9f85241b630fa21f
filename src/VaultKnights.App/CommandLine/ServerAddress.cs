namespace VaultKnights.App.CommandLine;

/// <summary>The game server's address as given on the command line: an absolute http:// or https:// URL.</summary>
public static class ServerAddress
{
    public static (Uri? Address, string? Error) Parse(string? text)
    {
        if (text == null) return (null, null);
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0)
            return (uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/"), null);
        return (null, $"Option --server needs an http:// or https:// address such as http://127.0.0.1:5080, not '{text}'.");
    }
}
