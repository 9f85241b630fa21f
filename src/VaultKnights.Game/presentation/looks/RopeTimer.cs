using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// A rope timer beside the board: a braided fuse from its burning end (the root's first child) to the fixed
/// point <see cref="MatchLayout.RopeEndX"/>. The turn's count moves the root toward that point, and the fuse
/// between them shortens with it, so the flame eats the rope as the seconds run out.
/// </summary>
[FollowsChanges(DrawsOnly = true)]
public sealed class RopeTimer : Component
{
    private const float BeadSpacing = 0.17f;

    private readonly List<SceneObject> _beads = new();

    /// <summary>Length of rope left: from the flame to the end point.</summary>
    public float Remaining => MathF.Max(0f, MatchLayout.RopeEndX - Object.Position.X);

    /// <summary>Builds a rope whose flame starts at <paramref name="start"/>, with its knot at the end point.</summary>
    public static SceneObject Build(Device device, SceneObject? parent, string name, Vector3 start, int side)
    {
        var root = device.Create(name, parent);
        root.Position = start;
        var flame = MeshParts.Group(root, "RopeEffect", new Vector3(0f, 0f, -0.05f));
        var flicker = MeshParts.Group(flame, "Flicker", Vector3.Zero);
        MeshParts.Add(flicker, "Glow", MeshShape.Sphere, Palette.FlameCore.WithAlpha(0.55f), Vector3.Zero, new Vector3(0.42f), emission: Palette.Scale(Palette.Flame, 0.8f));
        MeshParts.Add(flicker, "Flame", MeshShape.Cone, Palette.Flame, new Vector3(0f, 0.06f, -0.05f), new Vector3(0.2f, 0.34f, 0.2f), emission: Palette.Flame);
        MeshParts.Add(flicker, "Core", MeshShape.Sphere, Palette.FlameCore, new Vector3(0f, 0f, -0.08f), new Vector3(0.13f), emission: Palette.FlameCore);
        var sparks = MeshParts.Group(flame, "Sparks", Vector3.Zero);
        for (var i = 0; i < 3; i++)
        {
            var rad = i * MathF.Tau / 3f;
            MeshParts.Add(sparks, "Spark", MeshShape.Box, Palette.FlameCore, new Vector3(MathF.Cos(rad), MathF.Sin(rad), -0.1f) * 0.22f, new Vector3(0.05f),
                new Vector3(0f, 0f, 45f), Palette.Flame);
        }
        sparks.AddComponent(new IdleSpin { DegreesPerSecond = new Vector3(0f, 0f, 300f) });
        var cord = MeshParts.Group(root, "Cord", Vector3.Zero);
        var timer = root.AddComponent(new RopeTimer());
        var beads = (int)MathF.Ceiling((MatchLayout.RopeEndX - start.X) / BeadSpacing);
        for (var i = 0; i < beads; i++)
        {
            var colour = i % 2 == 0 ? Palette.Rope : Palette.RopeDark;
            timer._beads.Add(MeshParts.Add(cord, "Bead", MeshShape.RoundedBox, colour, new Vector3((i + 0.5f) * BeadSpacing, 0f, 0f),
                new Vector3(BeadSpacing * 1.05f, 0.12f, 0.12f), new Vector3(i % 2 == 0 ? 18f : -18f, 0f, 0f)));
        }
        // A thin cord beside the board throws no shadow worth its place in the shadow pass.
        foreach (var bead in timer._beads) bead.GetComponent<MeshRenderer>()!.CastShadows = false;
        var knot = device.Create(name + "End", parent);
        knot.Position = new Vector3(MatchLayout.RopeEndX + 0.1f, start.Y, start.Z);
        MeshParts.Add(knot, "Knot", MeshShape.Sphere, Palette.RopeDark, Vector3.Zero, new Vector3(0.2f));
        MeshParts.Add(knot, "Clip", MeshShape.RoundedBox, Palette.Side[side], new Vector3(0.12f, 0f, 0f), new Vector3(0.14f, 0.24f, 0.16f), emission: Palette.Scale(Palette.Side[side], 0.35f));
        return root;
    }

    protected override void OnEnable()
    {
        var flicker = Object.Find("RopeEffect/Flicker");
        flicker?.ScaleTo(new Vector3(0.85f, 1.2f, 0.85f), 0.12f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetCosmetic();
        Trim();
    }

    protected override void OnDisable()
    {
        if (Object.Find("RopeEffect/Flicker") is { } flicker) Device.Tweens.Kill(flicker);
    }

    protected override void Update() => Trim();

    /// <summary>Shows the beads between the flame and the end point (the last one even when partly left) and hides the burnt ones.</summary>
    private void Trim()
    {
        var left = Remaining;
        foreach (var bead in _beads) bead.SetActive(bead.LocalPosition.X - BeadSpacing / 2f < left);
    }
}
