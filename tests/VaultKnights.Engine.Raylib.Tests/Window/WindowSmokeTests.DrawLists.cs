using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib.Rendering;
using VaultKnights.Engine.Rendering;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>The world's draw lists are built every frame: once their lists have grown, a frame leaves no garbage behind.</summary>
public partial class WindowSmokeTests
{
    [DisplayTheory]
    [InlineData(RenderDetail.Full)]
    [InlineData(RenderDetail.Minimal)]
    public void Building_the_worlds_draw_lists_allocates_nothing_once_warmed_up(RenderDetail detail)
    {
        _ = _fixture.Window; // the GL context the renderer's shaders and meshes need
        var device = OutlineScene(out _, out _);
        // Every list the renderer keeps: opaque, outlined, transparent, casters and one that casts none.
        Mesh(device, MeshShape.Sphere, new Vector3(-1f, 1f, 0f), Vector3.One, new Color(1f, 1f, 1f, 0.4f));
        Mesh(device, MeshShape.Cylinder, new Vector3(-1f, -1f, 0f), Vector3.One, Color.White).GetComponent<MeshRenderer>()!.CastShadows = false;
        using var world = new WorldRenderer(new LightSettings { ShadowMapSize = 256 }, _fixture.Log) { Detail = detail };
        world.Prepare(device, 540, 960);
        world.Prepare(device, 540, 960);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Prepare(device, 540, 960);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
