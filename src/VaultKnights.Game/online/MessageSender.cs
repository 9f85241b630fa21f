namespace VaultKnights.Game.Online;

/// <summary>Who may send a room message, as the receiving device sees the sender.</summary>
public enum MessageSender
{
    /// <summary>The other player, whoever is master.</summary>
    Other,

    /// <summary>The other player, who is the match's master.</summary>
    OtherMaster,

    /// <summary>The other player, who is the guest, to this device as master.</summary>
    OtherGuest,

    /// <summary>The match's master; sent to all, so this device may be the sender.</summary>
    Master,

    /// <summary>The guest; sent to all, so this device may be the sender.</summary>
    Guest,
}
