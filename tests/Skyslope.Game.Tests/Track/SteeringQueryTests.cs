namespace Skyslope.Game.Tests;

public sealed class SteeringQueryTests
{
    // A start platform, a gap, a long platform with two paths, a small platform beside its far end and a
    // platform turned 30° to the right.
    const string Level = """
        {
          "format": 1, "name": "Steering", "lowestPoint": -50, "difficulty": [[0, 0]],
          "track": [[0, 0, -20], [0, 0, 900]],
          "platforms": [
            { "position": [0, -1, 30], "size": [40, 2, 100], "paths": [[[-10, 1, -50], [-10, 1, 50]], [[0, 1, -50], [0, 1, 50]], [[10, 1, -50], [10, 1, 50]]] },
            { "position": [0, -1, 300], "size": [40, 2, 200], "paths": [[[-10, 1, -100], [-10, 1, 100]], [[10, 1, -100], [10, 1, 100]]] },
            { "position": [60, -1, 380], "size": [20, 2, 20], "paths": [[[0, 1, -10], [0, 1, 10]]] },
            { "position": [0, -1, 600], "rotation": [0, 30, 0], "size": [40, 2, 200], "paths": [[[-10, 1, -100], [-10, 1, 100]], [[10, 1, -100], [10, 1, 100]]] }
          ],
          "finishLine": { "position": [0, 5, 850], "size": [60, 30, 4] }
        }
        """;

    static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 0.05f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static (LevelScene Scene, LevelEnvironment Environment) Load()
    {
        var scene = LevelScene.Load(Level);
        return (scene, scene.Environment);
    }

    [Fact]
    public void ArrivingOnAPlatform_DrawsARandomPath_AndAnswersItsPointAhead()
    {
        var (scene, environment) = Load();
        var drawn = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            scene.Host.Engine.Random.InitState(seed);

            var answer = environment.GetNearestPoint(new SteeringInfo(false, -1, new Vec3(3, 2, 250)));

            Assert.True(answer.isOnPlatform);
            Assert.InRange(answer.chosenPath, 0, 1);
            AssertNear(new Vec3(answer.chosenPath == 0 ? -10 : 10, 0, 300), answer.point);
            drawn.Add(answer.chosenPath);
        }
        Assert.Equal([0, 1], drawn.Order());
    }

    [Theory]
    [InlineData(0, -10f)]
    [InlineData(1, 10f)]
    public void ARiderOnAPlatform_KeepsItsChosenPath_WhereverItRides(int chosen, float pathX)
    {
        var (_, environment) = Load();
        var info = new SteeringInfo(true, chosen, Vec3.Zero);
        foreach (var position in new[] { new Vec3(-15, 2, 210), new Vec3(15, 2, 260), new Vec3(9, 2, 320) })
        {
            info = environment.GetNearestPoint(info with { point = position });

            Assert.Equal((true, chosen), (info.isOnPlatform, info.chosenPath));
            AssertNear(new Vec3(pathX, 0, position.Z + 50), info.point);
        }
    }

    [Fact]
    public void ARiderOnAPlatformWithoutAPath_IsGivenTheNearestPath_ButNotBoundToIt()
    {
        var (_, environment) = Load();

        var answer = environment.GetNearestPoint(new SteeringInfo(true, -1, new Vec3(6, 2, 250)));

        Assert.Equal((true, -1), (answer.isOnPlatform, answer.chosenPath));
        AssertNear(new Vec3(10, 0, 300), answer.point);
    }

    [Fact]
    public void ACarriedPathThePlatformLacks_GivesItsNearestPath()
    {
        var (_, environment) = Load();

        // Index 2 came from the start platform, which has three paths; this one has two.
        var answer = environment.GetNearestPoint(new SteeringInfo(true, 2, new Vec3(-7, 2, 250)));

        Assert.Equal((true, 0), (answer.isOnPlatform, answer.chosenPath));
        AssertNear(new Vec3(-10, 0, 300), answer.point);
    }

    [Theory]
    [InlineData(0f, -5f, 150f)]   // over the gap
    [InlineData(0f, 30f, 300f)]   // high above a platform, out of its box
    public void OffItsNearestPlatform_ARiderIsAnsweredFromTheTrack(float x, float y, float z)
    {
        var (_, environment) = Load();

        var answer = environment.GetNearestPoint(new SteeringInfo(true, 1, new Vec3(x, y, z)));

        Assert.Equal((false, -1), (answer.isOnPlatform, answer.chosenPath));
        AssertNear(new Vec3(0, 0, z + 50), answer.point, 0.5f);
    }

    [Fact]
    public void OnAPlatform_ButNearerAnotherOrigin_ARiderIsAnsweredFromTheTrack()
    {
        var (scene, environment) = Load();
        // The small platform moved beside the long one's far end: its origin is nearer than any box of the long one.
        scene.Platform(2).transform.position = new Vec3(28, -1, 395);

        var answer = environment.GetNearestPoint(new SteeringInfo(true, 1, new Vec3(15, 2, 395)));

        Assert.Equal((false, -1), (answer.isOnPlatform, answer.chosenPath));
        AssertNear(new Vec3(0, 0, 445), answer.point, 0.5f);
    }

    [Fact]
    public void TheLookAhead_FollowsThePlatformsFacing_NotTheRiders()
    {
        var (_, environment) = Load();

        // Standing on the turned platform's centre: 50 along its forward (30° right of +z), onto its path 0.
        var answer = environment.GetNearestPoint(new SteeringInfo(true, 0, new Vec3(0, 2, 600)));

        Assert.True(answer.isOnPlatform);
        AssertNear(new Vec3(16.34f, 0, 648.3f), answer.point, 0.3f);
    }

    [Fact]
    public void PlatformsAtEqualDistance_TheEarlierInTheListAnswers()
    {
        var (scene, environment) = Load();
        // Move the small platform so that its origin is as far from the rider as the long one's.
        var small = scene.Platform(2).transform;
        small.position = new Vec3(0, -1, 480);

        var answer = environment.GetNearestPoint(new SteeringInfo(true, 0, new Vec3(0, -1, 390)));

        // The long platform holds the rider; the small one would have sent it to the track.
        Assert.True(answer.isOnPlatform);
        AssertNear(new Vec3(-10, 0, 400), answer.point);
    }

    [Fact]
    public void NoPlatforms_AnswersFromTheTrack()
    {
        var (scene, environment) = Load();
        foreach (var platform in scene.All<PlatformController>()) platform.gameObject.SetActive(false);
        environment.CollectPlatforms();

        var answer = environment.GetNearestPoint(new SteeringInfo(true, 0, new Vec3(0, 2, 300)));

        Assert.Equal((false, -1), (answer.isOnPlatform, answer.chosenPath));
        AssertNear(new Vec3(0, 0, 350), answer.point, 0.5f);
    }
}
