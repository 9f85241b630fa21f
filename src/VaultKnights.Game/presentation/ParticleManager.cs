using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// Ready-made effects shown on request: the block breaks (20 copies per colour, used in turn), the hits on a
/// safe, the bullet catch, the skill countdown ring, the barrier bursts and the win shower. The effects hide
/// themselves when they have played; the manager only places and shows them.
/// </summary>
public sealed class ParticleManager : Component
{
    public const int CopiesPerColour = 20;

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

    /// <summary>The shower of a won match; each copy plays once and removes itself.</summary>
    public Template? winParticle;

    /// <summary>Local scale the countdown ring starts from.</summary>
    public const float SkillRingScale = EffectTemplates.SkillRingRestScale;

    private EffectPool<ParticleEffect>[] _elemEffects = Array.Empty<EffectPool<ParticleEffect>>();
    private ParticleEffect? _getBulletEffect;
    private ParticleEffect[] _towerHitEffects = Array.Empty<ParticleEffect>();
    private ParticleEffect[] _barrierEffects = Array.Empty<ParticleEffect>();
    private readonly SceneObject?[] _skillTimeEffects = new SceneObject?[2];
    private Tween? _skillTimerTw;

    protected override void Awake() => ClaimInstance<ParticleManager>();

    protected override void Start()
    {
        _elemEffects = elemClearEffect.Select(t => new EffectPool<ParticleEffect>(CopiesPerColour, _ => CreateEffect(t))).ToArray();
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

    /// <summary>The copies of colour <paramref name="elemNum"/>'s break effect, in the order they are used.</summary>
    public IReadOnlyList<ParticleEffect> BreakCopies(int elemNum) => _elemEffects[elemNum].Copies;

    /// <summary>Shows the next copy of colour <paramref name="elemNum"/>'s break effect at a position.</summary>
    public void ShowElemClearEff(Vector3 position, int elemNum)
    {
        if (elemNum < 0 || elemNum >= _elemEffects.Length) return;
        _elemEffects[elemNum].Next().Play(position);
    }

    /// <summary>Shows hit effect <paramref name="effectNum"/> in front of a safe.</summary>
    public void ShowAttackEffect(Vector3 position, int effectNum)
    {
        if (effectNum < 0 || effectNum >= _towerHitEffects.Length) return;
        _towerHitEffects[effectNum].Play(position with { Z = -4f });
    }

    /// <summary>Restarts the bullet flash on the acting side's knight, just in front of it.</summary>
    public void ShowGetBulletEffect()
    {
        var knight = ActingKnight();
        if (_getBulletEffect == null || knight == null) return;
        _getBulletEffect.Object.SetParent(knight.Object, false);
        var at = knight.Object.Position;
        _getBulletEffect.Play(new Vector3(at.X, at.Y, -1f));
    }

    /// <summary>
    /// The tutorial's bullet flash: in front of the acting knight, where it stands now, without following it (the
    /// tutorial's knights belong to its scene, and the flash stays with the manager when the knight jumps).
    /// </summary>
    public void TutoShowGetBulletEffect()
    {
        var knight = ActingKnight();
        if (_getBulletEffect == null || knight == null) return;
        var at = knight.Object.Position;
        _getBulletEffect.Play(new Vector3(at.X, at.Y, -1f));
    }

    /// <summary>Takes the bullet flash back from the knight it was attached to (the match has ended).</summary>
    public void ResetParticles() => _getBulletEffect?.Object.SetParent(Object, false);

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
        if (winParticle != null) Device.Instantiate(winParticle);
    }

    private SceneObject? ActingRing() =>
        _skillTimeEffects[Device.Get<GameHandler>()?.IsPlayerTurn == false ? 1 : 0];

    private Knight? ActingKnight()
    {
        var handler = Device.Get<GameHandler>();
        var knights = Device.Get<KnightsManager>();
        return handler == null || knights == null ? null : handler.IsPlayerTurn ? knights.PlayerKnight : knights.OtherKnight;
    }

    private ParticleEffect CreateEffect(Template template)
    {
        var obj = Device.Instantiate(template, Object);
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
        obj.SetActive(false);
        return obj.GetComponent<ParticleEffect>() ?? throw new InvalidOperationException($"Effect template {template.Name} carries no ParticleEffect.");
    }
}
