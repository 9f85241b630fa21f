namespace VaultKnights.Game.Online;

/// <summary>
/// Names of the rooms this game opens: the kind's prefix and a part unique to the room. A number drawn from
/// 0 to 999 met another waiting room's name often enough (5 % with 50 rooms waiting) to leave a search
/// waiting for nothing; the unique part is drawn from no game randomness.
/// </summary>
public static class RoomName
{
    public static string New(string prefix) => prefix + Guid.NewGuid().ToString("N");
}
