using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>
/// The match's clock-like state: rounds (two turns each, the master's side first), the moves of a turn,
/// the two rope timers, the block tint of the acting side, the catch-up after the app was paused, and the
/// end of the game.
/// </summary>
public class GameManager : Component
{
    /// <summary>Turn of the match at whose banner end the barriers fall: the first turn of round 3.</summary>
    public const int BarrierTurn = 5;

    /// <summary>World x a burning rope reaches when its turn runs out.</summary>
    public const float RopeEndX = 3.4f;

    /// <summary>The longest stretch of game time a pause is caught up with.</summary>
    public const float MaxCatchUpSeconds = 10f;

    public static GameManager instance => Device.Current.Get<GameManager>()!;

    /// <summary>The ropes beside the board, the local player's and the opponent's; their first child burns.</summary>
    public SceneObject? playerRope;
    public SceneObject? otherRope;

    /// <summary>The shared look of the blocks, tinted for the acting side.</summary>
    public ElemMaterial elemMat = new();

    /// <summary>[0] base and [1] emission on the local player's turn; [2] and [3] on the opponent's.</summary>
    public Color[] elemCols =
    {
        Color.White, new(0.02f, 0.06f, 0.16f),
        new(0.86f, 0.86f, 0.86f), new(0.16f, 0.03f, 0.03f),
    };

    private int _roundCheckCnt;
    private int _maxTurnCnt = 2;
    private bool _isPause;
    private DateTime _pauseStart;
    private Coroutine? _timeStepCo;
    private SceneObject? _playerRopeEffect;
    private SceneObject? _otherRopeEffect;
    private Vector3 _playerRopeStartPos;
    private Vector3 _otherRopeStartPos;
    private Vector3 _ropeEffectStartScale = Vector3.One;
    private Tween? _playerRopeTw;
    private Tween? _otherRopeTw;
    private Tween? _playerRopeEffectTw;
    private Tween? _otherRopeEffectTw;

    public bool IsGameEnd { get; protected set; }

    /// <summary>The current round, 1 from the first turn on.</summary>
    public int CurrentRound { get; private set; }

    /// <summary>Moves completed in the current turn.</summary>
    public int TurnCheckCnt { get; private set; }

    /// <summary>Turns begun so far.</summary>
    public int RoundCheckCnt => _roundCheckCnt;

    protected override void Awake()
    {
        if (!ClaimInstance<GameManager>()) return;
        elemMat.IsShadowCasting = true;
        _maxTurnCnt = 2;
        if (playerRope != null)
        {
            _playerRopeStartPos = playerRope.LocalPosition;
            _playerRopeEffect = playerRope.Children.FirstOrDefault();
            if (_playerRopeEffect != null) _ropeEffectStartScale = _playerRopeEffect.LocalScale;
        }
        if (otherRope != null)
        {
            _otherRopeStartPos = otherRope.LocalPosition;
            _otherRopeEffect = otherRope.Children.FirstOrDefault();
        }
    }

    /// <summary>A new turn begins: every second turn, beginning with the first, starts a round; the banner shows it.</summary>
    public virtual void NextRound()
    {
        if (IsGameEnd) return;
        if (_roundCheckCnt % 2 == 0) CurrentRound++;
        _roundCheckCnt++;
        StopCatchUp();
        AudioManager.instance.OnTurnOver(0);
        InGameUI_Controller.instance.Round.RoundChange(CurrentRound, GameHandler.instance.IsPlayerTurn);
    }

    /// <summary>At the end of every turn banner: the barriers fall at round 3, and the blocks take the acting side's tint.</summary>
    public virtual void ChangeElemColor()
    {
        if (_roundCheckCnt == BarrierTurn)
        {
            SafeController.instance.OffBarrier();
            InGameUI_Controller.instance.Info.ShowBarrierNoti();
        }
        TintBlocks();
    }

    /// <summary>The blocks take the acting side's tint in 0.2 s.</summary>
    protected void TintBlocks()
    {
        var offset = GameHandler.instance.IsPlayerTurn ? 0 : 2;
        Tweens.To(Device, () => elemMat.BaseColor, c => elemMat.BaseColor = c, elemCols[offset], 0.2f);
        Tweens.To(Device, () => elemMat.EmissionColor, c => elemMat.EmissionColor = c, elemCols[offset + 1], 0.2f);
    }

    /// <summary>Counts a completed move; the second ends the turn.</summary>
    public bool EndTurnCheck()
    {
        InGameUI_Controller.instance.Timer.OffMove(TurnCheckCnt);
        TurnCheckCnt++;
        if (TurnCheckCnt < _maxTurnCnt) return false;
        TurnCheckCnt = 0;
        TurnUsedUp();
        return true;
    }

    /// <summary>The turn's last move has settled.</summary>
    protected virtual void TurnUsedUp() => GameHandler.instance.EndTurn();

    /// <summary>Gives a move back: an item's own action step counts it again, so an item costs no move.</summary>
    public void AddTurnCount() => TurnCheckCnt--;

    public void ResetTurnCount() => TurnCheckCnt = 0;

    /// <summary>A match taken up in its course: the round, the turns begun and the moves of this turn as they stood.</summary>
    internal void RestoreRounds(int round, int turnsBegun, int moves)
    {
        CurrentRound = round;
        _roundCheckCnt = turnsBegun;
        TurnCheckCnt = moves;
    }

    // ---- rope timers ------------------------------------------------------------------------

    /// <summary>The acting side's rope burns toward its end in <paramref name="time"/> seconds; the other's is put back.</summary>
    public void StartRopeTimer(float time)
    {
        var mine = GameHandler.instance.IsPlayerTurn;
        var rope = mine ? playerRope : otherRope;
        var effect = mine ? _playerRopeEffect : _otherRopeEffect;
        var idleRope = mine ? otherRope : playerRope;
        var idleEffect = mine ? _otherRopeEffect : _playerRopeEffect;
        if (mine)
        {
            _otherRopeTw?.Kill();
            _otherRopeEffectTw?.Kill();
        }
        else
        {
            _playerRopeTw?.Kill();
            _playerRopeEffectTw?.Kill();
        }
        if (idleRope != null) idleRope.LocalPosition = mine ? _otherRopeStartPos : _playerRopeStartPos;
        idleEffect?.SetActive(false);
        if (rope == null || effect == null) return;
        effect.SetActive(true);
        var effectTw = effect.ScaleTo(_ropeEffectStartScale, 0.3f);
        var ropeTw = rope.MoveXTo(RopeEndX, time).SetEase(Ease.Linear).OnComplete(() =>
        {
            var burnt = effect.ScaleTo(0f, 0.3f);
            if (mine) _playerRopeEffectTw = burnt; else _otherRopeEffectTw = burnt;
        });
        if (mine)
        {
            _playerRopeTw = ropeTw;
            _playerRopeEffectTw = effectTw;
        }
        else
        {
            _otherRopeTw = ropeTw;
            _otherRopeEffectTw = effectTw;
        }
    }

    /// <summary>Stops the acting side's rope where it is; it goes on from there when the count runs again.</summary>
    public void StopRopeTimer() => (GameHandler.instance.IsPlayerTurn ? _playerRopeTw : _otherRopeTw)?.Kill();

    public void StopParticleLoop() => (GameHandler.instance.IsPlayerTurn ? _playerRopeEffectTw : _otherRopeEffectTw)?.Kill();

    // ---- pause and catch-up ------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _isPause = true;
            _pauseStart = Time.UtcNow();
            return;
        }
        if (!_isPause) return;
        _isPause = false;
        var away = (float)Math.Min((Time.UtcNow() - _pauseStart).TotalSeconds, MaxCatchUpSeconds);
        StopCatchUp();
        _timeStepCo = StartCoroutine(CatchUp(Math.Max(away, 0f)));
    }

    /// <summary>Runs the game time that passed in the background at up to 10 times the speed, in one real second.</summary>
    private IEnumerator CatchUp(float seconds)
    {
        GameHandler.instance.GetCurrentTime();
        if (seconds >= 1f) Time.TimeScale = seconds;
        yield return Wait.Seconds(seconds);
        _timeStepCo = null;
        Time.TimeScale = 1f;
    }

    private void StopCatchUp()
    {
        if (_timeStepCo == null) return;
        StopCoroutine(_timeStepCo);
        _timeStepCo = null;
        Time.TimeScale = 1f;
    }

    protected override void OnDisable()
    {
        StopCatchUp();
        Time.TimeScale = 1f;
    }

    // ---- end of the game ---------------------------------------------------------------------

    /// <summary>A safe broke: the match ends once, with its reward granted and saved, and the ending shown.</summary>
    public void EndGame(bool isWin)
    {
        // A second break (a jump landing after a skill already broke the safe) must not pay twice.
        if (IsGameEnd) return;
        CloseScene(isWin);
        // The board sandbox plays without a profile and a HUD: nothing to grant, nothing to show.
        var rewards = Device.Get<RewardManager>();
        if (isWin) rewards?.GetWinReward(); else rewards?.GetLoseReward();
        StopCatchUp();
        Time.TimeScale = 1f;
        Device.Get<InGameUI_Controller>()?.EndingUI(isWin);
    }

    /// <summary>The game is over: the effects stop, the camera draws back (8 in 1.2 s, in-quint) and the result sounds.</summary>
    protected void CloseScene(bool isWin)
    {
        IsGameEnd = true;
        ParticleManager.instance.ResetParticles();
        var camera = Camera.Main(Device);
        if (camera != null)
            Tweens.To(Device, () => camera.OrthographicSize, v => camera.OrthographicSize = v, 8f, 1.2f).SetEase(Ease.InQuint);
        AudioManager.instance.OnWinLose(isWin);
    }
}
