/*
 * Dresses a knight in dark armour and returns the rig through which other code drives him. Dress
 * has KnightFigure build the common figure, adds helm, horns and pauldrons to its head and torso,
 * and puts two swords made by Sword in the right hand. The thrown blade hangs on the root rather
 * than on a hand. Unlike that blade, the column strike is part of each sword, so it is reached
 * through the weapon and not through a rig field of its own.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// BLACK: a knight in night-dark armour, horned helm with a violet glowing visor, a dark cape and a broad sword
/// edged with violet light; he flings a violet blade and strikes a whole column.
/// </summary>
public static class BlackLook
{
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var armour = Palette.BlackArmour;
        var violet = Palette.BlackGlow;
        var parts = KnightFigure.Build(body, new FigureStyle(armour, violet, Palette.Lighten(armour, 0.15f))
        {
            Cape = Color.FromHex("#5A1438"),
            Belt = Palette.SteelDark,
            Boots = Color.FromHex("#15131F"),
            Hands = Palette.SteelDark,
            Eyes = false,
        });
        var head = parts.Head;
        MeshParts.Add(head, "Helm", MeshShape.RoundedBox, Palette.Lighten(armour, 0.1f), new Vector3(0f, 0.22f, 0f), new Vector3(0.5f, 0.48f, 0.48f));
        MeshParts.Add(head, "Visor", MeshShape.Box, violet, new Vector3(0f, 0.24f, 0.24f), new Vector3(0.34f, 0.06f, 0.03f), emission: violet);
        MeshParts.Add(head, "Crest", MeshShape.RoundedBox, Palette.SteelDark, new Vector3(0f, 0.47f, 0f), new Vector3(0.06f, 0.08f, 0.4f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The turn about z takes the sign of the side, so the horns lean outward as a pair:
            // -35 degrees at x = 0.27 and 35 degrees at x = -0.27.
            MeshParts.Add(head, "Horn", MeshShape.Cone, Color.FromHex("#E8E0D0"), new Vector3(side * 0.27f, 0.44f, 0f), new Vector3(0.1f, 0.26f, 0.1f), new Vector3(0f, 0f, -side * 35f));
            MeshParts.Add(parts.Torso, "Pauldron", MeshShape.Sphere, Palette.Lighten(armour, 0.12f), new Vector3(side * 0.27f, 0.14f, 0f), new Vector3(0.22f, 0.16f, 0.22f));
        }
        MeshParts.Add(parts.Torso, "Gem", MeshShape.Sphere, violet, new Vector3(0f, 0.03f, 0.175f), new Vector3(0.09f, 0.09f, 0.04f), emission: violet);

        // Both swords are built alike and fill the same place in the fist, so only one should be
        // active at a time. The player's starts shown and the other is switched off; the rig
        // carries both so that they can be swapped.
        var playerSword = Sword(parts.HandR, "PlayerWeapon", violet);
        var otherSword = Sword(parts.HandR, "OtherWeapon", violet);
        otherSword.SetActive(false);

        var blade = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.3f, 0.2f, -0.7f));
        // Starts without size, so showing the blade is not enough: it must be scaled up too.
        blade.LocalScale = Vector3.Zero;
        MeshParts.Add(blade, "Glow", MeshShape.Sphere, violet.WithAlpha(0.5f), Vector3.Zero, new Vector3(0.34f, 0.34f, 1.1f), emission: Palette.Scale(violet, 0.7f));
        MeshParts.Add(blade, "Edge", MeshShape.Sphere, Palette.Lighten(violet, 0.7f), Vector3.Zero, new Vector3(0.12f, 0.12f, 0.8f), emission: violet);

        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Swing),
            Projectile = blade,
            PlayerWeapon = playerSword,
            OtherWeapon = otherSword,
        };
    }

    /// <summary>A sword held in the fist, pointing ahead (+z of the hand); its first child is the column strike.</summary>
    private static SceneObject Sword(SceneObject hand, string name, Color violet)
    {
        var sword = MeshParts.Group(hand, name, Vector3.Zero);
        // Made before the sword's meshes so that it stays the first child; adding a part ahead of
        // it would break that order.
        var strike = MeshParts.Hidden(sword, "ColumnStrike", Vector3.Zero);
        strike.AddComponent<ColumnAnchor>();
        KnightEffects.Attach(strike, KnightEffects.ColumnStrike());
        MeshParts.Add(sword, "Grip", MeshShape.Cylinder, Color.FromHex("#3A2A20"), new Vector3(0f, 0f, -0.02f), new Vector3(0.05f, 0.14f, 0.05f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(sword, "Guard", MeshShape.RoundedBox, Palette.Gold, new Vector3(0f, 0f, 0.07f), new Vector3(0.24f, 0.05f, 0.05f));
        // Centred at z = 0.36 with a length of 0.52, the blade runs from 0.10 to 0.62. The tip,
        // turned to point along z, covers 0.61 to 0.71 and so overlaps it slightly, leaving no
        // gap.
        MeshParts.Add(sword, "Blade", MeshShape.Box, Color.FromHex("#3B3656"), new Vector3(0f, 0f, 0.36f), new Vector3(0.1f, 0.025f, 0.52f));
        // Slightly thicker than the blade, 0.035 against 0.025, so the violet strip stands out on
        // both faces instead of vanishing inside.
        MeshParts.Add(sword, "Edge", MeshShape.Box, violet, new Vector3(0f, 0f, 0.37f), new Vector3(0.03f, 0.035f, 0.5f), emission: Palette.Scale(violet, 0.9f));
        MeshParts.Add(sword, "Tip", MeshShape.Prism, Color.FromHex("#3B3656"), new Vector3(0f, 0f, 0.66f), new Vector3(0.1f, 0.1f, 0.025f), new Vector3(90f, 0f, 0f));
        return sword;
    }
}
