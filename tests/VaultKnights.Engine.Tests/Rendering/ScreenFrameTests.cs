/*
 * Checks that an active ScreenFrame confines the canvas, the camera, drawing and hit tests to one
 * centred column of the window. Framed builds a harness for a window size and puts a ScreenFrame
 * on its device; the tests then read the column from ScreenFrame.Area and hold the other parts
 * against it. Area looks the frame up through the device, so the frame needs no link to the canvas
 * or the camera. Pixel results that went through scaling are mostly compared to one decimal.
 */
using System.Numerics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Tests.UI;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.Rendering;

/// <summary>A scene kept to a portrait column: its canvas, its camera and its hit tests all use the same part of the window.</summary>
public class ScreenFrameTests
{
    /// <summary>
    /// The column is the height times 9/16, capped at the window's width, with the remainder split
    /// evenly. For 1000x600 that gives 600 * 9 / 16 = 337.5, starting at (1000 - 337.5) / 2 =
    /// 331.25. For 540x1200 the product is 675, so the window's own 540 is used.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 540f)]     // the reference shape: the whole window
    [InlineData(540, 1200, 0f, 540f)]    // narrower: the whole window, the canvas grows upwards
    [InlineData(1000, 600, 331.25f, 337.5f)] // wider: a centred 9:16 column
    [InlineData(1920, 1080, 656.25f, 607.5f)]
    public void The_column_is_the_window_up_to_the_frames_shape_and_centred_beyond_it(int w, int h, float x, float width)
    {
        var ui = Framed(w, h);
        Assert.Equal(new UiRect(x, 0f, width, h), ScreenFrame.Area(ui.Device));
        Assert.Equal(new UiRect(x, 0f, width, h), ui.Canvas.Area);
    }

    [Fact]
    public void Without_an_active_frame_the_whole_window_is_used()
    {
        var ui = new UiHarness(1000, 600);
        Assert.Equal(new UiRect(0, 0, 1000, 600), ScreenFrame.Area(ui.Device));
        var frame = ui.Device.Create("frame").AddComponent<ScreenFrame>();
        frame.Object.SetActive(false);
        Assert.Equal(new UiRect(0, 0, 1000, 600), ScreenFrame.Area(ui.Device));
        frame.Object.SetActive(true);
        Assert.Equal(337.5f, ScreenFrame.Area(ui.Device).Width);
        // The area is read after one more step, so the test asks for the whole window by the next
        // frame, not straight after Destroy.
        frame.Object.Destroy();
        ui.Clock.Step();
        Assert.Equal(new UiRect(0, 0, 1000, 600), ScreenFrame.Area(ui.Device));
    }

    [Theory]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    [InlineData(540, 1200)]
    public void A_framed_canvas_keeps_the_reference_width_and_its_edges_on_the_columns_edges(int w, int h)
    {
        var ui = Framed(w, h);
        var column = ScreenFrame.Area(ui.Device);
        Assert.Equal(Canvas.ReferenceWidth, ui.Canvas.Size.X, 1);
        // Both children sit on a canvas edge with no offset, so their outer edges must land on the
        // column's edges rather than the window's.
        var left = ui.Root.CreateChild("left");
        left.SetAnchored(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100, 100), new Vector2(0f, 0.5f));
        var right = ui.Root.CreateChild("right");
        right.SetAnchored(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100, 100), new Vector2(1f, 0.5f));
        Assert.Equal(column.XMin, left.ScreenRect.XMin, 1);
        Assert.Equal(column.XMax, right.ScreenRect.XMax, 1);

        var point = new Vector2(column.X + 40f, 70f);
        Assert.Equal(point, ui.Canvas.CanvasToScreen(ui.Canvas.ScreenToCanvas(point)));
    }

    [Fact]
    public void Ui_outside_the_column_is_neither_drawn_nor_touched()
    {
        var ui = Framed(1000, 600);
        var column = ScreenFrame.Area(ui.Device);
        // A neighbour panel of a strip, one canvas width to the left: it lies wholly in the left margin.
        var beside = ui.Panel("beside", -1080, 0, 1080, 1920);
        beside.RaycastTarget = true;
        var inside = ui.Panel("inside", 0, 0, 1080, 1920);
        inside.RaycastTarget = true;

        var items = new UiDrawList().Build(ui.Device);
        var drawn = Assert.Single(items);
        Assert.Equal("inside", drawn.Object.Name);
        Assert.Equal(column, drawn.Clip);
        // One canvas unit is 337.5 / 1080 = 0.3125 pixels here, so the neighbour ends at x =
        // 331.25, where the column starts. The point 20 pixels further left lies on the neighbour,
        // which accepts raycasts, and still nothing may be hit.
        Assert.Null(UiRaycaster.Hit(ui.Device, new Vector2(column.X - 20f, 300f)));
        Assert.Equal("inside", UiRaycaster.Hit(ui.Device, new Vector2(column.X + 20f, 300f))?.Object.Name);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(1920, 1080)]
    public void The_camera_sees_through_the_column_with_the_width_it_keeps(int w, int h)
    {
        var ui = Framed(w, h);
        // The two settings agree at 9:16: a half height of 16/9 * 1.15 times 9/16 is a half width
        // of 1.15.
        var camera = ui.Device.Create("camera").AddComponent(new Camera { OrthographicSize = 16f / 9f * 1.15f, MinHalfWidth = 1.15f });
        camera.Object.Position = new Vector3(0f, 0f, -10f);
        var column = ScreenFrame.Area(ui.Device);

        var centre = camera.WorldToScreenPoint(Vector3.Zero, w, h);
        Assert.Equal(column.Center.X, centre.X, 1);
        Assert.Equal(column.Center.Y, centre.Y, 1);
        // The kept half width reaches exactly the column's edge, whatever the window's shape.
        Assert.Equal(column.XMax, camera.WorldToScreenPoint(new Vector3(1.15f, 0f, 0f), w, h).X, 1);

        // A point off the centre on both axes exposes a shift or a flipped axis that the centre
        // point would hide.
        var at = new Vector2(column.X + column.Width * 0.25f, column.Height * 0.75f);
        var ray = camera.ScreenPointToRay(at, w, h);
        var back = camera.WorldToScreenPoint(ray.Origin + ray.Direction * 10f, w, h);
        Assert.Equal(at.X, back.X, 1);
        Assert.Equal(at.Y, back.Y, 1);
    }

    private static UiHarness Framed(int w, int h)
    {
        var ui = new UiHarness(w, h);
        ui.Device.Create("frame").AddComponent<ScreenFrame>();
        return ui;
    }
}
