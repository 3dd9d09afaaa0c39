using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public class AirborneContactsTests
{
    static (HeadlessHost Host, RiderParts Left, RiderParts Right) TwoRiders(float height, bool ground)
    {
        var (riders, problems) = RiderTuningReader.ReadFolder(Path.Combine(AppContext.BaseDirectory, "assets", "riders"), botCount: 4);
        Assert.Empty(problems);
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.MakeCurrent();
        AirborneContacts.ApplyLayerRules();
        if (ground)
        {
            engine.Build(() =>
            {
                var g = new GameObject("Ground") { layer = Layers.Ground };
                g.transform.position = new Vec3(0f, -1f, 0f);
                g.AddComponent<BoxCollider>().size = new Vec3(200f, 2f, 200f);
                return g;
            });
        }
        var look = new RiderLook();
        // Facing each other, so the drive's sideways friction leaves their closing speed alone.
        var left = engine.Build(() => RiderFactory.Build(riders[1], new Vec3(-4f, height, 0f), QuatMath.Euler(new Vec3(0f, 90f, 0f)), look));
        var right = engine.Build(() => RiderFactory.Build(riders[2], new Vec3(4f, height, 0f), QuatMath.Euler(new Vec3(0f, -90f, 0f)), look));
        return (host, left, right);
    }

    [Theory]
    [InlineData(false, 5f)]  // in the air: they pass through one another
    [InlineData(true, 0.5f)] // on the road just after GO: they pass through, the bots fanning out must not knock anyone off
    [InlineData(true, 5f)]   // on the road later in the race: they bump
    public void Riders_bump_on_the_road_and_pass_through_each_other_in_the_air_and_at_the_start(bool onTheRoad, float secondsDriving)
    {
        var (host, left, right) = TwoRiders(onTheRoad ? RiderFactory.RestHeight(new RiderTuning { Name = "x", Color = Color.white }) : 300f, onTheRoad);
        host.Run(2);
        foreach (var rider in new[] { left, right })
        {
            rider.Movement.StartMovement();
            rider.Movement.AccelerationFactor = 0f; // driving, but pushing nowhere
        }
        host.Run(onTheRoad ? (int)(secondsDriving * 60f) : 2);
        left.Body.velocity = new Vec3(10f, left.Body.velocity.Y, 0f);
        right.Body.velocity = new Vec3(-10f, right.Body.velocity.Y, 0f);
        host.Run(30);

        bool crossed = left.Root.transform.position.X > right.Root.transform.position.X;
        bool bump = onTheRoad && secondsDriving > AirborneContacts.StartGrace;
        Assert.Equal(!bump, crossed);
    }
}
