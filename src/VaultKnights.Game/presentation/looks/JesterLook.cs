using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// JESTER: a jester in royal purple and yellow with a two-pointed belled cap and a ruff; his weapon is a die,
/// thrown at the safe and rolled in the skill.
/// </summary>
public static class JesterLook
{
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var purple = Palette.JesterPurple;
        var yellow = Palette.JesterBells;
        var parts = KnightFigure.Build(body, new FigureStyle(purple, yellow, Palette.Skin)
        {
            Cape = yellow,
            Belt = yellow,
            Boots = Color.FromHex("#3A1A6A"),
            Hands = Color.White,
        });
        var head = parts.Head;
        MeshParts.Add(head, "CapBand", MeshShape.Cylinder, yellow, new Vector3(0f, 0.36f, 0f), new Vector3(0.5f, 0.08f, 0.48f));
        MeshParts.Add(head, "Cap", MeshShape.Sphere, purple, new Vector3(0f, 0.42f, 0f), new Vector3(0.46f, 0.2f, 0.44f));
        foreach (var (side, colour) in new[] { (-1f, purple), (1f, yellow) })
        {
            var point = MeshParts.Group(head, "Point", new Vector3(side * 0.13f, 0.46f, 0f), new Vector3(0f, 0f, -side * 62f));
            MeshParts.Add(point, "Cone", MeshShape.Cone, colour, new Vector3(0f, 0.17f, 0f), new Vector3(0.2f, 0.36f, 0.2f));
            MeshParts.Add(point, "Bell", MeshShape.Sphere, Palette.Gold, new Vector3(0f, 0.37f, 0f), new Vector3(0.1f), emission: Palette.Scale(Palette.Gold, 0.3f));
        }
        MeshParts.Add(head, "Nose", MeshShape.Sphere, Color.FromHex("#FF4D5E"), new Vector3(0f, 0.17f, 0.23f), new Vector3(0.09f));
        MeshParts.Add(parts.Torso, "Ruff", MeshShape.Torus, Color.White, new Vector3(0f, 0.18f, 0f), new Vector3(0.5f, 0.5f, 0.16f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(parts.Torso, "Diamond", MeshShape.Box, yellow, new Vector3(0f, 0f, 0.172f), new Vector3(0.13f, 0.13f, 0.02f), new Vector3(0f, 0f, 45f));
        MeshParts.Add(parts.Torso, "Half", MeshShape.RoundedBox, yellow, new Vector3(0.118f, 0f, 0f), new Vector3(0.236f, 0.366f, 0.35f));

        var die = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.3f, 0.2f, -0.7f));
        Die(die);

        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Throw),
            Projectile = die,
        };
    }

    /// <summary>
    /// A die with opposite faces adding to 7: one pip on +z and six on −z, three on +y, four on −y, two on +x and five
    /// on −x. Turned by (−90, 0, 0) it shows 3 to the camera (which looks along +z), by (−180, 0, 0) it shows 1.
    /// </summary>
    public static void Die(SceneObject parent)
    {
        const float half = 0.15f;
        MeshParts.Add(parent, "Cube", MeshShape.RoundedBox, Color.White, Vector3.Zero, new Vector3(2f * half), emission: Palette.Scale(Color.White, 0.15f));
        var faces = new (Vector3 Normal, Vector3 U, Vector3 V, int Pips)[]
        {
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 1), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 6),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 3), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 4),
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 2), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 5),
        };
        foreach (var (normal, u, v, pips) in faces)
        {
            var colour = pips == 1 ? Color.FromHex("#E8283A") : Palette.Ink;
            var size = pips == 1 ? 0.1f : 0.065f;
            // Pips are flat dots sunk into the face: thin along the face's normal.
            var scale = Vector3.One * size - Vector3.Abs(normal) * size * 0.6f;
            foreach (var (a, b) in PipSpots(pips))
                MeshParts.Add(parent, $"Pip{pips}", MeshShape.Sphere, colour, normal * half + (u * a + v * b) * half * 0.55f, scale);
        }
    }

    /// <summary>The pip places of a face, in face units from −1 to 1.</summary>
    public static IEnumerable<(float U, float V)> PipSpots(int pips) => pips switch
    {
        1 => new[] { (0f, 0f) },
        2 => new[] { (-1f, -1f), (1f, 1f) },
        3 => new[] { (-1f, -1f), (0f, 0f), (1f, 1f) },
        4 => new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) },
        5 => new[] { (-1f, -1f), (-1f, 1f), (0f, 0f), (1f, -1f), (1f, 1f) },
        _ => new[] { (-1f, -1f), (-1f, 0f), (-1f, 1f), (1f, -1f), (1f, 0f), (1f, 1f) },
    };
}
