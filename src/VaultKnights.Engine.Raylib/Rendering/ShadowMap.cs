using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>
/// A depth texture seen from the light: casters are drawn into it, and the lit shader compares against it.
/// The light's box is fitted each frame around what is drawn, so resolution goes where the scene is.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    // Depth only: the casters' instances as InstanceBuffer lays them out.
    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 6) in mat4 instanceModel;
        uniform mat4 viewProjection;
        void main() { gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    private const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly RenderTexture2D _target;
    private readonly Shader _depth;
    private readonly int _viewProjectionLoc;
    private readonly List<(uint Vao, Matrix4x4 Model)> _lastCasters = new();
    private (Vector3 Direction, Vector3 Centre, float Radius) _lastFrame;
    private Matrix4x4 _lastViewProjection;
    private int _framesSinceRedraw;

    private ShadowMap(RenderTexture2D target, Shader depth)
    {
        _target = target;
        _depth = depth;
        _viewProjectionLoc = GetShaderLocation(depth, "viewProjection");
    }

    public uint DepthTextureId => _target.Depth.Id;

    /// <summary>Vertices drawn into the map in the last frame: 0 when it was kept.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>A shadow map of <paramref name="size"/>², or null when the context cannot render to a depth texture.</summary>
    public static ShadowMap? TryCreate(int size, Log log)
    {
        var depth = LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        if (!IsShaderValid(depth) || depth.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning("The shadow map's depth shader could not be built on this GL context; meshes are drawn without shadows.");
            return null;
        }
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            log.Warning("No framebuffer for the shadow map; meshes are drawn without shadows.");
            UnloadShader(depth);
            return null;
        }
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return new ShadowMap(target, depth);
        log.Warning("The shadow map framebuffer is incomplete on this GL context; meshes are drawn without shadows.");
        Rlgl.UnloadFramebuffer(target.Id);
        UnloadShader(depth);
        return null;
    }

    /// <summary>
    /// Renders the depth of <paramref name="casters"/> (drawn as <paramref name="batches"/> of
    /// <paramref name="instances"/>) seen along <paramref name="lightDirection"/> (raylib space),
    /// framing a sphere around <paramref name="centre"/> of <paramref name="radius"/>. Returns the light's view-projection.
    /// A still scene (a board waiting for a move) keeps last frame's map: rendering it is the costliest part of a frame.
    /// While casters move the map is redrawn every <paramref name="redrawEvery"/> frames.
    /// </summary>
    public Matrix4x4 Render(List<MeshDraw> casters, InstanceBuffer instances, ReadOnlySpan<MeshBatch> batches,
        Vector3 lightDirection, Vector3 centre, float radius, int redrawEvery = 1)
    {
        LastVertexCount = 0;
        _framesSinceRedraw++;
        if (_framesSinceRedraw < redrawEvery || Unchanged(casters, (lightDirection, centre, radius))) return _lastViewProjection;
        _framesSinceRedraw = 0;
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = centre - dir * (radius * 2f);
        var view = Raymath.MatrixLookAt(eye, centre, up);
        var projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, radius * 0.5, radius * 3.5);
        var matrices = new CameraMatrices(view, projection);

        BeginTextureMode(_target);
        ClearBackground(Raylib_cs.Color.White);
        matrices.Begin();
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLoc, matrices.ViewProjection);
        foreach (var batch in batches)
        {
            instances.Draw(batch);
            LastVertexCount += batch.Mesh.VertexCount * batch.Count;
        }
        Rlgl.DisableShader();
        EndMode3D();
        EndTextureMode();
        _lastViewProjection = matrices.ViewProjection;
        return _lastViewProjection;
    }

    private bool Unchanged(List<MeshDraw> casters, (Vector3, Vector3, float) frame)
    {
        var same = frame == _lastFrame && casters.Count == _lastCasters.Count;
        for (var i = 0; same && i < casters.Count; i++)
            same = casters[i].Mesh.VaoId == _lastCasters[i].Vao && casters[i].Model == _lastCasters[i].Model;
        if (same) return true;
        _lastFrame = frame;
        _lastCasters.Clear();
        foreach (var c in casters) _lastCasters.Add((c.Mesh.VaoId, c.Model));
        return false;
    }

    public void Dispose()
    {
        UnloadShader(_depth);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
