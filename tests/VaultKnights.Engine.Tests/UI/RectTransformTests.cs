/*
 * Checks the layout arithmetic of RectTransform: where an element lands on the canvas given its
 * anchors, pivot, position and size, and what parents, scale, rotation and reparenting do to it.
 * Expected rectangles are in canvas units with the origin at the lower left, on the 1080 x 1920
 * canvas of the default harness. Tests set properties and read Rect straight away, without
 * stepping a frame. AssertRect compares the results and is shared with other test classes.
 */
using System.Numerics;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The centre, used as an anchor and as a pivot.
    /// </summary>
    private static readonly Vector2 C = new(0.5f, 0.5f);

    /// <summary>
    /// The size is the anchored area plus sizeDelta, and the pivot lands at its own fraction of
    /// that area plus anchoredPosition. For the shrunk and shifted stretch: 1080 - 40 = 1040 wide
    /// and 1920 - 20 = 1900 tall, with the pivot at (545, 960), so the lower left corner is (545 -
    /// 520, 960 - 950) = (25, 10).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect on the 1080 x 1920 canvas
        { "centred fixed size", C, C, C, Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { "lower left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(10, 20, 100, 50) },
        { "upper right corner, pivot there", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new(970, 1850, 100, 50) },
        { "pivot top left at the centre", C, C, new(0, 1), Vector2.Zero, new(100, 100), new(540, 860, 100, 100) },
        { "top bar stretched across", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 256), new(0, 1664, 1080, 256) },
        { "full stretch, shrunk and shifted", Vector2.Zero, Vector2.One, C, new(5, 0), new(-40, -20), new(25, 10, 1040, 1900) },
        { "left half, pivot right", Vector2.Zero, new(0.5f, 1), new(1, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 540, 1920) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_element_is_laid_out_in_the_canvas_from_its_anchors_pivot_position_and_size(
        string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, UiRect expected)
    {
        var ui = new UiHarness();
        var rect = ui.Root.CreateChild(name);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        AssertRect(expected, rect.Rect);
    }

    [Fact]
    public void A_stretched_child_follows_its_parents_rect_and_offsets_match_the_insets()
    {
        var ui = new UiHarness();
        var parent = ui.Box("panel", 100, 200, 400, 300);
        var child = parent.CreateChild("right half");
        // The anchors span x 300 to 500 and y 200 to 500 of the panel. A sizeDelta of -20 about
        // the centred pivot takes 10 off each side, which gives (310, 210, 180, 280).
        child.AnchorMin = new Vector2(0.5f, 0);
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-20, -20);
        AssertRect(new UiRect(310, 210, 180, 280), child.Rect);
        Assert.Equal(new Vector2(10, 10), child.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), child.OffsetMax);

        // The panel grows to the right from x 100, so its right half now spans 400 to 700, and the
        // child keeps its insets of 10.
        parent.SizeDelta = new Vector2(600, 300);
        AssertRect(new UiRect(410, 210, 280, 280), child.Rect);

        // Only the right edge moves, to 700 - 50 = 650; the left edge stays at 410, so the width
        // is 240.
        child.OffsetMax = new Vector2(-50, -10);
        AssertRect(new UiRect(410, 210, 240, 280), child.Rect);
    }

    [Fact]
    public void Scale_and_z_rotation_of_a_parent_carry_its_children_about_its_pivot()
    {
        var ui = new UiHarness();
        var parent = ui.Root.CreateChild("holder");
        var child = parent.CreateChild("dot");
        child.SetAnchored(C, new Vector2(50, 0), new Vector2(10, 10));

        // The holder's pivot is at (540, 960). The dot's centre goes from 50 to 100 units right of
        // it and its side from 10 to 20, so its corner is at (630, 950).
        parent.Object.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new UiRect(630, 950, 20, 20), child.Rect);

        parent.Object.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise: right of the pivot turns to above it
        AssertRect(new UiRect(530, 1050, 20, 20), child.Rect);
    }

    /// <summary>
    /// Flat, the bar covers x 340 to 740 and y 910 to 1010; turned, it covers x 490 to 590 and y
    /// 760 to 1160.
    /// </summary>
    [Theory]
    [InlineData(700, 960, true, false)]  // inside the bar before it turns, outside after
    [InlineData(540, 1100, false, true)] // the other way round
    [InlineData(540, 960, true, true)]   // the pivot stays covered
    public void Contains_tests_the_rotated_rectangle_not_its_bounds(float x, float y, bool insideFlat, bool insideTurned)
    {
        var ui = new UiHarness();
        var bar = ui.Root.CreateChild("bar");
        bar.SetAnchored(C, Vector2.Zero, new Vector2(400, 100));
        // Contains takes window pixels, so the canvas point is converted first.
        var point = ui.Px(x, y);
        Assert.Equal(insideFlat, bar.Contains(point));
        bar.Object.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(insideTurned, bar.Contains(point));
    }

    [Fact]
    public void An_element_squashed_to_zero_scale_contains_nothing()
    {
        var ui = new UiHarness();
        var notice = ui.Box("notice", 0, 0, 500, 500);
        notice.Object.LocalScale = new Vector3(1, 0, 1);
        // The box is flattened onto its bottom edge and the point lies on that very line, yet it
        // must not count as a hit.
        Assert.False(notice.Contains(ui.Px(10, 0)));
    }

    [Fact]
    public void Moving_to_another_parent_keeps_the_element_in_place_on_the_canvas_unless_told_otherwise()
    {
        var ui = new UiHarness();
        var home = ui.Box("home", 100, 100, 300, 300);
        var layer = ui.Box("popup layer", 500, 800, 400, 400);
        layer.Object.LocalScale = new Vector3(2, 2, 1);
        var popup = ui.Box("popup", 50, 50, 100, 100, home);
        var before = popup.Rect;

        // The popup's corner is at (150, 150) on the canvas. Inside a layer at (500, 800) with
        // scale 2, staying there takes an anchored position of (-175, -325).
        popup.SetParent(layer);
        Assert.Same(layer.Object, popup.Object.Parent);
        Assert.Equal(before.Min.X, popup.Rect.Min.X, 3);
        Assert.Equal(before.Min.Y, popup.Rect.Min.Y, 3);

        var anchored = popup.AnchoredPosition;
        // Here the anchored numbers are kept instead, so the popup jumps on the canvas.
        popup.SetParent(home, keepCanvasPosition: false);
        Assert.Equal(anchored, popup.AnchoredPosition);
    }

    [Fact]
    public void The_anchored_position_is_the_objects_local_position_so_local_moves_move_ui()
    {
        var ui = new UiHarness();
        var text = ui.Box("hit number", 0, 0, 100, 50);
        text.Object.LocalPosition = new Vector3(30, 150, 0);
        Assert.Equal(new Vector2(30, 150), text.AnchoredPosition);
        AssertRect(new UiRect(30, 150, 100, 50), text.Rect);
    }

    /// <summary>
    /// Compares to a number of decimals, since scaling and rotation leave small float errors, and
    /// side by side so that a failure names the value that differs.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual, int digits = 2)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Width, actual.Width, digits);
        Assert.Equal(expected.Height, actual.Height, digits);
    }
}
