using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>
/// The frame's instances on the GPU: each draw's model matrix, normal matrix and colours, uploaded in one go, from
/// which a <see cref="MeshBatch"/> is drawn in one instanced call. A software renderer pays a fixed price for every
/// draw call (state checks, uniform uploads, vertex setup), so a burst of pieces of one shape costs one call.
/// The attribute locations are the ones <see cref="LitShader"/> and <see cref="ShadowMap"/>'s depth shader declare.
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    public const int ModelLocation = 6, NormalLocation = 10, ColorLocation = 13, EmissionLocation = 14;

    /// <summary>One instance as the shaders read it: matrices by columns, as GL takes them.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 ModelColumns;
        public Vector3 Normal0, Normal1, Normal2;
        public Vector4 Color, Emission;
    }

    private static readonly int Stride = Marshal.SizeOf<Instance>();

    private Instance[] _instances = new Instance[256];
    private uint _buffer;
    private int _capacity;

    /// <summary>Draw calls made since the last <see cref="Upload"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Replaces the buffer's contents with <paramref name="draws"/>, in order.</summary>
    public unsafe void Upload(IReadOnlyList<MeshDraw> draws)
    {
        DrawCalls = 0;
        if (draws.Count > _instances.Length) _instances = new Instance[Math.Max(draws.Count, _instances.Length * 2)];
        for (var i = 0; i < draws.Count; i++) _instances[i] = Of(draws[i]);
        if (draws.Count == 0) return;
        fixed (Instance* data = _instances)
        {
            if (draws.Count > _capacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _capacity = _instances.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _capacity * Stride, true);
            }
            else Rlgl.UpdateVertexBuffer(_buffer, data, draws.Count * Stride, 0);
        }
    }

    /// <summary>Draws <paramref name="batch"/>'s mesh once for each of its instances with the shader that is current.</summary>
    public unsafe void Draw(MeshBatch batch)
    {
        Rlgl.EnableVertexArray(batch.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        var offset = batch.First * Stride;
        for (var column = 0; column < 4; column++) Attribute(ModelLocation + column, 4, offset + column * 16);
        for (var column = 0; column < 3; column++) Attribute(NormalLocation + column, 3, offset + 64 + column * 12);
        Attribute(ColorLocation, 4, offset + 100);
        Attribute(EmissionLocation, 4, offset + 116);
        if (batch.Mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, batch.Mesh.TriangleCount * 3, null, batch.Count);
        else Rlgl.DrawVertexArrayInstanced(0, batch.Mesh.VertexCount, batch.Count);
        // The mesh's own draws elsewhere (the outline's band) read none of these.
        for (var location = ModelLocation; location <= EmissionLocation; location++) Rlgl.DisableVertexAttribute((uint)location);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        DrawCalls++;
    }

    private static void Attribute(int location, int size, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, Rlgl.FLOAT, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private static Instance Of(MeshDraw draw)
    {
        // The draw's model matrix is in raylib's layout: a row of the struct is a row of the matrix that multiplies
        // column vectors, so GL's columns are its transpose. Normals go through the inverse's transpose.
        var model = draw.Model;
        Matrix4x4.Invert(model, out var inverse);
        return new Instance
        {
            ModelColumns = Matrix4x4.Transpose(model),
            Normal0 = new Vector3(inverse.M11, inverse.M12, inverse.M13),
            Normal1 = new Vector3(inverse.M21, inverse.M22, inverse.M23),
            Normal2 = new Vector3(inverse.M31, inverse.M32, inverse.M33),
            Color = Bytes(draw.BaseColor.ToRaylib()),
            Emission = new Vector4(draw.Emission.R, draw.Emission.G, draw.Emission.B, draw.Emission.A),
        };
    }

    // A mesh's colour has always reached the shader as raylib's 8-bit material colour; the emission in full.
    private static Vector4 Bytes(Raylib_cs.Color c) => new Vector4(c.R, c.G, c.B, c.A) / 255f;

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
