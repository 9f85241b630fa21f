using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Scenes;
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>
/// Plays a match record again on a device that has its run managers and a signed-in profile: the match scene
/// opens on the recorded room with the rule draws where they stood, the recorded messages, presses and
/// connection changes come at their moments of match time, and the computer makes its own choices again. Each
/// press and choice and the state hash after each settled action are compared with the record; the first
/// difference is the departure. The device is stepped through <see cref="StepFrame"/>.
/// </summary>
public sealed class MatchReplay
{
    /// <summary>How long after the record's end the replay may take to settle its last action.</summary>
    public const double EndGraceSeconds = 30;

    private readonly Device _device;
    private readonly MatchRecord _record;
    private readonly ReplayRoomService _room;
    private readonly Queue<MatchEvent> _expectedInputs;
    private readonly Queue<MatchEvent> _expectedSettled;
    private readonly int _recordedSettled;
    private int _next;
    private double? _start;
    private GameHandler? _handler;
    private bool _opened;
    private bool _inputTaken;

    public MatchReplay(Device device, MatchRecord record)
    {
        _device = device;
        _record = record;
        _room = new ReplayRoomService(record.Header);
        _expectedInputs = new Queue<MatchEvent>(record.Events.Where(e => e.Kind == MatchEvent.Kinds.Input));
        _expectedSettled = new Queue<MatchEvent>(record.Settled);
        _recordedSettled = _expectedSettled.Count;
    }

    public MatchRecord Record => _record;

    /// <summary>The first place the replay left its record, or null while it follows it.</summary>
    public ReplayDeparture? Departure { get; private set; }

    /// <summary>Actions settled in the replay so far.</summary>
    public int Settled { get; private set; }

    public int RecordedSettled => _recordedSettled;

    /// <summary>Raised after each settled action of the replay (the window's step waits for it).</summary>
    public event Action? ActionSettled;

    /// <summary>
    /// Every recorded event has been played, every recorded action has settled and compared, and the replay has
    /// reached the record's end (a match that ended there has ended here too); or the replay departed.
    /// </summary>
    public bool IsDone => Departure != null || (_next >= _record.Events.Count && Settled >= _recordedSettled && ReachedEnd);

    /// <summary>Match seconds played so far.</summary>
    public double MatchSeconds => _start is { } s ? _device.Time.Time - s : 0;

    /// <summary>Opens the match scene of the record; the first frames then start it.</summary>
    public void Start()
    {
        var header = _record.Header;
        if (_device.Get<DataManager>() is { } data)
        {
            data.Game_Data.SkillCost = (int[])header.SkillCost.Clone();
            data.Game_Data.DefaultPower = header.DefaultPower;
        }
        _device.SetService<IRoomService>(_room);
        _device.Scenes.SceneLoaded += OnSceneLoaded;
        MainScene.Register(_device.Scenes);
        _device.Scenes.LoadScene(MainScene.Name);
    }

    /// <summary>Runs one frame of <paramref name="seconds"/>; frames in which nothing happens may be passed over when allowed.</summary>
    public void StepFrame(double seconds, bool passIdle)
    {
        if (IsDone) return;
        BeforeFrame(seconds);
        if (!passIdle || !_device.TryPassIdleFrame(seconds)) _device.Step(seconds);
        AfterFrame();
    }

    /// <summary>Before a frame of <paramref name="seconds"/> that someone else runs (a window): hands it the events due in it.</summary>
    public void BeforeFrame(double seconds) => PostDue(seconds);

    /// <summary>After that frame: a replay overdue for what its record holds has departed.</summary>
    public void AfterFrame() => CheckOverdue();

    /// <summary>Steps until the replay is done; the departure when it left its record, else null.</summary>
    public ReplayDeparture? RunToEnd(bool passIdle = true)
    {
        while (!IsDone) StepFrame(VirtualClock.FrameSeconds, passIdle);
        return Departure;
    }

    private bool ReachedEnd =>
        _record.End is not { } end
        || (MatchSeconds * 1000 >= end.At - 0.5
            && (end.Outcome is not (MatchRecordEnd.Outcomes.Won or MatchRecordEnd.Outcomes.Lost) || _device.Get<GameManager>() is { IsGameEnd: true }));

    private void OnSceneLoaded(string scene)
    {
        if (scene != MainScene.Name) return;
        _device.Scenes.SceneLoaded -= OnSceneLoaded;
        _start = _device.Time.Time;
        _device.GameRandom.Restore(_record.Header.Seed, _record.Header.Draws);
        using var _ = _device.Enter();
        if (_record.Header.ComputerSeat) _device.Create(nameof(ComputerSeat)).AddComponent<ComputerSeat>();
        _handler = _device.Get<GameHandler>();
        if (_handler == null)
        {
            Depart("the match", 0, "a match", "no match scene");
            return;
        }
        _handler.InputMade += OnInput;
        _handler.ActionSettled += OnSettled;
    }

    /// <summary>Queues the events whose moment falls in the coming frame; the frame's start hands them to the match.</summary>
    private void PostDue(double seconds)
    {
        if (_start is not { } start) return;
        var time = _device.Time;
        var after = (time.Time + (time.IsPaused ? 0 : seconds * time.TimeScale) - start) * 1000;
        while (_next < _record.Events.Count && _record.Events[_next].At <= after + 0.5)
        {
            var e = _record.Events[_next++];
            _device.Post(() => Play(e));
        }
    }

    private void Play(MatchEvent e)
    {
        if (Departure != null) return;
        CheckOpened();
        switch (e.Kind)
        {
            case MatchEvent.Kinds.Message: _room.Deliver(OnlineMatchRoom.ViewId, e.Method, e.Own, e.Args); break;
            case MatchEvent.Kinds.Left: _room.OtherLeaves(); break;
            case MatchEvent.Kinds.Back: _room.OtherReturns(); break;
            case MatchEvent.Kinds.Link: _room.SetLink(e.Connected, e.Ready); break;
            case MatchEvent.Kinds.Input when !e.Input.ByComputer && !_record.Header.ComputerSeat:
                // A press made between two frames (after this one's work) is taken at this frame's end.
                if (!Press(e)) _device.AtFrameEnd(() =>
                {
                    if (!Press(e) && Departure == null) Depart($"press {InputNumber(e)}", e.At, e.Input.ToString(), "could not make it there");
                });
                break;
        }
    }

    /// <summary>Makes a person's recorded press; false when the match does not take it now.</summary>
    private bool Press(MatchEvent e)
    {
        if (Departure != null) return true;
        var handler = _handler!;
        _inputTaken = false;
        var input = e.Input;
        switch (input.Kind)
        {
            case MatchInput.Kinds.Swap:
                if (handler.IsPlayerTurn && TouchManager.instance.IsPossible) handler.SwapAction(input.X, input.Y, input.DirX, input.DirY);
                break;
            case MatchInput.Kinds.Skill: handler.SkillBtn(); break;
            case MatchInput.Kinds.Item: handler.ItemBtn(); break;
            case MatchInput.Kinds.Pick: TouchManager.instance.PickCell(input.X, input.Y); break;
        }
        return _inputTaken;
    }

    private void OnInput(MatchInput input)
    {
        _inputTaken = true;
        if (Departure != null) return;
        var at = Now;
        if (!_expectedInputs.TryDequeue(out var expected))
        {
            Depart("a press after the record's last", at, "no more presses", input.ToString());
            return;
        }
        if (expected.Input != input) Depart($"press {InputNumber(expected)}", expected.At, expected.Input.ToString(), input.ToString());
    }

    private void OnSettled()
    {
        Settled++;
        if (Departure == null)
        {
            var hash = MatchStateHash.Hash(MatchStateHash.CaptureState(_device));
            if (!_expectedSettled.TryDequeue(out var expected))
                Depart($"settled action {Settled}", Now, $"{_recordedSettled} settled actions", $"hash {MatchRecordCodec.HashText(hash)}");
            else if (expected.Hash != hash)
                Depart($"settled action {Settled}{After(expected)}", expected.At, $"hash {MatchRecordCodec.HashText(expected.Hash)}", $"hash {MatchRecordCodec.HashText(hash)}");
        }
        ActionSettled?.Invoke();
    }

    /// <summary>The first board, once the match has set it up, against the recorded one.</summary>
    private void CheckOpened()
    {
        if (_opened || _handler is not { IsFaded: true }) return;
        _opened = true;
        if (_record.Events.FirstOrDefault(e => e.Kind == MatchEvent.Kinds.Opened) is not { } recorded) return;
        var hash = MatchStateHash.Hash(MatchStateHash.CaptureState(_device));
        if (hash != recorded.Hash) Depart("the first board", recorded.At, $"hash {MatchRecordCodec.HashText(recorded.Hash)}", $"hash {MatchRecordCodec.HashText(hash)}");
    }

    private void CheckOverdue()
    {
        if (Departure != null || _start == null || _record.End is not { } end) return;
        if (MatchSeconds * 1000 < end.At + EndGraceSeconds * 1000) return;
        if (Settled < _recordedSettled)
            Depart($"settled action {Settled + 1}", end.At, $"{_recordedSettled} settled actions", $"{Settled} by the record's end");
        else if (_expectedInputs.TryPeek(out var missing))
            Depart($"press {InputNumber(missing)}", missing.At, missing.Input.ToString(), "never made it");
        else Depart("the end", end.At, $"the match {MatchRecordCodec.OutcomeName(end.Outcome)}", "a match still under way");
    }

    /// <summary>The last press or message before a settled action, named in its departure.</summary>
    private string After(MatchEvent settled)
    {
        var index = _record.Events.FindIndex(e => ReferenceEquals(e, settled));
        for (var i = index - 1; i >= 0; i--)
        {
            var e = _record.Events[i];
            if (e.Kind == MatchEvent.Kinds.Settled) break;
            if (e.Kind is MatchEvent.Kinds.Input or MatchEvent.Kinds.Message) return $" (after {e})";
        }
        return "";
    }

    private int InputNumber(MatchEvent input) => _record.Events.Where(e => e.Kind == MatchEvent.Kinds.Input).TakeWhile(e => !ReferenceEquals(e, input)).Count() + 1;

    private int Now => _start is { } s ? (int)Math.Round((_device.Time.Time - s) * 1000) : 0;

    private void Depart(string action, int at, string recorded, string replayed) => Departure ??= new ReplayDeparture(action, at, recorded, replayed);
}
