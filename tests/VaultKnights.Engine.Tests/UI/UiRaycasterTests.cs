/*
 * Checks which element the raycaster reports at a point, and when a touch falls through to what
 * lies beneath or to nothing. Each test builds its own harness, lays out overlapping elements in
 * canvas units and converts its points with Px. No test steps the clock, so a change to a
 * component must show in the very next hit query.
 */
using System.Numerics;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class UiRaycasterTests
{
    [Fact]
    public void The_topmost_target_under_the_point_is_hit_with_its_layer()
    {
        var ui = new UiHarness();
        // Canvas extents: panel covers 100 to 700 on both axes, first 150 to 350 and second 250 to
        // 450, since the buttons are placed relative to panel. So (300, 300) lies in both buttons,
        // (200, 200) in first alone, (600, 600) in panel but no button, and (900, 1500) in
        // background only.
        var background = ui.Panel("background", 0, 0, 1080, 1920);
        var panel = ui.Panel("panel", 100, 100, 600, 600, layer: "Button_Normal");
        ui.ButtonBox("first", 50, 50, 200, 200, panel.Object.GetComponent<RectTransform>());
        ui.ButtonBox("second", 150, 150, 200, 200, panel.Object.GetComponent<RectTransform>(), layer: "Button_Main");

        Assert.Equal("second", ui.HitName(ui.Px(300, 300))); // both buttons: the later sibling is on top
        Assert.Equal("Button_Main", UiRaycaster.Hit(ui.Device, ui.Px(300, 300))!.Value.Layer);
        var first = UiRaycaster.Hit(ui.Device, ui.Px(200, 200))!.Value;
        Assert.Equal(("first", "Button_Normal"), (first.Object.Name, first.Layer)); // children take the parent's layer
        // The object carries an Image and a Button; the hit must name the Button as its target.
        Assert.IsType<Button>(first.Target);
        Assert.Equal("panel", ui.HitName(ui.Px(600, 600)));
        Assert.Equal("background", ui.HitName(ui.Px(900, 1500)));

        background.RaycastTarget = false;
        Assert.Null(UiRaycaster.Hit(ui.Device, ui.Px(900, 1500)));
        Assert.False(UiRaycaster.IsOverUi(ui.Device, ui.Px(900, 1500)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_first_whatever_its_creation_order()
    {
        var ui = new UiHarness();
        // Created before hud, so creation order alone would put it underneath; only the sort order
        // of 10 lifts it.
        var popups = Canvas.Create(ui.Device, "popups", sortOrder: 10);
        var hud = Canvas.Create(ui.Device, "hud");
        // Neither child is given a size or position; the rectangle CreateChild gives must already
        // cover the centre for these hits to work.
        var onPopups = popups.Object.GetComponent<RectTransform>()!.CreateChild("popup");
        onPopups.Object.AddComponent<Image>();
        var onHud = hud.Object.GetComponent<RectTransform>()!.CreateChild("gauge");
        onHud.Object.AddComponent<Image>();
        var centre = ui.Px(540, 960);

        Assert.Equal("popup", ui.HitName(centre));
        popups.SortOrder = -1; // now below both others; of the equal ones the later canvas wins
        Assert.Equal("gauge", ui.HitName(centre));
    }

    /// <summary>
    /// Top and bottom cover the same 500 by 500 square, and top's holder is the later sibling, so
    /// top wins until a change lets the touch through to bottom. "nothing changed" matches no case
    /// below and serves as the control; a misspelt change would likewise leave the layout
    /// untouched.
    /// </summary>
    [Theory]
    [InlineData("nothing changed", "top")]
    [InlineData("top inactive", "bottom")]
    [InlineData("parent inactive", "bottom")]
    [InlineData("image not a target", "bottom")]
    [InlineData("image disabled", "bottom")]
    [InlineData("only a text", "bottom")]
    [InlineData("text made a target", "top")]
    [InlineData("group lets touches through", "bottom")]
    [InlineData("group fully transparent", "top")]
    [InlineData("group not interactable", "top")]
    [InlineData("scaled to nothing", "bottom")]
    public void What_catches_a_touch_and_what_lets_it_through(string change, string expected)
    {
        var ui = new UiHarness();
        ui.Panel("bottom", 0, 0, 500, 500);
        var holder = ui.Box("holder", 0, 0, 500, 500);
        var top = ui.Panel("top", 0, 0, 500, 500, holder);
        // Adds the group only when a case calls it, and to the parent, so these cases show that a
        // group governs its descendants.
        CanvasGroup Group() => holder.Object.AddComponent<CanvasGroup>();
        switch (change)
        {
            case "top inactive": top.Object.SetActive(false); break;
            case "parent inactive": holder.Object.SetActive(false); break;
            case "image not a target": top.RaycastTarget = false; break;
            case "image disabled": top.Enabled = false; break;
            // DestroySelf removes just the Image; the object stays and takes the Text. A Text lets
            // touches through unless RaycastTarget is set, as the next case does.
            case "only a text": top.DestroySelf(); top.Object.AddComponent<Text>().Value = "hello"; break;
            case "text made a target": top.DestroySelf(); top.Object.AddComponent(new Text { Value = "hi", RaycastTarget = true }); break;
            case "group lets touches through": Group().BlocksRaycasts = false; break;
            case "group fully transparent": Group().Alpha = 0f; break; // invisible click catchers keep working
            case "group not interactable": Group().Interactable = false; break; // still blocks, just does not click
            case "scaled to nothing": top.Object.LocalScale = Vector3.Zero; break;
        }
        Assert.Equal(expected, ui.HitName(ui.Px(250, 250)));
    }

    [Fact]
    public void Elements_inside_a_mask_are_missed_outside_it_even_where_they_extend()
    {
        var ui = new UiHarness();
        // In canvas units the outer mask spans x 100 to 500, the inner one 100 to 300, and the row
        // 100 to 1100 at y 400 to 500. All three points at y 450 are within the row's own
        // rectangle, so only the masks can turn the hit over to background.
        ui.Panel("background", 0, 0, 1080, 1920);
        var viewport = ui.Box("viewport", 100, 100, 400, 400);
        viewport.Object.AddComponent<Mask>();
        var inner = ui.Box("inner mask", 0, 0, 200, 400, viewport);
        inner.Object.AddComponent<Mask>();
        ui.Panel("row", 0, 300, 1000, 100, inner);

        Assert.Equal("row", ui.HitName(ui.Px(150, 450)));        // inside both masks
        Assert.Equal("background", ui.HitName(ui.Px(400, 450))); // inside the outer mask only
        Assert.Equal("background", ui.HitName(ui.Px(800, 450))); // outside both, where the row extends
    }

    [Fact]
    public void A_mask_without_an_image_clips_its_children_without_catching_touches()
    {
        var ui = new UiHarness();
        var viewport = ui.Box("viewport", 0, 0, 100, 100);
        viewport.Object.AddComponent<Mask>();
        ui.Panel("child", 0, 0, 300, 100, viewport);
        Assert.Equal("child", ui.HitName(ui.Px(50, 50)));
        // The child reaches x 300 but the mask ends at 100, and with no background here the miss
        // gives null.
        Assert.Null(ui.HitName(ui.Px(200, 50)));
    }
}
