using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Online;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Match;

/// <summary>
/// The room of a practice match as the practice button leaves it, fed directly: the player's own "M_" values
/// and both block colours as a room's master publishes them, the computer opponent under the "G_" keys, and
/// the rating stake taken against the computer's rating as against a human's.
/// </summary>
internal static class PracticeRoom
{
    /// <summary>The practice room's properties: the player's "M_" values, both colours, the computer's "G_" values.</summary>
    public static Dictionary<string, object?> Properties(Device device, Define.ItemType item = Define.ItemType.None)
    {
        var data = device.Get<DataManager>() ?? throw new InvalidOperationException("No DataManager on this device.");
        var knights = device.Get<KnightsManager>() ?? throw new InvalidOperationException("No KnightsManager on this device.");
        var random = device.GameRandom;
        var user = data.User_Data;
        var knight = knights.CurrentKnight;
        var safeLevel = data.GetSafeLevel();
        var masterElem = random.Range(0, 5);
        var properties = new Dictionary<string, object?>
        {
            [RoomKey.Master(RoomKey.Name)] = user.UserName,
            [RoomKey.Master(RoomKey.Knight)] = knight,
            [RoomKey.Master(RoomKey.KnightLV)] = user.Knights[knight].K_Level,
            [RoomKey.Master(RoomKey.Level)] = safeLevel,
            [RoomKey.Master(RoomKey.Item)] = Define.Items.itmes[(int)item],
            [RoomKey.Master(RoomKey.Rating)] = user.Rating,
            [RoomKey.Master(RoomKey.Elem)] = masterElem,
            [RoomKey.Guest(RoomKey.Elem)] = Util.GetRandomNumber(random, new[] { masterElem }, 5),
        };
        ComputerOpponentProfile.Write(properties, safeLevel, user.Rating, knights.TotalKnightNum, random);
        return properties;
    }

    /// <summary>Takes the stake of the room's match now (the loss, saved at once); a win replaces it at the end.</summary>
    public static void TakeRatingStake(Device device, ComputerMatchRoom room)
    {
        var data = device.Get<DataManager>() ?? throw new InvalidOperationException("No DataManager on this device.");
        var values = new RoomValues(room.CustomProperties, device.Log);
        var (win, lose) = RatingStake.Compute(values.Int(RoomKey.Master(RoomKey.Rating)), values.Int(RoomKey.Guest(RoomKey.Rating)));
        data.SetEarlyRatingValue(win, lose);
        DataController.instance.EarlySaveRatingData();
    }
}
