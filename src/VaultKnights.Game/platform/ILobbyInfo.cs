namespace VaultKnights.Game.Platform;

/// <summary>The lobby's top bar and panels, refreshed after a grant changed the profile.</summary>
public interface ILobbyInfo
{
    void RefreshLobbyInfo();
}
