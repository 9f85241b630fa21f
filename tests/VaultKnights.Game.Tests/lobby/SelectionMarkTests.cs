/*
 * Checks selection marks in the UI draw list, not in component state, so a mark that exists but is
 * not drawn properly fails. Open brings up the screen for a named mark and returns the mark with
 * the rectangle it should cover; the tests then build a draw list from the device and inspect the
 * image drawn for it. Each step settles the harness first, so that rectangles are read after
 * movement has ended.
 */
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>
/// The lobby's selection marks are outlines on a clear fill: what reaches the window must be the outline, in the
/// window, over the thing it marks.
/// </summary>
public sealed class SelectionMarkTests
{
    /// <summary>
    /// These strings are the keys Open switches on. A new mark needs its own case there, since the
    /// default branch opens the battle pass.
    /// </summary>
    public static TheoryData<string> Marks => new() { "knight ring", "chosen item", "pass step" };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_mark_is_drawn_as_its_outline_over_what_it_marks(string mark)
    {
        using var harness = new LobbyHarness(beforeLobby: data =>
        {
            data.User_Data.Items = [2, 2, 2, 2];
            (data.User_Data.PassChip, data.PreviousPassChip) = (45, 45);
        });
        var (markObject, marked) = Open(harness, mark);

        var items = new UiDrawList().Build(harness.Device).OfType<UiImageDraw>().Where(i => i.Object == markObject).ToList();
        var drawn = Assert.Single(items);
        // The fill must be fully transparent, or it would cover the thing being marked; only the
        // outline carries the colour.
        Assert.Equal(0f, drawn.Color.A);
        Assert.Equal(Palette.GaugeReady, drawn.OutlineColor);
        Assert.True(drawn.OutlineWidth >= 2f, $"outline {drawn.OutlineWidth} px");
        var bounds = UiRect.Bounds(drawn.Corners);
        var window = new UiRect(0, 0, harness.Device.ScreenWidth, harness.Device.ScreenHeight);
        // Clipping to the window changes any rectangle that sticks out, so equality means the mark
        // is wholly inside. In a window 1000 wide, a mark from 990 to 1010 would be cut at 1000
        // and differ.
        Assert.Equal(bounds, window.Intersect(bounds));
        Assert.True(bounds.Contains(marked.Center), $"the mark {bounds} is not over {marked}");
    }

    [Fact]
    public void Choosing_another_item_moves_the_drawn_mark_to_it()
    {
        using var harness = new LobbyHarness(beforeLobby: data => data.User_Data.Items = [2, 2, 2, 2]);
        Open(harness, "chosen item");
        harness.Tap("ItemBtn3");
        harness.Settle();
        // Marks are sought by name across the whole device, so the previous item's mark would make
        // a second match if it were still drawn.
        var marks = new UiDrawList().Build(harness.Device).OfType<UiImageDraw>().Where(i => i.Object.Name == "Mark").ToList();
        var drawn = Assert.Single(marks);
        // The mark sits at Overlay/Mark under its button, hence two parents up.
        Assert.Equal("ItemBtn3", drawn.Object.Parent!.Parent!.Name);
    }

    /// <summary>Opens the screen a mark belongs to; the mark and the screen rectangle of what it marks.</summary>
    private static (SceneObject Mark, UiRect Marked) Open(LobbyHarness harness, string mark)
    {
        switch (mark)
        {
            case "knight ring":
                harness.Tap("MainBtn1");
                harness.Settle();
                var card = harness.Device.Find("CharBtn" + harness.Device.Get<KnightsManager>()!.CurrentKnight)!;
                // The rectangle comes from the card's Frame child, not from the card as a whole.
                return (card.Find("Selected")!, card.Find("Frame")!.GetComponent<RectTransform>()!.ScreenRect);
            case "chosen item":
                harness.Tap("ItemSlot");
                harness.Settle();
                harness.Tap("ItemBtn2");
                harness.Settle();
                var button = harness.Device.Find("ItemBtn2")!;
                return (button.Find("Overlay/Mark")!, button.GetComponent<RectTransform>()!.ScreenRect);
            default:
                harness.Tap("BattlePassBtn");
                harness.Settle();
                // The row is found from the pass level the data reports, so it follows the chips
                // seeded before the lobby opened.
                var row = harness.Device.Find("BattlePassRow" + harness.Data.GetPassLevel(false))!;
                return (harness.Device.Find("CurrentStep")!, row.GetComponent<RectTransform>()!.ScreenRect);
        }
    }
}
