/*
 * Projects the outer points of the board and both safes through a camera built from the match's
 * own position and size constants, and asserts that they land inside the window for shapes from
 * narrow portrait to wide landscape. Nothing is rendered; the test compares numbers. It then turns
 * one corner's pixel back into a ray, checking that projection and tap picking undo each other.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Tests.Scenes;

public class MatchCameraFitTests
{
    /// <summary>The outer corners of the board's rim and of both safes.</summary>
    private static readonly Vector3[] MustShow =
    [
        new(-0.75f, -0.75f, 0f), new(5.75f, 7.75f, 0f), new(-0.75f, 7.75f, 0f), new(5.75f, -0.75f, 0f),
        MatchLayout.PlayerSafe + new Vector3(-1.15f, -0.6f, 0f), MatchLayout.OtherSafe + new Vector3(1.15f, 0.6f, 0f),
    ];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 960)]
    [InlineData(270, 960)]
    [InlineData(720, 720)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_match_camera_shows_the_whole_board_and_both_safes_in_any_window(int width, int height)
    {
        var device = new Device("fit");
        using var _ = device.Enter();
        var camera = device.Create("Camera");
        camera.Position = Define.FixedValues.CameraPosition;
        // At 270 by 960 the width is 0.28 of the height, at 1920 by 1080 it is 1.78, so narrow
        // windows strain the side edges.
        var lens = camera.AddComponent(new Camera { OrthographicSize = MatchCamera.OrthographicSize, MinHalfWidth = MatchCamera.MinHalfWidth });
        foreach (var corner in MustShow)
        {
            var screen = lens.WorldToScreenPoint(corner, width, height);
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, height);
        }
        // A tap still lands where the picture shows: the ray through a corner's pixel passes the corner.
        var rim = MustShow[0];
        var ray = lens.ScreenPointToRay(new Vector2(lens.WorldToScreenPoint(rim, width, height).X, lens.WorldToScreenPoint(rim, width, height).Y), width, height);
        // The origin can stand for the whole ray because an unrotated orthographic camera casts
        // along Z, leaving X and Y the same at any depth.
        Assert.Equal(rim.X, ray.Origin.X, 3);
        Assert.Equal(rim.Y, ray.Origin.Y, 3);
    }
}
