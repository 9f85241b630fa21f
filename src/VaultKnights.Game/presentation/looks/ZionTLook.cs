/*
 * Builds one knight's look from small meshes and returns the rig that drives it. The shared figure
 * comes first, because the head, torso and right hand it returns are the parents of the pieces
 * added afterwards. The projectile is built last and apart from the figure, then handed over in
 * the rig together with the animator.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>ZIONT: a gold-plated android with a cyan visor, an antenna and a glowing chest core; he hurls a ringed energy orb.</summary>
public static class ZionTLook
{
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var gold = Palette.ZionTGold;
        var cyan = Palette.ZionTVisor;
        var plate = Palette.Lighten(gold, 0.25f);
        // The figure's own eyes are turned off because the visor added below takes their place on
        // the face.
        var parts = KnightFigure.Build(body, new FigureStyle(gold, cyan, plate)
        {
            Cape = Color.FromHex("#2F3A66"),
            Belt = Palette.SteelDark,
            Boots = Palette.SteelDark,
            Hands = Palette.SteelLight,
            Eyes = false,
        });
        var head = parts.Head;
        MeshParts.Add(head, "Casing", MeshShape.RoundedBox, plate, new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.44f, 0.44f));
        // At z 0.2 and 0.06 deep, the visor reaches z 0.23, just past the casing's front at 0.22,
        // so it shows instead of sinking into it.
        MeshParts.Add(head, "Visor", MeshShape.RoundedBox, cyan, new Vector3(0f, 0.24f, 0.2f), new Vector3(0.4f, 0.14f, 0.06f), emission: Palette.Scale(cyan, 0.8f));
        MeshParts.Add(head, "Antenna", MeshShape.Cylinder, Palette.SteelLight, new Vector3(0.12f, 0.52f, 0f), new Vector3(0.025f, 0.2f, 0.025f));
        MeshParts.Add(head, "AntennaTip", MeshShape.Sphere, cyan, new Vector3(0.12f, 0.64f, 0f), new Vector3(0.07f), emission: cyan);
        // The sign mirrors each piece across x = 0. The quarter turn about z lays the disc's thin
        // axis along x, so it sits flat against the side of the head.
        foreach (var side in new[] { -1f, 1f })
        {
            MeshParts.Add(head, "EarDisc", MeshShape.Cylinder, Palette.SteelDark, new Vector3(side * 0.26f, 0.22f, 0f), new Vector3(0.16f, 0.05f, 0.16f), new Vector3(0f, 0f, 90f));
            MeshParts.Add(parts.Torso, "Shoulder", MeshShape.Sphere, plate, new Vector3(side * 0.27f, 0.12f, 0f), new Vector3(0.2f));
        }
        MeshParts.Add(parts.Torso, "Core", MeshShape.Sphere, cyan, new Vector3(0f, 0.02f, 0.17f), new Vector3(0.13f, 0.13f, 0.06f), emission: cyan);
        MeshParts.Add(parts.Torso, "CoreRim", MeshShape.Torus, Palette.SteelDark, new Vector3(0f, 0.02f, 0.175f), new Vector3(0.18f, 0.18f, 0.05f));
        MeshParts.Add(parts.HandR, "Spark", MeshShape.Sphere, cyan.WithAlpha(0.7f), new Vector3(0f, -0.02f, 0.1f), new Vector3(0.12f), emission: Palette.Scale(cyan, 0.8f));

        // The orb hangs from the root, not the body, so the motion the animator gives the body
        // does not drag it along.
        var orb = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.3f, 0.2f, -0.7f));
        // At zero scale the orb stays invisible even when active, so whatever launches it must
        // also scale it up.
        orb.LocalScale = Vector3.Zero;
        MeshParts.Add(orb, "Glow", MeshShape.Sphere, cyan.WithAlpha(0.45f), Vector3.Zero, new Vector3(0.62f), emission: Palette.Scale(cyan, 0.6f));
        MeshParts.Add(orb, "Core", MeshShape.Sphere, Palette.Lighten(cyan, 0.6f), Vector3.Zero, new Vector3(0.3f), emission: cyan);
        // The rings have their own group so that the spin turns them without touching the glow or
        // core. Tilted 60 degrees either way, they cross each other.
        var rings = MeshParts.Group(orb, "Rings", Vector3.Zero);
        MeshParts.Add(rings, "Ring", MeshShape.Torus, Color.White, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.05f), new Vector3(60f, 0f, 0f), cyan);
        MeshParts.Add(rings, "Ring", MeshShape.Torus, Color.White, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.05f), new Vector3(-60f, 0f, 0f), cyan);
        // At 240 degrees a second, a full turn takes 1.5 seconds.
        rings.AddComponent(new IdleSpin { DegreesPerSecond = new Vector3(0f, 240f, 0f) });

        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Cast),
            Projectile = orb,
        };
    }
}
