using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// The computer opponent of a practice match or of a search nobody answered: its profile is written under
/// the guest's keys, so the match reads it exactly like a human guest's.
/// </summary>
public static class ComputerOpponentProfile
{
    /// <summary>Knights the computer never plays: their skills need a person's choice of cells.</summary>
    public static IReadOnlyList<int> ExcludedKnights { get; } =
        Array.AsReadOnly(KnightRoster.Entries.Where(e => !e.ComputerPlays).Select(e => e.Index).ToArray());

    /// <summary>
    /// Draws the opponent and writes "G_Knight", "G_KnightLV", "G_Name", "G_Level", "G_Item" and "G_Rating".
    /// The safe-level offset and the two rating factors are drawn first, then the knight, then the name.
    /// </summary>
    public static void Write(IDictionary<string, object?> properties, int playerSafeLevel, int playerRating,
        int totalKnightNum, RandomSource random)
    {
        var levelOffset = random.Range(-1, 2);
        var ratingStep = random.Range(-5, 5);
        var ratingFactor = random.Range(7, 10);

        var knight = Util.GetRandomNumber(random, ExcludedKnights.ToArray(), totalKnightNum);
        properties[RoomKey.Guest(RoomKey.Knight)] = knight;
        properties[RoomKey.Guest(RoomKey.KnightLV)] = Define.FixedValues.StartLevel(knight);
        properties[RoomKey.Guest(RoomKey.Name)] = ComputerNames.AINameSet[random.Range(0, ComputerNames.AINameSet.Count)];
        properties[RoomKey.Guest(RoomKey.Level)] = Math.Clamp(playerSafeLevel + levelOffset, 1, MatchSetup.MaxSafeLevel);
        properties[RoomKey.Guest(RoomKey.Item)] = Define.Items.itmes[(int)Define.ItemType.None];
        properties[RoomKey.Guest(RoomKey.Rating)] = Math.Max(playerRating + ratingStep * ratingFactor, 0);
    }

}
