using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Presentation;

/// <summary>Ready-made effects shown on request: the block breaks (20 copies per colour, used in turn) and the bullet catch.</summary>
public class ParticleManager : Component
{
    private const int CopiesPerColour = 20;

    public static ParticleManager instance => Device.Current.Get<ParticleManager>()!;

    /// <summary>Break-effect templates by block colour, supplied by the scene.</summary>
    public Template[] elemClearEffect = Array.Empty<Template>();

    /// <summary>The flash when a damage bullet reaches the acting knight, supplied by the scene.</summary>
    public Template? getBulletEffect;

    private BurstEffect[,] _elemEffects = new BurstEffect[0, 0];
    private BurstEffect? _getBulletEffect;
    private readonly int[] effCnt = new int[5];

    protected override void Awake() => ClaimInstance<ParticleManager>();

    protected override void Start()
    {
        _elemEffects = new BurstEffect[elemClearEffect.Length, CopiesPerColour];
        for (var c = 0; c < elemClearEffect.Length; c++)
            for (var i = 0; i < CopiesPerColour; i++)
                _elemEffects[c, i] = CreateEffect(elemClearEffect[c]);
        if (getBulletEffect != null) _getBulletEffect = CreateEffect(getBulletEffect);
    }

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
        var handler = Device.Get<GameHandler>();
        var knights = Device.Get<KnightsManager>();
        var knight = handler == null || knights == null ? null : handler.IsPlayerTurn ? knights.PlayerKnight : knights.OtherKnight;
        if (_getBulletEffect == null || knight == null) return;
        _getBulletEffect.Object.SetParent(knight.Object, false);
        var at = knight.Object.Position;
        _getBulletEffect.Object.Position = new Vector3(at.X, at.Y, -1f);
        _getBulletEffect.Play();
    }

    /// <summary>Takes the bullet flash back from the knight it was attached to (the match has ended).</summary>
    public void ResetParticles() => _getBulletEffect?.Object.SetParent(Object, false);

    private BurstEffect CreateEffect(Template template)
    {
        var obj = Device.Instantiate(template, Object);
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
        obj.SetActive(false);
        return obj.GetComponent<BurstEffect>() ?? throw new InvalidOperationException($"Effect template {template.Name} carries no BurstEffect.");
    }
}
