using Skyslope.Platform;
using static Skyslope.Game.InterfaceKit;

namespace Skyslope.Game;

/// <summary>
/// Adds the race figures to the heads-up display, each clear of the track ahead: the race time at the end of the
/// top strip, every rider as a dot in its colour along the progress bar, the cargo carried beside the place, and the
/// one-time hint to flick down and land, low on the screen below the rider.
/// </summary>
public static class HudBuilder
{
    /// <summary>The glow of the collectibles, for the cargo counter's mark.</summary>
    static readonly Color CargoGlow = Color.FromHex("#FFD23F");

    /// <summary>Builds and wires the figures; the riders, the interface and the race clock must already be in the scene.</summary>
    public static void Build(GameContent content, GameSceneRefs refs)
    {
        var ui = refs.Interface ?? throw new InvalidOperationException("the interface is built before the heads-up figures");
        var clock = refs.RaceClock ?? throw new InvalidOperationException("the race clock is built before the heads-up figures");

        // The race time, as "m:" and "ss.f" meeting at one point, so the digits stand still while they count.
        const float timeSplit = 752f;
        var minutes = Label(ui.LevelCard, "Minutes", "0:", 46f, Ink, Left, new Vec2(90f, 60f), new Vec2(timeSplit - 90f, 0f), TextAlignment.MiddleRight);
        var seconds = Label(ui.LevelCard, "Seconds", "00.0", 46f, Ink, Left, new Vec2(110f, 60f), new Vec2(timeSplit, 0f), TextAlignment.MiddleLeft);

        // Beside the place at the top right: a glowing mark and the number of items in the bag or on the wing.
        var pill = CardImage(ui.Hud, "Cargo", TopRight, new Vec2(190f, 92f), new Vec2(-340f, -64f), Color.white, 46f);
        var mark = Element<Image>(pill.gameObject, "Mark", Left, new Vec2(48f, 48f), new Vec2(24f, 0f));
        mark.shape = ImageShape.Circle;
        mark.color = CargoGlow;
        mark.raycastTarget = false;
        var cargo = Label(pill.gameObject, "Count", "0", 50f, Ink, Left, new Vec2(100f, 60f), new Vec2(84f, 0f), TextAlignment.MiddleLeft);

        var info = ui.Hud.AddComponent<HudRaceInfo>();
        info._clock = clock;
        info._playerGlider = refs.Player.Glider;
        info._minutes = minutes;
        info._seconds = seconds;
        info._cargo = cargo;

        var dots = new HudDot[refs.Riders.Count];
        // Bots first, so the player's dot is drawn over any it meets.
        for (int rider = 1; rider < dots.Length; rider++) dots[rider] = Dot(ui.LevelSlider, content.Riders[rider], false);
        dots[0] = Dot(ui.LevelSlider, content.Riders[0], true);
        var track = ui.Hud.AddComponent<HudRiderDots>();
        track._dots = dots;
        track._bar = ui.LevelSlider;
        track._clock = clock;

        var hint = Panel(ui.Root, "LandingHint");
        var card = CardImage(hint, "Card", Bottom, new Vec2(980f, 190f), new Vec2(0f, 50f), Card, 60f);
        Label(card.gameObject, "Title", "SWIPE DOWN!", 84f, Accent, Top, new Vec2(900f, 100f), new Vec2(0f, -14f));
        Label(card.gameObject, "Hint", "close the glider to land on the road", 48f, Ink, Bottom, new Vec2(900f, 70f), new Vec2(0f, 18f));
        hint.SetActive(false);
        var landing = ui.Root.AddComponent<HudLandingHint>();
        landing._card = hint;
        landing._swipeUpHint = ui.SwipeHint;
        landing._player = refs.Player;
        refs.LandingHint = landing;

        // In the top left corner, clear under the haptics switch (its foot is 170 units down), over the sky beside the
        // road: the middle, where the road ahead and the platform across a gap show, and the other hints' cards at the
        // bottom stay clear.
        var cargoHint = Panel(ui.Root, "CargoHint");
        var cargoCard = CardImage(cargoHint, "Card", TopLeft, new Vec2(680f, 200f), new Vec2(40f, -190f), Card, 50f);
        var cargoTitle = Label(cargoCard.gameObject, "Title", HudCargoHints.CargoFuelTitle, 60f, Accent, Top, new Vec2(640f, 72f), new Vec2(0f, -10f));
        var cargoText = Label(cargoCard.gameObject, "Hint", HudCargoHints.CargoFuelText, 38f, Ink, Bottom, new Vec2(640f, 100f), new Vec2(0f, 14f));
        cargoHint.SetActive(false);
        var cargoHints = ui.Root.AddComponent<HudCargoHints>();
        cargoHints._card = cargoHint;
        cargoHints._title = cargoTitle;
        cargoHints._text = cargoText;
        cargoHints._swipeUpHint = ui.SwipeHint;
        cargoHints._riders = refs.Riders;
        refs.CargoHints = cargoHints;
        refs.RiderDots = track;
    }

    static HudDot Dot(Slider bar, RiderTuning rider, bool player)
    {
        // The player's dot is larger and ringed in ink, so it stands out on the bar's fill of nearly its own colour.
        float size = player ? 48f : 36f;
        var ring = Element<Image>(bar.gameObject, rider.Name, Left, new Vec2(size, size), Vec2.Zero);
        // Centred on the rider's point along the bar.
        ring.pivot = new Vec2(0.5f, 0.5f);
        ring.shape = ImageShape.Circle;
        ring.color = player ? Ink : Color.white;
        ring.raycastTarget = false;
        var disc = Element<Image>(ring.gameObject, "Colour", Centre, new Vec2(size - (player ? 14f : 10f), size - (player ? 14f : 10f)), Vec2.Zero);
        disc.shape = ImageShape.Circle;
        disc.color = rider.Color;
        disc.raycastTarget = false;
        return new HudDot { Root = ring, Disc = disc };
    }
}
