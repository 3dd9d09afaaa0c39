/*
 * Drives two bots at each other and checks by their final order whether they collided. TwoRiders
 * applies the layer rules before it builds anything, then places the pair 8 units apart, over
 * ground only when asked.
 */
using Skyslope.Game;
using Skyslope.Platform;
using Xunit;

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
                var g = new GameObject("Ground") { layer = LayerMask.Ground };
                // Centred at -1 and 2 thick, the slab has its top at y = 0, the level the rest
                // height counts from.
                g.transform.position = new Vec3(0f, -1f, 0f);
                g.AddComponent<BoxCollider>().size = new Vec3(200f, 2f, 200f);
                return g;
            });
        }
        var look = new RiderLook();
        var left = engine.Build(() => RiderFactory.Build(riders[1], new Vec3(-4f, height, 0f), Quat.Identity, look));
        var right = engine.Build(() => RiderFactory.Build(riders[2], new Vec3(4f, height, 0f), Quat.Identity, look));
        return (host, left, right);
    }

    [Theory]
    [InlineData(false)] // in the air: they pass through one another
    [InlineData(true)]  // on the road: they bump
    public void Riders_bump_on_the_road_and_pass_through_each_other_in_the_air(bool onTheRoad)
    {
        var (host, left, right) = TwoRiders(onTheRoad ? RiderFactory.RestHeight(new RiderTuning { Name = "x", Color = Color.white }) : 300f, onTheRoad);
        host.Run(onTheRoad ? 60 : 2);
        left.Body.velocity = new Vec3(10f, 0f, 0f);
        right.Body.velocity = new Vec3(-10f, 0f, 0f);
        host.Run(30);

        // Unhindered, 30 frames at 60 a second carry each rider 5 units: left from -4 to 1, right
        // from 4 to -1, so they swap sides. A bump keeps their order.
        bool crossed = left.Root.transform.position.X > right.Root.transform.position.X;
        Assert.Equal(!onTheRoad, crossed);
    }
}
