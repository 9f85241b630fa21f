/*
 * Checks how a ScrollView moves its content, by code, by dragging and by gliding, and that it
 * stays in bounds. The List fixture builds a masked viewport with a column of clickable rows and
 * records which rows were clicked. Scrolling on moves the content up: its top is at canvas y 700
 * at the start and higher by the distance scrolled. NormalizedPosition runs the other way, from 1
 * at the top to 0 at the bottom. Pointer moves are in window pixels, two canvas units each.
 */
using System.Numerics;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class ScrollViewTests
{
    // A 400 x 600 viewport at canvas (100, 100) holding a column of rows, 100 units each.
    private sealed class List
    {
        public readonly UiHarness Ui = new();
        public readonly ScrollView View;
        public readonly RectTransform Content;
        public readonly List<string> Clicks = new();

        /// <summary>
        /// Inertia is off unless asked for, so that the content rests exactly where a drag left it
        /// and positions can be checked.
        /// </summary>
        public List(int rows, bool inertia = false)
        {
            var viewport = Ui.Panel("viewport", 100, 100, 400, 600);
            viewport.Object.AddComponent<Mask>();
            var rect = viewport.Object.GetComponent<RectTransform>()!;
            Content = rect.CreateChild("content");
            // The content is anchored to the viewport's top edge with its pivot at its own top, so
            // position 0 shows the first row and a change of height grows or shrinks it at the
            // bottom.
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = Vector2.One;
            Content.Pivot = new Vector2(0.5f, 1);
            Content.SizeDelta = new Vector2(0, rows * 100);
            Content.AnchoredPosition = Vector2.Zero;
            for (var i = 0; i < rows; i++)
            {
                // Rows are placed from the content's bottom, so the index is turned round to get
                // row 0 at the top.
                var row = Ui.ButtonBox($"row{i}", 0, (rows - 1 - i) * 100, 400, 100, Content);
                // Declared inside the loop, so each listener captures the name of its own row.
                var name = row.Object.Name;
                row.OnClick.AddListener(() => Clicks.Add(name));
            }
            View = viewport.Object.AddComponent(new ScrollView { Content = Content, Inertia = inertia });
        }

        public float ContentTop => Content.Rect.YMax;
    }

    [Theory]
    [InlineData(-50f, 1f, true)]  // above the top: held at the top
    [InlineData(200f, 0.5f, false)]
    [InlineData(400f, 0f, false)]
    [InlineData(1000f, 0f, true)] // past the bottom: held at the bottom
    public void Scrolling_is_kept_within_the_content(float by, float normalized, bool cut)
    {
        var list = new List(rows: 10); // 1000 tall in 600: 400 of travel
        Assert.Equal(400f, list.View.ScrollRange, 2);
        // The result tells whether the move was cut short. Going exactly to the end, 400 of 400,
        // is not a cut.
        Assert.Equal(cut, list.View.ScrollBy(by));
        Assert.Equal(normalized, list.View.NormalizedPosition, 3);
        Assert.InRange(list.ContentTop, 700f - 0.01f, 1100.01f);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content_between_its_ends()
    {
        var list = new List(rows: 10);
        list.View.NormalizedPosition = 0f;
        Assert.Equal(100f, list.Content.Rect.YMin, 2); // bottom of the content at the bottom of the viewport
        // A quarter from the bottom leaves three quarters of the 400 scrolled: 300 above the
        // viewport's top at 700.
        list.View.NormalizedPosition = 0.25f;
        Assert.Equal(700f + 300f, list.ContentTop, 2);
        // Values beyond 1 are held at 1, the top.
        list.View.NormalizedPosition = 7f;
        Assert.Equal(700f, list.ContentTop, 2);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_stays_at_the_top()
    {
        var list = new List(rows: 3);
        // 300 units of rows in 600 leave no travel, so the normalized position has nothing to
        // divide by and reads 1.
        Assert.Equal(0f, list.View.ScrollRange);
        Assert.True(list.View.ScrollBy(150f));
        Assert.Equal(700f, list.ContentTop, 2);
        Assert.Equal(1f, list.View.NormalizedPosition);
    }

    [Fact]
    public void Content_that_shrinks_is_brought_back_within_bounds_on_the_next_frame()
    {
        var list = new List(rows: 10);
        list.View.NormalizedPosition = 0f;
        // At the end the content's top is at 1100. Shrunk to 700 it would hang with its bottom at
        // 400; the travel is now only 100, so the next frame must bring the bottom back down to
        // 100.
        list.Content.SizeDelta = new Vector2(0, 700);
        list.Ui.Clock.Step();
        Assert.Equal(100f, list.Content.Rect.YMin, 2);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_cancels_the_press_on_a_row()
    {
        var list = new List(rows: 10);
        var start = list.Ui.Px(300, 650); // on row 0
        list.Ui.Press(start);
        // The movement that crosses the threshold is not scrolled; only the five moves after it
        // count, 100 pixels or 200 units.
        list.Ui.MoveTo(start - new Vector2(0, 20)); // 20 px up: past the threshold, the drag begins here
        for (var i = 1; i <= 5; i++) list.Ui.MoveTo(start - new Vector2(0, 20 + i * 20));
        list.Ui.Release(start - new Vector2(0, 120));

        Assert.Equal(700f + 200f, list.ContentTop, 1); // 100 px at 0.5 px per unit
        Assert.Empty(list.Clicks);
        list.Ui.Tap(list.Ui.Px(300, 650));
        Assert.Equal(["row2"], list.Clicks); // the list moved two rows up under the finger
    }

    [Fact]
    public void A_small_wobble_under_the_threshold_still_clicks_the_row()
    {
        var list = new List(rows: 10);
        var at = list.Ui.Px(300, 650);
        list.Ui.Press(at);
        // This is under 7 pixels in all, so it stays a press and the content does not move.
        list.Ui.MoveTo(at + new Vector2(3, -6));
        list.Ui.Release(at + new Vector2(3, -6));
        Assert.Equal(["row0"], list.Clicks);
        Assert.Equal(1f, list.View.NormalizedPosition);
    }

    [Fact]
    public void With_scrolling_switched_off_a_drag_moves_nothing()
    {
        var list = new List(rows: 10);
        list.View.Vertical = false;
        var at = list.Ui.Px(300, 650);
        list.Ui.Press(at);
        // 80 pixels is well past the threshold, so only the switch can be what holds the content
        // still.
        list.Ui.MoveTo(at - new Vector2(0, 80));
        list.Ui.Release(at - new Vector2(0, 80));
        Assert.Equal(1f, list.View.NormalizedPosition);
    }

    [Fact]
    public void A_flick_glides_on_slows_down_and_stops_at_the_end()
    {
        var list = new List(rows: 30, inertia: true); // 3000 tall: 2400 of travel
        var at = list.Ui.Px(300, 400);
        list.Ui.Press(at);
        for (var i = 1; i <= 4; i++) list.Ui.MoveTo(at - new Vector2(0, 15 * i));
        list.Ui.Release(at - new Vector2(0, 60));
        var released = list.ContentTop;
        Assert.True(list.View.Velocity > 0f);

        // With the pointer up, any further movement comes from the leftover velocity.
        list.Ui.Clock.RunFor(0.5);
        var glided = list.ContentTop;
        Assert.True(glided > released + 10f, $"{released} → {glided}");
        // The velocity has to reach exactly zero, not just become small, within ten seconds.
        Assert.True(list.Ui.Clock.RunUntil(() => list.View.Velocity == 0f, 10));
        Assert.InRange(list.View.NormalizedPosition, 0f, 1f);

        list.View.NormalizedPosition = 150f / 2400f; // 150 from the end: the same flick glides into the bound
        list.Ui.Press(at);
        // The drag covers 60 pixels, at most 120 units, so the last part of the 150 is left to the
        // glide.
        for (var i = 1; i <= 4; i++) list.Ui.MoveTo(at - new Vector2(0, 15 * i));
        list.Ui.Release(at - new Vector2(0, 60));
        Assert.True(list.View.Velocity > 0f);
        list.Ui.Clock.RunFor(1);
        Assert.Equal(0f, list.View.NormalizedPosition, 3);
        // Reaching the bound also ends the glide, so no velocity is left over.
        Assert.Equal(0f, list.View.Velocity);
    }
}
