namespace VaultKnights.Game.Platform;

/// <summary>The signed-in account: its id keys the player's profile node; a guest's account is anonymous.</summary>
public sealed record AuthUser(string UserId, string DisplayName, bool IsAnonymous = true);
