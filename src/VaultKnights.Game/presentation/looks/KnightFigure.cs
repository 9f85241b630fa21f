using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// Builds the chibi body every knight shares: boots, a round torso with a belt, a big head, arms that turn at
/// the shoulders and a cape. The figure stands on its feet at the body's origin, up along +y, facing +z (toward
/// the opponent when the knight has turned); each knight then adds its own head-gear, weapons and marks.
/// </summary>
public static class KnightFigure
{
    public const float HeadHeight = 0.58f;

    public static FigureParts Build(SceneObject body, FigureStyle style)
    {
        var figure = MeshParts.Group(body, "Figure", Vector3.Zero);
        foreach (var side in new[] { -1f, 1f })
        {
            MeshParts.Add(figure, "Boot", MeshShape.RoundedBox, style.Boots, new Vector3(side * 0.11f, 0.05f, 0.03f), new Vector3(0.16f, 0.1f, 0.22f));
            MeshParts.Add(figure, "Leg", MeshShape.Cylinder, Palette.Scale(style.Main, 0.7f), new Vector3(side * 0.1f, 0.15f, 0f), new Vector3(0.12f, 0.14f, 0.12f));
        }
        var torso = MeshParts.Group(figure, "Torso", new Vector3(0f, 0.38f, 0f));
        MeshParts.Add(torso, "Chest", MeshShape.RoundedBox, style.Main, Vector3.Zero, new Vector3(0.46f, 0.36f, 0.34f));
        MeshParts.Add(torso, "Belt", MeshShape.RoundedBox, style.Belt, new Vector3(0f, -0.13f, 0f), new Vector3(0.48f, 0.07f, 0.36f));
        if (style.HasCape)
            MeshParts.Add(torso, "Cape", MeshShape.RoundedBox, style.Cape, new Vector3(0f, -0.02f, -0.2f), new Vector3(0.44f, 0.44f, 0.04f), new Vector3(-8f, 0f, 0f));

        var head = MeshParts.Group(figure, "Head", new Vector3(0f, HeadHeight, 0f));
        MeshParts.Add(head, "Face", MeshShape.Sphere, style.Skin, new Vector3(0f, 0.21f, 0f), new Vector3(0.5f, 0.46f, 0.46f) * style.HeadSize);
        if (style.Eyes)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                MeshParts.Add(head, "Eye", MeshShape.Sphere, Palette.Ink, new Vector3(side * 0.095f, 0.23f, 0.2f) * Fit(style.HeadSize), new Vector3(0.075f, 0.09f, 0.05f));
                MeshParts.Add(head, "Glint", MeshShape.Sphere, Color.White, new Vector3(side * 0.095f + 0.015f, 0.255f, 0.225f) * Fit(style.HeadSize),
                    new Vector3(0.025f), emission: Palette.Scale(Color.White, 0.5f));
            }
        }

        var armL = Arm(figure, "ArmL", -1f, style);
        var armR = Arm(figure, "ArmR", 1f, style);
        return new FigureParts(figure, torso, head, armL, armR, armL.Find("Hand")!, armR.Find("Hand")!);
    }

    /// <summary>Where a point on the standard head lands on a head of another size.</summary>
    public static float Fit(float headSize) => 0.5f + 0.5f * headSize;

    private static SceneObject Arm(SceneObject figure, string name, float side, FigureStyle style)
    {
        var shoulder = MeshParts.Group(figure, name, new Vector3(side * 0.29f, 0.5f, 0f), new Vector3(0f, 0f, side * 8f));
        MeshParts.Add(shoulder, "Sleeve", MeshShape.RoundedBox, style.Main, new Vector3(0f, -0.11f, 0f), new Vector3(0.13f, 0.25f, 0.13f));
        var hand = MeshParts.Group(shoulder, "Hand", new Vector3(0f, -0.26f, 0f));
        MeshParts.Add(hand, "Fist", MeshShape.Sphere, style.Hands, Vector3.Zero, new Vector3(0.14f * style.HandSize));
        return shoulder;
    }
}
