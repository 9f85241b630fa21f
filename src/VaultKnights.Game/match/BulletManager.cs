using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>The pool of damage bullets (30 to begin with) that fly from every broken block to the acting knight.</summary>
public class BulletManager : Component
{
    private const int PoolSize = 30;

    public static BulletManager instance => Device.Current.Get<BulletManager>()!;

    /// <summary>The bullet template, supplied by the scene.</summary>
    public Template bullet = null!;

    private readonly Queue<Bullet> bullets = new();

    protected override void Awake() => ClaimInstance<BulletManager>();

    protected override void Start()
    {
        for (var i = 0; i < PoolSize; i++) bullets.Enqueue(CreateBullet());
    }

    /// <summary>
    /// Flies one bullet from a broken block (3 units toward the camera) to the acting knight in a random arc;
    /// on arrival its fire units join the HUD's running damage. With every bullet of the pool in flight a new
    /// one joins the pool, so each broken block still flies and arrives once.
    /// </summary>
    public void AddBullet(Vector3 spawnPos, Vector3 targetPos, int addValue)
    {
        var shot = GetBullet() ?? CreateBullet();
        var obj = shot.Object;
        obj.Position = spawnPos with { Z = spawnPos.Z - SpawnLift };
        obj.SetActive(true);
        obj.ScaleTo(1f, 0.2f);
        var height = Device.FxRandom.Range(-1.5f, 1.5f);
        var seconds = Device.FxRandom.Range(0.7f, 0.8f);
        obj.JumpTo(targetPos, height, 1, seconds).SetEase(Ease.InSine).OnComplete(() =>
        {
            ReturnBullet(shot);
            ShowCatch();
            Device.Get<InGameUI_Controller>()?.Info.ShowDamage(addValue);
        });
    }

    /// <summary>How far toward the camera a bullet starts from its block.</summary>
    protected virtual float SpawnLift => 3f;

    /// <summary>The flash at the knight as a bullet arrives.</summary>
    protected virtual void ShowCatch() => ParticleManager.instance.ShowGetBulletEffect();

    /// <summary>A bullet from the pool, or null when every bullet is in flight.</summary>
    public Bullet? GetBullet() => bullets.Count > 0 ? bullets.Dequeue() : null;

    public void ReturnBullet(Bullet shot)
    {
        Device.Tweens.Kill(shot.Object);
        shot.Object.LocalScale = Vector3.Zero;
        shot.Object.SetActive(false);
        bullets.Enqueue(shot);
    }

    private Bullet CreateBullet()
    {
        var obj = Device.Instantiate(bullet, Object);
        obj.Position = Vector3.Zero;
        obj.LocalScale = Vector3.Zero;
        obj.SetActive(false);
        return obj.GetComponent<Bullet>() ?? obj.AddComponent<Bullet>();
    }
}
