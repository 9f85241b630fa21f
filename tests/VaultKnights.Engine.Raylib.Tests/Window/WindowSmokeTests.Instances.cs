using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>Meshes of one shape are drawn in one call, each still with its own place, size, turn, colour and glow.</summary>
public partial class WindowSmokeTests
{
    [DisplayFact]
    public void A_row_of_pieces_of_one_shape_takes_one_call_and_each_keeps_its_own_look()
    {
        var device = SmallScene(out var camera, out _);
        var colours = new[] { new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.85f, 0.1f), new Color(0.1f, 0.1f, 0.9f), new Color(0.9f, 0.85f, 0.1f) };
        for (var i = 0; i < colours.Length; i++)
        {
            var piece = Mesh(device, MeshShape.Box, new Vector3(-1.35f + 0.9f * i, -1.5f, 0f), new Vector3(0.5f, 0.35f, 0.4f), colours[i]);
            piece.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * i);
        }
        var glowing = Mesh(device, MeshShape.Box, new Vector3(1.3f, -0.6f, 0f), new Vector3(0.4f), new Color(0.2f, 0.2f, 0.2f));
        glowing.GetComponent<MeshRenderer>()!.EmissionColor = new Color(0.7f, 0.7f, 0.7f);
        var pixels = RenderAndRead(device, out var width, out var height);

        Sample At(float x, float y)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, y, 0f), width, height);
            return Average(pixels, width, (int)p.X, (int)p.Y);
        }

        Assert.True(At(-1.35f, -1.5f) is { R: > 120, G: < 60, B: < 60 }, $"red piece: {At(-1.35f, -1.5f)}");
        Assert.True(At(-0.45f, -1.5f) is { G: > 120, R: < 60, B: < 60 }, $"green piece: {At(-0.45f, -1.5f)}");
        Assert.True(At(0.45f, -1.5f) is { B: > 120, R: < 60, G: < 60 }, $"blue piece: {At(0.45f, -1.5f)}");
        Assert.True(At(1.35f, -1.5f) is { R: > 120, G: > 120, B: < 60 }, $"yellow piece: {At(1.35f, -1.5f)}");
        // The dark grey box's glow makes it the brightest thing around.
        Assert.True(At(1.3f, -0.6f).Luma > 150, $"glowing piece: {At(1.3f, -0.6f)}");
        // The last piece is turned by 0.9 rad: above its middle, past where it would end unturned, its corner shows.
        Assert.True(At(1.35f, -1.29f) is { R: > 120, G: > 120, B: < 60 }, $"the turned piece's corner: {At(1.35f, -1.29f)}");

        // Nine meshes of two shapes: one shadow call for each shape, one lit call for each shape side by side in front
        // and one for the backdrop behind them, drawn after them so that the depth test spares what they hide.
        Assert.Equal(9, _fixture.Window.LastMeshCount);
        Assert.Equal(5, _fixture.Window.LastMeshDrawCallCount);
    }
}
