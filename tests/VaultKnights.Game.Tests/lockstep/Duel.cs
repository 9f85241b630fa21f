using VaultKnights.App;
using VaultKnights.Engine;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>
/// Two phones matched with each other and standing in the match scene, the computer playing both local sides;
/// every match message each phone receives passes its tap. The services are the embedded ones unless given
/// (the server's tests run the same scenarios through the real server).
/// </summary>
internal sealed class Duel : IDisposable
{
    private readonly Dictionary<Device, RoomTap> _taps = new();

    public Duel(int seed = 1, MatchServices? services = null)
    {
        Match = new SimulatedMatch(seed, (device, rooms) => _taps[device] = new RoomTap(rooms, device), services);
        foreach (var phone in new[] { Match.A, Match.B }) phone.Device.RethrowFaults = true;
        Match.SignIn();
        Match.Matchmake();
        (Master, Guest) = Match.A.Handler!.IsMatchMaster ? (Match.A, Match.B) : (Match.B, Match.A);
    }

    public SimulatedMatch Match { get; }
    public SimulatedPhone Master { get; }
    public SimulatedPhone Guest { get; }
    public VirtualClock Clock => Match.Clock;

    public RoomTap Tap(SimulatedPhone phone) => _taps[phone.Device];

    public static GameHandler Handler(SimulatedPhone phone) => phone.Handler!;

    public bool RunUntil(Func<bool> condition, double seconds = 60) => Clock.RunUntil(condition, seconds);

    /// <summary>Steps until <paramref name="phone"/> may make a move of its own: its turn, input on, nothing in play.</summary>
    public void UntilTurnOf(SimulatedPhone phone) =>
        Assert.True(RunUntil(() => phone.Handler is { IsPlayerTurn: true, IsPlaying: false } && phone.Device.Get<TouchManager>()!.IsPossible, 90),
            Log(phone));

    /// <summary>Sends a match message from <paramref name="from"/> as its game would, on the match's view.</summary>
    public void Send(SimulatedPhone from, string method, CallTarget target, params RoomValue[] args) =>
        from.Rooms.Call(OnlineMatchRoom.ViewId, method, target, args);

    /// <summary>Plays on to the end; both phones must stay in step, end the match and agree on the winner.</summary>
    public MatchResult PlayToTheEnd()
    {
        var result = Match.Play();
        Assert.True(result.IsSound, $"{result.Failure}{result.Desync}\n{Log(Master)}");
        return result;
    }

    public static string Log(SimulatedPhone phone) => $"{phone.Device.Name}:\n" + string.Join("\n", phone.Device.Log.Texts.TakeLast(60));

    public static IEnumerable<string> Problems(SimulatedPhone phone) =>
        phone.Device.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Match.Dispose();
}
