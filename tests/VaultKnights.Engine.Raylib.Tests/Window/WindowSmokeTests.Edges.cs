using System.Numerics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

public partial class WindowSmokeTests
{
    [DisplayTheory]
    [InlineData(RenderQuality.Auto, true)]
    // Chosen in the settings of a window opened without multisampling: the pass stands in until the next start.
    [InlineData(RenderQuality.High, true)]
    [InlineData(RenderQuality.Low, false)]
    public void The_world_s_edges_are_smoothed_without_multisampling_except_at_low_quality(RenderQuality quality, bool smoothed)
    {
        var window = _fixture.Window;
        var before = window.Quality;
        try
        {
            window.Quality = quality;
            var device = SmallScene(out var camera, out _);
            var pixels = RenderAndRead(device, out var width, out var height);

            // The blue sphere against the grey backdrop: every pixel of the sphere is far bluer than red, the
            // backdrop's are not, and only a pixel blended across the outline lies in between.
            var centre = camera.WorldToScreenPoint(new Vector3(0.8f, 1.5f, 0f), width, height);
            var radius = (int)(camera.WorldToScreenPoint(new Vector3(1.2f, 1.5f, 0f), width, height).X - centre.X);
            var blended = 0;
            for (var y = (int)centre.Y - radius - 4; y <= (int)centre.Y + radius + 4; y++)
                for (var x = (int)centre.X - radius - 4; x <= (int)centre.X + radius + 4; x++)
                {
                    var c = pixels[y * width + x];
                    if (c.B - c.R is > 40 and < 75) blended++;
                }
            // The outline is about 2πr pixels long; a smoothed one has a blended pixel on much of it.
            if (smoothed) Assert.True(blended > radius, $"{blended} blended pixels round a sphere of radius {radius}");
            else Assert.True(blended < radius / 4, $"{blended} blended pixels round a sphere of radius {radius} drawn without smoothing");
        }
        finally
        {
            window.Quality = before;
        }
    }
}
