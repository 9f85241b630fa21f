/*
 * Loads showcase scenes into the window shared through the fixture and judges the pixels read
 * back. One test saves pictures at chosen times and counts their colours; the other captures the
 * knights, hides them, captures again and looks for differences where the camera projects each
 * figure. Showcase prepares the device, and RunFrame both advances and draws it, so a capture also
 * moves the scene on by one frame.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Scenes;
using VaultKnights.Testing.Display;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>
/// Renders the showcase scenes of the match's art in the real window, in fixed 1/60 s frames, and keeps PNGs of
/// chosen moments in the temporary folder (vaultknights-looks) for people to look at. The checks catch a blank
/// or cut-off picture: the figures must be drawn where the camera says they are.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class ShowcaseScreenshotTests
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "vaultknights-looks");

    private readonly GameWindowFixture _fixture;

    public ShowcaseScreenshotTests(GameWindowFixture fixture) => _fixture = fixture;

    [DisplayFact]
    public void Every_showcase_renders_a_full_picture_at_each_chosen_moment()
    {
        // Times are seconds since the scene was loaded and must rise within a scene, because the
        // frame counter only runs forward.
        var moments = new (string Scene, float[] Seconds)[]
        {
            (PresentationShowcaseScene.Knights, new[] { 0.5f, 2.45f, 4.2f, 5.45f }),
            (PresentationShowcaseScene.Match, new[] { 0.25f }),
            (PresentationShowcaseScene.Effects, new[] { 0.12f, 0.3f }),
            (PresentationShowcaseScene.Skills, new[] { 0.15f, 0.45f }),
            (PresentationShowcaseScene.Pieces, new[] { 0.5f }),
        };
        foreach (var (scene, seconds) in moments)
        {
            var device = Showcase(scene);
            var frame = 0;
            foreach (var at in seconds)
            {
                var pixels = Array.Empty<Raylib_cs.Color>();
                var width = 0;
                // Runs the frames before the chosen moment: 2.45 s gives 147, and the next one is
                // captured. The counter carries over, so a later time continues the same run.
                for (; frame < (int)MathF.Round(at * 60f); frame++) _fixture.Window.RunFrame(device, VirtualClock.FrameSeconds);
                var path = Path.Combine(Folder, $"{scene}-{(int)(at * 1000):D5}ms.png");
                // The picture is saved and read in the callback, as part of the frame being run.
                _fixture.Window.RunFrame(device, VirtualClock.FrameSeconds, () =>
                {
                    ScreenCapture.SavePng(path);
                    pixels = ScreenCapture.ReadPixels(out width, out _);
                });
                frame++;
                // Dropping three bits leaves 32 levels per channel, so tiny differences in shade
                // do not pass for a rich picture.
                var colours = pixels.Select(c => (c.R >> 3, c.G >> 3, c.B >> 3)).Distinct().Count();
                Assert.True(colours >= 200, $"{path} shows only {colours} colours");
            }
        }
    }

    [DisplayFact]
    public void Each_knight_is_drawn_whole_where_the_camera_puts_it_in_both_facings()
    {
        var device = Showcase(PresentationShowcaseScene.Knights);
        for (var i = 0; i < 20; i++) _fixture.Window.RunFrame(device, VirtualClock.FrameSeconds);
        var shown = Capture(device, out var width, out var height);
        // Listed before they are hidden, since the same objects are needed again for their
        // positions.
        var knights = device.RootObjects.Where(o => o.Name.StartsWith("Knight", StringComparison.Ordinal)).ToList();
        Assert.Equal(2 * KnightRoster.Count, knights.Count);
        foreach (var knight in knights) knight.SetActive(false);
        // The same view without knights, used as the background to compare against.
        var empty = Capture(device, out _, out _);

        var camera = Camera.Main(device)!;
        foreach (var knight in knights)
        {
            // Torso and head change the picture where the camera projects them; the top of the head is inside it.
            foreach (var offset in new[] { new Vector3(0f, -0.1f, -0.3f), new Vector3(0f, 0.17f, -0.6f) })
            {
                var p = camera.WorldToScreenPoint(knight.Position + offset, width, height);
                // Pixels lie row by row, so the index is y times the width plus x.
                var at = (int)p.Y * width + (int)p.X;
                // The sum over three channels runs from 0 to 765; more than 30 counts as a visible
                // figure.
                var change = Math.Abs(shown[at].R - empty[at].R) + Math.Abs(shown[at].G - empty[at].G) + Math.Abs(shown[at].B - empty[at].B);
                Assert.True(change > 30, $"{knight.Name} does not show at {p} (change {change})");
            }
            // The top of the head is tested only for lying inside the picture, not for a change of
            // colour.
            var top = camera.WorldToScreenPoint(knight.Position + new Vector3(0f, 0.55f, -0.8f), width, height);
            Assert.InRange(top.Y, 0f, height);
            Assert.InRange(top.X, 0f, width);
        }
    }

    /// <summary>
    /// Runs one frame and returns its pixels. The size goes through the locals w and h because a
    /// lambda cannot assign to out parameters.
    /// </summary>
    private Raylib_cs.Color[] Capture(Device device, out int width, out int height)
    {
        var pixels = Array.Empty<Raylib_cs.Color>();
        int w = 0, h = 0;
        _fixture.Window.RunFrame(device, VirtualClock.FrameSeconds, () => pixels = ScreenCapture.ReadPixels(out w, out h));
        width = w;
        height = h;
        return pixels;
    }

    /// <summary>
    /// Scenes are registered before one is loaded by name, and the fixed seed keeps the random part
    /// of the picture repeatable.
    /// </summary>
    private Device Showcase(string scene)
    {
        var device = new Device("looks", seed: 7) { RethrowFaults = true };
        PresentationShowcaseScene.Register(device.Scenes);
        device.Scenes.LoadScene(scene);
        return device;
    }
}
