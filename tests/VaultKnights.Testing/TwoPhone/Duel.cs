using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;
using VaultKnights.Simulation;
using Xunit;

namespace VaultKnights.Testing.TwoPhone;

/// <summary>
/// Two phones matched with each other and standing in the match scene, the computer playing both local sides;
/// every match message each phone receives passes its tap. The services are the embedded ones unless given
/// (the server's tests run the same scenarios through the real server).
/// </summary>
public sealed class Duel : IDisposable
{
    private readonly Dictionary<Device, RoomTap> _taps = new();

    /// <param name="choices">Both phones' knight, item and rating instead of those drawn from the seed.</param>
    /// <param name="services">The services of the match; null plays on the embedded ones.</param>
    /// <param name="network">The network between each phone and the room service; instant when null.</param>
    public Duel(int seed = 1, (int Knight, int Item, int Rating)[]? choices = null, MatchServices? services = null, NetworkConditions? network = null)
    {
        Match = new SimulatedMatch(seed, (device, rooms) => _taps[device] = new RoomTap(rooms, device), choices: choices, services: services, network: network);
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

    /// <summary>Fills the gauge of <paramref name="actor"/>'s knight on both phones, so its skill is ready on each.</summary>
    public void FillGauge(SimulatedPhone actor)
    {
        var other = actor == Master ? Guest : Master;
        actor.Do(() => actor.Knights.PlayerKnight!.AddSkillGauge(99, true));
        other.Do(() => other.Knights.OtherKnight!.AddSkillGauge(99, false));
    }

    /// <summary>The phone other than <paramref name="phone"/>.</summary>
    public SimulatedPhone Other(SimulatedPhone phone) => phone == Master ? Guest : Master;

    /// <summary>
    /// After a departure: the phone left plays on to the end against the computer; it must have taken over,
    /// agreed with the leaver on every action both settled, never stood still longer than a wait may last
    /// and logged no error.
    /// </summary>
    public MatchResult FinishAlone()
    {
        var stayer = Match.Stayer!;
        var result = Match.Play();
        Assert.True(result.IsSound, $"{result.Failure}{result.Desync} quiet {result.LongestQuiet:F1} s, taken over {result.TakenOver}\n{Log(stayer)}");
        Assert.Empty(Problems(stayer));
        return result;
    }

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
