namespace VaultKnights.Game.Lobby;

/// <summary>
/// The lobby tour while it runs (registered in the device's registry): panels do not swipe until it ends, and it
/// starts the swipe watcher itself then.
/// </summary>
public interface ILobbyTour
{
}
