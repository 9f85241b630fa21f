namespace VaultKnights.Protocol.Rooms;

/// <summary>Who receives a remote call: every member (the sender too), every other member, or the master client.</summary>
public enum CallTarget
{
    All = 0,
    Others = 1,
    MasterClient = 2,
}
