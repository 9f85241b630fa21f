using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib;

/// <summary>
/// One GPU mesh per <see cref="MeshShape"/>, built once. Each comes with a fit matrix that centres it in the
/// unit cube (raylib grows cylinders and cones up from the origin).
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Dictionary<MeshShape, (Mesh Mesh, Matrix4x4 Fit)> _meshes = new();

    public MeshLibrary()
    {
        var lift = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _meshes[MeshShape.Box] = (GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        _meshes[MeshShape.RoundedBox] = (Upload(RoundedBoxBuilder.Build()), Matrix4x4.Identity);
        _meshes[MeshShape.Sphere] = (GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity);
        _meshes[MeshShape.Cylinder] = (GenMeshCylinder(0.5f, 1f, 24), lift);
        _meshes[MeshShape.Cone] = (GenMeshCone(0.5f, 1f, 24), lift);
        // The ring faces the camera; its tube is 0.3 of the outer radius, so the outer edge touches the cube.
        const float tube = 0.3f;
        _meshes[MeshShape.Torus] = (GenMeshTorus(tube, 1f / (1f + tube), 12, 32), Matrix4x4.Identity);
        _meshes[MeshShape.Prism] = (Upload(PrismBuilder.Build()), Matrix4x4.Identity);
    }

    public (Mesh Mesh, Matrix4x4 Fit) this[MeshShape shape] => _meshes[shape];

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) UnloadMesh(mesh);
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
