namespace VaultKnights.Game.Platform;

/// <summary>Who receives a match message.</summary>
public enum MessageTarget
{
    /// <summary>Every device of the room, the sender included.</summary>
    All,

    /// <summary>Every device but the sender.</summary>
    Others,

    /// <summary>The room's master client.</summary>
    MasterClient,
}
