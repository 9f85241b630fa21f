using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Tests.Presentation;
using VaultKnights.Testing.Display;

namespace VaultKnights.Game.Tests.Scenes;

/// <summary>
/// Renders a practice match, the computer on both sides, in the real window until its first turn, and keeps the
/// picture (vaultknights-match/first-turn.png in the temporary folder). A blank or half-drawn match fails: the
/// picture must be rich, and under the HUD each board cell must show its piece.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class MatchScreenshotTests : IDisposable
{
    private readonly GameWindowFixture _fixture;
    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-match-data").FullName;

    public MatchScreenshotTests(GameWindowFixture fixture) => _fixture = fixture;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_first_turn_of_a_practice_match_shows_every_board_cell_with_its_piece()
    {
        using var run = new PracticeRun(_folder, seed: 21, computerPlaysBothSides: true);
        var path = Path.Combine(Path.GetTempPath(), "vaultknights-match", "first-turn.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var pixels = Array.Empty<Raylib_cs.Color>();
        int width = 0, height = 0;
        for (var frame = 0; frame < 60 * 30 && pixels.Length == 0; frame++)
        {
            var ready = run.Moments?.ReachedMoments.Contains(MatchMoments.FirstTurn) == true;
            _fixture.Window.RunFrame(run.Device, VirtualClock.FrameSeconds, ready ? () =>
            {
                ScreenCapture.SavePng(path);
                pixels = ScreenCapture.ReadPixels(out width, out height);
            }
            : null);
        }
        Assert.NotEmpty(pixels);

        var colours = pixels.Select(c => (c.R >> 3, c.G >> 3, c.B >> 3)).Distinct().Count();
        Assert.True(colours >= 200, $"{path} shows only {colours} colours");
        // The board under the HUD, with and without the pieces: every cell must change where its piece stood.
        foreach (var canvas in run.Device.FindAll<Canvas>().ToList()) canvas.Object.SetActive(false);
        var board = Array.Empty<Raylib_cs.Color>();
        _fixture.Window.RunFrame(run.Device, 0, () => board = ScreenCapture.ReadPixels(out _, out _));
        foreach (var piece in run.Device.FindAll<VaultKnights.Game.Board.Element>().ToList()) piece.Object.SetActive(false);
        var bare = Array.Empty<Raylib_cs.Color>();
        _fixture.Window.RunFrame(run.Device, 0, () => bare = ScreenCapture.ReadPixels(out _, out _));
        var camera = Camera.Main(run.Device)!;
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 8; y++)
            {
                var p = camera.WorldToScreenPoint(new System.Numerics.Vector3(x, y, 0f), width, height);
                var change = 0;
                for (var dx = -12; dx <= 12; dx += 4)
                    for (var dy = -12; dy <= 12; dy += 4)
                    {
                        var at = ((int)p.Y + dy) * width + (int)p.X + dx;
                        change = Math.Max(change, Math.Abs(board[at].R - bare[at].R) + Math.Abs(board[at].G - bare[at].G) + Math.Abs(board[at].B - bare[at].B));
                    }
                Assert.True(change > 60, $"cell ({x}, {y}) at {p} shows no piece in {path} (change {change})");
            }
    }
}
