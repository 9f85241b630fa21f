/*
 * Checks the object trees that the look builders produce, and the small animations of the rope and
 * the safe. The knight tests use Build and inspect the rig without running a frame, so they see it
 * exactly as constructed. The die is also read without a clock, by comparing positions after a
 * tilt. The rope and safe tests do need a virtual clock, because beads vanish and the glow fades
 * only as time passes. Child order and object names are part of what is checked.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Tests.Presentation;

public class KnightLooksTests
{
    public static TheoryData<int> Knights() => new(Enumerable.Range(0, KnightRoster.Count));

    [Theory]
    [MemberData(nameof(Knights))]
    public void A_knight_is_a_touchable_piece_with_its_body_first_and_its_projectile_second_hidden(int index)
    {
        var rig = Build(index);
        Assert.Equal("Element", rig.Root.Layer);
        Assert.NotNull(rig.Root.GetComponent<BoxCollider>());
        // Child positions are fixed by these checks: body at 0, projectile at 1 and, for knight 1,
        // the muzzle flash at 2. Inserting a part before them breaks the test.
        Assert.Same(rig.Body, rig.Root.Children[0]);
        Assert.Same(rig.Animator, rig.Body.GetComponent<KnightAnimator>());
        Assert.Same(rig.Projectile, rig.Root.Children[1]);
        Assert.False(rig.Projectile.ActiveSelf);
        if (index == 1) Assert.Same(rig.MuzzleFlash, rig.Root.Children[2]);
        Assert.All(rig.Root.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.CastShadows));
    }

    [Fact]
    public void Each_knight_brings_the_parts_its_skill_drives()
    {
        var bear = Build(0);
        Assert.NotNull(bear.ChargeEffect);
        Assert.NotNull(bear.SkillEffect);
        var sniper = Build(1);
        Assert.True(sniper.HeldWeapon!.ActiveSelf);
        Assert.False(sniper.AttackWeapon!.ActiveSelf);
        Assert.Equal("Muzzle", sniper.ChargeEffect!.Name);
        // Compared by distance, so the angles may differ from the constant by up to 0.01 in total.
        Assert.Equal(SniperLook.PlayerWeaponRot, sniper.HeldWeapon.LocalEulerAngles, new Vector3Tolerance(0.01f));
        var bob = Build(3);
        Assert.Equal(BobLook.PlayerWeaponRot, bob.HeldWeapon!.LocalEulerAngles, new Vector3Tolerance(0.01f));
        var black = Build(5);
        Assert.Equal("ColumnStrike", black.PlayerWeapon!.Children[0].Name);
        Assert.Equal("ColumnStrike", black.OtherWeapon!.Children[0].Name);
        Assert.NotNull(Build(4).SkillEffect);
    }

    [Fact]
    public void The_sorceress_has_a_marker_for_every_target_of_the_strongest_knight_all_waiting_at_scale_zero()
    {
        // Power is the default 4 plus the level, and ten level-ups lead from level 1 to 11.
        var markers = Build(2).MarkerSet!;
        Assert.False(markers.ActiveSelf);
        Assert.True(markers.Children.Count >= 4 + 11);
        Assert.All(markers.Children, m => Assert.Equal(Vector3.Zero, m.LocalScale));
    }

    [Theory]
    [InlineData(90f, 3)]
    [InlineData(180f, 1)]
    [InlineData(0f, 6)]
    public void The_die_tilted_back_by_the_roll_s_angle_shows_its_face_to_the_camera(float tilt, int face)
    {
        var device = new Device("die");
        var die = device.Create("Die");
        JesterLook.Die(die);
        die.LocalEulerAngles = new Vector3(-tilt, 0f, 0f);
        // The camera looks along +z: the face nearest to it has the smallest z.
        var nearest = die.Children.Where(c => c.Name.StartsWith("Pip", StringComparison.Ordinal)).MinBy(c => c.Position.Z)!;
        // A half turn swaps opposite faces: 6 is nearest at tilt 0 and 1 at tilt 180, while 90
        // brings up 3.
        Assert.Equal($"Pip{face}", nearest.Name);
        // Pips carry the number of their face, so face 3 must have exactly three children named
        // "Pip3".
        Assert.Equal(face, die.Children.Count(c => c.Name == $"Pip{face}"));
    }

    [Fact]
    public void A_rope_shortens_as_its_flame_moves_to_the_end_point_and_is_gone_there()
    {
        var device = new Device("rope") { RethrowFaults = true };
        var clock = new VirtualClock(device);
        var start = MatchLayout.PlayerRope;
        var rope = RopeTimer.Build(device, null, "PlayerRope", start, 0);
        var beads = rope.Find("Cord")!.Children;
        clock.Step();
        Assert.All(beads, b => Assert.True(b.ActiveSelf));
        // The flame has to remain the first child of the rope.
        Assert.Same(rope.Find("RopeEffect"), rope.Children[0]);

        // The test moves the rope's root itself. With linear easing over 2 s, half the way is
        // covered after 1 s, so about half the beads should be left.
        rope.MoveXTo(MatchLayout.RopeEndX, 2f).SetEase(Ease.Linear);
        clock.RunFor(1);
        var shown = beads.Where(b => b.ActiveSelf).ToList();
        // Two beads either way are allowed, as the cut-off need not fall exactly between two
        // beads.
        Assert.InRange(shown.Count, beads.Count / 2 - 2, beads.Count / 2 + 2);
        // A shown bead may reach up to 0.09 past the end point with its centre.
        Assert.All(shown, b => Assert.True(b.Position.X - 0.09f < MatchLayout.RopeEndX));
        // Makes 2.05 s in all, just past the end of the 2 s move.
        clock.RunFor(1.05);
        Assert.DoesNotContain(beads, b => b.ActiveSelf);
    }

    [Fact]
    public void A_hit_safe_flashes_and_settles_back_to_rest()
    {
        var device = new Device("safe") { RethrowFaults = true };
        var clock = new VirtualClock(device);
        var safe = SafeLook.Build(device, null, "PlayerSafe", MatchLayout.PlayerSafe, 0);
        var glow = safe.Find("Vault/Glow")!;
        clock.Step();
        safe.GetComponent<SafeLook>()!.Hit();
        // Early enough to catch the flash while its alpha is still above 0.3; by 0.55 s it must be
        // switched off.
        clock.RunFor(0.05);
        Assert.True(glow.ActiveSelf && glow.GetComponent<MeshRenderer>()!.BaseColor.A > 0.3f);
        clock.RunFor(0.5);
        Assert.False(glow.ActiveSelf);
        // An exact comparison: the vault must land on scale one, not merely near it.
        Assert.Equal(Vector3.One, safe.Find("Vault")!.LocalScale);
    }

    /// <summary>
    /// Gives each call a device of its own, entered only while the rig is built, so rigs compared
    /// within one test share no objects.
    /// </summary>
    private static KnightRig Build(int index)
    {
        var device = new Device("looks");
        using (device.Enter()) return KnightLooks.Build(device, index);
    }

    /// <summary>
    /// Equality within a distance. The hash is constant because two vectors that count as equal may
    /// have different components, and equal items must not have different hashes.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
