using System.Numerics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>A mesh cut to a world area shows only inside it, whatever lies behind.</summary>
public partial class WindowSmokeTests
{
    [DisplayFact]
    public void A_mesh_with_a_clip_area_is_drawn_only_inside_it()
    {
        var device = SmallScene(out var camera, out _);
        var red = device.FindAll<MeshRenderer>().Single(r => r.BaseColor.R > 0.8f);
        // The box spans x -1.2 .. -0.4: the area keeps its left half.
        red.ClipArea = new WorldArea(new Vector2(-3f, -3f), new Vector2(-0.8f, 3f));
        var pixels = RenderAndRead(device, out var width, out var height);

        Sample At(float x, float y)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, y, 0f), width, height);
            return Average(pixels, width, (int)p.X, (int)p.Y);
        }

        var kept = At(-1.05f, 1.5f);
        var cut = At(-0.55f, 1.5f);
        Assert.True(kept.R > 2 * kept.B && kept.R > 100, $"inside the area: {kept}");
        Assert.True(Math.Abs(cut.R - cut.B) < 30 && cut.R > 100, $"outside the area the backdrop shows: {cut}");
        // Meshes without an area are whole: the blue sphere right of the cut.
        var blue = At(0.8f, 1.5f);
        Assert.True(blue.B > 2 * blue.R, $"the sphere: {blue}");
    }
}
