/*
 * Checks that a LevelMeshBuilder stops at its vertex limit, closes once ToMesh has run, and starts
 * empty even when it takes over the lists of a finished one. The Quads helper fills builders with
 * a row of quads whose positions show which quad a vertex came from.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Builders lend their lists to the next builder once their mesh is made; no mesh may see another's quads.</summary>
public class LevelMeshBuilderTests
{
    static void Quads(LevelMeshBuilder builder, int count)
    {
        // Quad i begins at x = i and adds four vertices, so vertex 4 * i lies at (i, 0, 0).
        for (int i = 0; i < count; i++)
            builder.Quad(new Vec3(i, 0, 0), new Vec3(i, 0, 1), new Vec3(i + 1, 0, 1), new Vec3(i + 1, 0, 0), Color.white);
    }

    [Fact]
    public void Quad_StopsTheBuildWithAMessage_WhenTheMeshWouldPassItsVertexLimit()
    {
        var builder = new LevelMeshBuilder();
        // 250,000 quads fill the limit exactly and must pass; one more would make 1,000,004
        // vertices.
        Quads(builder, LevelMeshBuilder.MaxVertices / 4);

        var e = Assert.Throws<InvalidDataException>(() => Quads(builder, 1));
        Assert.Contains("more than 1000000 vertices", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Meshes_built_one_after_another_keep_only_their_own_quads_and_a_finished_builder_refuses_more()
    {
        var first = new LevelMeshBuilder();
        Quads(first, 3);
        var a = first.ToMesh("a");
        Assert.Throws<InvalidOperationException>(() => Quads(first, 1));
        Assert.Throws<InvalidOperationException>(() => first.ToMesh("again"));

        var second = new LevelMeshBuilder();
        Assert.Equal(0, second.VertexCount);
        Quads(second, 1);
        // A builder made while another is still open gets lists of its own.
        var third = new LevelMeshBuilder();
        Quads(third, 2);
        var b = second.ToMesh("b");
        var c = third.ToMesh("c");

        // Three quads give 12 vertices and, at two triangles each, 18 indices. Vertex 8 opens the
        // third.
        Assert.Equal(12, a.vertexCount);
        Assert.Equal(18, a.Triangles.Length);
        Assert.Equal(4, b.vertexCount);
        Assert.Equal(8, c.vertexCount);
        Assert.Equal(new Vec3(2, 0, 0), a.Positions[8]);
        Assert.Equal(new Vec3(0, 0, 0), b.Positions[0]);
        Assert.Equal(new Vec3(1, 0, 0), c.Positions[4]);
    }
}
