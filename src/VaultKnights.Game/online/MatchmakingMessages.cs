using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// Every message of matchmaking, once each: <see cref="NetworkManager"/> sends, checks and runs them by these rows.
/// </summary>
public static class MatchmakingMessages
{
    /// <summary>The guest announces the match to all (true); a master handing its role over tells the other (false).</summary>
    public static readonly MatchmakingMessage StartGame = new(
        "StartGame", [RoomValueKind.Bool],
        (n, call) => n.StartGameRefusal(call),
        (n, a) => Ran(() => n.StartGame(a[0].Bool)));

    /// <summary>The master's word to take the stake of the match, to all.</summary>
    public static readonly MatchmakingMessage SaveRating = new(
        "SaveRating", [],
        (n, call) => n.SaveRatingRefusal(call),
        (n, _) => Ran(n.SaveRating));

    /// <summary>An emoji for the opponent's match screen.</summary>
    public static readonly MatchmakingMessage Emoji = new(
        "Emoji", [RoomValueKind.Int],
        (n, call) => n.IsOwn(call) ? "sent by this device itself" : call.Args[0].Int < 0 ? "negative emoji number" : null,
        (n, a) => n.Device.Get<IOpponentEmoji>() is { } view ? view.OtherPlayEmoji(a[0].Int) : "no match is showing emojis");

    /// <summary>Every matchmaking message.</summary>
    public static readonly IReadOnlyList<MatchmakingMessage> All = [StartGame, SaveRating, Emoji];

    private static readonly Dictionary<string, MatchmakingMessage> ByName = All.ToDictionary(m => m.Name, StringComparer.Ordinal);

    /// <summary>The message of this name, or null when matchmaking has none.</summary>
    public static MatchmakingMessage? Find(string name) => ByName.GetValueOrDefault(name);

    private static string? Ran(Action run)
    {
        run();
        return null;
    }
}
