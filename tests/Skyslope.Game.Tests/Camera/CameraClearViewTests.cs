using Skyslope.Game;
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

        public void BotAt(float z)
        {
            Bot.position = new Vec3(6f, 0f, z);
            Host.Step();
        }
    }

    [Fact]
    public void ARiderNearerToTheCameraThanThePlayer_IsHidden_UntilLevelWithThePlayerAgain()
    {
        var s = new Scene();
        s.BotAt(40f);
        Assert.True(s.BotMesh.enabled && s.BotWing.enabled);

        // Behind the player, between it and the camera.
        s.BotAt(30f - CameraClearView.HideMargin - 0.5f);
        Assert.False(s.BotMesh.enabled);
        Assert.False(s.BotWing.enabled);
        Assert.True(s.BotShadow.hidden);
        // Its trail is its own to switch (the air rules do); hiding leaves it alone.
        Assert.True(s.BotTrail.enabled);

        // Coming level: still hidden inside the margin, so it does not flicker at the edge.
        s.BotAt(30f - (CameraClearView.HideMargin + CameraClearView.ShowMargin) * 0.5f);
        Assert.False(s.BotMesh.enabled);

        s.BotAt(30f - CameraClearView.ShowMargin + 0.5f);
        Assert.True(s.BotMesh.enabled && s.BotWing.enabled);
        Assert.False(s.BotShadow.hidden);
    }

    [Fact]
    public void TheShippedScene_ClearsTheViewOfEveryBot_NotOfThePlayer()
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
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
}
