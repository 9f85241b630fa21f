using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// Ready-made effects shown on request: the block breaks (20 copies per colour, used in turn), the hits on a
/// safe, the bullet catch, the skill countdown ring, the barrier bursts and the win shower.
/// </summary>
public sealed class ParticleManager : Component
{
    private const int CopiesPerColour = 20;

    public static ParticleManager instance => Device.Current.Get<ParticleManager>()!;

    /// <summary>Break-effect templates by block colour, supplied by the scene.</summary>
    public Template[] elemClearEffect = Array.Empty<Template>();

    /// <summary>The flash when a damage bullet reaches the acting knight, supplied by the scene.</summary>
    public Template? getBulletEffect;

    /// <summary>Hit effects on a safe, by effect number (the knights use 0 to 3).</summary>
    public Template[] towerHitEffect = Array.Empty<Template>();

    /// <summary>The skill countdown ring of the local player's side [0] and the opponent's [1].</summary>
    public Template?[] skillTimerEffect = new Template?[2];

    /// <summary>The bursts of the two barriers.</summary>
    public Template[] barrierEffect = Array.Empty<Template>();

    /// <summary>The shower of a won match.</summary>
    public Template? winParticle;

    /// <summary>Local scale the countdown ring starts from.</summary>
    public const float SkillRingScale = 4f;

    private BurstEffect[,] _elemEffects = new BurstEffect[0, 0];
    private BurstEffect? _getBulletEffect;
    private BurstEffect[] _towerHitEffects = Array.Empty<BurstEffect>();
    private BurstEffect[] _barrierEffects = Array.Empty<BurstEffect>();
    private readonly SceneObject?[] _skillTimeEffects = new SceneObject?[2];
    private Tween? _skillTimerTw;
    private readonly int[] effCnt = new int[5];

    protected override void Awake() => ClaimInstance<ParticleManager>();

    protected override void Start()
    {
        _elemEffects = new BurstEffect[elemClearEffect.Length, CopiesPerColour];
        for (var c = 0; c < elemClearEffect.Length; c++)
            for (var i = 0; i < CopiesPerColour; i++)
                _elemEffects[c, i] = CreateEffect(elemClearEffect[c]);
        if (getBulletEffect != null) _getBulletEffect = CreateEffect(getBulletEffect);
        _towerHitEffects = towerHitEffect.Select(CreateEffect).ToArray();
        _barrierEffects = barrierEffect.Select(CreateEffect).ToArray();
        for (var i = 0; i < _skillTimeEffects.Length; i++)
        {
            if (skillTimerEffect[i] is not { } ring) continue;
            var obj = Device.Instantiate(ring, Object);
            obj.LocalScale = new Vector3(SkillRingScale);
            obj.SetActive(false);
            _skillTimeEffects[i] = obj;
        }
    }

    /// <summary>Shows hit effect <paramref name="effectNum"/> in front of a safe.</summary>
    public void ShowAttackEffect(Vector3 position, int effectNum)
    {
        if (effectNum < 0 || effectNum >= _towerHitEffects.Length) return;
        var effect = _towerHitEffects[effectNum];
        effect.Object.Position = position with { Z = -4f };
        effect.Play();
    }

    /// <summary>The acting side's countdown ring over its knight, shrinking to nothing in <paramref name="time"/> seconds.</summary>
    public void ShowSkillTimeEffect(int time)
    {
        if (ActingRing() is not { } ring || ActingKnight() is not { } knight) return;
        var at = knight.Object.Position;
        ring.Position = new Vector3(at.X, at.Y, -1f);
        ring.SetActive(true);
        _skillTimerTw?.Kill();
        _skillTimerTw = ring.ScaleTo(0f, time).SetEase(Ease.Linear).OnComplete(() => ring.SetActive(false));
    }

    /// <summary>Stops the ring and makes it ready for the next countdown.</summary>
    public void CloseSkillTimeEffect()
    {
        _skillTimerTw?.Kill();
        _skillTimerTw = null;
        if (ActingRing() is not { } ring) return;
        ring.SetActive(false);
        ring.LocalScale = new Vector3(SkillRingScale);
    }

    public void ShowBarrierEffect()
    {
        foreach (var burst in _barrierEffects) burst.Play();
    }

    public void ShowWinParticle()
    {
        if (winParticle == null) return;
        Device.Instantiate(winParticle).GetComponent<BurstEffect>()?.Play();
    }

    private SceneObject? ActingRing() =>
        _skillTimeEffects[Device.Get<GameHandler>()?.IsPlayerTurn == false ? 1 : 0];

    /// <summary>Shows the next copy of colour <paramref name="elemNum"/>'s break effect at a position.</summary>
    public void ShowElemClearEff(Vector3 position, int elemNum)
    {
        if (elemNum < 0 || elemNum >= _elemEffects.GetLength(0)) return;
        var effect = _elemEffects[elemNum, effCnt[elemNum]];
        effCnt[elemNum] = (effCnt[elemNum] + 1) % CopiesPerColour;
        effect.Object.Position = position;
        effect.Play();
    }

    /// <summary>Restarts the bullet flash on the acting side's knight, just in front of it.</summary>
    public void ShowGetBulletEffect()
    {
        var knight = ActingKnight();
        if (_getBulletEffect == null || knight == null) return;
        _getBulletEffect.Object.SetParent(knight.Object, false);
        var at = knight.Object.Position;
        _getBulletEffect.Object.Position = new Vector3(at.X, at.Y, -1f);
        _getBulletEffect.Play();
    }

    /// <summary>Takes the bullet flash back from the knight it was attached to (the match has ended).</summary>
    public void ResetParticles() => _getBulletEffect?.Object.SetParent(Object, false);

    private Knight? ActingKnight()
    {
        var handler = Device.Get<GameHandler>();
        var knights = Device.Get<KnightsManager>();
        return handler == null || knights == null ? null : handler.IsPlayerTurn ? knights.PlayerKnight : knights.OtherKnight;
    }

    private BurstEffect CreateEffect(Template template)
    {
        var obj = Device.Instantiate(template, Object);
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
        obj.SetActive(false);
        return obj.GetComponent<BurstEffect>() ?? throw new InvalidOperationException($"Effect template {template.Name} carries no BurstEffect.");
    }
}
