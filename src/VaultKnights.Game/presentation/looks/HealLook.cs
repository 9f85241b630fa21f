/*
 * Builds a robed healer on the shared figure and returns the rig that drives it. Hood, halo, robe
 * and staff hang on the figure's joints and move with them, while the thrown orb and the skill's
 * particle glow start hidden under the root, clear of the casting arm. One helper draws the plus
 * sign for both the chest and the orb.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>HEAL: a cleric in a white hooded robe with mint crosses and a golden halo, a staff with a glowing orb; he casts healing light.</summary>
public static class HealLook
{
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var robe = Palette.HealRobe;
        var mint = Palette.HealCross;
        var parts = KnightFigure.Build(body, new FigureStyle(robe, mint, Palette.Skin)
        {
            Cape = Palette.Lighten(mint, 0.5f),
            Belt = mint,
            Boots = Color.FromHex("#8FA0B8"),
        });
        var head = parts.Head;
        // Set back by 0.06, the hood reaches from about -0.30 to 0.18 in z, and the upright rim at
        // 0.13 frames its front.
        MeshParts.Add(head, "Hood", MeshShape.Sphere, robe, new Vector3(0f, 0.24f, -0.06f), new Vector3(0.56f, 0.52f, 0.48f));
        MeshParts.Add(head, "HoodRim", MeshShape.Torus, Palette.Lighten(mint, 0.6f), new Vector3(0f, 0.22f, 0.13f), new Vector3(0.5f, 0.48f, 0.1f));
        // The ring stands in the xy plane until the quarter turn about x lays it flat. The hood
        // tops out at 0.24 + 0.26 = 0.50, so the halo floats 0.06 above it.
        MeshParts.Add(head, "Halo", MeshShape.Torus, Palette.Gold, new Vector3(0f, 0.56f, 0f), new Vector3(0.36f, 0.36f, 0.06f), new Vector3(90f, 0f, 0f),
            Palette.Scale(Palette.Gold, 0.7f));
        Cross(parts.Torso, new Vector3(0f, 0.02f, 0.175f), 0.18f, mint);
        MeshParts.Add(parts.Torso, "Robe", MeshShape.Cone, robe, new Vector3(0f, -0.2f, 0f), new Vector3(0.56f, 0.3f, 0.46f));

        var staff = MeshParts.Group(parts.HandR, "Staff", Vector3.Zero);
        MeshParts.Add(staff, "Pole", MeshShape.Cylinder, Color.FromHex("#E8E2D0"), new Vector3(0f, 0.12f, 0f), new Vector3(0.04f, 0.8f, 0.04f));
        MeshParts.Add(staff, "Ring", MeshShape.Torus, Palette.Gold, new Vector3(0f, 0.56f, 0f), new Vector3(0.2f, 0.2f, 0.05f));
        // Shares the ring's centre and is narrower (0.13 against 0.2), so move the two together.
        MeshParts.Add(staff, "Orb", MeshShape.Sphere, Palette.Lighten(mint, 0.4f), new Vector3(0f, 0.56f, 0f), new Vector3(0.13f), emission: Palette.Scale(mint, 0.7f));

        var orb = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.3f, 0.3f, -0.7f));
        MeshParts.Add(orb, "Glow", MeshShape.Sphere, mint.WithAlpha(0.5f), Vector3.Zero, new Vector3(0.5f), emission: Palette.Scale(mint, 0.7f));
        MeshParts.Add(orb, "Core", MeshShape.Sphere, Palette.Lighten(mint, 0.6f), Vector3.Zero, new Vector3(0.28f), emission: Palette.Scale(mint, 0.8f));
        // The camera looks along +z, so the sign sits on the -z side: 0.15 out, just past the
        // core's radius of 0.14 and still inside the translucent glow.
        Cross(orb, new Vector3(0f, 0f, -0.15f), 0.2f, Color.White);

        var glow = MeshParts.Hidden(root, "SkillEffect", Vector3.Zero);
        KnightEffects.Attach(glow, KnightEffects.HealingGlow());

        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Cast),
            Projectile = orb,
            SkillEffect = glow,
        };
    }

    /// <summary>A plus sign facing forward (+z): the healer's mark.</summary>
    public static void Cross(SceneObject parent, Vector3 at, float size, Color colour)
    {
        var glow = Palette.Scale(colour, 0.4f);
        // Length follows the size but thickness stays 0.03: a size of 0.2 gives a bar of 0.2 by
        // 0.064.
        MeshParts.Add(parent, "CrossBar", MeshShape.RoundedBox, colour, at, new Vector3(size, size * 0.32f, 0.03f), emission: glow);
        MeshParts.Add(parent, "CrossPost", MeshShape.RoundedBox, colour, at, new Vector3(size * 0.32f, size, 0.03f), emission: glow);
    }
}
