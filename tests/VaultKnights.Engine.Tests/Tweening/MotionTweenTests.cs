/*
 * Runs the tweens that move an object along a shape (shake, jump, path) and those that change
 * scale and colour, on a TweenHarness whose virtual clock advances only when told to. Each test
 * places the box, creates the tween, steps the clock and reads the property back. Values on the
 * way are compared within a tolerance, while end values must match exactly, because a tween has to
 * land on its target without rounding drift.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Engine.Tests.Tweening;

public class MotionTweenTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void A_shake_moves_within_its_strength_and_ends_at_its_rest_position()
    {
        var harness = new TweenHarness();
        var rest = new Vector3(2.5f, 3.8f, -15f);
        harness.Box.LocalPosition = rest;
        // Read before the shake is created, so that draws made at creation would count as well as
        // those made while it runs.
        var gameDraws = harness.Device.GameRandom.Draws;
        var tween = harness.Box.ShakePosition(0.3f, 0.05f, vibrato: 30, randomness: 90);

        var farthest = 0f;
        while (!tween.IsComplete)
        {
            harness.Clock.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(harness.Box.LocalPosition, rest));
        }
        Assert.Equal(rest, harness.Box.LocalPosition);
        // Each axis may be off by the full strength, so the farthest corner is 0.05 * √3, about
        // 0.087 away. The lower bound proves that the box moved at all.
        Assert.InRange(farthest, 0.005f, 0.05f * MathF.Sqrt(3) + 1e-5f);
        Assert.Equal(gameDraws, harness.Device.GameRandom.Draws); // visual randomness leaves game draws alone
        Assert.True(harness.Device.FxRandom.Draws > 0);
    }

    [Fact]
    public void A_shake_killed_midway_and_put_back_leaves_the_object_at_rest()
    {
        var harness = new TweenHarness();
        var rest = new Vector3(1, 1, 1);
        harness.Box.LocalPosition = rest;
        var shake = harness.Box.ShakePosition(0.5f, 0.5f, vibrato: 50);
        harness.Run(0.2);
        Assert.NotEqual(rest, harness.Box.LocalPosition);

        // Completing a shake means going back to the rest position, so a caller can cut one short
        // without leaving the object displaced.
        shake.Kill(complete: true);
        Assert.Equal(rest, harness.Box.LocalPosition);
    }

    [Fact]
    public void Snapping_keeps_a_shake_on_whole_units()
    {
        var harness = new TweenHarness();
        harness.Box.ShakePosition(1f, 3f, vibrato: 20, snapping: true);
        // At 60 frames a second, 59 steps stop one frame short of the one-second end, so the
        // samples are all taken while the shake runs.
        for (var i = 0; i < 59; i++)
        {
            harness.Clock.Step();
            var p = harness.Box.LocalPosition;
            // Rounding leaves a whole number unchanged, so this equality holds only if the
            // position was already on whole units.
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 1f)]
    [InlineData(1, -1f)]
    public void A_jump_hops_to_its_height_and_lands_on_its_target(int jumps, float power)
    {
        var harness = new TweenHarness();
        harness.Box.Position = new Vector3(0, 0, 0);
        var target = new Vector3(4, 2, 0);
        var tween = harness.Box.JumpTo(target, power, jumps, 1f).SetEase(Ease.Linear);

        // The first hop's top: halfway along its share of the way, raised by the full height.
        harness.Run(0.5 / jumps);
        // With two jumps and power 1 the clock has run 0.25 s: the ground point is (1, 0.5, 0) and
        // the top of the hop is at Y = 1.5. A negative power hops downwards by the same sum.
        var ground = target * (0.5f / jumps);
        Assert.Equal(ground.Y + power, harness.Box.Position.Y, Tolerance);
        Assert.Equal(ground.X, harness.Box.Position.X, Tolerance);

        Assert.True(harness.Clock.RunUntil(() => tween.IsComplete, 2));
        Assert.Equal(target, harness.Box.Position);
    }

    [Fact]
    public void A_relative_jump_lands_its_offset_away()
    {
        var harness = new TweenHarness();
        harness.Box.Position = new Vector3(1, 1, 0);
        // The target is read as an offset from the start, giving (1, 1, 0) + (2, 0, 0) = (3, 1,
        // 0).
        harness.Box.JumpTo(new Vector3(2, 0, 0), 1f, 1, 0.5f).SetRelative();
        harness.Run(0.5);
        Assert.Equal(new Vector3(3, 1, 0), harness.Box.Position);
    }

    [Fact]
    public void A_path_passes_each_point_at_its_share_of_the_length()
    {
        var harness = new TweenHarness();
        harness.Box.Position = Vector3.Zero;
        // Legs of 1, 2 and 1 units: the points are reached at a quarter, three quarters and the end.
        var points = new[] { new Vector3(1, 0, 0), new Vector3(1, 2, 0), new Vector3(1, 2, 1) };
        // Linear easing over a total length of 4 units makes the speed a constant 4 units a
        // second. At 0.5 s, 2 units are covered: the first leg and half of the second.
        harness.Box.PathTo(points, 1f).SetEase(Ease.Linear);

        harness.Run(0.25);
        Assert.True(Vector3.Distance(points[0], harness.Box.Position) < Tolerance);
        harness.Run(0.25);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), harness.Box.Position) < Tolerance); // straight, mid-leg
        harness.Run(0.25);
        Assert.True(Vector3.Distance(points[1], harness.Box.Position) < Tolerance);
        harness.Run(0.25);
        Assert.Equal(points[2], harness.Box.Position);
    }

    [Fact]
    public void Scale_and_colour_tweens_reach_their_end_values()
    {
        var harness = new TweenHarness();
        var renderer = harness.Box.AddComponent<MeshRenderer>();
        harness.Box.ScaleTo(1.2f, 0.4f);
        renderer.ColorTo(Color.Red, 0.4f);
        renderer.EmissionTo(new Color(0.5f, 0.5f, 0.5f), 0.4f);

        harness.Run(0.4);
        Assert.Equal(new Vector3(1.2f), harness.Box.LocalScale);
        Assert.Equal(Color.Red, renderer.BaseColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), renderer.EmissionColor);
    }
}
