/*
 * Dresses a knight as a boxing bear and returns the rig through which other code drives him. Dress
 * first has KnightFigure build the common figure in the bear's colours, then hangs ears, muzzle,
 * belly, buckle and cuffs on the head, torso and hands it gets back. The flying glove and the two
 * effect holders go on the root instead, apart from the body that the animator is given. The rig
 * ties all of these together.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>PUNCH: a bear of a boxer with big red gloves, a champion's gold belt and a red cape; his blow is a glowing glove.</summary>
public static class BearLook
{
    public static KnightRig Dress(SceneObject root, SceneObject body)
    {
        var fur = Palette.BearFur;
        var glove = Palette.BearGloves;
        var light = Palette.Lighten(fur, 0.5f);
        var parts = KnightFigure.Build(body, new FigureStyle(fur, glove, fur)
        {
            Hands = glove,
            HandSize = 1.75f,
            Cape = glove,
            Belt = Palette.Gold,
            Boots = Palette.Scale(fur, 0.45f),
            HeadSize = 1.05f,
        });
        var head = parts.Head;
        // The side factor mirrors each ear about the head's middle, x = -0.18 and 0.18. The pink
        // inside sits 0.05 further forward than the ear's centre, so it shows in front of the fur
        // rather than being buried in it.
        foreach (var side in new[] { -1f, 1f })
        {
            MeshParts.Add(head, "Ear", MeshShape.Sphere, fur, new Vector3(side * 0.18f, 0.43f, -0.02f), new Vector3(0.17f, 0.17f, 0.1f));
            MeshParts.Add(head, "EarInside", MeshShape.Sphere, Color.FromHex("#F4A6A0"), new Vector3(side * 0.18f, 0.43f, 0.03f), new Vector3(0.09f, 0.09f, 0.04f));
        }
        MeshParts.Add(head, "Muzzle", MeshShape.Sphere, light, new Vector3(0f, 0.13f, 0.2f), new Vector3(0.22f, 0.16f, 0.13f));
        MeshParts.Add(head, "Nose", MeshShape.Sphere, Palette.Ink, new Vector3(0f, 0.18f, 0.27f), new Vector3(0.08f, 0.06f, 0.05f));
        MeshParts.Add(parts.Torso, "Belly", MeshShape.Sphere, light, new Vector3(0f, 0.02f, 0.15f), new Vector3(0.3f, 0.26f, 0.07f));
        MeshParts.Add(parts.Torso, "Buckle", MeshShape.RoundedBox, Palette.Lighten(Palette.Gold, 0.3f), new Vector3(0f, -0.13f, 0.19f),
            new Vector3(0.15f, 0.1f, 0.03f), emission: Palette.Scale(Palette.Gold, 0.25f));
        foreach (var hand in new[] { parts.HandL, parts.HandR })
            MeshParts.Add(hand, "Cuff", MeshShape.Cylinder, Color.White, new Vector3(0f, 0.1f, 0f), new Vector3(0.17f, 0.06f, 0.17f));

        var punch = MeshParts.Hidden(root, "AttackEffect", new Vector3(0.3f, 0.1f, -0.7f));
        // At zero scale the glove has no size, so whatever launches it must scale it up as well as
        // show it. The sizes of its parts below are those at scale 1.
        punch.LocalScale = Vector3.Zero;
        // The aura is see-through and wide enough, at 0.56 against the glove's 0.34, to enclose
        // glove, thumb and cuff, which shine through it.
        MeshParts.Add(punch, "Aura", MeshShape.Sphere, Color.FromHex("#FF9A3D").WithAlpha(0.45f), Vector3.Zero, new Vector3(0.56f), emission: Color.FromHex("#803000"));
        MeshParts.Add(punch, "Glove", MeshShape.Sphere, glove, Vector3.Zero, new Vector3(0.34f), emission: Palette.Scale(glove, 0.35f));
        MeshParts.Add(punch, "Thumb", MeshShape.Sphere, glove, new Vector3(0.14f, 0.06f, -0.04f), new Vector3(0.14f), emission: Palette.Scale(glove, 0.35f));
        MeshParts.Add(punch, "Cuff", MeshShape.Cylinder, Color.White, new Vector3(0f, -0.17f, 0f), new Vector3(0.24f, 0.08f, 0.24f), emission: Palette.Scale(Color.White, 0.2f));

        var charge = MeshParts.Hidden(root, "ChargeEffect", new Vector3(0f, 0f, -0.6f));
        KnightEffects.Attach(charge, KnightEffects.PowerCharge());
        var blow = MeshParts.Hidden(root, "SkillEffect", Vector3.Zero);
        KnightEffects.Attach(blow, KnightEffects.GiantBlow());

        return new KnightRig
        {
            Root = root,
            Body = body,
            Parts = parts,
            Animator = KnightLooks.Animate(body, parts, MotionStyle.Punch),
            Projectile = punch,
            ChargeEffect = charge,
            SkillEffect = blow,
        };
    }
}
