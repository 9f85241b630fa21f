using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>
/// The camera's outline effect: before the outlined meshes are drawn lit, each is drawn flat in the band's colour
/// with its corners pushed outward on screen by the band's width, without writing depth, so the lit meshes then
/// cover all but a band around their joint silhouette (no seams between a model's parts). It stays in the frame's
/// one 3-D pass: a software renderer pays for the extra vertices only, not for render targets it would have to wait on.
/// </summary>
internal sealed class OutlinePass : IDisposable
{
    // A mesh of about even proportions is pushed away from its centre: its corners stay closed. A stretched one is
    // pushed along its faces' normals, which keeps the band's full width along every edge whatever the stretch.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec2 halfScreen;
        uniform float radius;
        uniform int fromCentre;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec3 local = fromCentre == 1 ? vertexPosition : vertexNormal;
            vec4 world = matNormal * vec4(local, 0.0);
            vec2 onScreen = (matProjection * matView * vec4(world.xyz, 0.0)).xy * halfScreen;
            float span = length(onScreen);
            if (span > 1e-6) clip.xy += onScreen / span * radius / halfScreen * clip.w;
            gl_Position = clip;
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(outlineColor.rgb, 1.0); }
        """;

    private readonly Material _material;
    private readonly int _colorLoc, _halfScreenLoc, _radiusLoc, _fromCentreLoc;
    private OutlineEffect? _effect;
    private int _width, _height;

    public OutlinePass(Log log)
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsAvailable = IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        _material = LoadMaterialDefault();
        if (!IsAvailable)
        {
            log.Warning("The outline shader could not be built on this GL context; models are drawn without outlines.");
            return;
        }
        _material.Shader = shader;
        _colorLoc = GetShaderLocation(shader, "outlineColor");
        _halfScreenLoc = GetShaderLocation(shader, "halfScreen");
        _radiusLoc = GetShaderLocation(shader, "radius");
        _fromCentreLoc = GetShaderLocation(shader, "fromCentre");
    }

    /// <summary>False when the GL context cannot build the outline shader: nothing is outlined then.</summary>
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
    /// Draws the band in the 3-D pass, after the world behind the outlined meshes and before them. It is tested
    /// against what is in front but writes no depth, so the lit meshes are drawn over its inner part.
    /// </summary>
    public void DrawBand()
    {
        if (_effect == null || Draws.Count == 0) return;
        var shader = _material.Shader;
        var colour = _effect.Color;
        SetShaderValue(shader, _colorLoc, new Vector4(colour.R, colour.G, colour.B, 1f), ShaderUniformDataType.Vec4);
        SetShaderValue(shader, _halfScreenLoc, new Vector2(_width / 2f, _height / 2f), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, _radiusLoc, _effect.PixelWidth(_height), ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // The pushed far side of a closed mesh covers its whole widened outline: half the fill of drawing both sides.
        Rlgl.SetCullFace(FrontFaces);
        foreach (var draw in Draws)
        {
            SetShaderValue(shader, _fromCentreLoc, IsEven(draw.Model) ? 1 : 0, ShaderUniformDataType.Int);
            DrawMesh(draw.Mesh, _material, draw.Model);
        }
        Rlgl.SetCullFace(BackFaces);
        Rlgl.EnableDepthMask();
    }

    private const int FrontFaces = 0, BackFaces = 1;

    /// <summary>Whether a raylib-layout model matrix scales its three axes within half again of each other.</summary>
    private static bool IsEven(Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M21, m.M31).Length(), y = new Vector3(m.M12, m.M22, m.M32).Length(), z = new Vector3(m.M13, m.M23, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z)) <= 1.5f * MathF.Min(x, MathF.Min(y, z));
    }

    public unsafe void Dispose()
    {
        if (IsAvailable) UnloadShader(_material.Shader);
        MemFree(_material.Maps);
    }
}
