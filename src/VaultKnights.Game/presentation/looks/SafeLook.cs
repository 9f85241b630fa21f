/*
 * Builds a safe from mesh parts and plays its reactions to damage and healing. Build makes a root
 * at the world position, hangs everything visible under a vault group and gives the new component
 * the vault, the wheel and the glow shell. Hit and Heal both go through Flash, which owns a single
 * running glow, so a later reaction replaces an earlier one. Hit also squashes the vault and turns
 * the wheel with tweens of their own.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// A side's safe: a steel vault with a round door, a gold locking wheel, bolts and stripes in the side's
/// colour. It flashes, jolts and spins its wheel when hit, and glows green when healed; the safe's logic calls
/// <see cref="Hit"/> and <see cref="Heal"/>.
/// </summary>
public sealed class SafeLook : Component
{
    /// <summary>
    /// White at zero alpha: the colour each glow starts from and fades back to.
    /// </summary>
    private static readonly Color GlowRest = Color.White.WithAlpha(0f);

    /// <summary>
    /// Build sets this and the two fields below when it creates the component. Hit and Flash use
    /// them without a null check, so a safe has to come from Build.
    /// </summary>
    private SceneObject _vault = null!;
    private SceneObject _wheel = null!;
    private MeshRenderer _glow = null!;
    /// <summary>
    /// The latest glow sequence, null until the first flash; kept so that the next one can stop it.
    /// </summary>
    private Tween? _flash;

    /// <summary>Builds a safe at a world position; <paramref name="side"/> 0 is the local player's, 1 the opponent's.</summary>
    public static SceneObject Build(Device device, SceneObject? parent, string name, Vector3 position, int side)
    {
        var root = device.Create(name, parent);
        root.Position = position;
        // A group between the root and the parts, so the jolt in Hit scales the safe without
        // touching the root that holds its place.
        var vault = MeshParts.Group(root, "Vault", Vector3.Zero);
        var stripe = Palette.Side[side];
        MeshParts.Add(vault, "Body", MeshShape.RoundedBox, Palette.Steel, Vector3.Zero, new Vector3(2.3f, 1.15f, 0.9f));
        // The front is at −z, and the pieces step outward so that none is buried in the one
        // behind: face −0.44, door −0.48, rim −0.52, wheel −0.56.
        MeshParts.Add(vault, "Face", MeshShape.RoundedBox, Palette.SteelDark, new Vector3(0f, 0f, -0.44f), new Vector3(2.04f, 0.92f, 0.06f));
        foreach (var y in new[] { -0.5f, 0.5f })
            MeshParts.Add(vault, "Stripe", MeshShape.Box, stripe, new Vector3(0f, y, -0.45f), new Vector3(2.34f, 0.09f, 0.05f), emission: Palette.Scale(stripe, 0.35f));
        foreach (var x in new[] { -0.88f, 0.88f })
            foreach (var y in new[] { -0.32f, 0.32f })
                MeshParts.Add(vault, "Bolt", MeshShape.Sphere, Palette.SteelLight, new Vector3(x, y, -0.48f), new Vector3(0.1f, 0.1f, 0.06f));
        foreach (var y in new[] { -0.28f, 0.28f })
            MeshParts.Add(vault, "Hinge", MeshShape.Cylinder, Palette.SteelDark, new Vector3(-0.52f, y, -0.5f), new Vector3(0.09f, 0.16f, 0.09f));
        foreach (var x in new[] { -0.82f, 0.82f })
            MeshParts.Add(vault, "Foot", MeshShape.RoundedBox, Palette.SteelDark, new Vector3(x, -0.62f, 0f), new Vector3(0.32f, 0.1f, 0.6f));
        MeshParts.Add(vault, "Door", MeshShape.Cylinder, Palette.SteelLight, new Vector3(0f, 0f, -0.48f), new Vector3(0.78f, 0.08f, 0.78f), new Vector3(90f, 0f, 0f));
        MeshParts.Add(vault, "DoorRim", MeshShape.Torus, Palette.Gold, new Vector3(0f, 0f, -0.52f), new Vector3(0.86f, 0.86f, 0.12f), emission: Palette.Scale(Palette.Gold, 0.15f));
        var wheel = MeshParts.Group(vault, "Wheel", new Vector3(0f, 0f, -0.56f));
        MeshParts.Add(wheel, "Rim", MeshShape.Torus, Palette.Gold, Vector3.Zero, new Vector3(0.46f, 0.46f, 0.07f), emission: Palette.Scale(Palette.Gold, 0.2f));
        // Each spoke is a bar through the centre, so three of them at 0°, 60° and 120° look like
        // six arms.
        for (var i = 0; i < 3; i++)
            MeshParts.Add(wheel, "Spoke", MeshShape.Box, Palette.GoldDark, Vector3.Zero, new Vector3(0.44f, 0.045f, 0.04f), new Vector3(0f, 0f, i * 60f));
        MeshParts.Add(wheel, "Hub", MeshShape.Sphere, Palette.Gold, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.08f), emission: Palette.Scale(Palette.Gold, 0.25f));
        MeshParts.Add(vault, "Lamp", MeshShape.Sphere, Palette.SideLight[side], new Vector3(0.92f, 0.62f, -0.2f), new Vector3(0.14f), emission: Palette.Scale(stripe, 0.8f));
        // A shell of the body's shape, 0.2 larger on each axis so that it encloses it.
        // MeshParts.Add settles shadow casting here, so the shell casts none even when a flash
        // makes it more opaque.
        var glow = MeshParts.Add(vault, "Glow", MeshShape.RoundedBox, GlowRest, Vector3.Zero, new Vector3(2.5f, 1.35f, 1.1f), emission: Color.Black);
        glow.SetActive(false);
        root.AddComponent(new SafeLook { _vault = vault, _wheel = wheel, _glow = glow.GetComponent<MeshRenderer>()! });
        return root;
    }

    /// <summary>A blow: a white-hot flash, a jolt of the whole vault and a turn of the wheel.</summary>
    public void Hit()
    {
        Flash(Color.FromHex("#FFE2D6").WithAlpha(0.6f), Color.FromHex("#FF6A3D"), 0.05f, 0.35f);
        // Stops a jolt or spin still running from an earlier hit, so two tweens don't pull at the
        // same part.
        Device.Tweens.Kill(_vault);
        Device.Tweens.Kill(_wheel);
        // A jolt killed halfway leaves the vault squashed, and the yoyo below would return to that
        // shape; starting from one keeps repeated hits from deforming it.
        _vault.LocalScale = Vector3.One;
        _vault.ScaleTo(new Vector3(1.07f, 0.92f, 1f), 0.07f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        // The turn is relative, so each hit carries on from the wheel's present angle. A full
        // −120° is two spoke steps of 60°, so the wheel ends up looking as it did before.
        _wheel.LocalRotateTo(new Vector3(0f, 0f, -120f), 0.45f).SetRelative().SetEase(Ease.OutBack);
    }

    /// <summary>A heal: a soft green glow swelling and fading.</summary>
    public void Heal() => Flash(Palette.Heal.WithAlpha(0.45f), Palette.Scale(Palette.Heal, 0.8f), 0.25f, 0.6f);

    /// <summary>
    /// Raises colour and emission together, lets both fall, then hides the shell. Hit takes 0.05 +
    /// 0.35 = 0.40 s, Heal 0.25 + 0.6 = 0.85 s.
    /// </summary>
    private void Flash(Color peak, Color emission, float rise, float fall)
    {
        _flash?.Kill();
        var glow = _glow;
        // A flash cut short leaves the shell partly lit, so both values go back to rest before it
        // is shown again.
        glow.BaseColor = GlowRest;
        glow.EmissionColor = Color.Black;
        glow.Object.SetActive(true);
        _flash = Tweens.Sequence(Device)
            .Append(glow.ColorTo(peak, rise).SetEase(Ease.OutQuad))
            .Join(glow.EmissionTo(emission, rise))
            .Append(glow.ColorTo(GlowRest, fall).SetEase(Ease.InQuad))
            .Join(glow.EmissionTo(Color.Black, fall))
            .OnComplete(() => glow.Object.SetActive(false))
            .SetCosmetic();
    }
}
