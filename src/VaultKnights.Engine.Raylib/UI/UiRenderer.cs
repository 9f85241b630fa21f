using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Raylib.Fonts;
using VaultKnights.Engine.Raylib.Rendering;
using VaultKnights.Engine.UI;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.UI;

/// <summary>
/// Draws a device's UI from its draw list, back to front: panels (rounded, outlined), pictures, fills,
/// texts, each clipped to its mask's rectangle.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private UiRect? _clip;

    public UiRenderer(FontLibrary fonts, Log log)
    {
        _fonts = fonts;
        _textures = new TextureCache(log);
    }

    /// <summary>Items drawn in the last frame (benchmarks report it).</summary>
    public int LastItemCount { get; private set; }

    public void Render(IReadOnlyList<UiDrawItem> items)
    {
        LastItemCount = items.Count;
        // Mirrored or rotated items may wind either way; nothing in 2-D needs culling.
        Rlgl.DisableBackfaceCulling();
        // Index loops: a foreach over the interface would allocate its enumerator every frame.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            SetClip(item.Clip);
            switch (item)
            {
                case UiImageDraw image: DrawImage(image); break;
                case UiTextDraw text: DrawText(text); break;
            }
        }
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(UiRect? clip)
    {
        if (clip == _clip) return;
        if (_clip != null) EndScissorMode();
        _clip = clip;
        if (clip is not { } r) return;
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        BeginScissorMode(x, y, (int)MathF.Ceiling(r.XMax) - x, (int)MathF.Ceiling(r.YMax) - y);
    }

    private void DrawImage(UiImageDraw item)
    {
        var texture = item.Sprite != null ? _textures.Get(item.Sprite) : null;
        if (item.FillPolygon is { Count: >= 3 } polygon)
        {
            DrawFan(polygon, item.FillPolygonUv, texture, item.Color.ToRaylib());
            return;
        }
        // A clear fill under an outline is a frame or a mark: only the outline shows.
        if (item.Color.A > 0f) DrawFill(item, texture);
        if (item.OutlineColor is { } outline && item.OutlineWidth > 0f)
        {
            BeginItemFrame(item);
            var size = item.Size;
            DrawRectangleRoundedLinesEx(new Rectangle(-size / 2f, size), Roundness(item.CornerRadius, size), 0, item.OutlineWidth, outline.ToRaylib());
            Rlgl.PopMatrix();
        }
    }

    private static void DrawFill(UiImageDraw item, Texture2D? texture)
    {
        var color = item.Color.ToRaylib();
        var size = item.Size;
        if (texture is { } t)
        {
            var uv = item.Uv;
            var source = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
            if (item.FlipX) source.Width = -source.Width;
            DrawTexturePro(t, source, new Rectangle(item.Center, size), size / 2f, item.Rotation, color);
            return;
        }
        BeginItemFrame(item);
        var roundness = Roundness(item.CornerRadius, size);
        if (roundness > 0f) DrawRectangleRounded(new Rectangle(-size / 2f, size), roundness, 0, color);
        else DrawRectangleRec(new Rectangle(-size / 2f, size), color);
        Rlgl.PopMatrix();
    }

    private void DrawText(UiTextDraw item)
    {
        var face = _fonts.Face(item.Bold);
        face.Include(item.Value);
        var pixels = item.FontSizePixels;
        var font = face.AtlasFor(pixels);
        var color = item.Color.ToRaylib();
        for (var i = 0; i < item.Lines.Count; i++)
        {
            var line = item.Lines[i];
            if (line.Text.Length == 0) continue;
            if (line.Runs is not { } runs) DrawPiece(item, font, line.Text, line.Position, color);
            else for (var k = 0; k < runs.Count; k++) DrawPiece(item, font, runs[k].Text, runs[k].Position, runs[k].Color.ToRaylib());
        }
    }

    private static void DrawPiece(UiTextDraw item, Font font, string text, Vector2 position, Raylib_cs.Color color)
    {
        var pixels = item.FontSizePixels;
        if (item.OutlineColor is { } outline && item.OutlineWidth > 0f)
        {
            var o = item.OutlineWidth;
            var outlineColor = outline.ToRaylib();
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o;
                DrawTextPro(font, text, position + offset, Vector2.Zero, item.Rotation, pixels, 0f, outlineColor);
            }
        }
        DrawTextPro(font, text, position, Vector2.Zero, item.Rotation, pixels, 0f, color);
    }

    /// <summary>A triangle fan (centre first) in window pixels, textured when a picture is given.</summary>
    private static void DrawFan(IReadOnlyList<Vector2> points, IReadOnlyList<Vector2>? uvs, Texture2D? texture, Raylib_cs.Color color)
    {
        // Begin first: a change of draw mode resets the batch's texture to the default one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i < points.Count - 1; i++)
        {
            Vertex(points, uvs, 0);
            Vertex(points, uvs, i);
            Vertex(points, uvs, i + 1);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    private static void Vertex(IReadOnlyList<Vector2> points, IReadOnlyList<Vector2>? uvs, int i)
    {
        var uv = uvs != null && i < uvs.Count ? uvs[i] : Vector2.Zero;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(points[i].X, points[i].Y);
    }

    /// <summary>Moves the origin to the item's centre with its rotation applied; pop the matrix afterwards.</summary>
    private static void BeginItemFrame(UiDrawItem item)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(item.Center.X, item.Center.Y, 0f);
        Rlgl.Rotatef(item.Rotation, 0f, 0f, 1f);
    }

    // raylib's roundness is the radius as a fraction of half the shorter side.
    private static float Roundness(float radius, Vector2 size)
    {
        var half = MathF.Min(size.X, size.Y) / 2f;
        return half <= 0f || radius <= 0f ? 0f : MathF.Min(radius / half, 1f);
    }

    public void Dispose() => _textures.Dispose();
}
