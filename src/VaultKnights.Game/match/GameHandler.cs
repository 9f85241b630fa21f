using System.Collections;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>
/// Drives the board through a match: whose turn it is, and every swap run through the board with the waits that
/// let its animations play — clear, push and refill, look for new lines, again until nothing breaks.
/// </summary>
public class GameHandler : Component
{
    public static GameHandler instance => Device.Current.Get<GameHandler>()!;

    public ElementsController elementsController = null!;

    private bool _isPlaying;

    /// <summary>The local player acts now; the room's creator moves first.</summary>
    public bool IsPlayerTurn { get; set; }

    /// <summary>A match against the computer.</summary>
    public bool IsAI { get; set; }

    /// <summary>An action (swap, skill or item) is being processed.</summary>
    public bool IsPlaying => _isPlaying;

    protected override void Awake() => ClaimInstance<GameHandler>();

    protected override void Start() => elementsController ??= Device.Get<ElementsController>()!;

    private ElementsController Board => elementsController ??= Device.Get<ElementsController>()!;

    private TouchManager? Touch => Device.Get<TouchManager>();

    private AudioManager? Audio => Device.Get<AudioManager>();

    /// <summary>A swap by the local player, the computer or the other device: accepted swaps run the action step.</summary>
    public void SwapAction(int x, int y, int dirX, int dirY)
    {
        Touch?.TouchOff();
        if (_isPlaying) return;
        _isPlaying = true;
        StartCoroutine(Board.SwapElement(x, y, dirX, dirY, false) ? ActionStep() : RefusedSwapStep());
    }

    private IEnumerator RefusedSwapStep()
    {
        yield return Util.WaitGet(0.5f);
        EndAction();
    }

    private void EndAction()
    {
        _isPlaying = false;
        Touch?.TouchOn();
    }

    /// <summary>Clear → push and refill → new lines, until nothing breaks; then the back-row check and the move search.</summary>
    private IEnumerator ActionStep()
    {
        yield return Util.WaitGet(0.4f);
        while (Board.ClearElements())
        {
            Audio?.OnElemCrush();
            yield return Util.WaitGet(0.8f);
            Audio?.OnElemMove();
            Board.PushElements();
            yield return Util.WaitGet(0.5f);
            Board.AutoCorrectCheck();
        }
        if (!Board.KnightTouchCheck())
        {
            if (Board.MoveCheck()) EndAction();
            else
            {
                // Input stays off until the shuffle's blocks have flown back (the fly-out switches it on).
                ShuffleDelay();
                _isPlaying = false;
            }
        }
        Audio?.ResetPitchElemCrush();
        yield return null;
    }

    /// <summary>The shuffle step: the blocks fly in; 0.2 s later the deciding device draws the new colours.</summary>
    public void ShuffleDelay() => StartCoroutine(ShuffleDelayStep());

    private IEnumerator ShuffleDelayStep()
    {
        Board.ShuffleElemInMove();
        yield return Util.WaitGet(0.2f);
        if (Board.IsMasterClient) Board.Shuffle();
    }

    /// <summary>Receives the deciding device's shuffle colours.</summary>
    public void SetShuffleElem(int[] shuffleElem) => Board.SetGuestShuffleElem(shuffleElem);
}
