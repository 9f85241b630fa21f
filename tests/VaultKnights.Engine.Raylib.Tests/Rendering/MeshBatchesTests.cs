/*
 * Checks how MeshBatches gathers draws into runs that can be drawn together. AddGrouped and
 * AddInOrder each append to one shared list of instances and return the range of batches they
 * added. Describe turns such a range back into text, so the expected grouping can be written as a
 * string. Clear empties the lists for the next frame.
 */
using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Raylib.Rendering;
using Color = VaultKnights.Engine.Core.Color;

namespace VaultKnights.Engine.Raylib.Tests.Rendering;

/// <summary>A frame's draws become one batch per mesh and clip, without losing a draw or the order that matters.</summary>
public class MeshBatchesTests
{
    private static readonly Rectangle Board = new(10, 20, 300, 400);

    // A draw is named by its mesh (a letter) and a number; the number rides in the depth so it can be told apart.
    private static MeshDraw Draw(string name, Rectangle? clip = null) =>
        new(new Mesh { VaoId = (uint)name[0] }, Matrix4x4.Identity, Color.White, Color.Black, float.Parse(name[1..])) { Clip = clip };

    /// <summary>
    /// Undoes Draw: "A1" is stored as vertex array 65 and depth 1, and reads back as "A1".
    /// </summary>
    private static string Name(MeshDraw draw) => $"{(char)draw.Mesh.VaoId}{draw.Depth}";

    /// <summary>
    /// The range picks batches, and each batch's First and Count pick its draws from the shared
    /// instances, so a wrong offset shows up as wrong names.
    /// </summary>
    private static string Describe(MeshBatches batches, Range added) =>
        string.Join(" | ", batches[added].ToArray().Select(b =>
            $"{(b.Clip != null ? "clipped " : "")}{string.Join(" ", Enumerable.Range(b.First, b.Count).Select(i => Name(batches.Instances[i])))}"));

    [Theory]
    [InlineData("A1 B1 A2 C1 B2 A3", "A1 A2 A3 | B1 B2 | C1")]
    [InlineData("A1", "A1")]
    [InlineData("", "")]
    public void Draws_whose_order_does_not_show_join_their_meshs_batch_in_order_of_first_sight(string draws, string expected)
    {
        var batches = new MeshBatches();
        // Dropping empty entries turns the empty string into no draws at all. Otherwise Draw would
        // get an empty name and fail on its first letter.
        var added = batches.AddGrouped(draws.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(d => Draw(d)).ToList());
        Assert.Equal(expected, Describe(batches, added));
    }

    [Fact]
    public void Draws_whose_order_shows_join_only_their_neighbours()
    {
        var batches = new MeshBatches();
        // B1 stands between A2 and A3, so the mesh A needs two batches here, where AddGrouped
        // would make one.
        var added = batches.AddInOrder(new[] { "A1", "A2", "B1", "A3", "A4" }.Select(d => Draw(d)).ToList());
        Assert.Equal("A1 A2 | B1 | A3 A4", Describe(batches, added));
    }

    [Fact]
    public void A_clip_keeps_a_draw_out_of_the_batch_of_its_mesh_drawn_whole()
    {
        var batches = new MeshBatches();
        var grouped = batches.AddGrouped([Draw("A1"), Draw("A2", Board), Draw("A3"), Draw("A4", Board), Draw("A5", new Rectangle(0, 0, 5, 5))]);
        // A6 has the mesh and clip of A2 and A4 but comes from another call, so it starts a batch
        // of its own. A8 is split from A7 by the clip alone.
        var ordered = batches.AddInOrder([Draw("A6", Board), Draw("A7", Board), Draw("A8")]);

        Assert.Equal("A1 A3 | clipped A2 A4 | clipped A5", Describe(batches, grouped));
        Assert.Equal("clipped A6 A7 | A8", Describe(batches, ordered));
    }

    [Fact]
    public void Every_list_of_a_frame_has_its_own_batches_and_a_new_frame_starts_empty()
    {
        var batches = new MeshBatches();
        var opaque = batches.AddGrouped([Draw("A1"), Draw("B1"), Draw("A2")]);
        var transparent = batches.AddInOrder([Draw("A3")]);
        // The ranges are read only after the third call, so adding a list must leave earlier
        // ranges valid. The order of first sight starts afresh with each call, which puts B2
        // before A4.
        var casters = batches.AddGrouped([Draw("B2"), Draw("A4")]);

        // One list of instances for the upload, each batch pointing at its own stretch of it.
        Assert.Equal("A1 A2 | B1", Describe(batches, opaque));
        Assert.Equal("A3", Describe(batches, transparent));
        Assert.Equal("B2 | A4", Describe(batches, casters));
        Assert.Equal(6, batches.Instances.Count);

        batches.Clear();
        Assert.Empty(batches.Instances);
        Assert.Equal("B3", Describe(batches, batches.AddGrouped([Draw("B3")])));
    }
}
