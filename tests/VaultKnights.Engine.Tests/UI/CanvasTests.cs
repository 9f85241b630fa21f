/*
 * Checks how a window size in pixels becomes a canvas scale and a canvas size in units, and how
 * points cross between the two spaces. Each test builds a UiHarness, hangs elements on its root
 * and reads their ScreenRect, which is in window pixels with y running down while canvas y runs
 * up. The scale is the smaller of width / 1080 and height / 1920, so spare room goes to the other
 * axis.
 */
using System.Numerics;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]      // the default window: exactly the reference
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.33f, 1920f)] // landscape: height decides, the canvas widens
    [InlineData(720, 1920, 0.6667f, 1080f, 2880f)]   // taller than the reference: width decides, the canvas grows upwards
    public void The_reference_area_fits_the_window_and_the_canvas_expands_to_cover_it(int w, int h, float scale, float width, float height)
    {
        var ui = new UiHarness(w, h);
        Assert.Equal(scale, ui.Canvas.Scale, 3);
        Assert.Equal(width, ui.Canvas.Size.X, 1);
        Assert.Equal(height, ui.Canvas.Size.Y, 1);

        // The whole reference area is on screen, centred on the canvas.
        var reference = ui.Root.CreateChild("reference");
        reference.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        var shown = reference.ScreenRect;
        Assert.True(shown.XMin >= -0.01f && shown.YMin >= -0.01f && shown.XMax <= w + 0.01f && shown.YMax <= h + 0.01f, $"{shown}");

        // A corner element sticks to the window's corner.
        var corner = ui.Root.CreateChild("top right");
        // Anchor and pivot both at (1, 1) lay the element's own top right corner on the canvas's,
        // whatever the canvas size.
        corner.SetAnchored(Vector2.One, Vector2.Zero, new Vector2(100, 100), Vector2.One);
        Assert.Equal(w, corner.ScreenRect.XMax, 1);
        Assert.Equal(0f, corner.ScreenRect.YMin, 1);
        Assert.Equal(100f * scale, corner.ScreenRect.Width, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Window_pixels_and_canvas_units_convert_both_ways_with_y_flipped(int w, int h)
    {
        var ui = new UiHarness(w, h);
        Assert.Equal(new Vector2(0, h), ui.Canvas.CanvasToScreen(Vector2.Zero));
        // At 540 x 960 the scale is 0.5, so this point becomes (200, 1820): 100 / 0.5 and (960 -
        // 50) / 0.5.
        var canvasPoint = ui.Canvas.ScreenToCanvas(new Vector2(100, 50));
        Assert.Equal(100 / ui.Canvas.Scale, canvasPoint.X, 2);
        Assert.Equal((h - 50) / ui.Canvas.Scale, canvasPoint.Y, 2);
        var back = ui.Canvas.CanvasToScreen(canvasPoint);
        Assert.Equal(100f, back.X, 2);
        Assert.Equal(50f, back.Y, 2);
    }

    [Fact]
    public void A_resized_window_relays_the_canvas_out_at_once()
    {
        var ui = new UiHarness();
        var bar = ui.Root.CreateChild("bottom bar");
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = Vector2.Zero;
        bar.SizeDelta = new Vector2(0, 256);
        RectTransformTests.AssertRect(new UiRect(0, 832, 540, 128), bar.ScreenRect);

        // No frame is stepped before the reads below, so the rectangle must follow the new size by
        // itself. The scale becomes 0.5625, which makes the 256-unit bar 144 pixels tall.
        ui.Device.ScreenWidth = 1920;
        ui.Device.ScreenHeight = 1080;
        Assert.Equal(1920f, bar.ScreenRect.Width, 2);
        Assert.Equal(1080f - 144f, bar.ScreenRect.Y, 2);
    }
}
