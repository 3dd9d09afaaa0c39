using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class CameraClearViewTests
{
    sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public CameraClearView View = null!;
        public Transform Player = null!, Bot = null!;
        public MeshRenderer BotMesh = null!;
        public LineRenderer BotWing = null!;
        public TrailRenderer BotTrail = null!;
        public RiderShadow BotShadow = null!;

        public Scene()
        {
            Host.Engine.Build(() =>
            {
                // The camera at the origin looking down +z; the player 30 m ahead of it.
                var camera = new GameObject("Camera");
                View = camera.AddComponent<CameraClearView>();
                Player = new GameObject("Player").transform;
                Player.position = new Vec3(0f, 0f, 30f);
                var bot = new GameObject("Bot");
                Bot = bot.transform;
                var body = new GameObject("Body");
                body.transform.SetParent(Bot, false);
                body.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(1f);
                BotMesh = body.AddComponent<MeshRenderer>();
                BotWing = body.AddComponent<LineRenderer>();
                BotWing.startColor = BotWing.endColor = Color.white.WithAlpha(WingAlpha);
                BotTrail = new GameObject("Wheel").AddComponent<TrailRenderer>();
                BotTrail.transform.SetParent(Bot, false);
                BotShadow = new GameObject("Shadow").AddComponent<RiderShadow>();
                BotShadow.enabled = false; // only its flag is looked at here
                View._player = Player;
                View._others.Add(Bot);
                View._shadows.Add(BotShadow);
                return camera;
            });
        }

        public const float WingAlpha = 0.55f;

        public void BotAt(float z)
        {
            Bot.position = new Vec3(6f, 0f, z);
            Host.Step();
        }

        public void Hold(int frames) => Host.Run(frames);
    }

    // Frames at the host's 1/60 s for a whole fade, and a few more.
    static readonly int FullFade = (int)MathF.Ceiling(CameraClearView.FadeSeconds * 60f) + 3;

    [Fact]
    public void ARiderNearerToTheCameraThanThePlayer_FadesOut_AndBackInWhenLevelAgain()
    {
        var s = new Scene();
        var solid = s.BotMesh.sharedMaterial;
        s.BotAt(40f);
        Assert.Equal(1f, s.View.Visibility(0));
        Assert.Same(solid, s.BotMesh.sharedMaterial);

        // Straight to well between the player and the camera: it fades over a few frames, drawn see-through.
        s.BotAt(30f - CameraClearView.FadeFar - 1f);
        float shown = s.View.Visibility(0);
        Assert.InRange(shown, 0.5f, 0.99f);
        Assert.True(s.BotMesh.enabled && s.BotWing.enabled);
        Assert.True(s.BotMesh.sharedMaterial.transparent);
        Assert.Equal(shown, s.BotMesh.sharedMaterial.color.a, 4);
        Assert.Equal(Scene.WingAlpha * shown, s.BotWing.startColor.a, 4);
        Assert.Equal(shown, s.BotShadow.visibility, 4);
        // The rider's own material is left as it was: other riders may share it.
        Assert.False(solid.transparent);
        Assert.Equal(1f, solid.color.a);

        s.Hold(FullFade);
        Assert.True(s.View.IsHidden(0));
        Assert.False(s.BotMesh.enabled);
        Assert.False(s.BotWing.enabled);
        Assert.True(s.BotShadow.hidden);
        // Its trail is its own to switch (the air rules do); fading leaves it alone.
        Assert.True(s.BotTrail.enabled);

        // Level with the player again: it comes back through the same fade and ends drawn as built.
        s.BotAt(30f);
        Assert.InRange(s.View.Visibility(0), 0.01f, 0.5f);
        Assert.True(s.BotMesh.enabled && s.BotWing.enabled);
        Assert.False(s.BotShadow.hidden);
        s.Hold(FullFade);
        Assert.Equal(1f, s.View.Visibility(0));
        Assert.Same(solid, s.BotMesh.sharedMaterial);
        Assert.Equal(Scene.WingAlpha, s.BotWing.startColor.a);
        Assert.Equal(1f, s.BotShadow.visibility);
    }

    [Fact]
    public void HowFarARiderFades_FollowsHowMuchNearerThanThePlayerItIs()
    {
        const float Near = CameraClearView.FadeNear, Far = CameraClearView.FadeFar;
        // Metres nearer to the camera than the player, and how much of the rider shows once it has settled there.
        (float Nearer, float Low, float High)[] cases =
        [
            (-10f, 1f, 1f), (0f, 1f, 1f), (Near, 1f, 1f),
            (Near + (Far - Near) * 0.25f, 0.7f, 0.95f), ((Near + Far) * 0.5f, 0.45f, 0.55f), (Near + (Far - Near) * 0.75f, 0.05f, 0.3f),
            (Far, 0f, 0f), (Far + 15f, 0f, 0f),
        ];
        var s = new Scene();
        float last = 1f;
        foreach (var (nearer, low, high) in cases)
        {
            s.BotAt(30f - nearer);
            s.Hold(FullFade);
            float shown = s.View.Visibility(0);
            Assert.True(shown >= low && shown <= high, nearer + " m nearer: " + shown + " shows, not " + low + " to " + high);
            Assert.True(shown <= last, "coming nearer made the rider show more");
            Assert.Equal(shown > 0f, s.BotMesh.enabled);
            last = shown;
        }
    }

    [Fact]
    public void ARiderNearerThanThePlayerOnTheFirstFrame_IsNotDrawnAtAll()
    {
        // The grid is laid out before the first picture: nothing fades out in front of the start card.
        var s = new Scene();
        s.BotAt(30f - CameraClearView.FadeFar - 5f);

        Assert.True(s.View.IsHidden(0));
        Assert.False(s.BotMesh.enabled);
        Assert.True(s.BotShadow.hidden);
    }

    [Fact]
    public void TheShippedScene_ClearsTheViewOfEveryBot_NotOfThePlayer()
    {
        var content = ShippedContent.Instance;
        var host = new HeadlessHost();
        GameServices.UseDataFolder(host.Engine, Directory.CreateTempSubdirectory("skyslope-clear-").FullName);
        host.Engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup()));
        host.Engine.LoadSceneNow(0);
        host.Run(3);
        var refs = host.Engine.GetService<GameSceneRefs>();

        var view = refs.Camera!.GetComponent<CameraClearView>()!;
        Assert.Same(refs.Player.Root.transform, view._player);
        Assert.Equal(refs.Riders.Count - 1, view._others.Count);
        Assert.DoesNotContain(refs.Player.Root.transform, view._others);
        // Every rider casts a shadow that follows its body.
        var shadows = new List<Rigidbody>();
        foreach (var s in host.Engine.FindObjectsOfType<RiderShadow>()) shadows.Add(s._rider);
        foreach (var rider in refs.Riders) Assert.Contains(rider.Body, shadows);
    }

    // The camera at the origin looking along +z, the player 30 ahead; how much of a carried item at a point may show.
    [Theory]
    [InlineData(6f, 0f, 40f, 1f, 1f)]    // beyond the player: as built
    [InlineData(12f, 8f, 20f, 1f, 1f)]   // before the player but well off the line to it
    [InlineData(0f, 1f, 20f, 0.2f, 0.2f)] // on the line to the player: thinned to a hint
    [InlineData(3f, 1f, 20f, 0.2f, 0.6f)] // beside the line: partly
    [InlineData(6f, 0f, 9f, 0.25f, 0.6f)] // off the line but near the camera
    [InlineData(5f, 3f, -2f, 0f, 0.02f)] // at the camera's side: gone
    [InlineData(0f, 0.6f, 28.5f, 1f, 1f)] // in the player's own bag on its back: part of the rider
    public void CarriedCargo_ThinsOut_NearTheCamera_AndBeforeThePlayer(float x, float y, float z, float low, float high)
    {
        float shown = CameraClearView.CargoClearance(Vec3.Zero, new Vec3(0f, 0f, 30f), new Vec3(x, y, z));
        Assert.InRange(shown, low, high);
    }

    [Fact]
    public void CargoOfAFadingRider_FadesWithIt_AndIsItselfAgainOnceItLeaves()
    {
        var s = new Scene();
        // Its cargo comes after the race began, as pickups do.
        s.BotAt(40f);
        Transform item = null!;
        Material material = null!;
        s.Host.Engine.Build(() =>
        {
            var anchor = new GameObject("Bag");
            anchor.transform.SetParent(s.Bot, false);
            var go = new GameObject("Item");
            go.AddComponent<MeshFilter>().sharedMesh = Mesh.Sphere(0.3f);
            material = new Material(Color.yellow, "Item");
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            go.transform.SetParent(anchor.transform, false);
            item = go.transform;
            s.View._cargoAnchors.Add((anchor.transform, 0));
            return anchor;
        });
        // Well off the line to the player and far from the camera: only its rider's fade reaches it.
        s.BotAt(40f);
        Assert.Equal(1f, s.View.CargoVisibility(item));
        s.BotAt(30f - (CameraClearView.FadeNear + CameraClearView.FadeFar) * 0.5f);
        s.Hold(FullFade);
        float shown = s.View.Visibility(0);
        Assert.InRange(shown, 0.3f, 0.7f);
        Assert.Equal(shown, s.View.CargoVisibility(item), 3);
        Assert.True(material.transparent);
        Assert.Equal(shown, material.color.a, 3);

        // Used up, robbed or given back to the pool: it is drawn as built at once, wherever it goes next.
        item.SetParent(null, true);
        s.Hold(1);
        Assert.False(material.transparent);
        Assert.Equal(1f, material.color.a);
    }
}
