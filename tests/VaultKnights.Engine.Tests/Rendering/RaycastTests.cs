/*
 * Checks that picking with the pointer and drawing agree: a world point projected to the screen
 * and cast back must hit the object standing there. MatchView sets up the camera and screen, and
 * Cell places objects with a collider at whole board coordinates.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Tests.Rendering;

public class RaycastTests
{
    /// <summary>
    /// A size of 7 is half the visible height, so 960 pixels show 14 units, about 68.6 pixels each.
    /// The camera stands at z -15 and looks towards the board at z 0.
    /// </summary>
    private static Device MatchView()
    {
        var device = new Device { ScreenWidth = 540, ScreenHeight = 960 };
        var cam = device.Create("cam");
        cam.Position = new Vector3(2.5f, 3.8f, -15f);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 7f });
        return device;
    }

    private static SceneObject Cell(Device device, int x, int y, string layer)
    {
        var o = device.Create($"cell{x}{y}");
        o.Layer = layer;
        o.Position = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void A_cast_through_a_cells_screen_point_hits_that_cell_on_the_asked_layer()
    {
        var device = MatchView();
        var target = Cell(device, 4, 6, "Element");
        // The neighbour is one unit to the left, so a cast that was off by a cell would return it
        // instead.
        Cell(device, 3, 6, "Element");
        Cell(device, 4, 6, "ViewChar").Position = new Vector3(4, 6, 5); // behind, other layer
        var cam = Camera.Main(device)!;
        // Cell (4, 6) is 1.5 right of and 2.2 above the camera's centre, which gives about (372.9,
        // 329.1).
        var screen = cam.WorldToScreenPoint(new Vector3(4, 6, 0), 540, 960);

        var hit = Physics.RaycastFromScreen(device, new Vector2(screen.X, screen.Y), "Element");
        Assert.Same(target, hit?.Object);
        Assert.Null(Physics.RaycastFromScreen(device, new Vector2(screen.X, screen.Y), "Other"));
        target.SetActive(false);
        // With the target inactive, the cell behind it is still on the line but on another layer,
        // so nothing is hit.
        Assert.Null(Physics.RaycastFromScreen(device, new Vector2(screen.X, screen.Y), "Element"));
    }

    [Fact]
    public void The_match_camera_shows_the_board_centred_with_size_seven()
    {
        var cam = Camera.Main(MatchView())!;
        var centre = cam.WorldToScreenPoint(new Vector3(2.5f, 3.8f, 0), 540, 960);
        var top = cam.WorldToScreenPoint(new Vector3(2.5f, 3.8f + 7f, 0), 540, 960);
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        // Seven units above the centre is the upper edge, and screen y counts down from there.
        Assert.Equal(0f, top.Y, 3);
    }
}
