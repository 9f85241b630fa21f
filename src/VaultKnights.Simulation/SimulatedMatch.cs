using System.Diagnostics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// One online match between two headless phones in this process: both sign in as new players, pick a knight,
/// an item and a rating from the match's seed, find each other through the embedded room service (A opens
/// the room, B joins it), and play the match to its end with the computer's rules on both sides, phone A
/// stepped before phone B in every frame. The lockstep check compares them after every settled action.
/// </summary>
public sealed class SimulatedMatch : IDisposable
{
    public const double SignInSeconds = 10;
    public const double MatchmakingSeconds = 30;
    public const double MatchSeconds = 3600;

    /// <summary>
    /// After one phone's match has ended, how long the other may take to end it too, counted while both
    /// connections are up: a lost connection holds the last action back for as long as it stays away.
    /// </summary>
    public const double EndSeconds = 10;

    /// <summary>
    /// A stretch of game time longer than this without a settled action is a freeze. The longest honest one: a
    /// turn whose moves were lost runs out on the count (30 s), ends (1.6 s), waits for the connection watch
    /// (11 s), and the next turn's banner and the computer's thought follow, some 51 s in all.
    /// </summary>
    public const double FreezeSeconds = 60;

    /// <param name="wrapRooms">Lets a test put itself between a phone's game and its room client.</param>
    /// <param name="departure">One phone leaves at a moment of the match; the other must finish it.</param>
    /// <param name="choices">Each phone's knight, item and rating instead of those drawn from the seed.</param>
    /// <param name="everyFrame">Runs every frame of both phones instead of passing over the idle ones (the same match, slower).</param>
    /// <param name="plan">Sets the match up by hand (knights, no items, one rating, the game data's costs and power).</param>
    /// <param name="services">Where the phones find their services; the embedded ones when null. The match disposes them.</param>
    /// <param name="network">The network between each phone and the room service; perfect when null.</param>
    /// <param name="record">Each phone records its match (<see cref="TakeRecords"/>).</param>
    /// <param name="longDrop">One phone's connection is lost past the watch and the player comes back; the phones record (a way back needs it).</param>
    public SimulatedMatch(int seed, Func<Device, IRoomService, IRoomService>? wrapRooms = null, Departure? departure = null,
        (int Knight, int Item, int Rating)[]? choices = null, bool everyFrame = false, MatchPlan? plan = null, MatchServices? services = null,
        NetworkConditions? network = null, bool record = false, LongDrop? longDrop = null)
    {
        Seed = seed;
        _departure = departure;
        _longDrop = longDrop == null ? null : new LongDropPlay(this, longDrop);
        record |= longDrop != null;
        Services = services ?? new EmbeddedMatchServices();
        A = new SimulatedPhone("A", unchecked(seed * 2), Services, wrapRooms);
        B = new SimulatedPhone("B", unchecked(seed * 2 + 1), Services, wrapRooms);
        _network = network;
        SetNetwork(drops: false);
        Clock = new VirtualClock(A.Device, B.Device) { PassesIdleFrames = !everyFrame, BeforeFrame = Services.BeforeFrame };
        Lockstep = new LockstepCheck(A, B, Clock);
        var picks = new RandomSource(seed);
        _choices = [Pick(picks), Pick(picks)];
        // a server keeps each profile to what its player earned: there a new player plays what the template gives
        if (Services is ServerMatchServices) _choices = [(0, _choices[0].Item, 0), (0, _choices[1].Item, 0)];
        if (choices != null) _choices = choices;
        if (plan != null) _choices = [(plan.MasterKnight, 0, MatchPlan.Rating), (plan.GuestKnight, 0, MatchPlan.Rating)];
        _plan = plan;
        A.ActionSettled += OnSettled;
        B.ActionSettled += OnSettled;
        // on a server the phones are the game: each records its match and reports it, and the server decides it from them
        if (!record && Services is not ServerMatchServices) return;
        _records = [new MatchRecordCollector(), new MatchRecordCollector()];
        MatchRecording.Attach(A.Device, Services.RecordSink(A.Device, _records[0]));
        MatchRecording.Attach(B.Device, Services.RecordSink(B.Device, _records[1]));
    }

    private readonly MatchRecordCollector[]? _records;

    /// <summary>
    /// Each phone's record of the match, A's first; a match stopped before its end (a desync, a freeze) is
    /// recorded up to there. Empty when the match was made without recording.
    /// </summary>
    public IReadOnlyList<(string Phone, MatchRecord Record)> TakeRecords()
    {
        if (_records == null) return [];
        var phones = new[] { A, B };
        var taken = new List<(string, MatchRecord)>();
        for (var i = 0; i < 2; i++)
        {
            phones[i].Do(() => phones[i].Device.Get<MatchRecorder>()?.Stop());
            taken.AddRange(_records[i].Records.Select(r => (phones[i].Device.Name, r)));
        }
        return taken;
    }

    public int Seed { get; }
    public MatchServices Services { get; }
    public SimulatedPhone A { get; }
    public SimulatedPhone B { get; }
    public VirtualClock Clock { get; }
    public LockstepCheck Lockstep { get; }

    private readonly (int Knight, int Item, int Rating)[] _choices;
    private readonly MatchPlan? _plan;
    private readonly Departure? _departure;
    private readonly LongDropPlay? _longDrop;
    private readonly NetworkConditions? _network;
    private readonly double[] _lastSettled = new double[2];

    /// <summary>Whether the phone left heard of the departure while its match still ran; null until it heard.</summary>
    private bool? _leaveHeardInPlay;

    /// <summary>The phone that left, once one has.</summary>
    public SimulatedPhone? Leaver { get; private set; }

    /// <summary>The phone that plays on when the other has left, else null.</summary>
    public SimulatedPhone? Stayer => Leaver == null ? null : Leaver == A ? B : A;

    /// <summary>The longest stretch of game seconds either phone still in the match went without a settled action.</summary>
    public double LongestQuiet { get; private set; }

    /// <summary>Signs in, matches the two phones and plays the match to its end.</summary>
    public MatchResult Run()
    {
        SignIn();
        Matchmake();
        return Play();
    }

    /// <summary>Both phones start up as new guests and connect to the room service.</summary>
    public void SignIn()
    {
        A.StartSignIn();
        B.StartSignIn();
        Require(() => A.Load.IsDataLoad && B.Load.IsDataLoad, SignInSeconds, "the phones did not sign in");
        foreach (var phone in new[] { A, B })
        {
            if (_plan?.SkillCost is { } costs) phone.Data.Game_Data.SkillCost = (int[])costs.Clone();
            if (_plan?.DefaultPower is { } power) phone.Data.Game_Data.DefaultPower = power;
        }
        A.Choose(_choices[0].Knight, _choices[0].Item, _choices[0].Rating, _plan?.MasterLevel ?? 1);
        B.Choose(_choices[1].Knight, _choices[1].Item, _choices[1].Rating, _plan?.GuestLevel ?? 1);
        A.Rooms.Connect();
        B.Rooms.Connect();
        Require(() => A.Network.IsServiceConnected() && B.Network.IsServiceConnected(), SignInSeconds, "the phones did not connect");
    }

    /// <summary>A searches and opens a room, B's search finds it, and both load the match scene.</summary>
    public void Matchmake()
    {
        using var turn = Services.MatchmakingTurn();
        A.Do(() => A.Network.MatchBtn());
        Require(() => A.Rooms.InRoom, MatchmakingSeconds, "phone A found no room");
        B.Do(() => B.Network.MatchBtn());
        Require(() => A.Handler != null && B.Handler != null, MatchmakingSeconds, "the phones did not reach the match");
        SetNetwork(drops: true);
    }

    /// <summary>Delays from the start; drops only once the match has begun, which is what the runs are about.</summary>
    private void SetNetwork(bool drops)
    {
        if (_network is not { IsPerfect: false } network) return;
        var rate = drops ? network.DropsPerSecond : 0;
        A.Rooms.Conditions = network with { Seed = unchecked(network.Seed * 2), DropsPerSecond = rate };
        B.Rooms.Conditions = network with { Seed = unchecked(network.Seed * 2 + 1), DropsPerSecond = rate };
    }

    /// <summary>
    /// Steps until both phones have ended the match (the one left, after a departure), they disagree, or a
    /// limit passes.
    /// </summary>
    public MatchResult Play()
    {
        var start = Clock.Frames;
        var startTime = A.Device.Time.Time;
        var startPassed = A.Device.Idle.Passed + B.Device.Idle.Passed;
        _lastSettled[0] = _lastSettled[1] = startTime;
        var watch = Stopwatch.StartNew();
        var limit = start + (long)(MatchSeconds / VirtualClock.FrameSeconds);
        double? endWait = null; // game seconds since the first phone ended, while both connections were up
        string? failure = null;
        var lostOther = false;
        while (Lockstep.First == null && !IsOver())
        {
            if (_departure is { } plan && Leaver == null && !A.IsMatchOver && !B.IsMatchOver
                && A.Device.Time.Time - startTime >= plan.AtSecond)
                Leave(plan.ALeaves ? A : B, plan.Drops);
            _longDrop?.Step(A.Device.Time.Time - startTime);
            if (Leaver == null && (A.Handler!.IsAI || B.Handler!.IsAI))
            {
                failure = "a phone lost the other and plays on against the computer";
                lostOther = true;
                break;
            }
            if (endWait == null && (A.IsMatchOver || B.IsMatchOver)) endWait = 0;
            // a phone that finished alone against the computer and then took its side back plays the match again
            else if (!A.IsMatchOver && !B.IsMatchOver) endWait = null;
            var endOverdue = Leaver == null && endWait > EndSeconds;
            if (Clock.Frames >= limit || endOverdue)
            {
                failure = Leaver != null ? "the phone left alone did not end the match"
                    : A.IsMatchOver || B.IsMatchOver ? "only one phone ended the match" : "the match did not end";
                break;
            }
            NoteQuiet();
            var (before, bothUp) = (A.Device.Time.Time, !IsAway(A) && !IsAway(B));
            Clock.Step();
            if (bothUp) endWait += A.Device.Time.Time - before;
        }
        if (failure == null && Lockstep.First == null && Leaver == null)
        {
            // Each phone ends the match at its own moment of the last action (late by its delay): what that
            // action still does after the safe broke (its shuffle too) finishes on both before they are compared.
            Clock.RunUntil(() => Lockstep.IsLevel && IsStill(A) && IsStill(B), EndSeconds);
            CompareEnd();
        }
        var masterIsA = A.Handler!.IsMatchMaster;
        var master = masterIsA ? A : B;
        var judge = Stayer ?? master;
        var judgeIsMaster = judge == master;
        return new MatchResult
        {
            Seed = Seed,
            Frames = Clock.Frames - start,
            PassedFrames = A.Device.Idle.Passed + B.Device.Idle.Passed - startPassed,
            GameSeconds = A.Device.Time.Time - startTime,
            PlaySeconds = watch.Elapsed.TotalSeconds,
            Turns = judge.Manager!.RoundCheckCnt,
            MasterKnight = _choices[masterIsA ? 0 : 1].Knight,
            GuestKnight = _choices[masterIsA ? 1 : 0].Knight,
            MasterWon = judge.IsMatchOver ? (judge.Device.Get<SafeController>()!.OtherSafe.SafeHP <= 0) == judgeIsMaster : null,
            Desync = Lockstep.First,
            Failure = failure,
            Departed = Leaver != null,
            TakenOver = Stayer?.Handler?.IsAI == true,
            EndedBeforeLeaveHeard = Stayer is { IsMatchOver: true, Handler.IsAI: false } && _leaveHeardInPlay != true,
            LongestQuiet = LongestQuiet,
            LostOther = lostOther,
            Drops = A.Rooms.Drops.Count + B.Rooms.Drops.Count,
            LongestDrop = Math.Max(A.Rooms.Drops.LongestSeconds, B.Rooms.Drops.LongestSeconds),
            LongDrop = _longDrop?.Figures,
        };
    }

    /// <summary>
    /// <paramref name="leaver"/> leaves the match now: its room (the player quits) or its connection. From
    /// here on only the other phone's match counts; so does nothing the leaver made while a lost connection
    /// held its calls, which leave with it.
    /// </summary>
    public void Leave(SimulatedPhone leaver, bool drops)
    {
        Depart(leaver, leaver.Rooms.CallsHeldSince);
        if (drops) leaver.Rooms.Disconnect();
        else leaver.Rooms.LeaveRoom();
    }

    /// <summary>From now on only the other phone's match counts, and nothing <paramref name="leaver"/> settled from <paramref name="lostSince"/>.</summary>
    public void Depart(SimulatedPhone leaver, double? lostSince)
    {
        Leaver = leaver;
        Lockstep.Depart(leaver, lostSince);
        var stayer = Stayer!;
        stayer.Rooms.PlayerLeftRoom += _ => _leaveHeardInPlay ??= !stayer.IsMatchOver;
    }

    /// <summary>The phone that left plays its side again from a turn's start: both count, and are compared, from here.</summary>
    public void Return(SimulatedPhone back)
    {
        Leaver = null;
        _leaveHeardInPlay = null;
        Lockstep.Return();
        _lastSettled[back == A ? 0 : 1] = back.Device.Time.Time;
    }

    /// <summary>The phone's connection is lost for now and holds what goes either way.</summary>
    private static bool IsAway(SimulatedPhone phone) => phone.Rooms.IsConnected && !phone.Rooms.IsConnectedAndReady;

    private static bool IsStill(SimulatedPhone phone) =>
        !phone.Handler!.IsPlaying && phone.Device.Get<ElementsController>() is not { AwaitsShuffleColours: true };

    private bool IsOver() => Stayer is { } stayer ? stayer.IsMatchOver : A.IsMatchOver && B.IsMatchOver;

    private void OnSettled(SimulatedPhone phone) => _lastSettled[phone == A ? 0 : 1] = phone.Device.Time.Time;

    private void NoteQuiet()
    {
        for (var i = 0; i < 2; i++)
        {
            var phone = i == 0 ? A : B;
            if (phone == Leaver || phone.IsMatchOver) continue;
            LongestQuiet = Math.Max(LongestQuiet, phone.Device.Time.Time - _lastSettled[i]);
        }
    }

    public void Dispose()
    {
        // a match on a server is reported as it stands at the end of the run, ended or not
        if (Services is ServerMatchServices) TakeRecords();
        Services.Dispose();
    }

    /// <summary>At the end both must hold the same final state, the same winner included.</summary>
    private void CompareEnd()
    {
        Lockstep.CompareNow(MatchStateHash.CaptureState(A.Device), MatchStateHash.CaptureState(B.Device), "the end of the match");
    }

    private static (int Knight, int Item, int Rating) Pick(RandomSource random) =>
        (random.Range(0, KnightRoster.Count), random.Range(0, 5), random.Range(1000, 1400));

    private void Require(Func<bool> condition, double seconds, string failure)
    {
        if (!Clock.RunUntil(condition, seconds)) throw new SimulationException($"Seed {Seed}: {failure}.");
    }
}
