/*
 * Pins down how KnightAnimator changes state and which parts of a knight it may move. Start builds
 * a complete rig on a seeded device, and the tests then call CrossFade, run the virtual clock for
 * a chosen time and read the state name or the joint rotations. Attack is expected to fall back to
 * Idle by itself, while Skill stays until another state is chosen. Two further cases cover an
 * unknown state name and an animator on an object without joints.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Tests.Presentation;

public class KnightAnimatorTests
{
    public static TheoryData<int> Knights() => new(Enumerable.Range(0, KnightRoster.Count));

    [Theory]
    [MemberData(nameof(Knights))]
    public void Every_knight_has_the_four_states_and_starts_idle(int index)
    {
        var (rig, clock) = Start(index);
        // Order() sorts the names, so the expected list must stay alphabetical.
        Assert.Equal(new[] { "Attack", "Idle", "Jump", "Skill" }, rig.Animator.States.Order());
        clock.Step();
        Assert.Equal(KnightAnimator.Idle, rig.Animator.State);
    }

    [Fact]
    public void An_attack_swings_the_arm_through_its_blow_and_hands_back_to_idle_when_it_has_played()
    {
        var (rig, clock) = Start(5);
        clock.RunFor(0.5);
        // Idle moves the arm too, so this is only a sample of it after half a second; the last
        // check therefore allows 10° of difference.
        var rest = rig.Parts.ArmR.LocalRotation;
        rig.Animator.CrossFade(KnightAnimator.Attack, 0.1f);
        Assert.Equal(KnightAnimator.Attack, rig.Animator.State);

        var length = rig.Animator.Clip(KnightAnimator.Attack)!.Length;
        clock.RunFor(0.1 + 0.55); // the fade and the wind-up: the sword is raised overhead
        Assert.True(Angle(rest, rig.Parts.ArmR.LocalRotation) > 100f, $"arm turned only {Angle(rest, rig.Parts.ArmR.LocalRotation)}°");
        Assert.Equal(KnightAnimator.Attack, rig.Animator.State);

        // Brings the time since CrossFade to the clip length plus 0.15 s, which is 0.05 s beyond
        // the 0.1 s fade and the whole clip.
        clock.RunFor(length - 0.55 + 0.05);
        Assert.Equal(KnightAnimator.Idle, rig.Animator.State);
        // State already reads Idle when the blend back begins; the arm needs ReturnFade more
        // before its pose can be compared.
        clock.RunFor(KnightAnimator.ReturnFade);
        Assert.True(Angle(rest, rig.Parts.ArmR.LocalRotation) < 10f, "the arm is back in its idle swing");
    }

    [Fact]
    public void A_looping_state_holds_until_another_is_chosen()
    {
        var (rig, clock) = Start(1);
        rig.Animator.CrossFade(KnightAnimator.Skill, 0f);
        clock.RunFor(5);
        Assert.Equal(KnightAnimator.Skill, rig.Animator.State);
        rig.Animator.CrossFade(KnightAnimator.Idle, 0.1f);
        clock.RunFor(0.2);
        Assert.Equal(KnightAnimator.Idle, rig.Animator.State);
    }

    [Fact]
    public void The_animator_moves_the_joints_and_leaves_the_body_to_the_knight()
    {
        var (rig, clock) = Start(0);
        rig.Body.LocalEulerAngles = new Vector3(-45f, 0f, 0f);
        var turned = rig.Body.LocalRotation;
        // The first of the two yoyo loops ends at 0.7 s, so the body is then at its far point,
        // -0.6. An animator that wrote the body's position, rotation or scale would spoil one of
        // the checks below.
        rig.Body.LocalMoveZTo(-0.6f, 0.7f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        rig.Animator.CrossFade(KnightAnimator.Skill, 0f);
        clock.RunFor(0.7);
        Assert.Equal(-0.6f, rig.Body.LocalPosition.Z, 2);
        Assert.Equal(turned, rig.Body.LocalRotation);
        Assert.Equal(new Vector3(KnightLooks.BodyScale), rig.Body.LocalScale);
    }

    [Fact]
    public void A_state_the_figure_lacks_is_logged_and_ignored()
    {
        var (rig, clock) = Start(2);
        clock.Step();
        rig.Animator.CrossFade("Dance", 0.1f);
        Assert.Equal(KnightAnimator.Idle, rig.Animator.State);
        Assert.True(rig.Root.Device.Log.ContainsPart("no animation state 'Dance'"));
    }

    [Fact]
    public void An_animator_without_joints_only_keeps_its_state()
    {
        var device = new Device("bare") { RethrowFaults = true };
        var animator = device.Create("Body").AddComponent<KnightAnimator>();
        new VirtualClock(device).Step();
        animator.CrossFade(KnightAnimator.Jump, 0.1f);
        Assert.Equal(KnightAnimator.Jump, animator.State);
        // The missing-state message contains "animation state", so its absence shows that Jump was
        // accepted although there are no joints to move.
        Assert.False(device.Log.ContainsPart("animation state"));
    }

    /// <summary>
    /// Runs no frame itself: callers step the clock before they rely on the animator having
    /// started.
    /// </summary>
    private static (KnightRig Rig, VirtualClock Clock) Start(int index)
    {
        var device = new Device("anim", seed: 1) { RethrowFaults = true };
        KnightRig rig;
        using (device.Enter()) rig = KnightLooks.Build(device, index);
        return (rig, new VirtualClock(device));
    }

    /// <summary>
    /// Angle in degrees between two rotations. Abs is needed because q and -q are the same
    /// rotation, and Clamp keeps rounding above 1 from making Acos return NaN. A quarter turn
    /// against identity gives a dot of about 0.707, so 45° from Acos, doubled to 90°.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;
}
