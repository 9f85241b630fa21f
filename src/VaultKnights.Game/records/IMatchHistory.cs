using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>The signed-in player's recent matches, newest first, read away from the frame.</summary>
public interface IMatchHistory
{
    Task<IReadOnlyList<StoredMatch>> RecentAsync(int count);

    /// <summary>Removes what this device kept of a deleted account's matches.</summary>
    void Forget(string account);
}

/// <summary>The matches this device kept in its data folder for the account signed in now.</summary>
public sealed class LocalMatchHistory(MatchRecordStore store, Device device) : IMatchHistory
{
    public Task<IReadOnlyList<StoredMatch>> RecentAsync(int count)
    {
        var account = device.GetService<IAuthService>()?.CurrentUser?.UserId;
        return Task.Run(() => store.Recent(account, count));
    }

    public void Forget(string account) => store.Forget(account);
}

/// <summary>Plays a record in the game's window; the screen that asked comes back when the replay ends.</summary>
public interface IReplayLauncher
{
    void Play(MatchRecord record);
}
