/*
 * Builds a sorceress on the shared figure and returns a rig with a heart to throw and a set of
 * target markers. Hair, dress and wand hang on the joints and follow the poses; heart and markers
 * start hidden under the root, so the casting arm does not move them. The markers are made in
 * advance, and a public method adds further ones to the same set. Star, heart and marker are each
 * put together from simple meshes by a helper of their own.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// JENNIE: a sorceress in candy pink with two hair buns, a white collar, a dress and a star wand. She throws a
/// glowing heart, and marks her skill's targets with pink rings.
/// </summary>
public static class JennieLook
{
    /// <summary>Markers of her skill: one per target cell, more than the greatest power a knight reaches.</summary>
    public const int MarkerCount = 20;

    /// <summary>
    /// Builds the figure before anything else, since the head, torso and hand joints used below
    /// come from it.
    /// </summary>
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var pink = Palette.JenniePink;
        var hair = Color.FromHex("#C2407E");
        var parts = KnightFigure.Build(body, new FigureStyle(pink, Color.White, Palette.Skin)
        {
            Cape = Palette.Lighten(pink, 0.4f),
            Belt = Color.White,
            Boots = Color.FromHex("#7A2452"),
            HeadSize = 1.05f,
        });
        var head = parts.Head;
        MeshParts.Add(head, "Hair", MeshShape.Sphere, hair, new Vector3(0f, 0.27f, -0.05f), new Vector3(0.54f, 0.44f, 0.46f));
        MeshParts.Add(head, "Fringe", MeshShape.Sphere, hair, new Vector3(0f, 0.38f, 0.12f), new Vector3(0.44f, 0.16f, 0.2f));
        foreach (var side in new[] { -1f, 1f })
        {
            MeshParts.Add(head, "Bun", MeshShape.Sphere, hair, new Vector3(side * 0.22f, 0.47f, -0.04f), new Vector3(0.2f));
            MeshParts.Add(head, "Blush", MeshShape.Sphere, Color.FromHex("#FF9EC4"), new Vector3(side * 0.15f, 0.15f, 0.2f), new Vector3(0.08f, 0.04f, 0.03f));
        }
        // Only the bun on the +x side gets a bow: it shares that bun's height and sits at z 0.08,
        // just in front of the bun's surface at 0.06.
        MeshParts.Add(head, "Bow", MeshShape.Prism, Color.White, new Vector3(0.2f, 0.47f, 0.08f), new Vector3(0.12f, 0.1f, 0.05f), new Vector3(0f, 0f, -90f));
        MeshParts.Add(parts.Torso, "Skirt", MeshShape.Cone, pink, new Vector3(0f, -0.18f, 0f), new Vector3(0.62f, 0.34f, 0.5f));
        MeshParts.Add(parts.Torso, "Collar", MeshShape.Torus, Color.White, new Vector3(0f, 0.17f, 0f), new Vector3(0.4f, 0.4f, 0.12f), new Vector3(90f, 0f, 0f));
        var wand = MeshParts.Group(parts.HandR, "Wand", Vector3.Zero);
        // Laid along z, the stick runs from -0.03 to 0.27, so the star at 0.3 sits just past its
        // tip.
        MeshParts.Add(wand, "Stick", MeshShape.Cylinder, Color.White, new Vector3(0f, 0f, 0.12f), new Vector3(0.03f, 0.3f, 0.03f), new Vector3(90f, 0f, 0f));
        Star(wand, new Vector3(0f, 0f, 0.3f), 0.16f, Palette.Gold);

        var heart = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.3f, 0.15f, -0.7f));
        Heart(heart, 0.3f, pink);
        var markers = MeshParts.Hidden(root, "SkillWeaponSet", Vector3.Zero);
        // Each marker starts at scale 0, so showing the set alone reveals none of them; the skill
        // has to scale up those it uses. The pink matches the one the public overload uses, so
        // markers added later look the same.
        for (var i = 0; i < MarkerCount; i++) Marker(markers, pink);

        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Cast),
            Projectile = heart,
            MarkerSet = markers,
        };
    }

    /// <summary>A five-pointed star of glowing spikes facing the camera.</summary>
    public static void Star(SceneObject parent, Vector3 at, float size, Color colour)
    {
        var star = MeshParts.Group(parent, "Star", at);
        for (var i = 0; i < 5; i++)
        {
            var angle = i * 72f;
            // An unturned cone points up, which is 90 degrees on the circle, so the position needs
            // that offset while the cone's own turn does not. Spike 1 is turned by 72 degrees and
            // placed at 162, up and to the left, pointing away from the centre.
            var rad = (angle + 90f) * MathF.PI / 180f;
            // Each cone is as long as the size and centred 0.45 of it out, so the spikes overlap
            // slightly in the middle and reach 0.95 of the size.
            MeshParts.Add(star, "Point", MeshShape.Cone, colour, new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * size * 0.45f,
                new Vector3(size * 0.45f, size, size * 0.3f), new Vector3(0f, 0f, angle), Palette.Scale(colour, 0.6f));
        }
    }

    /// <summary>
    /// Two spheres form the lobes and an upside-down cone the point, all in proportion to the size.
    /// At 0.3 the lobes sit at x ±0.081 and the cone runs from y 0.03 down to -0.18, its flat base
    /// sunk between the lobes.
    /// </summary>
    private static void Heart(SceneObject parent, float size, Color colour)
    {
        var glow = Palette.Scale(colour, 0.6f);
        MeshParts.Add(parent, "Halo", MeshShape.Sphere, Palette.Lighten(colour, 0.5f).WithAlpha(0.4f), Vector3.Zero, new Vector3(size * 1.9f), emission: glow);
        foreach (var side in new[] { -1f, 1f })
            MeshParts.Add(parent, "Lobe", MeshShape.Sphere, colour, new Vector3(side * size * 0.27f, size * 0.18f, 0f), new Vector3(size * 0.62f), emission: glow);
        MeshParts.Add(parent, "Tip", MeshShape.Cone, colour, new Vector3(0f, -size * 0.25f, 0f), new Vector3(size * 1.05f, size * 0.7f, size * 0.5f), new Vector3(0f, 0f, 180f), glow);
    }

    /// <summary>One more target marker in the sorceress's colour, for a knight stronger than the set was made for.</summary>
    public static void Marker(SceneObject set) => Marker(set, Palette.JenniePink);

    /// <summary>A target marker twice a cell wide: the skill shows it at half size over its cell.</summary>
    private static void Marker(SceneObject set, Color colour)
    {
        var marker = MeshParts.Group(set, "Marker", Vector3.Zero);
        marker.LocalScale = Vector3.Zero;
        var glow = Palette.Scale(colour, 0.8f);
        // At the half size used over a cell, the ring is 0.9 of a cell across.
        MeshParts.Add(marker, "Ring", MeshShape.Torus, Palette.Lighten(colour, 0.3f), Vector3.Zero, new Vector3(1.8f, 1.8f, 0.2f), emission: glow);
        for (var k = 0; k < 4; k++)
        {
            var rad = k * MathF.PI / 2f;
            // The extra 90 degrees lays each tick's long side along the radius: the tick at +x is
            // turned to lie along x. It spans 0.84 to 1.20 from the centre, so it crosses the
            // ring.
            MeshParts.Add(marker, "Tick", MeshShape.Box, Color.White, new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * 1.02f,
                new Vector3(0.1f, 0.36f, 0.1f), new Vector3(0f, 0f, k * 90f + 90f), glow);
        }
        MeshParts.Add(marker, "Dot", MeshShape.Sphere, Color.White, Vector3.Zero, new Vector3(0.22f), emission: glow);
        // One turn takes 360 / 90 = 4 seconds. The speed is set before the component is added
        // because the spin reads it once, on being enabled. Only rotation is animated, which
        // leaves position and scale free for the skill.
        marker.AddComponent(new IdleSpin { DegreesPerSecond = new Vector3(0f, 0f, 90f) });
    }
}
