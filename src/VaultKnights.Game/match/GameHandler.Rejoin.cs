using System.Collections;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Records;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Match;

// A side taken back from the computer. The device that stayed, once the other player has its kept seat again, hands
// the side back at the next turn's start with its record so far and the match as it stands; the device that comes
// back opens the match scene anew, replays that record headless, takes the match up from the replay's state and plays
// on from that turn. Anything that does not agree refuses the way back and leaves nothing half-applied.
public partial class GameHandler
{
    /// <summary>How long a device coming back waits for the match: up to a whole turn, its end and the next banner.</summary>
    public const float HandBackWaitSeconds = 45f;

    private MatchRejoin? _rebuilding; // this scene takes the match up instead of starting it
    private readonly List<int[]> _parcel = new();
    private int _parcelParts;
    private bool _otherBack; // the other player has its seat again and waits for its side

    /// <summary>Raised on the device that stayed when it has handed the other side back.</summary>
    public event Action? HandedBack;

    /// <summary>Raised on the device that came back once it plays its side again.</summary>
    public event Action? TookSideBack;

    /// <summary>This scene takes a running match up again and waits for the other device's record.</summary>
    public bool IsTakingUp => _rebuilding != null;

    /// <summary>This scene took a running match up again and plays it on.</summary>
    public bool WasTakenUp { get; private set; }

    internal bool ItemUsed(bool playerSide) => _items.IsUsed(playerSide);

    // ---- the device that stayed ---------------------------------------------------------------

    /// <summary>A player entered the room mid-match: only one whose seat was kept can, and the computer plays its side.</summary>
    private void OnOtherPlayerBack()
    {
        if (!IsAI || GameManager.instance.IsGameEnd || _otherBack) return;
        _otherBack = true;
        Log.Info("The opponent took its seat back: its side is handed back at the next turn.");
    }

    /// <summary>At a turn's start, a player back in its seat gets the record so far and plays its side from this turn.</summary>
    private void HandBackIfBack()
    {
        if (!_otherBack) return;
        _otherBack = false;
        if (!IsAI || PV is not { InRoom: true, PlayerCount: >= 2 } || GameManager.instance.IsGameEnd) return;
        IReadOnlyList<int[]> parts;
        try
        {
            var record = Device.Get<MatchRecorder>()?.SoFar() ?? throw new MatchRecordException("this device records no match");
            parts = RecordParcel.Pack(record);
        }
        catch (MatchRecordException e)
        {
            // the other device's wait for the match ends on its own and sends it back to the lobby
            Log.Warning($"The opponent's side cannot be handed back: {e.Message}.");
            return;
        }
        IsAI = false;
        Turn.PassesTurns = true;
        _onlineRoom?.FollowRoomMaster();
        for (var i = 0; i < parts.Count; i++) PV.Send(MatchMessages.RejoinRecord, i, parts.Count, parts[i]);
        PV.Send(MatchMessages.RejoinState, MatchSnapshot.Capture(Device).ToArray());
        InGameUI_Controller.instance.Info.ShowOpponentBack();
        Log.Info("The opponent's side is handed back: it plays on itself from this turn.");
        HandedBack?.Invoke();
    }

    // ---- the device that comes back -------------------------------------------------------------

    private IEnumerator AwaitHandBack()
    {
        yield return Wait.Seconds(HandBackWaitSeconds);
        if (_rebuilding != null) FailRebuild(nameof(TextName.RejoinLost), $"the other device did not hand the match back within {HandBackWaitSeconds} s");
    }

    /// <summary>One part of the other device's record, in order from the first.</summary>
    public void RejoinRecord(int part, int parts, int[] data)
    {
        if (part == 0)
        {
            _parcel.Clear();
            _parcelParts = parts;
        }
        if (parts != _parcelParts || part != _parcel.Count)
        {
            FailRebuild(nameof(TextName.RejoinNotEqual), $"part {part} of {parts} of the record came out of order");
            return;
        }
        _parcel.Add(data);
    }

    /// <summary>The match as the other device holds it at this turn's start: rebuilt from the record and taken up if equal.</summary>
    public void RejoinState(int[] values)
    {
        var held = MatchSnapshot.FromArray(values)!; // its length is checked with the message
        MatchSnapshot rebuilt;
        try
        {
            if (_parcel.Count != _parcelParts || _parcelParts == 0) throw new MatchRecordException($"{_parcel.Count} of {_parcelParts} parts of the record came");
            var record = RecordParcel.Unpack(_parcel);
            if (HeaderRefusal(record.Header) is { } wrong) throw new MatchRecordException(wrong);
            var rebuilder = Device.GetService<IMatchRebuilder>() ?? throw new MatchRecordException("this game cannot rebuild a match");
            rebuilt = rebuilder.Rebuild(record, held.TurnsBegunSoFar);
            if (!rebuilt.SameAs(held)) throw new MatchRecordException("the record replays to another match than the other device holds");
        }
        catch (MatchRecordException e)
        {
            FailRebuild(nameof(TextName.RejoinNotEqual), e.Message);
            return;
        }
        TakeUp(rebuilt);
        if (!MatchSnapshot.Capture(Device).SameAs(rebuilt))
        {
            FailRebuild(nameof(TextName.RejoinNotEqual), "the match taken up here is not the match rebuilt");
            return;
        }
        _rebuilding = null;
        Turn.TakingUp = false;
        _parcel.Clear();
        WasTakenUp = true;
        Log.Info("Back in the match: this device plays its side again from this turn.");
        Device.Get<NetworkManager>()?.Rejoined();
        TookSideBack?.Invoke();
    }

    /// <summary>Why the record is not the other device's of this match, or null.</summary>
    private string? HeaderRefusal(MatchRecordHeader header) =>
        !header.IsOnline ? "the record is of a match against the computer"
        : header.IsMaster == Turn.IsMatchMaster ? "the record was made on this device's side"
        : header.RoomName != _rebuilding!.Room ? $"the record is of room {header.RoomName}, not {_rebuilding.Room}"
        : null;

    private void FailRebuild(string cause, string why)
    {
        if (_rebuilding == null) return;
        _rebuilding = null;
        Turn.TakingUp = false;
        _parcel.Clear();
        if (Device.Get<NetworkManager>() is { } network) network.RejoinRefused(cause, why);
        else Log.Warning($"Back to the match refused: {why}.");
    }

    /// <summary>
    /// Stands the match as the snapshot holds it, in this device's view, as it was just before this turn began, and
    /// begins the turn here: the other device began it when it took the snapshot.
    /// </summary>
    private void TakeUp(MatchSnapshot snapshot)
    {
        var s = snapshot.State;
        var master = Turn.IsMatchMaster;
        (int X, int Y) Own(int x, int y) => master ? (x, y) : (ElementsController.X_Gridsize - 1 - x, ElementsController.Y_Gridsize - 1 - y);
        var cells = new int[ElementsController.CellCount];
        for (var y = 0; y < ElementsController.Y_Gridsize; y++)
        {
            for (var x = 0; x < ElementsController.X_Gridsize; x++)
            {
                var (lx, ly) = Own(x, y);
                cells[ly * ElementsController.X_Gridsize + lx] = s[y * ElementsController.X_Gridsize + x];
            }
        }
        var (own, other) = master ? (MatchSnapshot.MasterSide, MatchSnapshot.GuestSide) : (MatchSnapshot.GuestSide, MatchSnapshot.MasterSide);
        elementsController.RestoreBoard(cells, Own(s[own], s[own + 1]), Own(s[other], s[other + 1]), snapshot.Fill, s[MatchSnapshot.Refills], s[MatchSnapshot.Damage]);
        Turn.HasBoard = true;
        var sides = SetUpSides();
        var safes = SafeController.instance;
        safes.PlayerSafe.SafeHP = s[own + 4];
        safes.OtherSafe.SafeHP = s[other + 4];
        InGameUI_Controller.instance.InitRejoinedUI(sides.OtherName, sides.OtherRating, sides.MyKnight, sides.OtherKnight, (int)myItem, (int)otherItem);
        var knights = KnightsManager.instance;
        RestoreGauge(knights.PlayerKnight!, s[own + 2], s[own + 3] == 1, isPlayer: true);
        RestoreGauge(knights.OtherKnight!, s[other + 2], s[other + 3] == 1, isPlayer: false);
        _items.RestoreUsed(master ? snapshot.MasterItemUsed : snapshot.GuestItemUsed, master ? snapshot.GuestItemUsed : snapshot.MasterItemUsed);
        var begun = s[MatchSnapshot.TurnsBegun] - 1;
        // a turn begun on an even count starts a round (GameManager.NextRound)
        GameManager.instance.RestoreRounds(begun % 2 == 0 ? s[MatchSnapshot.Round] - 1 : s[MatchSnapshot.Round], begun, s[MatchSnapshot.Moves]);
        if (begun >= GameManager.BarrierTurn) safes.RemoveBarriers();
        IsPlayerTurn = (s[MatchSnapshot.MastersTurn] == 1) != master;
        PassTurn();
    }

    private static void RestoreGauge(Knight knight, int gauge, bool ready, bool isPlayer)
    {
        knight.SkillGauge = gauge;
        knight.isReady = ready;
        InGameUI_Controller.instance.Interactive.FillSkillGauge(gauge, isPlayer);
    }
}
