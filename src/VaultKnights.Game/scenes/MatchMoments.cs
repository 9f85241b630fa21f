using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// Watches a match for the moments worth a picture and reports each once, a little after it begins so its
/// motion and effects are on screen: the opening, the first turn, a cascade (a second break in one board
/// action), a refill still beyond the board's edge on its way in, a skill, a hit on a safe and the ending.
/// </summary>
public sealed class MatchMoments : Component
{
    public const string Opening = "opening";
    public const string FirstTurn = "first-turn";
    public const string Cascade = "cascade";
    public const string Refill = "refill";
    public const string Skill = "skill";
    public const string SafeHit = "safe-hit";
    public const string Ending = "ending";

    public static readonly IReadOnlyList<string> All = new[] { Opening, FirstTurn, Cascade, Refill, Skill, SafeHit, Ending };

    /// <summary>Moments of an online match whose other player goes and comes back; pictures when they come, never awaited.</summary>
    public const string OpponentLeft = "opponent-left", OpponentBack = "opponent-back", BackInMatch = "back-in-match";

    /// <summary>This device lost its connection: the reconnect popup, with the way back while the seat is kept.</summary>
    public const string Reconnect = "reconnect";

    private readonly HashSet<string> _started = new();
    private readonly List<string> _reached = new();
    private int[] _hp = Array.Empty<int>();

    /// <summary>Raised in the frame a moment is ready to be looked at.</summary>
    public event Action<string>? Reached;

    /// <summary>The moments reported so far, in order.</summary>
    public IReadOnlyList<string> ReachedMoments => _reached;

    /// <summary>A board action has broken blocks at least twice in a row and is still going.</summary>
    public bool InCascade => Device.Get<AudioManager>()?.CrushesThisAction >= 2 && Device.Get<GameHandler>()?.IsPlaying == true;

    protected override void Update()
    {
        // A guest's opening begins when the master's board has come, which online takes a moment.
        if (Device.Get<GameHandler>()?.IsFaded == true) Begin(Opening, 1.2f);
        var manager = Device.Get<GameManager>();
        if (manager == null) return;
        if (manager.RoundCheckCnt >= 1) Begin(FirstTurn, 1.0f);
        if (InCascade) Begin(Cascade, 0.3f);
        if (!_started.Contains(Refill) && Device.Get<ElementsController>() is { } board && PieceBeyondBoard(board)) Begin(Refill, 0f);
        // The knight turns to its skill pose as the skill itself begins (after the skill banner).
        var knights = Device.Get<KnightsManager>();
        if (knights?.PlayerKnight?.myAnim.State == KnightAnimator.Skill || knights?.OtherKnight?.myAnim.State == KnightAnimator.Skill) Begin(Skill, 1.0f);
        if (Device.Get<SafeController>() is { } safes)
        {
            int[] hp = { safes.PlayerSafe.SafeHP, safes.OtherSafe.SafeHP };
            if (_hp.Length == 2 && (hp[0] < _hp[0] || hp[1] < _hp[1])) Begin(SafeHit, 0.12f);
            _hp = hp;
        }
        if (manager.IsGameEnd) Begin(Ending, 3.5f);
        if (Device.Get<InGameUI_Controller>() is { IsReconnectPopupShown: true, CanRejoin: true }) Begin(Reconnect, 0.5f);
        if (Device.Get<InGameUI_Controller>()?.Info is { } info)
        {
            if (info.IsOpponentLeftShown) Begin(OpponentLeft, 0.5f);
            if (info.IsOpponentBackShown) Begin(OpponentBack, 0.5f);
        }
        // taken up again: once the turn's banner has gone
        if (Device.Get<GameHandler>() is { WasTakenUp: true }) Begin(BackInMatch, 2.5f);
    }

    // A block whose middle is past the board's rim: without the board's clip, half of it or more shows beside the board.
    private static bool PieceBeyondBoard(ElementsController board)
    {
        var area = BoardLook.Area;
        for (var x = 0; x < ElementsController.X_Gridsize; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
            {
                if (board.GetElement(x, y) is not NormalElement { Object.ActiveInHierarchy: true } block) continue;
                var at = block.Object.Position;
                if (at.Y < area.Min.Y || at.Y > area.Max.Y) return true;
            }
        return false;
    }

    private void Begin(string moment, float delay)
    {
        if (_started.Add(moment)) StartCoroutine(Report(moment, delay));
    }

    private IEnumerator Report(string moment, float delay)
    {
        yield return Wait.Seconds(delay);
        _reached.Add(moment);
        Log.Info($"Match moment: {moment}");
        Reached?.Invoke(moment);
    }
}
