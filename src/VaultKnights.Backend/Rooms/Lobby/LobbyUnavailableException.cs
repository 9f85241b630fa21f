namespace VaultKnights.Backend.Rooms.Lobby;

/// <summary>The shared lobby cannot be reached; nothing was changed that the caller can count on.</summary>
public sealed class LobbyUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
