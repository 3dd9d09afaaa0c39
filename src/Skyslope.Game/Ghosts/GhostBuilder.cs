using Skyslope.Platform;
using static Skyslope.Game.InterfaceKit;

namespace Skyslope.Game;

/// <summary>
/// Adds the ghost to the scene: the recorder of the player's run, the see-through rider that rides the level's best
/// run, the split against it on the heads-up display and the line on the end-of-race cards when a run is kept.
/// </summary>
public static class GhostBuilder
{
    /// <summary>How much of the ghost shows through; enough to read at speed, not enough to take for a rider.</summary>
    const float Alpha = 0.5f;

    /// <summary>The pale glow every surface of the ghost is drawn towards, the same in every theme's light.</summary>
    static readonly Color Glow = Color.FromHex("#E3F4FF");

    /// <summary>Builds and wires it all; the riders, the interface, the race clock and the results must already be in the scene.</summary>
    public static void Build(GameSceneBuild scene)
    {
        var refs = scene.Refs;
        var ui = refs.Interface ?? throw new InvalidOperationException("the interface is built before the ghost");
        var clock = refs.RaceClock ?? throw new InvalidOperationException("the race clock is built before the ghost");
        var keeper = refs.Records ?? throw new InvalidOperationException("the records are built before the ghost");

        var root = new GameObject("Ghost");
        var recorder = root.AddComponent<GhostRecorder>();
        recorder._clock = clock;
        recorder._keeper = keeper;
        recorder._content = scene.Content;
        recorder._player = refs.Player.Root.transform;
        recorder._playerModes = refs.Player.ModeChanger;

        var rider = new GameObject("Ghost Rider");
        var look = Look(rider, scene.Content.Riders[0], scene.RiderLook, out var wing);
        var ghost = rider.AddComponent<GhostRider>();
        ghost._clock = clock;
        ghost._keeper = keeper;
        ghost._content = scene.Content;
        ghost._look = look;
        ghost._wing = wing;

        // Under the place at the top right, clear of the road ahead, which runs up the middle of the screen.
        var pill = CardImage(ui.Hud, "GhostSplit", TopRight, new Vec2(300f, 92f), new Vec2(-200f, -200f), Color.white, 46f);
        var label = Label(pill.gameObject, "Split", "", 60f, Ink, Centre, new Vec2(280f, 80f), Vec2.Zero);
        var splits = root.AddComponent<GhostSplits>();
        splits._recorder = recorder;
        splits._ghost = ghost;
        splits._clock = clock;
        splits._card = pill.gameObject;
        splits._label = label;

        foreach (var card in (ReadOnlySpan<GameObject>)[ui.LevelUpCard, ui.GameOverCard])
        {
            var board = card.GetComponent<ResultsBoard>() ?? throw new InvalidOperationException($"the card {card.name} has no results board");
            var line = card.AddComponent<GhostBoardLine>();
            line._recorder = recorder;
            line._keeper = keeper;
            line._newBest = board._newBest;
        }
        refs.Ghost = ghost;
        refs.GhostRecorder = recorder;
    }

    /// <summary>The player's rider as shapes only, every surface see-through: no body, no collider, nothing that acts.</summary>
    static GameObject Look(GameObject rider, RiderTuning tuning, RiderLook shared, out GameObject wing)
    {
        var look = RiderFactory.Child(rider, "Look", Vec3.Zero);
        RiderFactory.BuildLook(look, tuning, shared);
        // The wheels as they sit with the springs at rest, where the real ones ride on flat road.
        float rest = RiderFactory.RestHeight(tuning);
        for (int i = 0; i < RiderFactory.WheelPoints.Length; i++)
        {
            var wheel = RiderFactory.Child(look, "Wheel" + i, RiderFactory.WheelPoints[i] - new Vec3(0f, rest - 0.5f, 0f));
            wheel.transform.localRotation = QuatMath.Euler(0f, 0f, 90f);
            RiderFactory.Rod(wheel, 0.5f, 0.35f, shared.Wheel);
        }

        // The open glider as a sheet where the rider's wing line runs, on its two struts; shown while the run glided.
        wing = RiderFactory.Child(look, "Wing", Vec3.Zero);
        var sheet = RiderFactory.Child(wing, "Sheet", new Vec3(0f, 7.6f, 0f));
        RiderFactory.Shape(sheet, Mesh.Box(new Vec3(9f, 0.12f, 2.2f)), new Material(tuning.Color, tuning.Name + " Wing"));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var strut = RiderFactory.Child(wing, side < 0 ? "StrutLeft" : "StrutRight", new Vec3(1.6f * side, 4.2f, 0f));
            strut.transform.localRotation = QuatMath.Euler(0f, 0f, 20f * side);
            RiderFactory.Rod(strut, 0.08f, 7.5f, shared.Strut);
        }
        wing.SetActive(false);

        var seeThrough = new Dictionary<Material, Material>();
        foreach (var renderer in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var source = renderer.sharedMaterial;
            if (!seeThrough.TryGetValue(source, out var copy))
            {
                copy = new Material(source)
                {
                    name = "Ghost " + source.name,
                    // Paled towards a cool white and lit from within, so it reads as a ghost and not as a sixth rider.
                    color = Color.Lerp(source.color, Glow, 0.45f).WithAlpha(Alpha),
                    emission = 0.45f,
                    transparent = true,
                };
                seeThrough[source] = copy;
            }
            renderer.sharedMaterial = copy;
        }
        return look;
    }
}
