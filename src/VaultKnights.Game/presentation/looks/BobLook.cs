/*
 * Builds a miner from primitive meshes and returns it as a rig that other code can pose and
 * animate. The shared figure is made first, because it yields the joints that the hat, beard,
 * straps and pick then hang on, which is how those pieces follow the animator's poses. The bomb
 * hangs on the root instead, so a swinging arm does not carry it along.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>BOB: a bearded miner in teal overalls with an orange hard hat and its lamp, a pick in his hand; he throws a lit bomb.</summary>
public static class BobLook
{
    /// <summary>The pick's turn when facing up the board, which the miner sets on himself.</summary>
    public static readonly Vector3 PlayerWeaponRot = new(62.5f, 126.75f, 169.1f);

    /// <summary>
    /// Nothing here looks for an earlier figure, so a second call on the same knight would add
    /// another set of parts over the first.
    /// </summary>
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var teal = Palette.BobTeal;
        var orange = Palette.BobHardHat;
        var beard = Color.FromHex("#8A5A2E");
        var parts = KnightFigure.Build(body, new FigureStyle(teal, orange, Palette.Skin)
        {
            Cape = Palette.Scale(teal, 0.6f),
            Belt = Color.FromHex("#5A3A1E"),
            Boots = Color.FromHex("#4A3020"),
            Hands = Color.FromHex("#E8C48A"),
        });
        var head = parts.Head;
        MeshParts.Add(head, "Helmet", MeshShape.Sphere, orange, new Vector3(0f, 0.33f, 0f), new Vector3(0.54f, 0.34f, 0.52f));
        MeshParts.Add(head, "Brim", MeshShape.Cylinder, Palette.Scale(orange, 0.85f), new Vector3(0f, 0.3f, 0.02f), new Vector3(0.62f, 0.04f, 0.6f));
        // The quarter turn about x lays the cylinder's axis along z, so its flat end looks
        // forward; the final gold is the emission.
        MeshParts.Add(head, "Lamp", MeshShape.Cylinder, Palette.FlameCore, new Vector3(0f, 0.38f, 0.26f), new Vector3(0.1f, 0.05f, 0.1f), new Vector3(90f, 0f, 0f), Palette.Gold);
        MeshParts.Add(head, "Beard", MeshShape.Sphere, beard, new Vector3(0f, 0.06f, 0.14f), new Vector3(0.4f, 0.3f, 0.24f));
        MeshParts.Add(head, "Nose", MeshShape.Sphere, Color.FromHex("#F2A98A"), new Vector3(0f, 0.19f, 0.24f), new Vector3(0.1f));
        foreach (var side in new[] { -1f, 1f })
            MeshParts.Add(parts.Torso, "Strap", MeshShape.Box, Palette.Scale(teal, 0.7f), new Vector3(side * 0.12f, 0.05f, 0.175f), new Vector3(0.06f, 0.3f, 0.02f));
        MeshParts.Add(parts.Torso, "Pocket", MeshShape.RoundedBox, Palette.Scale(teal, 0.8f), new Vector3(0f, -0.02f, 0.18f), new Vector3(0.18f, 0.12f, 0.02f));

        var pick = MeshParts.Group(parts.HandR, "LookWeapon", Vector3.Zero, PlayerWeaponRot);
        var model = MeshParts.Group(pick, "Pick", Vector3.Zero);
        // Undoes the holder's large turn, leaving the pick tilted 20 degrees in total against the
        // hand. It reads the holder's rotation, so the holder must have its turn by now; a later
        // turn of the holder carries the model with it.
        model.LocalRotation = Quaternion.Normalize(Rotations.FromEuler(-20f, 0f, 0f) * Quaternion.Inverse(pick.LocalRotation));
        MeshParts.Add(model, "Handle", MeshShape.Cylinder, Color.FromHex("#B07A42"), new Vector3(0f, 0.14f, 0f), new Vector3(0.06f, 0.56f, 0.06f));
        // A cone points up its own y axis, so -80 degrees about z aims this one to +x, 10 degrees
        // above level; the next cone mirrors it with +80.
        MeshParts.Add(model, "Head", MeshShape.Cone, Palette.SteelLight, new Vector3(0.14f, 0.42f, 0f), new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0f, 0f, -80f));
        MeshParts.Add(model, "Back", MeshShape.Cone, Palette.SteelLight, new Vector3(-0.14f, 0.42f, 0f), new Vector3(0.11f, 0.3f, 0.11f), new Vector3(0f, 0f, 80f));
        MeshParts.Add(model, "Collar", MeshShape.RoundedBox, Palette.Gold, new Vector3(0f, 0.42f, 0f), new Vector3(0.13f, 0.11f, 0.11f));

        var bomb = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.3f, 0.15f, -0.7f));
        // At scale 0 the bomb draws nothing even when active, so whatever shows it must also scale
        // it up.
        bomb.LocalScale = Vector3.Zero;
        MeshParts.Add(bomb, "Shell", MeshShape.Sphere, Color.FromHex("#2A2D3E"), Vector3.Zero, new Vector3(0.42f), emission: Color.FromHex("#101018"));
        MeshParts.Add(bomb, "Shine", MeshShape.Sphere, Color.White, new Vector3(-0.08f, 0.08f, -0.12f), new Vector3(0.07f), emission: Palette.Scale(Color.White, 0.6f));
        MeshParts.Add(bomb, "Cap", MeshShape.Cylinder, Palette.SteelDark, new Vector3(0f, 0f, -0.17f), new Vector3(0.12f, 0.06f, 0.12f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(bomb, "Fuse", MeshShape.Cylinder, Palette.Rope, new Vector3(0f, 0f, -0.24f), new Vector3(0.03f, 0.1f, 0.03f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(bomb, "Spark", MeshShape.Sphere, Palette.FlameCore, new Vector3(0f, 0f, -0.3f), new Vector3(0.1f), emission: Palette.Flame);

        // The held weapon is the outer holder, not the model inside it, so turning it keeps the
        // model's correcting offset.
        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Swing),
            Projectile = bomb,
            HeldWeapon = pick,
        };
    }
}
