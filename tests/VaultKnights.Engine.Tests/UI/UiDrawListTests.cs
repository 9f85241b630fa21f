/*
 * Checks what UiDrawList.Build makes of a tree of UI objects: which items are drawn, in what
 * order, and with what place, colour, clip, fill and text lines. Fixture gives each test a fresh
 * harness with a text measurer of known widths, and Only picks the item of one named object. Sizes
 * are set in canvas units with y up, while items carry window pixels with y down, so at the
 * default scale of 0.5 a box 200 units wide becomes 100 pixels. An item's LocalSize and a text
 * line's LocalPosition stay in the element's own space, from its top left corner, and its
 * Transform takes them to the window.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class UiDrawListTests
{
    // Every letter half its font size wide, so wrapping is easy to follow.
    private sealed class HalfEm : ITextMeasurer
    {
        /// <summary>
        /// Font and boldness play no part: eight letters at size 40 are 160 wide.
        /// </summary>
        public float MeasureWidth(string text, float fontSize, string font, bool bold) => text.Length * fontSize / 2f;
    }

    private static UiHarness Fixture()
    {
        var ui = new UiHarness();
        // Put in place before any text is laid out, so that line breaks do not depend on real
        // fonts.
        ui.Device.SetService<ITextMeasurer>(new HalfEm());
        return ui;
    }

    /// <summary>
    /// Builds a new list on each call, so it shows the current state. It throws if the object draws
    /// nothing, or draws both an image and a text.
    /// </summary>
    private static UiDrawItem Only(UiHarness ui, string name) => new UiDrawList().Build(ui.Device).Single(i => i.Object.Name == name);

    [Fact]
    public void Items_come_back_to_front_by_canvas_order_then_hierarchy_then_siblings()
    {
        var ui = Fixture();
        // Created first but with a higher sort order, so its popup must still come last, in front
        // of the rest.
        var top = Canvas.Create(ui.Device, "top", sortOrder: 5);
        top.Object.GetComponent<RectTransform>()!.CreateChild("popup").Object.AddComponent<Image>();
        var panel = ui.Panel("panel", 0, 0, 500, 500);
        ui.Panel("child", 0, 0, 100, 100, panel.Object.GetComponent<RectTransform>());
        // Image and text on the same object: the image comes first, so the letters lie on top of
        // it.
        ui.Panel("sibling", 0, 0, 100, 100).Object.AddComponent<Text>().Value = "label";
        ui.Panel("hidden", 0, 0, 100, 100).Object.SetActive(false);

        var order = new UiDrawList().Build(ui.Device).Select(i => $"{i.Object.Name}:{i.GetType().Name}");
        Assert.Equal(["panel:UiImageDraw", "child:UiImageDraw", "sibling:UiImageDraw", "sibling:UiTextDraw", "popup:UiImageDraw"], order);
    }

    [Fact]
    public void Group_alphas_multiply_into_image_and_text_colours_and_invisible_items_are_left_out()
    {
        var ui = Fixture();
        // The image ends at 0.5 x 0.5 x 0.8 = 0.2 and the text at 0.25, as its own colour is
        // opaque. Red stays at 1, so only alpha is multiplied.
        var outer = ui.Box("outer", 0, 0, 500, 500);
        outer.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Box("inner", 0, 0, 500, 500, outer);
        var innerGroup = inner.Object.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.Object.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        inner.Object.AddComponent<Text>().Value = "12";
        // Fully clear and without an outline, so it does not count among the two items below.
        ui.Panel("clear", 0, 0, 10, 10).Color = Color.Clear;

        var items = new UiDrawList().Build(ui.Device);
        Assert.Equal(2, items.Count);
        Assert.Equal(0.2f, items[0].Color.A, 4);
        Assert.Equal(1f, items[0].Color.R);
        Assert.Equal(0.25f, items[1].Color.A, 4);

        // An alpha of zero in one group hides everything below it, whatever the outer group says.
        innerGroup.Alpha = 0f;
        Assert.Empty(new UiDrawList().Build(ui.Device));
    }

    /// <summary>
    /// The box of 200 x 100 units is 100 x 50 pixels about the window's centre. A negative scale
    /// never shows up as a negative size: mirroring sideways sets FlipX alone, and mirroring upside
    /// down is FlipX plus a half turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 270f, 480f, 100f, 50f, 0f, false)]
    [InlineData(90f, 1f, 1f, 270f, 480f, 100f, 50f, -90f, false)] // counter-clockwise on the canvas
    [InlineData(0f, 2f, 0.5f, 270f, 480f, 200f, 25f, 0f, false)]
    [InlineData(0f, -1f, 1f, 270f, 480f, 100f, 50f, 0f, true)]    // mirrored panels
    [InlineData(0f, 1f, -1f, 270f, 480f, 100f, 50f, 180f, true)]
    public void An_item_carries_its_window_pixel_centre_size_rotation_and_mirroring(
        float degrees, float sx, float sy, float cx, float cy, float w, float h, float rotation, bool flipped)
    {
        var ui = Fixture();
        var rect = ui.Root.CreateChild("panel");
        rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        rect.Object.AddComponent<Image>();
        rect.Object.LocalScale = new Vector3(sx, sy, 1);
        rect.Object.LocalEulerAngles = new Vector3(0, 0, degrees);

        var item = Only(ui, "panel");
        Assert.Equal(cx, item.Center.X, 2);
        Assert.Equal(cy, item.Center.Y, 2);
        Assert.Equal(w, item.Size.X, 2);
        Assert.Equal(h, item.Size.Y, 2);
        // Half a turn may come out as 180 or -180, so the angle is brought into one range before
        // comparing.
        Assert.Equal(rotation, NormalizeDegrees(item.Rotation), 2);
        Assert.Equal(flipped, item.FlipX);
    }

    [Fact]
    public void The_transform_maps_local_top_left_space_onto_the_corners()
    {
        var ui = Fixture();
        ui.Panel("bar", 100, 200, 400, 100);
        var item = Only(ui, "bar");
        // The bar's top is 300 units up, which is 960 - 150 = 810 pixels down; its left edge is
        // 100 x 0.5 = 50.
        Assert.Equal(new Vector2(50, 810), item.Corners[0]);  // top left
        Assert.Equal(new Vector2(250, 860), item.Corners[2]); // bottom right
        // Local space starts at the top left corner, so the full local size must land on the
        // opposite corner.
        Assert.Equal(item.Corners[2], Vector2.Transform(item.LocalSize, item.Transform));
    }

    /// <summary>
    /// The whole gauge is 200 x 100 pixels with its top at 860. A quarter filled from the right
    /// starts at 150 pixels and at 0.75 of the picture; from the bottom it starts at 860 + 75 =
    /// 935. Picture coordinates count from the top, like window pixels.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 860f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 150f, 860f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0f, 935f, 200f, 25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0f, 860f, 200f, 25f, 0f, 0f, 1f, 0.25f)]
    public void A_linear_fill_draws_the_filled_strip_with_the_matching_part_of_the_picture(
        FillMethod method, FillOrigin origin, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var ui = Fixture();
        var gauge = ui.Panel("gauge", 0, 0, 400, 200);
        gauge.FillMethod = method;
        gauge.FillOrigin = origin;
        gauge.FillAmount = 0.25f;

        var item = (UiImageDraw)Only(ui, "gauge");
        RectTransformTests.AssertRect(new UiRect(x, y, w, h), UiRect.Bounds(item.Corners));
        // The strip takes the same fraction of the picture as of the box, so the picture is cut
        // off and not squeezed.
        RectTransformTests.AssertRect(new UiRect(u, v, uw, vh), item.Uv, 4);
        // A strip is still a rectangle, so the corners are enough and no polygon is needed.
        Assert.Null(item.FillPolygon);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_full_one_the_whole_image()
    {
        var ui = Fixture();
        var gauge = ui.Panel("gauge", 0, 0, 400, 200);
        gauge.FillAmount = 0f;
        Assert.Empty(new UiDrawList().Build(ui.Device));
        // Amounts above 1 are held at 1 when they are set, so the whole image is drawn.
        gauge.FillAmount = 1.5f;
        Assert.Equal(1f, gauge.FillAmount);
        Assert.Equal(new Vector2(200, 100), Only(ui, "gauge").Size);
    }

    /// <summary>
    /// The amounts are multiples of an eighth, which is 45 degrees. On a square such a sweep ends
    /// at a corner or at the middle of a side, where the share of the area equals the share of the
    /// turn; at other angles the two differ.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, 0.125f)]
    [InlineData(FillOrigin.Top, 0.5f)]
    [InlineData(FillOrigin.Right, 0.375f)]
    [InlineData(FillOrigin.Bottom, 0.875f)]
    [InlineData(FillOrigin.Left, 0.625f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(FillOrigin origin, float amount)
    {
        var ui = Fixture();
        var timer = ui.Panel("timer", 0, 0, 400, 400); // 200 x 200 pixels
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = origin;
        timer.FillAmount = amount;

        var item = (UiImageDraw)Only(ui, "timer");
        Assert.Equal(amount * 200f * 200f, FanArea(item.FillPolygon!), 0);
        // Each point of the polygon needs its own point in the picture.
        Assert.Equal(item.FillPolygon!.Count, item.FillPolygonUv!.Count);
    }

    [Theory]
    [InlineData(true, 200f, 760f)]  // clockwise from the top reaches the top right corner first
    [InlineData(false, 0f, 760f)]   // anticlockwise the top left
    public void A_radial_fill_sweeps_in_its_direction(bool clockwise, float cornerX, float cornerY)
    {
        var ui = Fixture();
        var timer = ui.Panel("timer", 0, 0, 400, 400);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        timer.FillClockwise = clockwise;
        // A quarter turn from the middle of the top edge passes exactly one corner, and which one
        // tells the direction.
        timer.FillAmount = 0.25f;

        var fan = ((UiImageDraw)Only(ui, "timer")).FillPolygon!;
        // Points come from trigonometry and scaling, so they are compared within a hundredth of a
        // pixel.
        bool Near(Vector2 p, float x, float y) => Vector2.Distance(p, new Vector2(x, y)) < 0.01f;
        Assert.True(Near(fan[0], 100, 860), $"{fan[0]}"); // the centre
        Assert.True(Near(fan[1], 100, 760), $"{fan[1]}"); // middle of the top edge
        Assert.Contains(fan, p => Near(p, cornerX, cornerY));
    }

    [Fact]
    public void Items_inside_a_mask_carry_its_clip_and_those_wholly_outside_are_dropped()
    {
        var ui = Fixture();
        var viewport = ui.Box("viewport", 100, 100, 400, 600);
        viewport.Object.AddComponent<Image>();
        viewport.Object.AddComponent<Mask>();
        // Reaches from 600 to 800 on the canvas while the viewport ends at 700, so it is partly
        // visible and kept.
        ui.Panel("row", 0, 500, 400, 200, viewport);
        // Starts at 1000 on the canvas, wholly above the viewport.
        ui.Panel("far row", 0, 900, 400, 100, viewport);

        var items = new UiDrawList().Build(ui.Device);
        Assert.Equal(["viewport", "row"], items.Select(i => i.Object.Name));
        // A mask clips what is below it in the tree, not its own image.
        Assert.Null(items[0].Clip);
        // The viewport in pixels: left 100 x 0.5 = 50, top 960 - 700 x 0.5 = 610.
        Assert.Equal(new UiRect(50, 610, 200, 300), items[1].Clip);

        // Hides only the mask's own picture; the far row is still dropped, so the masking goes on.
        viewport.Object.GetComponent<Mask>()!.ShowMaskGraphic = false;
        Assert.Equal(["row"], new UiDrawList().Build(ui.Device).Select(i => i.Object.Name));
    }

    [Fact]
    public void A_pressed_or_disabled_button_tints_its_image_without_changing_the_images_colour()
    {
        var ui = Fixture();
        var button = ui.ButtonBox("skill", 0, 0, 200, 200);
        button.Object.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.5f);
        var at = ui.Px(100, 100);

        ui.Press(at);
        // The image is white, so its drawn red is just the button's tint.
        Assert.Equal(button.PressedColor.R, Only(ui, "skill").Color.R, 4);
        ui.Release(at);
        Assert.Equal(Color.White.WithAlpha(0.5f), Only(ui, "skill").Color);

        button.Interactable = false;
        // The image's own alpha of 0.5 times the tint's 0.5.
        Assert.Equal(0.25f, Only(ui, "skill").Color.A, 4); // disabled tint is half alpha
        // The tint is applied while building the list and never written back, or repeated builds
        // would darken the image further.
        Assert.Equal(new Color(1, 1, 1, 0.5f), button.Object.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_picture_keeping_its_aspect_is_fitted_and_centred()
    {
        var ui = Fixture();
        var face = ui.Panel("face", 0, 0, 400, 400);
        face.Sprite = Sprite.FromPixels("wide", 2, 1, [Color.Red, Color.Blue]);
        face.PreserveAspect = true;
        var item = (UiImageDraw)Only(ui, "face");
        Assert.Same(face.Sprite, item.Sprite);
        // The picture is twice as wide as tall, so in a box of 200 x 200 pixels it becomes 200 x
        // 100, with 50 pixels free above: 760 + 50 = 810.
        RectTransformTests.AssertRect(new UiRect(0, 810, 200, 100), UiRect.Bounds(item.Corners));
    }

    /// <summary>
    /// An outline alone is drawn only if its alpha, its width and the group's alpha are all above
    /// zero; each of the last three rows takes one of them away.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> ClearFills => new()
    {
        { "outlined", 1f, 8f, 1f, true },
        { "no outline width", 1f, 0f, 1f, false },
        { "clear outline", 0f, 8f, 1f, false },
        { "faded group", 1f, 8f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(ClearFills))]
    public void A_clear_image_is_drawn_for_its_outline_alone(string what, float outlineAlpha, float width, float groupAlpha, bool drawn)
    {
        var ui = Fixture();
        var mark = ui.Panel("mark", 0, 0, 200, 200);
        mark.Color = Color.Clear;
        mark.OutlineColor = new Color(1f, 0.9f, 0.4f, outlineAlpha);
        mark.OutlineWidth = width;
        mark.Object.AddComponent<CanvasGroup>().Alpha = groupAlpha;

        var items = new UiDrawList().Build(ui.Device).OfType<UiImageDraw>().ToList();
        // The case's name is passed as the message, so a failure tells which row it was.
        Assert.True(drawn == (items.Count == 1), what);
        if (!drawn) return;
        Assert.Equal(0f, items[0].Color.A);
        Assert.Equal(new Color(1f, 0.9f, 0.4f), items[0].OutlineColor);
        // 8 units at scale 0.5.
        Assert.Equal(4f, items[0].OutlineWidth);
    }

    [Fact]
    public void Pixel_sizes_follow_the_canvas_scale()
    {
        var ui = Fixture();
        var panel = ui.Panel("panel", 0, 0, 400, 400);
        panel.CornerRadius = 40;
        panel.OutlineColor = Color.Black;
        panel.OutlineWidth = 6;
        var label = panel.Object.AddComponent<Text>();
        label.Value = "9";
        label.FontSize = 45;
        // The panel has both an image and a text; the image is item 0 and the text item 1.
        var items = new UiDrawList().Build(ui.Device);
        var image = (UiImageDraw)items[0];
        Assert.Equal((20f, 3f), (image.CornerRadius, image.OutlineWidth));
        Assert.Equal(22.5f, ((UiTextDraw)items[1]).FontSizePixels, 3);
    }

    /// <summary>
    /// At size 40 a letter is 20 wide, so all 17 letters would need 340 of the 300 and the text
    /// breaks after "and". Centred, the first line starts at (300 - 160) / 2 = 70, and the two
    /// lines of 60 start at (200 - 120) / 2 = 40.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 70f, 40f)]   // 2 lines of 60 in a 200 tall box; line 1 is 160 of 300 wide
    [InlineData(TextAlignment.BottomRight, 140f, 80f)]
    public void Text_wraps_at_the_width_and_is_aligned_in_its_rectangle(TextAlignment alignment, float x, float y)
    {
        var ui = Fixture();
        var box = ui.Box("label", 0, 0, 300, 200);
        box.Object.AddComponent(new Text { Value = "gold and diamonds", FontSize = 40, LineSpacing = 1.5f, Alignment = alignment });

        var item = (UiTextDraw)Only(ui, "label");
        Assert.Equal(["gold and", "diamonds"], item.Lines.Select(l => l.Text));
        Assert.Equal(160f, item.Lines[0].Width);
        Assert.Equal(x, item.Lines[0].LocalPosition.X, 2);
        // The line is 40 x 1.5 = 60 tall and the letters 40, which leaves 10 above them.
        Assert.Equal(y + 10f, item.Lines[0].LocalPosition.Y, 2); // letters centred in their 60-unit line
        Assert.Equal(Vector2.Transform(item.Lines[0].LocalPosition, item.Transform), item.Lines[0].Position);
    }

    /// <summary>
    /// The space at a break is dropped. A word too long for a line starts on a new one, and its
    /// last piece goes on taking words only while they fit: "efgh" is full, so "x" goes below. An
    /// empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 8f, new[] { "one two", "three" })]
    [InlineData("first\nsecond", 100f, new[] { "first", "second" })]
    [InlineData("abcdefghij", 4f, new[] { "abcd", "efgh", "ij" })] // a word longer than the line breaks between letters
    [InlineData("to abcdefgh x", 4f, new[] { "to", "abcd", "efgh", "x" })]
    [InlineData("", 4f, new[] { "" })]
    public void Lines_break_at_spaces_and_new_lines_and_long_words_between_letters(string value, float width, string[] lines)
    {
        // Measuring by length makes the width a plain count of letters.
        Assert.Equal(lines, TextLayout.Break(value, width, s => s.Length));
    }

    /// <summary>
    /// Brings an angle into the range above -180 up to 180. Adding 540 keeps the second remainder
    /// positive for negative angles too: 270 gives 810 % 360 - 180 = -90.
    /// </summary>
    private static float NormalizeDegrees(float d)
    {
        var n = (d % 360f + 540f) % 360f - 180f;
        // Both names of the half turn become 180, with a little room for rounding.
        return n <= -179.99f ? 180f : n;
    }

    /// <summary>
    /// Adds up the triangles between the first point and each pair of neighbours, using half the
    /// cross product. The absolute value makes it work for either sweep direction, as long as the
    /// points run round the first one in order. Fewer than three points give 0.
    /// </summary>
    private static float FanArea(IReadOnlyList<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i < fan.Count - 1; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        return area;
    }
}
