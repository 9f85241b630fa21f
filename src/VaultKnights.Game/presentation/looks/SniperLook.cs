/*
 * Dresses the shared knight body as a marksman and returns the rig that its knight class drives.
 * Dress builds the figure first, because the cap and goggles hang on its head, the scarf and pouch
 * on its torso and the rifles on its right hand. Rifle is called twice, for a resting weapon that
 * is visible and a raised one that starts hidden. The projectile and the muzzle flash go under the
 * root instead, in the order KnightRig lays down.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// SNIPER: a marksman in field olive with a peaked cap, goggles and a sand scarf, and a long scoped rifle: held
/// ready in one hand at rest, raised to the shoulder to shoot.
/// </summary>
public static class SniperLook
{
    /// <summary>The idle rifle's turn when facing up the board, which the marksman sets on himself.</summary>
    public static readonly Vector3 PlayerWeaponRot = new(18.36f, 80.22f, 9.87f);

    /// <summary>
    /// Expects the body to be the root's first child already, as KnightLooks.Build arranges, since
    /// the pieces added to the root here count on coming after it.
    /// </summary>
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var olive = Palette.SniperOlive;
        var sand = Palette.SniperSand;
        var parts = KnightFigure.Build(body, new FigureStyle(olive, sand, Palette.Skin)
        {
            Cape = Palette.Scale(olive, 0.7f),
            Belt = Palette.Scale(sand, 0.6f),
            Boots = Color.FromHex("#3B3326"),
            Hands = Color.FromHex("#4A4030"),
        });
        var head = parts.Head;
        // Head-gear is parented to the head, so it follows the nods and tilts of the motion clips.
        MeshParts.Add(head, "Cap", MeshShape.Sphere, Palette.Scale(olive, 0.85f), new Vector3(0f, 0.37f, -0.02f), new Vector3(0.52f, 0.26f, 0.5f));
        MeshParts.Add(head, "Peak", MeshShape.RoundedBox, Palette.Scale(olive, 0.7f), new Vector3(0f, 0.37f, 0.22f), new Vector3(0.36f, 0.04f, 0.18f), new Vector3(-6f, 0f, 0f));
        foreach (var side in new[] { -1f, 1f })
            MeshParts.Add(head, "Goggle", MeshShape.Cylinder, Color.FromHex("#7FE3FF"), new Vector3(side * 0.1f, 0.45f, 0.17f), new Vector3(0.1f, 0.04f, 0.1f),
                new Vector3(60f, 0f, 0f), Color.FromHex("#1A4A5A"));
        // Hung on the torso so that it stays put when the head turns. The quarter turn lays the
        // ring flat, and at 0.38 + 0.17 = 0.55 it sits just under the head's pivot at 0.58.
        MeshParts.Add(parts.Torso, "Scarf", MeshShape.Torus, sand, new Vector3(0f, 0.17f, 0f), new Vector3(0.42f, 0.42f, 0.14f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(parts.Torso, "Pouch", MeshShape.RoundedBox, Palette.Scale(sand, 0.7f), new Vector3(0.16f, -0.12f, 0.18f), new Vector3(0.1f, 0.1f, 0.06f));

        // At rest the rifle hangs from the right hand, muzzle up; raised, both hands hold it pointing ahead.
        var idle = MeshParts.Group(parts.HandR, "IdleWeapon", Vector3.Zero, PlayerWeaponRot);
        Rifle(idle, Quaternion.Normalize(Rotations.FromEuler(-70f, 0f, 15f) * Quaternion.Inverse(idle.LocalRotation)), new Vector3(0f, 0f, 0.05f));
        // The 90° turn offsets the arm's pose: the Aim clips raise the right arm to about −85°
        // about x, leaving roughly 5°, so a rifle built along +z points ahead.
        var aimed = MeshParts.Hidden(parts.HandR, "AttackWeapon", Vector3.Zero, new Vector3(90f, 0f, 0f));
        // The holder already carries the turn, so the model needs none. Only this rifle's muzzle
        // is kept, as the rig's ChargeEffect.
        var muzzle = Rifle(aimed, Quaternion.Identity, new Vector3(-0.05f, 0f, 0.1f));

        // Has to be created before the flash below: the knight classes find the projectile as the
        // root's second child and the flash as its third.
        var bullet = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.2f, 0.3f, -0.8f));
        MeshParts.Add(bullet, "Halo", MeshShape.Sphere, Palette.Bullet.WithAlpha(0.5f), Vector3.Zero, new Vector3(0.36f), emission: Palette.Scale(Palette.Bullet, 0.6f));
        MeshParts.Add(bullet, "Core", MeshShape.Sphere, Palette.BulletCore, Vector3.Zero, new Vector3(0.17f), emission: Palette.Bullet);
        // Sits at the root's origin, not at the muzzle, because it must be a direct child of the
        // root to hold the third place.
        var flash = MeshParts.Hidden(root, "ShotEffect", Vector3.Zero);
        MeshParts.Add(flash, "Glow", MeshShape.Sphere, Palette.FlameCore.WithAlpha(0.7f), Vector3.Zero, new Vector3(0.5f), emission: Palette.Flame);
        // Five cones 72° apart (0°, 72°, 144°, 216°, 288°) fill the circle evenly.
        for (var i = 0; i < 5; i++)
            MeshParts.Add(flash, "Ray", MeshShape.Cone, Palette.FlameCore, Vector3.Zero, new Vector3(0.12f, 0.7f, 0.12f), new Vector3(0f, 0f, i * 72f), Palette.Flame);

        // Members not set here, such as SkillEffect and MarkerSet, stay null. The Aim style gives
        // the animator the skill clip that loops until another state is chosen.
        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Aim),
            Projectile = bullet,
            MuzzleFlash = flash,
            ChargeEffect = muzzle,
            HeldWeapon = idle,
            AttackWeapon = aimed,
        };
    }

    /// <summary>A scoped rifle along +z in its own model, turned by <paramref name="turn"/> in its holder; returns the muzzle point.</summary>
    private static SceneObject Rifle(SceneObject holder, Quaternion turn, Vector3 at)
    {
        var model = MeshParts.Group(holder, "Rifle", at);
        // Set after creation because Group accepts only Euler angles, while the turn arrives as a
        // quaternion.
        model.LocalRotation = turn;
        var metal = Color.FromHex("#2B2E3A");
        var wood = Color.FromHex("#7A4E2A");
        MeshParts.Add(model, "Stock", MeshShape.RoundedBox, wood, new Vector3(0f, -0.02f, -0.16f), new Vector3(0.07f, 0.12f, 0.26f));
        MeshParts.Add(model, "Body", MeshShape.RoundedBox, metal, new Vector3(0f, 0f, 0.06f), new Vector3(0.07f, 0.08f, 0.24f));
        // The quarter turn lays the cylinder's long axis along z. With a length of 0.5 centred on
        // 0.4, the barrel ends at 0.65.
        MeshParts.Add(model, "Barrel", MeshShape.Cylinder, metal, new Vector3(0f, 0.01f, 0.4f), new Vector3(0.035f, 0.5f, 0.035f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(model, "Scope", MeshShape.Cylinder, Color.FromHex("#1C1E26"), new Vector3(0f, 0.075f, 0.08f), new Vector3(0.05f, 0.2f, 0.05f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(model, "Lens", MeshShape.Sphere, Color.FromHex("#7FE3FF"), new Vector3(0f, 0.075f, 0.18f), new Vector3(0.04f), emission: Color.FromHex("#1A6A8A"));
        // Just past the barrel's end and at its height of 0.01, so it has to move along if the
        // barrel is resized. As a child of the model it follows the rifle's turn and the arm.
        return MeshParts.Group(model, "Muzzle", new Vector3(0f, 0.01f, 0.66f));
    }
}
