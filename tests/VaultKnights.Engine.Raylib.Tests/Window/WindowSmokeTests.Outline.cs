using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>The camera's outline effect: one band around a model's joint silhouette, over the world behind it.</summary>
public partial class WindowSmokeTests
{
    private static readonly Color Band = new(0f, 1f, 0f);

    [DisplayFact]
    public void An_outlined_model_gets_one_band_around_its_whole_silhouette_and_none_when_switched_off()
    {
        var device = OutlineScene(out var camera, out var effect);
        effect.Enabled = false;
        var pixels = RenderAndRead(device, out var width, out var height);
        Sample At(Vector3 world, float dxPixels = 0f)
        {
            var p = camera.WorldToScreenPoint(world, width, height);
            return Average(pixels, width, (int)(p.X + dxPixels), (int)p.Y);
        }

        static bool IsBand(Sample s) => s is { G: > 200, R: < 90, B: < 90 };
        Sample plainSphere = At(new Vector3(1f, 0f, 0f)), plainBox = At(new Vector3(0.375f, 0f, 0f));

        // 960 pixels for 6 units: 160 pixels a unit; the band is 8 / 1000 of the height, about 7.7 pixels.
        effect.Enabled = true;
        pixels = RenderAndRead(device, out width, out height);

        // The sphere's right edge is at x = 1.6: just outside it the band, farther out the backdrop behind it.
        Assert.True(IsBand(At(new Vector3(1.6f, 0f, 0f), 4f)), $"beside the sphere: {At(new Vector3(1.6f, 0f, 0f), 4f)}");
        Assert.True(IsBand(At(new Vector3(0f, 0.525f, 0f))), $"above the box: {At(new Vector3(0f, 0.525f, 0f))}");
        Assert.False(IsBand(At(new Vector3(1.6f, 0f, 0f), 20f)), "the band is only a few pixels wide");
        // Inside the model there is no seam: the box, a band's width from the sphere's edge, stays red.
        var insideBox = At(new Vector3(0.375f, 0f, 0f));
        Assert.True(insideBox.R > 2 * insideBox.G, $"the box beside the sphere's silhouette: {insideBox}");
        var sphere = At(new Vector3(1f, 0f, 0f));
        Assert.True(sphere.B > 2 * sphere.G, $"the sphere: {sphere}");
        // The model itself is drawn as it is without its outline.
        Assert.Equal(plainSphere, sphere);
        Assert.Equal(plainBox, insideBox);

        effect.Enabled = false;
        pixels = RenderAndRead(device, out width, out height);
        Assert.False(IsBand(At(new Vector3(1.6f, 0f, 0f), 4f)), "switched off, the backdrop shows beside the sphere");
        Assert.Equal(plainSphere, At(new Vector3(1f, 0f, 0f)));
    }

    private static Device OutlineScene(out Camera camera, out OutlineEffect effect)
    {
        var device = new Device("outline") { RethrowFaults = true };
        using var _ = device.Enter();
        var cameraObject = device.Create("Camera");
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 3f;
        effect = cameraObject.AddComponent(new OutlineEffect { Color = Band, Width = 8f });
        effect.Layers.Add("Hero");

        Mesh(device, MeshShape.Box, new Vector3(0f, 0f, 1f), new Vector3(6f, 10f, 0.1f), Backdrop);
        var hero = device.Create("Hero");
        hero.Layer = "Hero";
        Mesh(device, MeshShape.Box, Vector3.Zero, Vector3.One, new Color(0.9f, 0.15f, 0.1f)).SetParent(hero);
        Mesh(device, MeshShape.Sphere, new Vector3(1f, 0f, 0f), new Vector3(1.2f), new Color(0.1f, 0.3f, 0.95f)).SetParent(hero);
        return device;
    }
}
