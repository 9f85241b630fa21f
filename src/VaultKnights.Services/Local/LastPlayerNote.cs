using VaultKnights.Backend;

namespace VaultKnights.Services.Local;

/// <summary>
/// The account the game on this data folder last signed in as, kept in the embedded store beside the profile. The
/// store and the session file belong to the same player, so a session file that is lost or damaged costs no
/// profile: the session is made again for this account. Forgotten at sign-out, after which a guest is a new player.
/// </summary>
public sealed class LastPlayerNote(BackendDatabase database)
{
    private const string Key = "last_player";

    /// <summary>The account id, or null when none is noted (a first start, after a sign-out).</summary>
    public string? Read() => database.GetMeta(Key) is { Length: > 0 } id ? id : null;

    public void Remember(string accountId)
    {
        if (Read() != accountId) database.SetMeta(Key, accountId);
    }

    public void Forget()
    {
        if (Read() != null) database.SetMeta(Key, "");
    }
}
