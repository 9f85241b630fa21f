namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// One lock per account (striped): a player's write and the server's own write of a match result to the same
/// profile never interleave, so each is judged against the profile the other left.
/// </summary>
public sealed class ProfileLocks
{
    private readonly object[] _locks = Enumerable.Range(0, 64).Select(_ => new object()).ToArray();

    public object Of(string account) => _locks[(account.GetHashCode() & int.MaxValue) % _locks.Length];
}
