namespace VaultKnights.Game.Platform;

/// <summary>The signed-in account: its id keys the player's profile node.</summary>
public sealed record AuthUser(string UserId, string DisplayName);
