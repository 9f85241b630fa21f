namespace VaultKnights.Game.Platform;

/// <summary>Where a cloud or sign-in request stands.</summary>
public enum RequestStatus
{
    Pending,
    Succeeded,
    Faulted,
    Canceled,
}
