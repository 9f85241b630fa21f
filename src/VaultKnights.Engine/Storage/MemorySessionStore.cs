using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Storage;

/// <summary>A session kept in memory only (tests, throw-away runs); reusing the store is a restart.</summary>
public sealed class MemorySessionStore : ISessionStore
{
    private string? _token;

    public string? Load(Log log) => _token;

    public bool Save(string token, Log log)
    {
        _token = token;
        return true;
    }

    public void Delete(Log log) => _token = null;
}
