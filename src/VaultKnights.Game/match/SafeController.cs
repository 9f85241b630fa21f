using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>
/// Holds both safes and the barrier in front of each: child 0 is the local player's safe, child 1 the
/// opponent's, child 2 the local player's barrier, child 3 the opponent's.
/// </summary>
public sealed class SafeController : Component
{
    public static SafeController instance => Device.Current.Get<SafeController>()!;

    public Safe PlayerSafe { get; private set; } = null!;
    public Safe OtherSafe { get; private set; } = null!;

    private SceneObject? _playerBarrier;
    private SceneObject? _otherBarrier;

    protected override void Awake()
    {
        if (!ClaimInstance<SafeController>()) return;
        PlayerSafe = SafeAt(0);
        OtherSafe = SafeAt(1);
        PlayerSafe.IsPlayerSafe = true;
        _playerBarrier = Object.Children.Count > 2 ? Object.Children[2] : null;
        _otherBarrier = Object.Children.Count > 3 ? Object.Children[3] : null;
    }

    /// <summary>Both safes get their level's hit points; the first level is the local player's.</summary>
    public void InitSafe(int playerSafeLevel, int targetSafeLevel)
    {
        PlayerSafe.SetHP(LevelHP(playerSafeLevel));
        PlayerSafe.IsPlayerSafe = true;
        OtherSafe.SetHP(LevelHP(targetSafeLevel));
        OtherSafe.IsPlayerSafe = false;
    }

    /// <summary>Hit points of a safe level; a level outside 1..13 (a malformed room) is held to the table.</summary>
    private int LevelHP(int level)
    {
        var table = Define.FixedValues.SafeLevelHP;
        if (level < 1 || level > table.Count) Log.Warning($"Safe level {level} is outside 1..{table.Count}; held to the table.");
        return table[Math.Clamp(level, 1, table.Count) - 1];
    }

    /// <summary>Round 3 has begun: the barriers go, and knights may jump onto the safes from now on.</summary>
    public void OffBarrier()
    {
        AudioManager.instance.OnOffBarrier();
        _playerBarrier?.SetActive(false);
        _otherBarrier?.SetActive(false);
        ParticleManager.instance.ShowBarrierEffect();
    }

    /// <summary>A match taken up after round 3 began: the barriers are already gone.</summary>
    public void RemoveBarriers()
    {
        _playerBarrier?.SetActive(false);
        _otherBarrier?.SetActive(false);
    }

    private Safe SafeAt(int child) =>
        (Object.Children.Count > child ? Object.Children[child].GetComponent<Safe>() : null)
        ?? throw new InvalidOperationException($"SafeController child {child} is not a safe.");
}
