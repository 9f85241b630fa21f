using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>A damage bullet: a hot gold spark in a soft halo with two glints circling it. It waits in its pool at scale 0.</summary>
public static class BulletLook
{
    public static SceneObject Build(Device device, string name = "Bullet")
    {
        var root = device.Create(name);
        root.LocalScale = Vector3.Zero;
        MeshParts.Add(root, "Halo", MeshShape.Sphere, Palette.Bullet.WithAlpha(0.45f), Vector3.Zero, new Vector3(0.5f), emission: Palette.Scale(Palette.Bullet, 0.5f));
        MeshParts.Add(root, "Core", MeshShape.Sphere, Palette.BulletCore, Vector3.Zero, new Vector3(0.26f), emission: Palette.Bullet);
        var glints = MeshParts.Group(root, "Glints", Vector3.Zero);
        foreach (var x in new[] { -0.3f, 0.3f })
            MeshParts.Add(glints, "Glint", MeshShape.Box, Color.White, new Vector3(x, 0f, -0.05f), new Vector3(0.08f, 0.08f, 0.04f), new Vector3(0f, 0f, 45f), Palette.Bullet);
        glints.AddComponent(new IdleSpin { DegreesPerSecond = new Vector3(0f, 0f, 540f) });
        return root;
    }
}
