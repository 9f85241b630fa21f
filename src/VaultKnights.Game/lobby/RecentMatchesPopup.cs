/*
 * Lists the player's latest stored matches and starts the replay of the one tapped. Show opens the
 * popup at once and asks the history service for the matches; when the read ends, its result is
 * posted back to the device, where Fill replaces the rows. A counter shared by Show and the posted
 * work drops the result of an earlier opening. Each row is built from its record alone, and Open
 * closes the popup before it hands that record to the replay launcher.
 */
using System.Globalization;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Records;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The recent matches: the last <see cref="Shown"/> of the signed-in player, newest first, each with its date, both
/// knights and names, the result, the rating change and the length; a row opens its replay in the window, and the
/// lobby is back when the replay ends. The list is read away from the frame when the popup opens.
/// </summary>
public sealed class RecentMatchesPopup : Component
{
    /// <summary>
    /// The number asked of the history service; Fill builds as many rows as it is given and does
    /// not cut the list itself.
    /// </summary>
    public const int Shown = 20;
    public const float RowHeight = 180f;
    private static readonly Vector2 Size = V(980, 1500);
    private const float ListTop = 170f;

    private RectTransform _popup = null!, _home = null!, _content = null!;
    private ScrollView _scroll = null!;
    private Text _empty = null!;
    /// <summary>
    /// Number of the latest read. A result that carries an older number is ignored.
    /// </summary>
    private int _loads;

    /// <summary>Rows shown now (unreadable records included).</summary>
    public int Rows => _content.Object.Children.Count;

    /// <summary>The list has been read since the popup last opened.</summary>
    public bool IsLoaded { get; private set; }

    public static RecentMatchesPopup Build(RectTransform home)
    {
        var (popup, box) = LobbyKit.PopupBox(home, "RecentMatchesPopup", Size, nameof(TextName.RecentMatches), null);
        popup.AnchoredPosition = V(0, -40); // clear of the header
        var view = popup.Object.AddComponent<RecentMatchesPopup>();
        view._popup = popup;
        view._home = home;
        (view._content, view._scroll) = LobbyKit.ScrollList(box, Size, ListTop, 0);
        view._empty = Label(Rect(box, "Empty", Center, V(0, 0), V(820, 300)), "", 48f);
        view._empty.Wrap = true;
        view._empty.Object.SetActive(false);
        // PopupBox is given no close action, and the exit is added here after the list so that it
        // lies above the rows.
        LobbyKit.PopupExit(box, "RecentMatches", () => view.Device.Get<LobbyUIManager>()?.ClosePopupUI());
        return view;
    }

    /// <summary>Opens the popup and reads the list; rows come when it has been read.</summary>
    public void Show()
    {
        // Stops both when there is no lobby manager and while the lobby is being swiped.
        if (Device.Get<LobbyUIManager>() is not { IsSwipe: false } lobby) return;
        lobby.ShowPopupUI(_popup, _home, true);
        IsLoaded = false;
        // Opening the popup twice gives reads 1 and 2. If read 1 ends last, 1 no longer equals 2
        // and it cannot overwrite the newer rows.
        var load = ++_loads;
        if (Device.GetService<IMatchHistory>() is not { } history)
        {
            // Without a history service the popup counts as loaded and shows the empty text.
            Fill([]);
            return;
        }
        // The continuation runs on the default scheduler, away from the frame, so it touches no UI
        // and posts that work to the device.
        history.RecentAsync(Shown).ContinueWith(read => Device.Post(() =>
        {
            if (load != _loads) return;
            // Checked before Result is read, because Result throws for a failed or cancelled read.
            // A cancelled read has no exception, so its warning ends without a message.
            if (read.IsCompletedSuccessfully) Fill(read.Result);
            else
            {
                Log.Warning($"The recent matches could not be read: {read.Exception?.GetBaseException().Message}");
                Fill([]);
            }
        }), TaskScheduler.Default);
    }

    private void Fill(IReadOnlyList<StoredMatch> matches)
    {
        // The children are copied first, so that destroying rows cannot disturb the loop. The old
        // rows must go because Rows counts the children of the content.
        foreach (var row in _content.Object.Children.ToList()) row.Destroy();
        // The content is as tall as all its rows, which sets how far the list scrolls: 20 matches
        // give 3600.
        _content.SizeDelta = V(900, matches.Count * RowHeight);
        for (var i = 0; i < matches.Count; i++) BuildRow(i, matches[i]);
        _empty.Value = Say(TextName.RecentEmpty);
        _empty.Object.SetActive(matches.Count == 0);
        // 1 is the top of the list, where the first match stands.
        _scroll.NormalizedPosition = 1f;
        IsLoaded = true;
    }

    private void BuildRow(int index, StoredMatch match)
    {
        // The position is the row's centre: row 0 lies at -90 and row 1 at -270. The row is 16
        // lower than its slot, which leaves the gap between rows.
        var row = Rect(_content, $"MatchRow{index}", Top, V(0, -(index + 0.5f) * RowHeight), V(880, RowHeight - 16));
        row.Object.Layer = InputManager.NormalLayer;
        var back = Panel(row, Palette.Panel with { A = 0.95f }, 34f, Palette.PanelOutline, 4f);
        // A record that could not be read still takes a row, with its problem written out.
        // Returning here leaves it without a button, as there is nothing to replay.
        if (match.Record is not { } record)
        {
            Label(Rect(row, "Problem", Center, V(0, 0), V(840, 120)), $"{Say(TextName.RecentDamaged)}: {match.Problem}", 30f, Palette.SteelLight).Wrap = true;
            return;
        }
        back.RaycastTarget = true;
        Button(row, () => Open(record));
        var header = record.Header;
        // Fields are stored by master or other player, not by own or opponent. Comparing own with
        // IsMaster converts one to the other: if this player was not the master, own false equals
        // IsMaster false and gives true, the master's field. A missing field gives an empty text.
        string Value(string field, bool own) => header.Room.TryGetValue(RoomKey.For(field, own == header.IsMaster), out var v) ? v.Text ?? v.Int.ToString(CultureInfo.InvariantCulture) : "";
        // The same choice of side as above; a missing field shows knight 0.
        int Knight(bool own) => header.Room.TryGetValue(RoomKey.For(RoomKey.Knight, own == header.IsMaster), out var v) ? v.Int : 0;
        Picture(Rect(row, "OwnKnight", new Vector2(0f, 0.5f), V(80, 0), V(120, 120)), Pictures.Face(Knight(true)));
        Picture(Rect(row, "OtherKnight", new Vector2(1f, 0.5f), V(-80, 0), V(120, 120)), Pictures.Face(Knight(false)));
        Label(Rect(row, "Names", Center, V(0, 34), V(600, 60)), $"{Value(RoomKey.Name, true)}  vs  {Value(RoomKey.Name, false)}", 40f);
        var end = record.End!;
        var (result, colour) = end.Outcome switch
        {
            MatchRecordEnd.Outcomes.Won => (Say(TextName.RecentWon), Palette.HealNumber),
            MatchRecordEnd.Outcomes.Lost => (Say(TextName.RecentLost), Palette.Damage),
            MatchRecordEnd.Outcomes.Left => (Say(TextName.RecentLeft), Palette.SteelLight),
            _ => (Say(TextName.RecentUnfinished), Palette.SteelLight),
        };
        // Only a gain needs its sign added: 12 becomes "+12", while -8 and 0 print as they are.
        var rating = end.Rating > 0 ? $"+{end.Rating}" : end.Rating.ToString(CultureInfo.InvariantCulture);
        // Rounded to whole seconds before it is split, so 125.6 becomes 126 and prints as 2:06.
        var length = TimeSpan.FromSeconds(Math.Round(end.Seconds));
        var date = header.StartedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        // Total minutes are used so that a match over an hour keeps its full length: 3665 seconds
        // print as 61:05.
        Label(Rect(row, "Result", Center, V(0, -30), V(600, 50)), $"{result}  {rating}  ·  {(int)length.TotalMinutes}:{length.Seconds:00}  ·  {date}", 32f, colour, outline: 3f);
    }

    private void Open(MatchRecord record)
    {
        // Looked up before the popup closes, so a tap does nothing when no launcher is present and
        // the list stays open.
        if (Device.GetService<IReplayLauncher>() is not { } launcher) return;
        Device.Get<LobbyUIManager>()?.ClosePopupUI();
        launcher.Play(record);
    }

    private string Say(TextName key) => KitTexts.Get(Device, key);
}
