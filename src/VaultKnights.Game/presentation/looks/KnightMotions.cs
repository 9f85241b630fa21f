/*
 * Turns a figure's joints and a fighting style into the clips its animator plays: idle, attack,
 * skill and jump. The clips pose the same four joints, Figure, Head, ArmL and ArmR, so the torso,
 * the hands and whatever they hold simply follow. Each pose is measured from rest, not from the
 * key before, and a joint that a key omits keeps its pose. Stance supplies the arm poses that idle
 * breathes around and that the non-looping clips settle back into, which lets them pass to idle
 * without a visible step.
 */
using VaultKnights.Engine.Tweening;
using static VaultKnights.Game.Presentation.Looks.PartPose;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// The four body states of a knight, shaped by how the knight fights. Poses are changes from the rest pose;
/// an arm turned by −90° about x points forward at the opponent, −180° straight up. The attack's blow lands
/// about 0.75 s in, when the projectiles leave the hand.
/// </summary>
public static class KnightMotions
{
    /// <summary>
    /// The keys hold direct references to the joints in p, so a set of clips drives only the figure
    /// it was built from; each knight needs its own call.
    /// </summary>
    public static IReadOnlyList<MotionClip> For(FigureParts p, MotionStyle style) =>
        new[] { IdleClip(p, style), AttackClip(p, style), SkillClip(p, style), JumpClip(p, style) };

    /// <summary>Breathing on the spot, with the knight's own stance.</summary>
    private static MotionClip IdleClip(FigureParts p, MotionStyle style)
    {
        var (left, right) = Stance(style);
        // Both the first and the last key of the loop, so a round ends in the pose it began with.
        // It names all four joints to clear whatever the state before left behind.
        var still = MotionKey.Of(0.7f, Ease.InOutSine, (p.Figure, Rest), (p.Head, Rest), (p.ArmL, left), (p.ArmR, right));
        // The arms add 5° to the stance's z turn instead of replacing the whole turn, so the guard
        // survives the breath: for Punch the left arm goes from (−55, 0, −10) to (−55, 0, −15).
        var breathe = MotionKey.Of(0.7f, Ease.InOutSine,
            (p.Figure, Moved(0f, 0.025f, 0f).Scaled(0.98f, 1.03f, 0.98f)),
            (p.Head, Turned(-4f, 0f, 3f)),
            (p.ArmL, left with { Turn = left.Turn + new System.Numerics.Vector3(0f, 0f, -5f) }),
            (p.ArmR, right with { Turn = right.Turn + new System.Numerics.Vector3(0f, 0f, 5f) }));
        // The first key is reached within the cross-fade, so one round takes 0.7 + 0.7 = 1.4 s.
        return new MotionClip(KnightAnimator.Idle, new[] { still, breathe, still }, Loop: true);
    }

    private static MotionClip AttackClip(FigureParts p, MotionStyle style)
    {
        var (left, right) = Stance(style);
        // Gives all four joints a known pose, since the blow keys may name fewer: Swing leaves out
        // the head, which would otherwise keep the tilt of an interrupted clip.
        var start = MotionKey.Of(0f, Ease.Linear, (p.Figure, Rest), (p.Head, Rest), (p.ArmL, left), (p.ArmR, right));
        // Matches the still key of the idle clip joint for joint, so the change to idle afterwards
        // moves nothing.
        var recover = MotionKey.Of(0.3f, Ease.InOutSine, (p.Figure, Rest), (p.Head, Rest), (p.ArmL, left), (p.ArmR, right));
        // A key without poses moves nothing and only holds the strike. Turned and Moved start from
        // Rest, so whatever a pose doesn't mention goes back to rest: Cast's second Figure pose
        // drops the 1.04 stretch of its first. Punch strikes 0.55 + 0.15 = 0.70 s after the
        // cross-fade, and changing those seconds shifts the blow.
        MotionKey[] blow = style switch
        {
            MotionStyle.Punch => new[]
            {
                MotionKey.Of(0.55f, Ease.InOutSine, (p.Figure, Turned(0f, -25f, 0f)), (p.ArmR, Turned(45f, 0f, 10f)), (p.ArmL, Turned(-75f, 0f, -10f)), (p.Head, Turned(0f, -10f, 0f))),
                MotionKey.Of(0.15f, Ease.OutQuad, (p.Figure, Turned(0f, 20f, 0f).AndMoved(0f, 0f, 0.08f)), (p.ArmR, Turned(-100f, 0f, -5f)), (p.ArmL, Turned(25f, 0f, -15f)), (p.Head, Turned(0f, 8f, 0f))),
                MotionKey.Of(0.35f, Ease.Linear),
            },
            MotionStyle.Swing => new[]
            {
                MotionKey.Of(0.55f, Ease.InOutSine, (p.Figure, Turned(-10f, 0f, 0f).AndMoved(0f, 0.04f, -0.04f)), (p.ArmR, Turned(-170f, 0f, 5f)), (p.ArmL, Turned(-40f, 0f, -15f))),
                MotionKey.Of(0.15f, Ease.OutQuad, (p.Figure, Turned(14f, 0f, 0f).AndMoved(0f, -0.03f, 0.06f).Scaled(1.05f, 0.95f, 1.05f)), (p.ArmR, Turned(-45f, 0f, -10f)), (p.ArmL, Turned(10f, 0f, -20f))),
                MotionKey.Of(0.35f, Ease.Linear),
            },
            MotionStyle.Aim => new[]
            {
                MotionKey.Of(0.6f, Ease.InOutSine, (p.ArmR, Turned(-85f, 0f, -20f)), (p.ArmL, Turned(-80f, 0f, 25f)), (p.Head, Turned(8f, 0f, 0f)), (p.Figure, Rest.Scaled(1f, 0.97f, 1f))),
                MotionKey.Of(0.08f, Ease.OutQuad, (p.Figure, Moved(0f, 0f, -0.08f)), (p.ArmR, Turned(-100f, 0f, -20f)), (p.Head, Turned(-6f, 0f, 0f))),
                MotionKey.Of(0.4f, Ease.OutSine, (p.Figure, Rest.Scaled(1f, 0.97f, 1f)), (p.ArmR, Turned(-85f, 0f, -20f)), (p.Head, Turned(8f, 0f, 0f))),
            },
            MotionStyle.Cast => new[]
            {
                MotionKey.Of(0.55f, Ease.InOutSine, (p.ArmR, Turned(-160f, 0f, 10f)), (p.ArmL, Turned(-40f, 0f, -25f)), (p.Figure, Moved(0f, 0.06f, 0f).Scaled(0.97f, 1.04f, 0.97f)), (p.Head, Turned(-10f, 0f, 0f))),
                MotionKey.Of(0.15f, Ease.OutBack, (p.ArmR, Turned(-80f, 0f, 0f)), (p.Figure, Moved(0f, 0f, 0.06f)), (p.Head, Turned(5f, 0f, 0f))),
                MotionKey.Of(0.35f, Ease.Linear),
            },
            _ => new[]
            {
                MotionKey.Of(0.2f, Ease.InOutSine, (p.ArmR, Turned(50f, 0f, 10f)), (p.Figure, Turned(0f, -20f, 0f)), (p.ArmL, Turned(-50f, 0f, -20f))),
                MotionKey.Of(0.12f, Ease.OutQuad, (p.ArmR, Turned(-150f, 0f, 0f)), (p.Figure, Turned(0f, 15f, 0f).AndMoved(0f, 0f, 0.05f)), (p.ArmL, Turned(20f, 0f, -20f))),
                MotionKey.Of(0.5f, Ease.Linear),
            },
        };
        // Length skips the start key, so Punch lasts 0.55 + 0.15 + 0.35 + 0.3 = 1.35 s.
        return new MotionClip(KnightAnimator.Attack, new[] { start }.Concat(blow).Append(recover).ToArray(), Loop: false);
    }

    /// <summary>A crouch, then both arms thrown up in a burst of power. The marksman keeps aiming until told to stop.</summary>
    private static MotionClip SkillClip(FigureParts p, MotionStyle style)
    {
        var (left, right) = Stance(style);
        // Handled apart because this skill has no end of its own: it loops until another state is
        // chosen, so it has no key that returns to the stance.
        if (style == MotionStyle.Aim)
        {
            var aim = MotionKey.Of(0.35f, Ease.InOutSine, (p.ArmR, Turned(-85f, 0f, -20f)), (p.ArmL, Turned(-80f, 0f, 25f)), (p.Head, Turned(10f, 0f, 0f)), (p.Figure, Rest.Scaled(1.02f, 0.96f, 1.02f)));
            // The head is left out and so stays at the 10° set by the aim key while the arms
            // drift.
            var sway = MotionKey.Of(0.9f, Ease.InOutSine, (p.ArmR, Turned(-88f, 4f, -20f)), (p.ArmL, Turned(-83f, 4f, 25f)), (p.Figure, Moved(0f, 0.015f, 0f).Scaled(1.02f, 0.96f, 1.02f)));
            return new MotionClip(KnightAnimator.Skill, new[] { aim, sway, aim }, Loop: true);
        }
        // The fourth key names only the figure, so the arms stay thrown up at −165° through the
        // 0.7 s hover; the last key therefore has to bring all four joints back.
        var keys = new[]
        {
            MotionKey.Of(0f, Ease.Linear, (p.Figure, Rest), (p.Head, Rest), (p.ArmL, left), (p.ArmR, right)),
            MotionKey.Of(0.3f, Ease.InOutSine, (p.Figure, Moved(0f, -0.06f, 0f).Scaled(1.08f, 0.9f, 1.08f)), (p.ArmL, Turned(30f, 0f, -20f)), (p.ArmR, Turned(30f, 0f, 20f)), (p.Head, Turned(10f, 0f, 0f))),
            MotionKey.Of(0.2f, Ease.OutBack, (p.Figure, Moved(0f, 0.12f, 0f).Scaled(0.94f, 1.1f, 0.94f)), (p.ArmL, Turned(-165f, 0f, 15f)), (p.ArmR, Turned(-165f, 0f, -15f)), (p.Head, Turned(-12f, 0f, 0f))),
            MotionKey.Of(0.7f, Ease.InOutSine, (p.Figure, Moved(0f, 0.15f, 0f).Scaled(0.96f, 1.06f, 0.96f))),
            MotionKey.Of(0.35f, Ease.InOutSine, (p.Figure, Rest), (p.Head, Rest), (p.ArmL, left), (p.ArmR, right)),
        };
        return new MotionClip(KnightAnimator.Skill, keys, Loop: false);
    }

    /// <summary>Crouch, spring up with the arms high, tuck in the air, land.</summary>
    private static MotionClip JumpClip(FigureParts p, MotionStyle style)
    {
        var (left, right) = Stance(style);
        // The opening crouch is reached during the cross-fade and adds no time of its own. The
        // last key can omit the head because the landing key before it has already put it at Rest.
        var keys = new[]
        {
            MotionKey.Of(0f, Ease.Linear, (p.Figure, Moved(0f, -0.05f, 0f).Scaled(1.1f, 0.88f, 1.1f)), (p.ArmL, Turned(20f, 0f, -20f)), (p.ArmR, Turned(20f, 0f, 20f))),
            MotionKey.Of(0.15f, Ease.OutQuad, (p.Figure, Moved(0f, 0.08f, 0f).Scaled(0.92f, 1.12f, 0.92f)), (p.ArmL, Turned(-150f, 0f, -20f)), (p.ArmR, Turned(-150f, 0f, 20f))),
            MotionKey.Of(0.35f, Ease.InOutSine, (p.Figure, Turned(-25f, 0f, 0f)), (p.ArmL, Turned(-60f, 0f, -30f)), (p.ArmR, Turned(-60f, 0f, 30f)), (p.Head, Turned(15f, 0f, 0f))),
            MotionKey.Of(0.3f, Ease.OutQuad, (p.Figure, Moved(0f, -0.04f, 0f).Scaled(1.1f, 0.9f, 1.1f)), (p.ArmL, Turned(20f, 0f, -25f)), (p.ArmR, Turned(20f, 0f, 25f)), (p.Head, Rest)),
            MotionKey.Of(0.2f, Ease.OutBack, (p.Figure, Rest), (p.ArmL, left), (p.ArmR, right)),
        };
        return new MotionClip(KnightAnimator.Jump, keys, Loop: false);
    }

    /// <summary>How the arms rest between actions: a guard for the boxer, the rifle held ready for the marksman.</summary>
    private static (PartPose Left, PartPose Right) Stance(MotionStyle style) => style switch
    {
        MotionStyle.Punch => (Turned(-55f, 0f, -10f), Turned(-55f, 0f, 10f)),
        MotionStyle.Aim => (Turned(-45f, 0f, 25f), Turned(-30f, 0f, -10f)),
        MotionStyle.Swing => (Rest, Turned(-25f, 0f, 0f)),
        MotionStyle.Cast => (Rest, Turned(-30f, 0f, 0f)),
        _ => (Turned(-20f, 0f, -10f), Turned(-20f, 0f, 10f)),
    };
}
