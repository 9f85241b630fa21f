using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>A scene kept to a portrait column in a wide window: its world and its UI inside, the margin colour beside.</summary>
public partial class WindowSmokeTests
{
    [DisplayFact]
    public void A_framed_scene_draws_its_world_and_ui_in_the_column_and_the_margin_beside_it()
    {
        var device = SmallScene(out var camera, out _);
        device.Create("Frame").AddComponent(new ScreenFrame { Margin = new Color(0.9f, 0.1f, 0.8f) });
        camera.MinHalfWidth = 3f * 9f / 16f;
        // A neighbour panel one canvas width to the left of the column: it must not show in the margin.
        var root = device.FindAll<Canvas>().Single().Object.GetComponent<RectTransform>()!;
        var beside = root.CreateChild("Beside");
        beside.SetAnchored(new Vector2(0f, 0.5f), new Vector2(-540f, 0f), new Vector2(1080f, 1920f));
        beside.Object.AddComponent<Image>().Color = new Color(1f, 1f, 0f);
        try
        {
            Raylib_cs.Raylib.SetWindowSize(1000, 600);
            RenderAndRead(device, out _, out _);
            var pixels = RenderAndRead(device, out var width, out var height);
            Assert.Equal((1000, 600), (width, height));
            var column = ScreenFrame.Area(device);
            Assert.Equal(337.5f, column.Width, 1);

            var margin = Average(pixels, width, 100, 300);
            Assert.True(margin is { R: > 200, G: < 60, B: > 170 }, $"the margin: {margin}");
            // The red box left of the centre stands where the camera says, inside the column.
            var p = camera.WorldToScreenPoint(new Vector3(-0.8f, 1.5f, 0f), width, height);
            Assert.True(column.Contains(new Vector2(p.X, p.Y)));
            var red = Average(pixels, width, (int)p.X, (int)p.Y);
            Assert.True(red.R > 2 * red.B && red.R > 100, $"the red box: {red}");
            // The backdrop mesh reaches past the column, but is cut at its edge.
            var outside = Average(pixels, width, (int)column.XMax + 20, 300);
            Assert.True(outside is { R: > 200, G: < 60 }, $"beside the column: {outside}");
        }
        finally
        {
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            RenderAndRead(device, out _, out _);
            RenderAndRead(device, out _, out _);
        }
    }
}
