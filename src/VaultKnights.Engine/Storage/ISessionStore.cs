using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Storage;

/// <summary>
/// Where a device keeps its sign-in session between runs, apart from the preferences: damaged or reset settings
/// must never cost the player the account.
/// </summary>
public interface ISessionStore
{
    /// <summary>The stored session token, or null when there is none or it cannot be read (reported to the log).</summary>
    string? Load(Log log);

    /// <summary>Stores the token; false (reported) when it could not be written.</summary>
    bool Save(string token, Log log);

    void Delete(Log log);
}
