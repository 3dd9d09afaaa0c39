using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>Road slabs built from the same sections are built once; anything that changes the road builds a new one.</summary>
public class LevelRoadSlabCacheTests
{
    static IReadOnlyList<IReadOnlyList<LevelRoadSection>> Road(float length, float halfWidth = 10f, float bend = 0f) =>
    [[
        new LevelRoadSection(Vec3.Zero, Vec3.UnitX, halfWidth),
        new LevelRoadSection(new Vec3(bend, 0f, length * 0.5f), Vec3.UnitX, halfWidth),
        new LevelRoadSection(new Vec3(0f, -2f, length), Vec3.UnitX, halfWidth),
    ]];

    [Fact]
    public void A_road_far_longer_than_any_level_gets_a_bounded_number_of_cross_stripes()
    {
        // Summing the stripe spacing stops moving past 1e8 metres in floats: the stripes are counted instead, and capped.
        var slab = LevelRoad.BuildSlab(Road(1e9f), 2f, "Endless");

        Assert.InRange(slab.vertexCount, 1, LevelMeshBuilder.MaxVertices);
    }

    [Fact]
    public void The_same_sections_give_the_same_mesh_and_any_change_a_new_one()
    {
        var first = LevelRoad.Slab(Road(80f), 2f, "Platform 1");
        Assert.Same(first, LevelRoad.Slab(Road(80f), 2f, "Platform 1"));

        Assert.NotSame(first, LevelRoad.Slab(Road(80f, bend: 0.25f), 2f, "Platform 1"));
        Assert.NotSame(first, LevelRoad.Slab(Road(80f, halfWidth: 12f), 2f, "Platform 1"));
        Assert.NotSame(first, LevelRoad.Slab(Road(80f), 3f, "Platform 1"));
        var renamed = LevelRoad.Slab(Road(80f), 2f, "Platform 2");
        Assert.NotSame(first, renamed);
        Assert.Equal("Platform 2", renamed.name);
        // Another theme paints the same road in its own colours.
        var alpine = LevelRoad.Slab(Road(80f), 2f, "Platform 1", LevelThemes.AlpineSnow);
        Assert.NotSame(first, alpine);
        Assert.Contains(LevelThemes.AlpineSnow.Road, alpine.Colors.ToArray());
        Assert.DoesNotContain(LevelThemes.AlpineSnow.Road, first.Colors.ToArray());
        // What the cache hands out is what building afresh gives.
        var built = LevelRoad.BuildSlab(Road(80f), 2f, "Platform 1");
        Assert.Equal(built.Positions.ToArray(), first.Positions.ToArray());
        Assert.Equal(built.Triangles.ToArray(), first.Triangles.ToArray());
        Assert.Equal(built.Colors.ToArray(), first.Colors.ToArray());
    }

    [Fact]
    public void Past_its_vertex_budget_the_cache_drops_the_slab_used_least_recently()
    {
        var cache = new LevelRoad.SlabCache();
        var big = new Mesh(new Vec3[LevelRoad.SlabCache.VertexBudget / 2], [], name: "big");
        cache.Add(Road(10f), 1f, "a", LevelThemes.Default, big);
        cache.Add(Road(20f), 1f, "b", LevelThemes.Default, big);
        Assert.True(cache.TryGet(Road(10f), 1f, "a", LevelThemes.Default, out _)); // a is now the more recent
        cache.Add(Road(30f), 1f, "c", LevelThemes.Default, big);

        Assert.True(cache.TryGet(Road(10f), 1f, "a", LevelThemes.Default, out _));
        Assert.False(cache.TryGet(Road(20f), 1f, "b", LevelThemes.Default, out _));
        Assert.True(cache.TryGet(Road(30f), 1f, "c", LevelThemes.Default, out _));
        Assert.Equal(2, cache.Count);
    }
}
