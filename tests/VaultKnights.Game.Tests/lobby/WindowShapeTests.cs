/*
 * Compares screen rectangles and projected figure positions across several window sizes. One test
 * builds a lobby at the target size and another at the default size that is then resized, and
 * requires the same layout from both; the other test switches panels and checks which figure falls
 * inside the visible column. Screen reads UI rectangles while OnScreen projects a scene object
 * through the main camera, so both give window coordinates that can be compared.
 */
using System.Numerics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>
/// The lobby in any window shape: opened at a shape or resized to it, home lays out the same, every control inside
/// the window, and the 3-D figures stand where their panels are.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// Found by object name; a renamed or missing control fails in Screen with its name.
    /// </summary>
    private static readonly string[] Controls =
    [
        "MainBtn0", "MainBtn1", "MainBtn2", "MainBtn3", "MainBtn4", "SafeLevel", "GoGoldShopBtn", "Dia", "BattlePassBtn",
        "RatingPassBtn", "SafePassBtn", "ItemSlot", "MatchBtn", "MenuBtn",
    ];

    /// <summary>
    /// Two landscape and two portrait sizes, as width and height.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 1000, 600 }, { 1920, 1080 }, { 540, 1200 }, { 540, 960 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Home_opened_at_a_shape_and_home_resized_to_it_lay_out_the_same_inside_the_window(int w, int h)
    {
        // The size is set while services are configured, so the lobby's first layout already uses
        // it.
        using var opened = new LobbyHarness(services: d => (d.ScreenWidth, d.ScreenHeight) = (w, h));
        using var resized = new LobbyHarness();
        (resized.Device.ScreenWidth, resized.Device.ScreenHeight) = (w, h);
        // The new size takes effect as the clock runs, so nothing may be measured before this
        // settles.
        resized.Settle();

        var window = new UiRect(0, 0, w, h);
        foreach (var name in Controls)
        {
            var a = Screen(opened, name);
            var b = Screen(resized, name);
            Assert.True(Near(a, b), $"{name}: {a} opened, {b} resized");
            // Intersecting with the window returns the same rectangle only if no edge lies outside
            // it.
            Assert.True(window.Intersect(a) == a, $"{name} at {a} is not inside the {w}x{h} window");
        }
        foreach (var harness in new[] { opened, resized })
        {
            var column = ScreenFrame.Area(harness.Device);
            var figure = OnScreen(harness, harness.Panels.ViewChar!);
            // The figure is a scene object placed apart from the UI layout, so its centring in the
            // column needs its own check. Equality is to one decimal of a pixel.
            Assert.Equal(column.Center.X, figure.X, 1);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_panels_figure_is_seen_only_on_its_own_panel(int w, int h)
    {
        using var harness = new LobbyHarness(services: d => (d.ScreenWidth, d.ScreenHeight) = (w, h));
        var column = ScreenFrame.Area(harness.Device);
        // Single also requires exactly one active root object on the detail layer; a second would
        // throw here.
        var detail = harness.Device.RootObjects.Single(o => o.Layer == LobbyScene.DetailLayer && o.ActiveSelf);
        // The figure stays active on home and is hidden only by standing outside the column, so
        // its position is what gets tested.
        Assert.False(Seen(OnScreen(harness, detail), column), "the knight panel's figure shows on home");

        harness.Tap("MainBtn1");
        harness.Settle();
        Assert.True(Seen(OnScreen(harness, detail), column), "the knight panel's figure is not on its panel");
        Assert.False(Seen(OnScreen(harness, harness.Panels.ViewChar!), column), "home's figure shows on the knight panel");
        Assert.True(column.Contains(Screen(harness, "CharBtn0").Center));
    }

    private static UiRect Screen(LobbyHarness harness, string name) =>
        (harness.Device.Find(name) ?? throw new InvalidOperationException($"no {name}")).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Projects only the object's position, so the checks concern that one point and not the
    /// figure's full outline.
    /// </summary>
    private static Vector3 OnScreen(LobbyHarness harness, SceneObject figure) =>
        Camera.Main(harness.Device)!.WorldToScreenPoint(figure.Position, harness.Device.ScreenWidth, harness.Device.ScreenHeight);

    /// <summary>
    /// Depth is dropped; only the horizontal and vertical position count.
    /// </summary>
    private static bool Seen(Vector3 point, UiRect column) => column.Contains(new Vector2(point.X, point.Y));

    /// <summary>
    /// Half a pixel of tolerance on position and size absorbs rounding between the two ways of
    /// reaching a layout.
    /// </summary>
    private static bool Near(UiRect a, UiRect b) =>
        MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f && MathF.Abs(a.Width - b.Width) < 0.5f && MathF.Abs(a.Height - b.Height) < 0.5f;
}
