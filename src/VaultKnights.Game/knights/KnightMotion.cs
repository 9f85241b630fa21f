using System.Numerics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Knights;

/// <summary>The moves the knights share: the body's lunge toward the camera and a projectile's strike on a safe.</summary>
internal static class KnightMotion
{
    /// <summary>The body's local z to <paramref name="z"/> and back, linear.</summary>
    public static Tween Lunge(SceneObject body, float z, float seconds) =>
        body.LocalMoveZTo(z, seconds).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);

    /// <summary>
    /// Flies <paramref name="projectile"/> to where the knight's target safe stands now. On arrival the hit
    /// effect shows there, <paramref name="reset"/> puts the projectile back, and the safe takes
    /// power × damage as a normal hit.
    /// </summary>
    public static Tween Strike(Knight knight, SceneObject projectile, float seconds, float delay, Ease ease,
        int effectNum, int damage, Action reset)
    {
        var safe = knight.targetSafe ?? throw new InvalidOperationException($"{knight.Object.Name} has no target safe.");
        var safePos = safe.Object.Position;
        return projectile.MoveTo(safePos, seconds).SetDelay(delay).SetEase(ease).OnComplete(() =>
        {
            ParticleManager.instance.ShowAttackEffect(safePos, effectNum);
            reset();
            safe.HitSafe(knight.Power * damage, false);
        });
    }

    /// <summary>A projectile shown as it leaves, 0.8 s in, reaching the safe 0.3 s later (in-cubic).</summary>
    public static Tween Thrown(Knight knight, SceneObject projectile, Vector3 startLocal, int effectNum, int damage, bool shrink) =>
        Strike(knight, projectile, 0.3f, 0.8f, Ease.InCubic, effectNum, damage, () => Stow(projectile, startLocal, shrink))
            .OnStart(() => projectile.SetActive(true));

    /// <summary>A projectile that grows to <paramref name="size"/> in 1.2 s (in-quad) and flies 0.8 s in, for 0.5 s (in-sine), with hit effect 0.</summary>
    public static Tween Charged(Knight knight, SceneObject projectile, Vector3 startLocal, float size, int damage)
    {
        projectile.SetActive(true);
        projectile.ScaleTo(size, 1.2f).SetEase(Ease.InQuad);
        return Strike(knight, projectile, 0.5f, 0.8f, Ease.InSine, 0, damage, () => Stow(projectile, startLocal, shrink: true));
    }

    /// <summary>Hides a projectile at its recorded start, optionally at scale 0.</summary>
    public static void Stow(SceneObject projectile, Vector3 startLocal, bool shrink)
    {
        projectile.SetActive(false);
        projectile.LocalPosition = startLocal;
        if (shrink) projectile.LocalScale = Vector3.Zero;
    }

    /// <summary>The rotation whose forward (+z) points from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var forward = to - from;
        if (forward.LengthSquared() < 1e-8f) return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
