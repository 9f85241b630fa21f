using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Records;

/// <summary>
/// Writes down the match of this scene as it is played: where the rule draws stood when it opened, both players'
/// values, the first board, every press and computer choice, every message of the other device, the state hash
/// after each settled action, the connection's changes, and the result; the record goes to the device's sink
/// when the match has ended and its last action has settled (or a few seconds have passed since the end), or
/// when the scene closes or the game quits before that.
/// </summary>
[FollowsChanges]
public sealed class MatchRecorder : Component
{
    /// <summary>Match seconds after the end within which the last action settles, if it does.</summary>
    public const double EndSettleSeconds = 3;

    private GameHandler? _handler;
    private double? _endedAt;
    private IRoomService? _rooms;
    private MatchRecord? _record;
    private double _startTime;
    private int _settled;
    private bool _opened;
    private (bool Connected, bool Ready) _link = (true, true);

    protected override void Awake()
    {
        if (!ClaimInstance<MatchRecorder>()) return;
        _handler = Device.Get<GameHandler>();
        // A match taken up in its course has no start of its own to replay from: the other device's record holds it.
        if (_handler?.PV == null || _handler.IsTakingUp || Device.GetService<IMatchRecordSink>() == null) return;
        _rooms = Device.GetService<IRoomService>();
        _startTime = Time.Time;
        var online = _handler.PV.PlayerCount >= 2;
        var data = Device.Get<DataManager>()?.Game_Data ?? new GameData();
        _record = new MatchRecord
        {
            Header = new MatchRecordHeader
            {
                Build = Define.FixedValues.LocalVersionCode,
                StartedUtc = Time.UtcNow(),
                Players = online ? 2 : 1,
                IsMaster = _handler.PV.IsMasterClient,
                // The seat is made beside this recorder when the scene loads; it is known for sure at the end.
                ComputerSeat = false,
                Seed = Device.GameRandom.Seed,
                Draws = Device.GameRandom.Draws,
                SkillCost = (int[])data.SkillCost.Clone(),
                DefaultPower = data.DefaultPower,
                Room = _handler.PV.CustomProperties.Where(p => p.Value != null)
                    .ToDictionary(p => p.Key, p => RoomValue.FromPlain(p.Value!), StringComparer.Ordinal),
                Account = Device.GetService<IAuthService>()?.CurrentUser?.UserId,
                RoomName = online ? _rooms?.CurrentRoom?.Name : null,
            },
        };
        if (_rooms != null)
        {
            _link = (_rooms.IsConnected, _rooms.IsConnectedAndReady);
            _rooms.PlayerLeftRoom += OnPlayerLeft;
            _rooms.PlayerEnteredRoom += OnPlayerBack;
        }
        _handler.InputMade += OnInput;
        _handler.MessageTaken += OnMessage;
        _handler.ActionSettled += OnSettled;
    }

    /// <summary>
    /// Match time counts from the frame the match starts in (its components' first frame), which is the frame the
    /// scene loaded in unless it was built outside a frame.
    /// </summary>
    protected override void Start() => _startTime = Time.Time;

    /// <summary>The record so far; null when this scene plays no match to record.</summary>
    public MatchRecord? Record => _record;

    protected override void Update()
    {
        if (_record == null || _record.End != null) return;
        if (!_opened && _handler!.IsFaded)
        {
            _opened = true;
            var state = MatchStateHash.CaptureState(Device);
            Add(new MatchEvent { At = Now, Kind = MatchEvent.Kinds.Opened, Board = state[..Board.ElementsController.CellCount], Hash = MatchStateHash.Hash(state) });
        }
        if (_rooms != null && (Connected: _rooms.IsConnected, Ready: _rooms.IsConnectedAndReady) is var link && link != _link)
        {
            _link = link;
            Add(new MatchEvent { At = Now, Kind = MatchEvent.Kinds.Link, Connected = link.Connected, Ready = link.Ready });
        }
        if (!IsGameEnd) return;
        // The action that broke a safe may still settle; at the ending screen nothing else comes.
        _endedAt ??= Time.Time;
        if (!_handler!.IsPlaying || Time.Time - _endedAt >= EndSettleSeconds) Finish(Outcome());
    }

    /// <summary>The game closes: a match that has ended is kept with its result, one still under way as left.</summary>
    protected override void OnApplicationQuit() => Finish(IsGameEnd ? Outcome() : MatchRecordEnd.Outcomes.Left);

    /// <summary>
    /// The record up to now, ended as unfinished, for the other player coming back to the match: the recorder goes on
    /// recording. Null when this scene records no match.
    /// </summary>
    public MatchRecord? SoFar() => _record is not { End: null } record ? null : new MatchRecord
    {
        Header = record.Header with { ComputerSeat = Device.Get<ComputerSeat>() != null },
        Events = [.. record.Events],
        End = new MatchRecordEnd { Outcome = MatchRecordEnd.Outcomes.Unfinished, At = Now, Seconds = Time.Time - _startTime, Keys = [] },
    };

    /// <summary>A run stops the match where it is: an ended match is kept with its result, else as unfinished.</summary>
    public void Stop() => Finish(IsGameEnd ? Outcome() : MatchRecordEnd.Outcomes.Unfinished);

    private bool IsGameEnd => Device.Get<GameManager>() is { IsGameEnd: true };

    protected override void OnDestroy()
    {
        if (_record is { End: null }) Finish(MatchRecordEnd.Outcomes.Left);
        if (_rooms != null)
        {
            _rooms.PlayerLeftRoom -= OnPlayerLeft;
            _rooms.PlayerEnteredRoom -= OnPlayerBack;
        }
        if (_handler == null) return;
        _handler.InputMade -= OnInput;
        _handler.MessageTaken -= OnMessage;
        _handler.ActionSettled -= OnSettled;
    }

    /// <summary>Ends the record now and hands it over; later calls do nothing.</summary>
    private void Finish(MatchRecordEnd.Outcomes outcome)
    {
        if (_record is not { End: null } record) return;
        var reward = Device.Get<RewardManager>()?.CurrentItem;
        var ended = outcome is MatchRecordEnd.Outcomes.Won or MatchRecordEnd.Outcomes.Lost;
        // A match not won keeps the stake taken when it began: no more trophies than there were, as the ending says.
        var stake = Device.Get<DataManager>()?.RatingLostOnLoss ?? 0;
        record.End = new MatchRecordEnd
        {
            Outcome = outcome,
            At = Now,
            Seconds = Time.Time - _startTime,
            Rating = outcome == MatchRecordEnd.Outcomes.Won ? reward?.Rating ?? 0 : -stake,
            Gold = ended ? reward?.Gold ?? 0 : 0,
            PassChip = ended ? reward?.PassChip ?? 0 : 0,
            Keys = ended && reward != null ? reward.Keys.Select(k => (int[])k.Clone()).ToList() : [],
        };
        var finished = new MatchRecord
        {
            Header = record.Header with { ComputerSeat = Device.Get<ComputerSeat>() != null },
            Events = record.Events,
            End = record.End,
        };
        Device.GetService<IMatchRecordSink>()?.Keep(finished);
    }

    private int Now => Math.Max(0, (int)Math.Round((Time.Time - _startTime) * 1000));

    private MatchRecordEnd.Outcomes Outcome() =>
        Device.Get<SafeController>() is { } safes && safes.OtherSafe.SafeHP <= 0 && safes.PlayerSafe.SafeHP > 0
            ? MatchRecordEnd.Outcomes.Won
            : MatchRecordEnd.Outcomes.Lost;

    private void Add(MatchEvent e)
    {
        if (_record is not { End: null } record) return;
        record.Events.Add(e);
        // A match that never ends (a fault) is kept up to a size a reader takes, not grown without end.
        if (record.Events.Count < MatchRecordCodec.MaxEvents) return;
        Log.Warning($"The match record reached {MatchRecordCodec.MaxEvents} events: it is kept as it stands.");
        Finish(MatchRecordEnd.Outcomes.Unfinished);
    }

    private void OnInput(MatchInput input) => Add(new MatchEvent { At = Now, Kind = MatchEvent.Kinds.Input, Input = input });

    private void OnMessage(RemoteCall call) => Add(new MatchEvent
    {
        At = Now,
        Kind = MatchEvent.Kinds.Message,
        Method = call.Method,
        Own = call.Sender == _rooms?.LocalPlayer,
        Args = call.Args.ToArray(),
    });

    private void OnSettled()
    {
        var state = MatchStateHash.CaptureState(Device);
        Add(new MatchEvent { At = Now, Kind = MatchEvent.Kinds.Settled, Number = ++_settled, Hash = MatchStateHash.Hash(state) });
    }

    private void OnPlayerLeft(RoomPlayer player)
    {
        if (player != _rooms!.LocalPlayer) Add(new MatchEvent { At = Now, Kind = MatchEvent.Kinds.Left });
    }

    // Only a player whose seat was kept enters a room whose match runs.
    private void OnPlayerBack(RoomPlayer player)
    {
        if (_opened && player != _rooms!.LocalPlayer) Add(new MatchEvent { At = Now, Kind = MatchEvent.Kinds.Back });
    }
}
