using System.Numerics;
using VaultKnights.Engine;

namespace VaultKnights.Game.Knights;

/// <summary>Builds the object trees of the knight templates: a root on the board layer, its body first.</summary>
internal static class KnightParts
{
    /// <summary>
    /// The knight's root (touchable on the "Element" layer) with its body as first child: a helmeted figure
    /// with sword and shield in the knight's colour.
    /// </summary>
    public static SceneObject Root(Device device, string name, Color colour)
    {
        var root = device.Create(name);
        root.Layer = "Element";
        root.AddComponent<BoxCollider>();
        var body = device.Create("Body", root);
        body.LocalPosition = new Vector3(0, 0, -0.3f);
        Figure(body, "Base", MeshShape.Cylinder, Color.FromHex("#2A2A33"), new(0, -0.42f, 0), new(0.8f, 0.1f, 0.8f));
        Figure(body, "Torso", MeshShape.RoundedBox, colour, new(0, -0.1f, 0), new(0.46f, 0.5f, 0.36f));
        Figure(body, "Head", MeshShape.Sphere, Color.FromHex("#F1D2B0"), new(0, 0.26f, 0), new(0.3f));
        Figure(body, "Helmet", MeshShape.Cone, colour, new(0, 0.46f, 0), new(0.34f, 0.26f, 0.34f));
        Figure(body, "Sword", MeshShape.Box, Color.FromHex("#D8DDE6"), new(0.3f, 0.05f, -0.1f), new(0.07f, 0.62f, 0.07f));
        Figure(body, "Shield", MeshShape.Cylinder, Color.FromHex("#B23A3A"), new(-0.3f, -0.08f, -0.12f), new(0.3f, 0.06f, 0.3f))
            .LocalEulerAngles = new Vector3(90, 0, 0);
        body.AddComponent<KnightAnimator>();
        return root;
    }

    private static SceneObject Figure(SceneObject body, string name, MeshShape shape, Color colour, Vector3 at, Vector3 scale)
    {
        var part = body.Device.Create(name, body);
        part.LocalPosition = at;
        part.LocalScale = scale;
        part.AddComponent(new MeshRenderer { Shape = shape, BaseColor = colour });
        return part;
    }

    /// <summary>A weapon or effect of a knight, hidden until the knight shows it.</summary>
    public static SceneObject Part(SceneObject parent, string name, MeshShape shape, Color colour, Vector3 localPosition,
        float scale = 0.3f, bool active = false)
    {
        var part = parent.Device.Create(name, parent);
        part.AddComponent(new MeshRenderer { Shape = shape, BaseColor = colour, EmissionColor = colour * new Color(0.4f, 0.4f, 0.4f) });
        part.LocalPosition = localPosition;
        part.LocalScale = new Vector3(scale);
        part.SetActive(active);
        return part;
    }
}
