/*
 * Tests the object pool through both of its faces: the static Pool calls that game code uses, and
 * the ObjectPool service of the host's engine, which gives the counts. NewPool() makes a host and
 * then a pool named C of Coin copies. Copies wait inactive under a holder object, go to the scene
 * root when taken, and return to the holder when freed. The later tests cover copies that are
 * destroyed, freed during another object's destruction, or caught in a scene load.
 */
namespace Skyslope.Platform.Tests;

public sealed class ObjectPoolTests
{
    /// <summary>
    /// One Template instance serves all the tests, since creating a known name again with another
    /// template throws. The Probe on each copy writes the journal lines that are counted below.
    /// </summary>
    static readonly Template Coin = new("Coin", () =>
    {
        var coin = new GameObject("Coin");
        coin.AddComponent<Probe>();
        return coin;
    });

    /// <summary>
    /// The host has to exist before Pool.Create runs, because the static call names no engine. The
    /// service fetched afterwards sees the pool that the static call made.
    /// </summary>
    static ObjectPool NewPool(out HeadlessHost host, int count = 3)
    {
        host = Journal.NewHost();
        Pool.Create("C", Coin, count);
        return host.Engine.GetService<ObjectPool>();
    }

    [Fact]
    public void Create_MakesTheCopiesInAdvance_ParkedInactiveUnderThePoolsObject()
    {
        var pool = NewPool(out var host);
        Assert.True(Pool.Has("C"));
        Assert.False(Pool.Has("D"));
        Assert.Equal(3, pool.CountFree("C"));
        Assert.Equal(3, Journal.Of("Awake").Count);
        // Assert.Single also proves that no waiting copy lies loose at the root: the holder is the
        // one root object.
        var holder = Assert.Single(host.Engine.RootObjects);
        Assert.Equal(3, holder.transform.childCount);
        Assert.All(holder.transform.Children, t => Assert.False(t.gameObject.activeSelf));

        // The count is a total, not an addition: with 3 already made, asking for 5 builds 2 more.
        Pool.Create("C", Coin, 5); // tops up
        Assert.Equal(5, pool.CountMade("C"));
        Assert.Throws<InvalidOperationException>(() => Pool.Create("C", new Template("Other", () => new GameObject("o")), 1));
    }

    [Fact]
    public void Get_HandsOutActiveCopiesAtTheRoot_AndGrowsWithoutLimit()
    {
        var pool = NewPool(out var host, count: 2);
        // Two copies were made in advance, so the last three of these five are built on demand.
        var got = Enumerable.Range(0, 5).Select(_ => Pool.Get("C")).ToList();
        Assert.Equal(5, got.Distinct().Count());
        Assert.All(got, c =>
        {
            Assert.True(c.activeInHierarchy);
            Assert.Null(c.transform.parent);
        });
        Assert.Equal(5, pool.CountMade("C"));
        Assert.Equal(0, pool.CountFree("C"));
        // Start runs with the first frame after a copy becomes active, so the step is needed
        // before counting.
        host.Step();
        Assert.Equal(5, Journal.Of("Start").Count);
        Assert.Throws<KeyNotFoundException>(() => Pool.Get("nope"));
    }

    [Fact]
    public void Reserve_MakesCopiesUntilThatManyWait_SoThatManyGetsBuildNothing()
    {
        var pool = NewPool(out _, count: 2);
        var held = Pool.Get("C");
        // One copy waits and one is held, so reaching 4 waiting means building 3, which brings the
        // total made from 2 to 5.
        pool.Reserve("C", 4);
        Assert.Equal(4, pool.CountFree("C"));
        Assert.Equal(5, pool.CountMade("C"));
        for (int i = 0; i < 4; i++) Assert.NotSame(held, Pool.Get("C"));
        Assert.Equal(5, pool.CountMade("C"));
        // Reserve only ever adds: a number already met builds nothing and removes nothing.
        pool.Reserve("C", 0);
        Assert.Equal(5, pool.CountMade("C"));
        Assert.Throws<KeyNotFoundException>(() => pool.Reserve("nope", 1));
    }

    [Fact]
    public void Free_ParksTheCopy_AndTheNextGetReusesIt()
    {
        var pool = NewPool(out var host, count: 1);
        var coin = Pool.Get("C");
        // The holder was made before the coin came out to the root, so it is the first root
        // object.
        var holder = host.Engine.RootObjects[0];
        Pool.Free(coin);
        Pool.Free(coin); // twice is harmless
        Assert.False(coin.activeSelf);
        Assert.Same(holder.transform, coin.transform.parent);
        // Had the second Free queued the coin again, the count would be 2 and two later Gets would
        // share one object.
        Assert.Equal(1, pool.CountFree("C"));
        Assert.Same(coin, Pool.Get("C"));
        Assert.Equal(1, pool.CountMade("C"));
    }

    [Fact]
    public void Free_FromTheHoldersDestructionStep_KeepsTheCopyAlive()
    {
        var pool = NewPool(out var host, count: 2);
        var platform = new GameObject("Platform");
        var coins = new[] { Pool.Get("C"), Pool.Get("C") };
        foreach (var c in coins) c.transform.SetParent(platform.transform, false);
        platform.AddComponent<Probe>().onDestroy = p =>
        {
            // The search includes inactive objects and leaves out the platform's own Probe. ToList
            // finishes it before the first Free moves a child out of the tree being searched.
            var mine = p.GetComponentsInChildren<Probe>(true).Where(x => x.gameObject != p.gameObject).Select(x => x.gameObject).ToList();
            foreach (var c in mine) Pool.Free(c);
        };
        host.Step();
        // The platform's destruction step runs before its children are taken. Freeing moves the
        // coins under the pool's holder in time, so they are no longer part of the doomed tree.
        Component.Destroy(platform);
        host.Step();

        Assert.True(platform.IsDestroyed);
        Assert.All(coins, c => Assert.False(c.IsDestroyed));
        Assert.Equal(2, pool.CountFree("C"));
        Assert.DoesNotContain("Coin.OnDestroy", Journal.Lines);
        Assert.True(Pool.Get("C").activeInHierarchy);
    }

    [Fact]
    public void DestroyedCopies_AreNeverHandedOutAgain()
    {
        var pool = NewPool(out var host, count: 1);
        var coin = Pool.Get("C");
        Pool.Free(coin);
        Component.Destroy(coin);
        // The coin is only marked at this point, as destruction waits for the end of the frame.
        // Get has to pass over a marked copy as well as a finished one, and builds a new one
        // instead.
        var next = Pool.Get("C");
        Assert.NotSame(coin, next);
        host.Step();
        Assert.True(coin.IsDestroyed);
        Pool.Free(coin); // ignored
        Assert.Equal(0, pool.CountFree("C"));
    }

    [Fact]
    public void FreeingAStranger_DestroysItWithAWarning()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        Pool.Create("C", Coin, 1);
        var stranger = new GameObject("Stranger");
        // The pool did not make this object and has no place to park it, so Free destroys it. The
        // step below lets that destruction take effect.
        Pool.Free(stranger);
        host.Step();
        Assert.True(stranger.IsDestroyed);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Stranger", StringComparison.Ordinal));
    }

    [Fact]
    public void SceneLoad_ClearsThePools_SoTheNewSceneCanMakeThemAgain()
    {
        Journal.Clear();
        // The delegate builds the scene, so it makes the pool at the start and again on each load.
        // The second run only works if the load has cleared the old pool.
        var host = new HeadlessHost(_ => Pool.Create("C", Coin, 2));
        var level = new GameObject("Level");
        var coin = Pool.Get("C");
        coin.transform.SetParent(level.transform, false);
        // This frees the coin while the old scene is being torn down. Unlike with a single
        // destroyed platform, the coin must not be saved, or it would leak into the new scene.
        level.AddComponent<Probe>().onDestroy = _ => Pool.Free(coin);

        host.Engine.LoadSceneNow(0);
        Assert.True(coin.IsDestroyed);
        Assert.True(level.IsDestroyed);
        var pool = host.Engine.GetService<ObjectPool>();
        Assert.Equal(2, pool.CountFree("C"));
        Assert.Single(host.Engine.RootObjects);
        // Two of these come from the new pool and the third is built on demand, so a destroyed
        // copy left in the queue would show here.
        Assert.All(Enumerable.Range(0, 3).Select(_ => Pool.Get("C")), c => Assert.False(c.IsDestroyed));
    }
}
