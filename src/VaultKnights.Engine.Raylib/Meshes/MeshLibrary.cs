using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Meshes;

/// <summary>
/// The GPU meshes of every <see cref="MeshShape"/>, built once, each centred in the unit cube, in three details: one
/// for a shape as large as a block on screen, a coarser one for small parts (a bolt, a bead, a shard), and a coarse
/// stand-in that only casts shadows (a soft shadow shows no facets). Under a software renderer a frame's cost is its
/// vertices, so no shape carries more than its size on screen can show.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>Below this many pixels across a shape is drawn with its small detail.</summary>
    public const float SmallBelowPixels = 40f;

    /// <summary>Segments round a block-sized round shape: its outline stays within half a pixel of a circle.</summary>
    public const int LargeSegments = 20;

    public const int SmallSegments = 10;

    /// <summary>Segments round a shadow stand-in.</summary>
    public const int CasterSegments = 8;

    private readonly Dictionary<MeshShape, ShapeMeshes> _meshes = new();

    /// <summary>One shape's meshes by detail.</summary>
    public readonly record struct ShapeMeshes(Mesh Large, Mesh Small, Mesh Caster)
    {
        public Mesh Seen(float pixelsAcross) => pixelsAcross < SmallBelowPixels ? Small : Large;
    }

    public MeshLibrary()
    {
        var box = GenMeshCube(1f, 1f, 1f);
        _meshes[MeshShape.Box] = new ShapeMeshes(box, box, box);
        var prism = Upload(PrismBuilder.Build());
        _meshes[MeshShape.Prism] = new ShapeMeshes(prism, prism, prism);
        var chamfered = Upload(RoundedBoxBuilder.Build(cornerSegments: 1));
        _meshes[MeshShape.RoundedBox] = new ShapeMeshes(Upload(RoundedBoxBuilder.Build(cornerSegments: 3)), chamfered, chamfered);
        foreach (var (shape, build) in new (MeshShape, Func<int, MeshData>)[]
                 {
                     (MeshShape.Sphere, ShapeBuilders.Sphere), (MeshShape.Cylinder, ShapeBuilders.Cylinder),
                     (MeshShape.Cone, ShapeBuilders.Cone), (MeshShape.Torus, segments => ShapeBuilders.Torus(segments)),
                 })
            _meshes[shape] = new ShapeMeshes(Upload(build(LargeSegments)), Upload(build(SmallSegments)), Upload(build(CasterSegments)));
    }

    public ShapeMeshes this[MeshShape shape] => _meshes[shape];

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values.SelectMany(m => new[] { m.Large, m.Small, m.Caster }).DistinctBy(mesh => mesh.VaoId))
            UnloadMesh(mesh);
        _meshes.Clear();
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        for (var i = 0; i < data.Positions.Count; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Indices.Count; i++) indices[i] = data.Indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
