using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Raylib.Meshes;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using static Raylib_cs.Raylib;
using Color = VaultKnights.Engine.Core.Color;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>Draws a device's 3-D world: every active mesh renderer through the main camera, lit and shadowed.</summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly MeshLibrary _meshes = new();
    private readonly LitShader _shader;
    private readonly ShadowMap? _shadows;
    private readonly OutlinePass _outline;
    // Only where the lit shader could not be built: raylib's default shader, one mesh a call.
    private readonly Material _unlitMaterial;
    private readonly List<MeshDraw> _opaque = new();
    private readonly List<MeshDraw> _transparent = new();
    private readonly List<MeshDraw> _casters = new();
    private readonly MeshBatches _batches = new();
    private readonly InstanceBuffer _instances = new();
    private Range _opaqueBatches, _outlinedBatches, _transparentBatches, _casterBatches;
    private Color _background;
    private CameraMatrices? _matrices;
    private (Vector3 Centre, float Radius) _bounds;
    private (int Width, int Height) _size;
    private UiRect _view;
    private Color _margin;

    public WorldRenderer(LightSettings light, Log log)
    {
        Light = light;
        _shader = new LitShader(log);
        _unlitMaterial = LoadMaterialDefault();
        if (_shader.IsLit && light.ShadowMapSize > 0) _shadows = ShadowMap.TryCreate(light.ShadowMapSize, log);
        _outline = new OutlinePass(log);
    }

    public LightSettings Light { get; }

    /// <summary>How much of the world's cost to spend: shadows, their softness and mesh detail.</summary>
    public RenderDetail Detail { get; set; } = RenderDetail.Full;

    /// <summary>Meshes drawn in the last frame (benchmarks report it).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draw calls the last frame's meshes took: shadow map, outline band and lit pass.</summary>
    public int LastDrawCallCount { get; private set; }

    /// <summary>Vertices of the meshes drawn in the last frame's lit pass.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Vertices drawn into the shadow map in the last frame: 0 when the map was kept.</summary>
    public int LastShadowVertexCount => _shadows?.LastVertexCount ?? 0;

    /// <summary>
    /// Works out this frame's draws from the device's scene: camera, visible meshes, their matrices and colours.
    /// Pure CPU work of ours; <see cref="Draw"/> then hands it to the GPU.
    /// </summary>
    public void Prepare(Device device, int width, int height)
    {
        var camera = Camera.Main(device);
        _background = camera?.Background ?? Color.Black;
        _size = (width, height);
        // The camera's picture fills the part of the window the scene uses; the background covers the rest.
        _view = ScreenFrame.Area(device, width, height);
        _margin = _view.Width < width || _view.Height < height ? device.Get<ScreenFrame>()?.Margin ?? _background : _background;
        // Whole pixels for the GL viewport; the UI's column may end half way through one.
        _view = new UiRect(MathF.Round(_view.X), MathF.Round(_view.Y), MathF.Round(_view.Width), MathF.Round(_view.Height));
        var (viewWidth, viewHeight) = ((int)_view.Width, (int)_view.Height);
        _matrices = camera != null ? CameraMatrices.For(camera, viewWidth, viewHeight) : null;
        if (camera != null) Collect(device, camera, viewWidth, viewHeight);
        else
        {
            _opaque.Clear();
            _transparent.Clear();
            _casters.Clear();
            _outline.Draws.Clear();
        }
        // Opaque meshes nearest first, so the depth test spares the shading of what they hide (a software renderer
        // shades every pixel it draws); at one depth (pieces side by side) mesh by mesh, so that neighbours in the list
        // make one batch. Transparent ones farthest first, to blend. Otherwise ties keep the scene's order.
        SortStable(_opaque, nearestFirst: true);
        SortStable(_transparent, nearestFirst: false);
        _bounds = Bounds();
        _batches.Clear();
        _opaqueBatches = _batches.AddInOrder(_opaque);
        _outlinedBatches = _batches.AddGrouped(_outline.Draws);
        _transparentBatches = _batches.AddInOrder(_transparent);
        _casterBatches = _batches.AddGrouped(_casters);
    }

    /// <summary>
    /// Clears the screen and draws what <see cref="Prepare"/> collected: the shadow map first, then the lit meshes,
    /// through <paramref name="smoothing"/> when one is given.
    /// </summary>
    public void Draw(EdgeSmoothing? smoothing = null)
    {
        LastDrawCount = 0;
        LastDrawCallCount = 0;
        if (_matrices is not { } matrices)
        {
            ClearBackground(_background.ToRaylib());
            return;
        }
        var lightDir = CoordinateSpace.ToRaylib(Light.Direction);
        if (_shader.IsLit) _instances.Upload(_batches.Instances);

        Matrix4x4? lightViewProjection = null;
        if (_shadows != null && _casters.Count > 0 && Detail != RenderDetail.Minimal)
            lightViewProjection = _shadows.Render(_casters, _instances, _batches[_casterBatches], lightDir, _bounds.Centre,
                _bounds.Radius, redrawEvery: Detail == RenderDetail.Full ? 1 : 3);

        smoothing?.Begin(_size.Width, _size.Height);
        ClearBackground(_margin.ToRaylib());
        if (_margin != _background)
        {
            BeginScissorMode((int)_view.X, (int)_view.Y, (int)_view.Width, (int)_view.Height);
            ClearBackground(_background.ToRaylib());
            EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        // GL counts the viewport's rows from the bottom.
        Rlgl.Viewport((int)_view.X, _size.Height - (int)_view.YMax, (int)_view.Width, (int)_view.Height);
        matrices.Begin();
        _shader.SetLight(lightDir, Rgb(Light.LightColor), Rgb(Light.Ambient));
        _shader.SetShadows(lightViewProjection, soft: Detail == RenderDetail.Full);
        if (lightViewProjection.HasValue)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
            Rlgl.EnableTexture(_shadows!.DepthTextureId);
            Rlgl.ActiveTextureSlot(0);
        }
        LastVertexCount = 0;
        var viewProjection = matrices.ViewProjection;
        DrawLit(_opaque, _opaqueBatches, viewProjection);
        // The band lies over the world behind the outlined meshes, which are then drawn over its inner part.
        _outline.DrawBand();
        DrawLit(_outline.Draws, _outlinedBatches, viewProjection);
        DrawLit(_transparent, _transparentBatches, viewProjection);
        EndMode3D();
        Rlgl.Viewport(0, 0, _size.Width, _size.Height);
        if (lightViewProjection.HasValue)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        smoothing?.End();
        LastDrawCount = _opaque.Count + _outline.Draws.Count + _transparent.Count;
        LastDrawCallCount += _instances.DrawCalls + _outline.Draws.Count;
    }

    /// <summary>
    /// Draws a list of the lit pass: batch by batch through the lit shader, or, where the context could not build it,
    /// draw by draw through raylib's default shader.
    /// </summary>
    private void DrawLit(List<MeshDraw> draws, Range batches, Matrix4x4 viewProjection)
    {
        if (!_shader.IsLit)
        {
            foreach (var draw in draws) DrawUnlit(draw);
            LastDrawCallCount += draws.Count;
            return;
        }
        foreach (var batch in _batches[batches])
        {
            if (batch.Clip is { } clip) BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
            // Every change of the scissor flushes raylib's own batch, which leaves no shader current.
            _shader.Use(viewProjection);
            _instances.Draw(batch);
            if (batch.Clip != null) EndScissorMode();
            LastVertexCount += batch.Mesh.VertexCount * batch.Count;
        }
        Rlgl.DisableShader();
    }

    private void Collect(Device device, Camera camera, int width, int height)
    {
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        _outline.Begin(camera, width, height);
        var eye = camera.Object.Position;
        var forward = camera.Forward;
        foreach (var renderer in device.Live<MeshRenderer>())
        {
            if (!renderer.Enabled || !renderer.Object.ActiveInHierarchy) continue;
            var meshes = _meshes[renderer.Shape];
            var world = renderer.Object.WorldMatrix;
            var depth = Vector3.Dot(world.Translation - eye, forward);
            var seen = Detail == RenderDetail.Minimal ? meshes.Small : meshes.Seen(PixelsAcross(world, camera, depth, width, height));
            var draw = new MeshDraw(seen, CoordinateSpace.ToRaylibModel(world), renderer.BaseColor, renderer.EmissionColor, depth)
            {
                Clip = renderer.ClipArea is { } area ? ClipOnScreen(camera, area) : null,
            };
            (_outline.Takes(renderer) ? _outline.Draws : renderer.BaseColor.A < 0.999f ? _transparent : _opaque).Add(draw);
            // The shadow map is drawn whole: a clip is the window's, not the light's.
            if (renderer.CastShadows && renderer.BaseColor.A >= 0.5f) _casters.Add(draw with { Mesh = meshes.Caster, Clip = null });
        }
    }

    private readonly List<(MeshDraw Draw, int Order)> _sorting = new();

    // The draw lists are built every frame: the comparisons are made once, so sorting allocates nothing.
    private static readonly Comparison<(MeshDraw Draw, int Order)> NearestFirst = (a, b) => ByDepth(a, b, nearestFirst: true);
    private static readonly Comparison<(MeshDraw Draw, int Order)> FarthestFirst = (a, b) => ByDepth(a, b, nearestFirst: false);

    private void SortStable(List<MeshDraw> draws, bool nearestFirst)
    {
        _sorting.Clear();
        for (var i = 0; i < draws.Count; i++) _sorting.Add((draws[i], i));
        _sorting.Sort(nearestFirst ? NearestFirst : FarthestFirst);
        for (var i = 0; i < draws.Count; i++) draws[i] = _sorting[i].Draw;
    }

    private static int ByDepth((MeshDraw Draw, int Order) a, (MeshDraw Draw, int Order) b, bool nearestFirst)
    {
        var byDepth = nearestFirst ? a.Draw.Depth.CompareTo(b.Draw.Depth) : b.Draw.Depth.CompareTo(a.Draw.Depth);
        if (byDepth != 0) return byDepth;
        var byMesh = nearestFirst ? a.Draw.Mesh.VaoId.CompareTo(b.Draw.Mesh.VaoId) : 0;
        return byMesh != 0 ? byMesh : a.Order.CompareTo(b.Order);
    }

    /// <summary>How many pixels the largest side of a mesh with world matrix <paramref name="world"/> takes on screen.</summary>
    private static float PixelsAcross(Matrix4x4 world, Camera camera, float depth, int width, int height)
    {
        var side = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var visibleHeight = camera.Orthographic
            ? 2f * camera.HalfHeight(height > 0 ? (float)width / height : 1f)
            : 2f * MathF.Max(depth, camera.Near) * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return side * height / visibleHeight;
    }

    /// <summary>A sphere around every drawn mesh, in raylib space, for framing the light.</summary>
    private (Vector3 Centre, float Radius) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Extend(_opaque, ref min, ref max);
        Extend(_outline.Draws, ref min, ref max);
        Extend(_transparent, ref min, ref max);
        return ((min + max) / 2f, MathF.Max((max - min).Length() / 2f, 0.5f));
    }

    private static void Extend(List<MeshDraw> draws, ref Vector3 min, ref Vector3 max)
    {
        foreach (var draw in draws)
        {
            // Column 4 of a raylib-layout matrix holds the translation; the column lengths give the scale.
            var m = draw.Model;
            var centre = new Vector3(m.M14, m.M24, m.M34);
            var reach = (new Vector3(m.M11, m.M21, m.M31).Length() + new Vector3(m.M12, m.M22, m.M32).Length()
                         + new Vector3(m.M13, m.M23, m.M33).Length()) * 0.5f;
            min = Vector3.Min(min, centre - new Vector3(reach));
            max = Vector3.Max(max, centre + new Vector3(reach));
        }
    }

    private unsafe void DrawUnlit(MeshDraw draw)
    {
        _unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = draw.BaseColor.ToRaylib();
        if (draw.Clip is { } clip) BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        DrawMesh(draw.Mesh, _unlitMaterial, draw.Model);
        if (draw.Clip != null) EndScissorMode();
        LastVertexCount += draw.Mesh.VertexCount;
    }

    /// <summary>The whole window pixels a world area covers through the camera.</summary>
    private Rectangle ClipOnScreen(Camera camera, WorldArea area)
    {
        var a = camera.WorldToScreenPoint(new Vector3(area.Min, 0f), _size.Width, _size.Height);
        var b = camera.WorldToScreenPoint(new Vector3(area.Max, 0f), _size.Width, _size.Height);
        float x = MathF.Round(MathF.Min(a.X, b.X)), y = MathF.Round(MathF.Min(a.Y, b.Y));
        return new Rectangle(x, y, MathF.Round(MathF.Max(a.X, b.X)) - x, MathF.Round(MathF.Max(a.Y, b.Y)) - y);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public unsafe void Dispose()
    {
        // The material's map array is ours; its shader and textures are raylib's defaults.
        MemFree(_unlitMaterial.Maps);
        _shadows?.Dispose();
        _instances.Dispose();
        _outline.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
