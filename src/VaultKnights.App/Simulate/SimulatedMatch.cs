using System.Diagnostics;
using VaultKnights.Engine;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.App;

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

    /// <summary>After one phone's match has ended, how long the other may take to end it too.</summary>
    public const double EndSeconds = 10;

    /// <param name="wrapRooms">Lets a test put itself between a phone's game and its room client.</param>
    /// <param name="services">Where the phones find their services; the embedded ones when null. The match disposes them.</param>
    public SimulatedMatch(int seed, Func<Device, IRoomService, IRoomService>? wrapRooms = null, MatchServices? services = null)
    {
        Seed = seed;
        Services = services ?? new EmbeddedMatchServices();
        A = new SimulatedPhone("A", unchecked(seed * 2), Services, wrapRooms);
        B = new SimulatedPhone("B", unchecked(seed * 2 + 1), Services, wrapRooms);
        Clock = new VirtualClock(A.Device, B.Device) { BeforeFrame = Services.BeforeFrame };
        Lockstep = new LockstepCheck(A, B, Clock);
        var picks = new RandomSource(seed);
        _choices = [Pick(picks), Pick(picks)];
    }

    public int Seed { get; }
    public MatchServices Services { get; }
    public SimulatedPhone A { get; }
    public SimulatedPhone B { get; }
    public VirtualClock Clock { get; }
    public LockstepCheck Lockstep { get; }

    private readonly (int Knight, int Item, int Rating)[] _choices;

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
        A.Choose(_choices[0].Knight, _choices[0].Item, _choices[0].Rating);
        B.Choose(_choices[1].Knight, _choices[1].Item, _choices[1].Rating);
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
    }

    /// <summary>Steps until both phones have ended the match, they disagree, or a limit passes.</summary>
    public MatchResult Play()
    {
        var start = Clock.Frames;
        var startTime = A.Device.Time.Time;
        var watch = Stopwatch.StartNew();
        var limit = start + (long)(MatchSeconds / VirtualClock.FrameSeconds);
        long? firstEnd = null;
        string? failure = null;
        while (Lockstep.First == null && !(A.IsMatchOver && B.IsMatchOver))
        {
            if (A.Handler!.IsAI || B.Handler!.IsAI)
            {
                failure = "a phone lost the other and plays on against the computer";
                break;
            }
            if (firstEnd == null && (A.IsMatchOver || B.IsMatchOver)) firstEnd = Clock.Frames;
            var endOverdue = firstEnd is { } ended && Clock.Frames > ended + (long)(EndSeconds / VirtualClock.FrameSeconds);
            if (Clock.Frames >= limit || endOverdue)
            {
                failure = A.IsMatchOver || B.IsMatchOver ? "only one phone ended the match" : "the match did not end";
                break;
            }
            Clock.Step();
        }
        if (failure == null && Lockstep.First == null) CompareEnd();
        var masterIsA = A.Handler!.IsMatchMaster;
        var master = masterIsA ? A : B;
        return new MatchResult
        {
            Seed = Seed,
            Frames = Clock.Frames - start,
            GameSeconds = A.Device.Time.Time - startTime,
            PlaySeconds = watch.Elapsed.TotalSeconds,
            Turns = master.Manager!.RoundCheckCnt,
            MasterKnight = _choices[masterIsA ? 0 : 1].Knight,
            GuestKnight = _choices[masterIsA ? 1 : 0].Knight,
            MasterWon = master.IsMatchOver ? master.Device.Get<SafeController>()!.OtherSafe.SafeHP <= 0 : null,
            Desync = Lockstep.First,
            Failure = failure,
        };
    }

    public void Dispose() => Services.Dispose();

    /// <summary>At the end both must hold the same final state, the same winner included.</summary>
    private void CompareEnd()
    {
        Lockstep.CompareNow(MatchStateHash.Capture(A.Device), MatchStateHash.Capture(B.Device), "the end of the match");
    }

    private static (int Knight, int Item, int Rating) Pick(RandomSource random) =>
        (random.Range(0, 8), random.Range(0, 5), random.Range(1000, 1400));

    private void Require(Func<bool> condition, double seconds, string failure)
    {
        if (!Clock.RunUntil(condition, seconds)) throw new SimulationException($"Seed {Seed}: {failure}.");
    }
}
