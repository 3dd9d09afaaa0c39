using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class CollectibleSwapTests
{
    static Transform Platform(FlowScene s) => s.Container.GetChild(0).Find("Platform")!;

    static List<GameObject> Items(Transform platform, string prefix)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < platform.childCount; i++)
        {
            var go = platform.GetChild(i).gameObject;
            if (!go.IsDestroyed && go.name.StartsWith(prefix, StringComparison.Ordinal)) list.Add(go);
        }
        return list;
    }

    [Fact]
    public void AuthoredCollectibles_AreSwappedForPooledCopies_InTheThirdFrame_KeepingPoseScaleAndParent()
    {
        var s = new FlowScene();
        s.Step(); // the level is placed in frame 1; its platforms start in frame 2
        var platform = Platform(s);
        var authored = Items(platform, "Authored");
        authored[1].transform.localRotation = QuatMath.Euler(0f, 40f, 10f);
        authored[1].transform.localScale = new Vec3(2f, 3f, 4f);
        var poses = authored.ConvertAll(a => (a.transform.position, a.transform.rotation, a.transform.localScale));

        s.Step(3);
        Assert.Equal(4, s.Frame);
        Assert.Equal(5, Items(platform, "Authored").Count);
        Assert.Empty(Items(platform, "Collectible"));

        s.Step();
        Assert.Empty(Items(platform, "Authored"));
        var copies = Items(platform, "Collectible");
        Assert.Equal(5, copies.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.Same(platform, copies[i].transform.parent);
            Assert.True(Vec3.Distance(poses[i].position, copies[i].transform.position) < 1e-4f);
            Assert.True(MathF.Abs(Quat.Dot(poses[i].rotation, copies[i].transform.rotation)) > 0.99999f);
            Assert.Equal(poses[i].localScale, copies[i].transform.localScale);
            Assert.True(copies[i].activeSelf);
        }
    }

    [Fact]
    public void InactiveAuthoredCollectible_IsNotReplaced_ButADisabledColliderIs()
    {
        var s = new FlowScene();
        s.Step();
        var authored = Items(Platform(s), "Authored");
        authored[0].SetActive(false);
        authored[1].GetComponent<SphereCollider>()!.enabled = false;
        s.Step(4);

        Assert.False(authored[0].IsDestroyed);
        Assert.True(authored[1].IsDestroyed);
        Assert.Equal(4, Items(Platform(s), "Collectible").Count);
    }

    [Fact]
    public void UnloadingALevel_GivesItsCollectiblesBackToThePool_WhereTheySurviveInactive()
    {
        var s = new FlowScene();
        s.Step(5);
        var copies = Items(Platform(s), "Collectible");
        Assert.Equal(5, copies.Count);

        s.Levels.DeleteOldLevelAssets();
        s.Step();
        Assert.Equal(0, s.Container.childCount);
        Assert.All(copies, c =>
        {
            Assert.False(c.IsDestroyed);
            Assert.False(c.activeSelf);
        });
    }

    // The swap runs in frame 5; a scene reload or a level replay before it, or in its very frame, must not
    // hand the authored items to the pool (which did not make them and would warn about each).
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void LeavingTheLevelInItsFirstFrames_LogsNothing(int frame, bool sceneReload)
    {
        var s = new FlowScene();
        var log = (MemoryLog)s.Host.Engine.Log;
        s.Step(frame - 1);
        // Before frame 1 the level is not placed yet; its platform then has not even started when it goes.
        var platform = frame > 1 ? Platform(s) : null;
        if (sceneReload) s.Restart.Click();
        else s.UI.OnReplayBtnClick();
        s.Step(); // the reload or the unload happens at the end of this frame
        Assert.True(platform?.gameObject.IsDestroyed ?? true);

        s.Step(10);
        Assert.Empty(log.Lines);
        // The level that came in its place swapped its own items as usual.
        Assert.Equal(5, Items(Platform(s), "Collectible").Count);
    }

    [Fact]
    public void ACopyHandedOutAgain_HasItsColliderOn_AndSitsWhereAsked()
    {
        var s = new FlowScene();
        s.Step(5);
        var copy = Items(Platform(s), "Collectible")[0];
        copy.GetComponent<SphereCollider>()!.enabled = false;
        s.Collectibles.Destroy(copy);
        Assert.False(copy.activeSelf);

        var parent = new GameObject("holder").transform;
        parent.position = new Vec3(5f, 5f, 5f);
        var again = HandOutAgain(s, copy, new Vec3(1f, 2f, 3f), Quat.Identity, new Vec3(3f), parent);
        Assert.True(again.activeSelf);
        Assert.True(again.GetComponent<SphereCollider>()!.enabled);
        Assert.Same(parent, again.transform.parent);
        Assert.True(Vec3.Distance(new Vec3(1f, 2f, 3f), again.transform.position) < 1e-4f);
        Assert.Equal(new Vec3(3f), again.transform.localScale);
    }

    // The pool may hand out any free copy; take them until the one given back comes out.
    static GameObject HandOutAgain(FlowScene s, GameObject copy, Vec3 position, Quat rotation, Vec3 scale, Transform? parent)
    {
        GameObject again = copy;
        for (int i = 0; i < 200 && !ReferenceEquals(again = s.Collectibles.Instantiate(position, rotation, scale, parent), copy); i++) { }
        Assert.Same(copy, again);
        return again;
    }

    [Theory]
    [InlineData("move")]
    [InlineData("rotate")]
    [InlineData("scale")]
    [InlineData("sequence")]
    public void ACopyGivenBackMidTween_ComesOutAgainWithoutIt_AndTheTweenNeverCompletes(string kind)
    {
        var s = new FlowScene();
        s.Step(5);
        var copy = Items(Platform(s), "Collectible")[0];
        var t = copy.transform;
        int completed = 0;
        Tween tween = kind switch
        {
            "move" => t.DOMove(t.position + new Vec3(0f, 20f, 0f), 1f),
            "rotate" => t.DOLocalRotate(new Vec3(0f, 90f, 0f), 1f),
            _ => t.DOScale(5f, 1f),
        };
        // A completion step is where a holder would give the item back; it must not run for the old holder.
        tween.OnComplete(() => completed++);
        // The sequence has no target of its own; only its steps on the item stop.
        if (kind == "sequence") Tweens.Sequence().AppendInterval(0.1f).Append(t.DOMove(t.position + new Vec3(0f, 20f, 0f), 1f)).Join(tween);
        s.Step(15); // well under way
        Assert.True(tween.IsActive());

        s.Collectibles.Destroy(copy);
        var rotation = QuatMath.Euler(0f, 30f, 0f);
        var again = HandOutAgain(s, copy, new Vec3(1f, 2f, 3f), rotation, new Vec3(2f), null);
        s.Step(90); // past the end the tween would have had
        Assert.True(Vec3.Distance(new Vec3(1f, 2f, 3f), again.transform.position) < 1e-4f);
        Assert.True(MathF.Abs(Quat.Dot(rotation, again.transform.rotation)) > 0.99999f);
        Assert.Equal(new Vec3(2f), again.transform.localScale);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Platforms_AreCollectedFromActiveObjectsInHierarchyOrder()
    {
        var s = new FlowScene();
        s.Step();
        var env = s.Levels.CurrentEnvironment!;
        Assert.Single(env.Platforms);

        var extra = new GameObject("Second");
        extra.transform.SetParent(env.transform, false);
        extra.AddComponent<PlatformController>()._waypointBucketController = extra.AddComponent<WaypointBucketController>();
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(env.transform, false);
        hidden.AddComponent<PlatformController>();
        hidden.SetActive(false);
        env.CollectPlatforms();

        Assert.Equal(2, env.Platforms.Count);
        Assert.Equal("Platform", env.Platforms[0].gameObject.name);
        Assert.Equal("Second", env.Platforms[1].gameObject.name);
    }

    [Theory]
    [InlineData(0f, 0f, 180f, true)]
    [InlineData(29.9f, 0f, 180f, true)]
    [InlineData(31f, 0f, 180f, false)]
    [InlineData(0f, 0f, 381f, false)]
    [InlineData(0f, 9.9f, 180f, true)]
    [InlineData(0f, -13f, 180f, false)]
    public void Contains_TestsTheWorldPointAgainstTheLocalBox(float x, float y, float z, bool inside)
    {
        var s = new FlowScene();
        s.Step();
        var platform = s.Levels.CurrentEnvironment!.Platforms[0];
        Assert.Equal(inside, platform.Contains(new Vec3(x, y, z)));
    }
}
