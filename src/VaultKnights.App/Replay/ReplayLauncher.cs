using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Game.Records;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Records;

namespace VaultKnights.App.Replay;

/// <summary>
/// Plays the replays the lobby asks for in the game's window: the ask is kept until the window's loop is between
/// two frames of the game, then the replay runs there on a device of its own, and the game's screen comes back.
/// </summary>
public sealed class ReplayLauncher(Device game) : IReplayLauncher
{
    private MatchRecord? _pending;

    /// <summary>The speed a replay starts at (a walk looks at one quickly).</summary>
    public int StartSpeed { get; init; } = 1;

    public void Play(MatchRecord record) => _pending = record;

    /// <summary>Runs the replay asked for, if one was, to its end or Esc; true when one ran.</summary>
    public bool RunPending(GameWindow window)
    {
        if (_pending is not { } record) return false;
        _pending = null;
        var language = game.Get<TextManager>()?.CurrentLang ?? TextManager.English;
        game.Log.Step("Replay of a recent match.");
        using var replay = new ReplayWindow(window, record, language, StartSpeed);
        var departure = replay.Run();
        game.Log.Step(departure == null ? "Replay over: every action matched its record." : $"Replay departed at {departure}.");
        return true;
    }
}
