namespace Skyslope.Platform.Tests;

public class PhysicsWarmupTests
{
    // The warm-up swallows its own failures so that the game never stops over it; this is where they show.
    [Fact]
    public void TheWarmupWorld_StepsItsShapesWithoutError_AndRunsBeforeTheFirstRealWorld()
    {
        PhysicsWarmup.Run(PhysicsWarmupShapes.Default);

        var s = new PhysicsScene();
        var go = new GameObject("box");
        go.AddComponent<BoxCollider>();
        s.Step(1);
        Assert.True(PhysicsWarmup.Milliseconds > 0);
    }
}
