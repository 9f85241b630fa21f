/*
 * Compares builds of one UiDrawList kept over several frames with what a new list gives, and
 * measures what a repeated build allocates. Screen sets up five drawn items under one panel, so
 * that moving the panel moves them all. Snapshot turns items into text and Runs copies positions
 * out. Both have to be taken before the next Build, because a reused list may hand out the same
 * items with new contents.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

/// <summary>The window builds its UI draw list every frame with one list: nothing left behind, nothing stale.</summary>
public class UiDrawListReuseTests
{
    // A screen with every kind of item the list reuses: panels, a mask's clip, fills, plain, outlined and marked texts.
    private static (UiHarness Ui, RectTransform Panel, Text Label, Image Timer) Screen()
    {
        var ui = new UiHarness();
        var panel = ui.Box("panel", 0, 0, 600, 600);
        panel.Object.AddComponent<Image>().CornerRadius = 20f;
        panel.Object.AddComponent<Mask>();
        var label = ui.Box("label", 0, 0, 600, 200, panel).Object.AddComponent<Text>();
        label.Value = "Break the enemy <color=#5DFB2C>safe</color> before the timer runs out";
        label.RichText = true;
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 2f;
        // A radial fill needs a polygon, unlike the bar below, whose linear fill is a plain strip.
        var timer = ui.Panel("timer", 0, 300, 200, 200, panel);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillAmount = 0.6f;
        var bar = ui.Panel("bar", 300, 300, 200, 50, panel);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.3f;
        // A text without marks, next to the marked label, so both ways of drawing lines are in
        // use.
        ui.Box("score", 300, 400, 200, 80, panel).Object.AddComponent<Text>().Value = "1234";
        return (ui, panel, label, timer);
    }

    [Fact]
    public void A_frame_of_a_screen_that_stands_still_allocates_nothing_once_warmed_up()
    {
        var (ui, _, _, _) = Screen();
        var list = new UiDrawList();
        // The builds before the measured one create whatever is made on first use, so that cost is
        // not counted.
        list.Build(ui.Device);
        list.Build(ui.Device);

        // The counter covers this thread only, so tests running beside this one do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var items = list.Build(ui.Device);
        // Read before the asserts, which may allocate for themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(5, items.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_reused_list_shows_what_changed_since_its_last_build()
    {
        var (ui, panel, label, timer) = Screen();
        var list = new UiDrawList();
        var first = Snapshot(list.Build(ui.Device));

        // Each change touches something different that could go stale: positions, letters, colour
        // runs, the fill polygon and the number of items.
        panel.AnchoredPosition += new Vector2(100f, 0f);
        label.Value = "Safe!";
        label.RichText = false;
        timer.FillAmount = 0.25f;
        ui.Device.Find("score")!.SetActive(false);
        var items = list.Build(ui.Device);
        var fresh = new UiDrawList().Build(ui.Device);

        // What a list made for this frame alone gives, item for item.
        Assert.Equal(Snapshot(fresh), Snapshot(items));
        // Guards the comparison above: if the changes did not show up at all, two equal lists
        // would prove nothing.
        Assert.NotEqual(first, Snapshot(items));
        var text = items.OfType<UiTextDraw>().Single();
        Assert.Equal("Safe!", Assert.Single(text.Lines).Text);
        Assert.Null(text.Lines[0].Runs);
        // A quarter turn on a square gives the centre, the start, one corner and the end. The
        // earlier 0.6 passes two corners and gives five points, so a leftover point would show
        // here.
        Assert.Equal(4, items.OfType<UiImageDraw>().Single(i => i.Object.Name == "timer").FillPolygon!.Count);
    }

    [Fact]
    public void Marked_text_moved_with_its_panel_keeps_its_runs_on_its_letters()
    {
        var (ui, panel, _, _) = Screen();
        var list = new UiDrawList();
        var before = Runs(list.Build(ui.Device));

        panel.AnchoredPosition += new Vector2(50f, 0f);
        var after = Runs(list.Build(ui.Device));

        // Without runs the loop below would compare nothing and pass.
        Assert.True(before.Count >= 3, "the marked text has at least its three runs");
        Assert.Equal(before.Count, after.Count);
        // 50 canvas units are 25 pixels here.
        for (var i = 0; i < before.Count; i++) Assert.Equal(before[i] + new Vector2(25f, 0f), after[i]);
    }

    /// <summary>
    /// Takes the first text in drawing order, which is the marked label. Its lines must have runs;
    /// a plain text's lines have none and would throw here.
    /// </summary>
    private static List<Vector2> Runs(IReadOnlyList<UiDrawItem> items) =>
        items.OfType<UiTextDraw>().First().Lines.SelectMany(l => l.Runs!).Select(r => r.Position).ToList();

    // Everything a renderer reads of an item, as text, so two lists can be compared item for item.
    private static List<string> Snapshot(IReadOnlyList<UiDrawItem> items) => items.Select(item => item switch
    {
        UiImageDraw i => $"{i.Object.Name} {i.Transform} {i.LocalSize} {i.Color} {i.Clip} {i.Uv} {i.CornerRadius} {i.OutlineColor} "
                         + string.Join(";", i.FillPolygon ?? []) + " " + string.Join(";", i.FillPolygonUv ?? []),
        UiTextDraw t => $"{t.Object.Name} {t.Transform} {t.Color} {t.Clip} {t.Value} {t.OutlineColor} {t.OutlineWidth} "
                        + string.Join("/", t.Lines.Select(l => $"{l.Text}@{l.Position}:{string.Join(",", l.Runs?.Select(r => $"{r.Text}@{r.Position}{r.Color}") ?? [])}")),
        _ => item.ToString()!,
    }).ToList();
}
