using System.Runtime.InteropServices;
using Raylib_cs;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>Draws of one mesh under one clip, drawn in one call: instances <see cref="First"/> onwards of the frame's list.</summary>
internal readonly record struct MeshBatch(Mesh Mesh, Rectangle? Clip, int First, int Count);

/// <summary>
/// Turns a frame's mesh draws into batches of one mesh and clip each, so that a burst of pieces of one shape costs one
/// draw call instead of one per piece. The instances of every batch lie in one list, batch after batch, which the GPU
/// gets in one upload. Built every frame: once the lists have grown, it allocates nothing.
/// </summary>
internal sealed class MeshBatches
{
    private readonly List<MeshDraw> _instances = new();
    private readonly List<MeshBatch> _batches = new();
    private readonly List<int> _groupOf = new();
    private readonly List<int> _filled = new();

    /// <summary>Every batch's instances, in batch order.</summary>
    public IReadOnlyList<MeshDraw> Instances => _instances;

    public IReadOnlyList<MeshBatch> Batches => _batches;

    /// <summary>The batches of one <see cref="AddGrouped"/> or <see cref="AddInOrder"/>.</summary>
    public ReadOnlySpan<MeshBatch> this[Range added] => CollectionsMarshal.AsSpan(_batches)[added];

    public void Clear()
    {
        _instances.Clear();
        _batches.Clear();
    }

    /// <summary>
    /// Batches draws whose order does not matter (shadow casters, drawn into a depth map; a model's outlined parts):
    /// every draw of a mesh and clip joins that pair's batch. Batches come in the order of their first draw and keep
    /// their draws' order. Returns the range of <see cref="Batches"/> added.
    /// </summary>
    public Range AddGrouped(List<MeshDraw> draws)
    {
        var start = _batches.Count;
        _groupOf.Clear();
        foreach (var draw in draws)
        {
            var group = start;
            while (group < _batches.Count && !Joins(_batches[group], draw)) group++;
            if (group == _batches.Count) _batches.Add(new MeshBatch(draw.Mesh, draw.Clip, 0, 0));
            _batches[group] = _batches[group] with { Count = _batches[group].Count + 1 };
            _groupOf.Add(group);
        }
        // Each batch's place in the instance list follows from the counts; the draws are then dealt out in order.
        _filled.Clear();
        var next = _instances.Count;
        for (var b = start; b < _batches.Count; b++)
        {
            _batches[b] = _batches[b] with { First = next };
            _filled.Add(0);
            next += _batches[b].Count;
        }
        for (var i = _instances.Count; i < next; i++) _instances.Add(default);
        for (var i = 0; i < draws.Count; i++)
        {
            var b = _groupOf[i];
            _instances[_batches[b].First + _filled[b - start]++] = draws[i];
        }
        return start.._batches.Count;
    }

    /// <summary>
    /// Batches draws whose order counts: transparent meshes blended back to front, and opaque ones drawn nearest first
    /// so that the depth test spares the shading of what they hide (most of a software renderer's work). Only
    /// neighbours of one mesh and clip join, so the order stays exactly as given. Returns the range of
    /// <see cref="Batches"/> added.
    /// </summary>
    public Range AddInOrder(List<MeshDraw> draws)
    {
        var start = _batches.Count;
        foreach (var draw in draws)
        {
            var last = _batches.Count - 1;
            if (last >= start && Joins(_batches[last], draw)) _batches[last] = _batches[last] with { Count = _batches[last].Count + 1 };
            else _batches.Add(new MeshBatch(draw.Mesh, draw.Clip, _instances.Count, 1));
            _instances.Add(draw);
        }
        return start.._batches.Count;
    }

    private static bool Joins(MeshBatch batch, MeshDraw draw) =>
        batch.Mesh.VaoId == draw.Mesh.VaoId && SameClip(batch.Clip, draw.Clip);

    private static bool SameClip(Rectangle? a, Rectangle? b) =>
        a is not { } x ? b is null : b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height;
}
