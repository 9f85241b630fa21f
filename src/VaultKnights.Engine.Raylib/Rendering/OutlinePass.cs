using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib;

/// <summary>
/// The camera's outline effect in screen space: the outlined meshes are drawn flat into a mask, the band around the
/// mask's silhouette is worked out from it, painted over the world behind them, and the meshes are then drawn lit
/// over its inner edge. One silhouette for a whole model (no seams between its parts), a constant width in pixels.
/// Mask and band are kept at half the window's resolution and only the model's rectangle is worked on: the band's
/// many samples per pixel are what a software renderer pays for.
/// </summary>
internal sealed class OutlinePass : IDisposable
{
    private const int Downscale = 2;

    // Writes the band colour with the share of the band's reach covered by the mask: full inside the silhouette
    // (the model is drawn over it there), fading over a pixel at the band's outer edge.
    private const string BandSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 texel;
        uniform float radius;
        out vec4 finalColor;
        const int Directions = 8;
        void main()
        {
            float cover = texture(texture0, fragTexCoord).a;
            for (int i = 0; i < Directions && cover < 1.0; i++)
            {
                float a = 6.2831853 * float(i) / float(Directions);
                vec2 step = vec2(cos(a), sin(a)) * texel * radius;
                cover = max(cover, max(texture(texture0, fragTexCoord + step).a, texture(texture0, fragTexCoord + step * 0.5).a));
            }
            finalColor = vec4(outlineColor.rgb, outlineColor.a * min(cover, 1.0));
        }
        """;

    private readonly Shader _band;
    private readonly int _colorLoc, _texelLoc, _radiusLoc;
    private RenderTexture2D _mask, _bandTexture;
    private OutlineEffect? _effect;
    private Rectangle _rect;
    private int _width, _height;

    public OutlinePass(Log log)
    {
        var shader = LoadShaderFromMemory(null, BandSource);
        IsAvailable = IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsAvailable)
        {
            log.Warning("The outline shader could not be built on this GL context; models are drawn without outlines.");
            return;
        }
        _band = shader;
        _colorLoc = GetShaderLocation(shader, "outlineColor");
        _texelLoc = GetShaderLocation(shader, "texel");
        _radiusLoc = GetShaderLocation(shader, "radius");
    }

    /// <summary>False when the GL context cannot build the band shader: nothing is outlined then.</summary>
    public bool IsAvailable { get; }

    /// <summary>This frame's outlined meshes, drawn lit after the band.</summary>
    public List<MeshDraw> Draws { get; } = new();

    /// <summary>Starts a frame seen by <paramref name="camera"/> in a window of the given size.</summary>
    public void Begin(Camera camera, int width, int height)
    {
        Draws.Clear();
        _effect = IsAvailable ? OutlineEffect.Of(camera) : null;
        _width = width;
        _height = height;
    }

    /// <summary>Whether <paramref name="renderer"/>'s mesh belongs to the outlined set this frame (only opaque meshes do).</summary>
    public bool Takes(MeshRenderer renderer) => _effect != null && renderer.BaseColor.A >= 0.999f && _effect.Covers(renderer.Object);

    /// <summary>
    /// Draws the outlined meshes flat into the mask and works the band out of it, inside the models' rectangle on
    /// screen. Called before the world's 3-D pass, like the shadow map.
    /// </summary>
    public void RenderMask(CameraMatrices matrices, Material flat)
    {
        if (_effect == null || Draws.Count == 0) return;
        var radius = _effect.PixelWidth(_height);
        _rect = ScreenRect(matrices, radius + 2f * Downscale);
        if (_rect.Width <= 0f || _rect.Height <= 0f) return;
        EnsureTextures();
        BeginTextureMode(_mask);
        ClearBackground(Raylib_cs.Color.Blank);
        matrices.Begin();
        foreach (var draw in Draws) DrawMesh(draw.Mesh, flat, draw.Model);
        EndMode3D();
        EndTextureMode();

        var colour = _effect.Color;
        BeginTextureMode(_bandTexture);
        // Cleared to the band's colour without cover, so filtering its edge fades the cover and never the colour.
        ClearBackground(new Raylib_cs.Color(colour.R, colour.G, colour.B, 0f));
        SetShaderValue(_band, _colorLoc, new Vector4(colour.R, colour.G, colour.B, colour.A), ShaderUniformDataType.Vec4);
        SetShaderValue(_band, _texelLoc, new Vector2(1f / _mask.Texture.Width, 1f / _mask.Texture.Height), ShaderUniformDataType.Vec2);
        SetShaderValue(_band, _radiusLoc, radius / Downscale, ShaderUniformDataType.Float);
        // The shader's output replaces what is there: blending it onto the clear colour would square its cover.
        Rlgl.DisableColorBlend();
        BeginShaderMode(_band);
        var half = Scaled(_rect, 1f / Downscale);
        DrawTextureRec(_mask.Texture, Flipped(half, _mask.Texture.Height), new Vector2(half.X, half.Y), Raylib_cs.Color.White);
        EndShaderMode();
        Rlgl.EnableColorBlend();
        EndTextureMode();
    }

    /// <summary>Paints the band in 2-D over what the world drew so far; the outlined meshes come after it.</summary>
    public void DrawBand()
    {
        if (_effect == null || Draws.Count == 0 || _rect.Width <= 0f || _rect.Height <= 0f) return;
        var half = Scaled(_rect, 1f / Downscale);
        DrawTexturePro(_bandTexture.Texture, Flipped(half, _bandTexture.Texture.Height), _rect, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    // Render textures are stored bottom row first: a source rectangle runs upward from the area's lower edge.
    private static Rectangle Flipped(Rectangle area, int textureHeight) =>
        new(area.X, textureHeight - area.Y - area.Height, area.Width, -area.Height);

    private static Rectangle Scaled(Rectangle r, float by) => new(r.X * by, r.Y * by, r.Width * by, r.Height * by);

    private void EnsureTextures()
    {
        int width = (_width + Downscale - 1) / Downscale, height = (_height + Downscale - 1) / Downscale;
        if (_mask.Id != 0 && _mask.Texture.Width == width && _mask.Texture.Height == height) return;
        UnloadTextures();
        _mask = LoadRenderTexture(width, height);
        _bandTexture = LoadRenderTexture(width, height);
        // Linear filtering lets the band's outer edge fade over a pixel instead of stepping.
        SetTextureFilter(_mask.Texture, TextureFilter.Bilinear);
        SetTextureFilter(_bandTexture.Texture, TextureFilter.Bilinear);
    }

    private void UnloadTextures()
    {
        if (_mask.Id != 0) UnloadRenderTexture(_mask);
        if (_bandTexture.Id != 0) UnloadRenderTexture(_bandTexture);
        _mask = _bandTexture = default;
    }

    /// <summary>The screen rectangle around every outlined mesh's box, grown by <paramref name="margin"/> pixels and kept on screen.</summary>
    private Rectangle ScreenRect(CameraMatrices matrices, float margin)
    {
        var toClip = Matrix4x4.Transpose(matrices.ViewProjection);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var draw in Draws)
        {
            // A raylib-layout model matrix: column 4 is the translation, the first three columns the scaled axes.
            var m = draw.Model;
            var centre = new Vector3(m.M14, m.M24, m.M34);
            Vector3 ax = new(m.M11, m.M21, m.M31), ay = new(m.M12, m.M22, m.M32), az = new(m.M13, m.M23, m.M33);
            for (var corner = 0; corner < 8; corner++)
            {
                var p = centre + ax * ((corner & 1) - 0.5f) + ay * (((corner >> 1) & 1) - 0.5f) + az * (((corner >> 2) & 1) - 0.5f);
                var clip = Vector4.Transform(new Vector4(p, 1f), toClip);
                if (clip.W <= 1e-5f) return new Rectangle(0, 0, _width, _height);
                var screen = new Vector2((clip.X / clip.W + 1f) * 0.5f * _width, (1f - clip.Y / clip.W) * 0.5f * _height);
                min = Vector2.Min(min, screen);
                max = Vector2.Max(max, screen);
            }
        }
        float left = MathF.Max(MathF.Floor(min.X - margin), 0f), top = MathF.Max(MathF.Floor(min.Y - margin), 0f);
        float right = MathF.Min(MathF.Ceiling(max.X + margin), _width), bottom = MathF.Min(MathF.Ceiling(max.Y + margin), _height);
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : default;
    }

    public void Dispose()
    {
        UnloadTextures();
        if (IsAvailable) UnloadShader(_band);
    }
}
