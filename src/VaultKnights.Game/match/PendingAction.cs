namespace VaultKnights.Game.Match;

/// <summary>
/// A swap, skill or item that came while the device was busy; it runs once the device is free. One that came
/// from the other device (<see cref="FromOther"/>) takes its targets from that device too. The other device's
/// time-out waits behind its actions that came before it.
/// </summary>
internal readonly record struct PendingAction(PendingAction.Kinds Kind, int X = 0, int Y = 0, int DirX = 0, int DirY = 0, bool FromOther = false)
{
    public enum Kinds
    {
        Swap,
        Skill,
        Item,
        TimeOut,
    }

    public static PendingAction Swap(int x, int y, int dirX, int dirY) => new(Kinds.Swap, x, y, dirX, dirY);
}
