/*
 * Tests three scene-building helpers: interpolation between four corners, the lookup of the shared
 * piece material, and the merging of several meshes into one. The last two create objects outside
 * a scene callback, so they make their host's engine current first.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public class AuthoringHelpersTests
{
    /// <summary>
    /// The corners go round the square: u leads from A to B, v from A to D, and C is where both are
    /// 1. So (-3, 7) clamps to (0, 1), which is D.
    /// </summary>
    static readonly Vec3 A = new(0, 0, 0), B = new(2, 0, 0), C = new(2, 0, 2), D = new(0, 0, 2);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 2f, 0f)]
    [InlineData(1f, 1f, 2f, 2f)]
    [InlineData(0f, 1f, 0f, 2f)]
    [InlineData(0.5f, 0.5f, 1f, 1f)]
    [InlineData(-3f, 7f, 0f, 2f)] // parameters are clamped to the quadrilateral
    public void Four_corner_interpolation_hits_corners_and_centre(float u, float v, float x, float z)
    {
        var p = QuadraticLerp.Lerp(A, B, C, D, u, v);
        Assert.Equal(new Vec3(x, 0, z), p);
    }

    [Fact]
    public void The_material_provider_created_last_serves()
    {
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var first = new GameObject("first").AddComponent<MaterialProvider>();
        first._pieceDefaultMaterial = new Material("a");
        var second = new GameObject("second").AddComponent<MaterialProvider>();
        second._pieceDefaultMaterial = new Material("b");
        Assert.Same(second, MaterialProvider.Instance);
        // The static property must follow Instance to the newer provider, so it gives "b".
        Assert.Equal("b", MaterialProvider.PieceDefaultMaterial.name);
    }

    [Fact]
    public void Combining_keeps_the_geometry_in_place_and_empties_the_sources()
    {
        var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        var root = new GameObject("root");
        root.transform.position = new Vec3(10, 0, 0);
        root.transform.rotation = QuatMath.Euler(0, 90, 0);
        var filters = new MeshFilter[2];
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = new Vec3(0, 0, 3 * i);
            filters[i] = part.AddComponent<MeshFilter>();
            filters[i].sharedMesh = Mesh.Box(1f);
            part.AddComponent<MeshRenderer>();
        }
        var target = new GameObject("combined");
        // Starts inactive, so that the check on activeSelf below shows Combine turning it on.
        target.SetActive(false);
        target.AddComponent<MeshFilter>();
        var combiner = target.AddComponent<MeshCombiner>();
        combiner._root = root;
        combiner._meshFilters = filters;
        // The test sets _root and _meshFilters itself but not _meshRenderers, so this call comes
        // before Combine, which has to switch those renderers off.
        combiner.GetMeshRenderers();

        combiner.Combine();

        var merged = target.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(2 * Mesh.Box(1f).vertexCount, merged.vertexCount);
        // The bounds are in the root's own space: boxes centred at z 0 and 3 span -0.5 to 3.5. In
        // world space the root's quarter turn would lay the long side along x, and its position
        // would add 10.
        Assert.Equal(new Vec3(-0.5f, -0.5f, -0.5f), merged.boundsMin);
        Assert.Equal(new Vec3(0.5f, 0.5f, 3.5f), merged.boundsMax);
        Assert.True(target.activeSelf);
        Assert.Equal(new Vec3(10, 0, 0), root.transform.position);
        // The sources must give up both mesh and renderer, or the same geometry would be drawn
        // twice.
        Assert.All(filters, f => Assert.Null(f.sharedMesh));
        Assert.All(combiner._meshRenderers, r => Assert.False(r.enabled));
    }
}
