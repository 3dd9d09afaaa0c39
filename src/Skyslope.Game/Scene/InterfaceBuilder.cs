using Skyslope.Platform;
using static Skyslope.Game.InterfaceKit;

namespace Skyslope.Game;

/// <summary>The controls of the built interface, for the scene to wire to the interface controller.</summary>
public sealed class InterfaceParts
{
    public required GameObject Root { get; init; }
    public required GameObject Hud { get; init; }
    public required GameObject LevelUpPanel { get; init; }
    public required GameObject GameOverPanel { get; init; }
    /// <summary>The level-up panel's card, which the results board shares.</summary>
    public required GameObject LevelUpCard { get; init; }
    /// <summary>The game-over panel's card, which the results board shares.</summary>
    public required GameObject GameOverCard { get; init; }
    public required GameObject TutorialPanel { get; init; }
    public required GameObject SwipeHint { get; init; }
    public required Slider LevelSlider { get; init; }
    /// <summary>The strip at the top that holds the level number and the progress bar.</summary>
    public required GameObject LevelCard { get; init; }
    public required Text LevelText { get; init; }
    public required Toggle HapticToggle { get; init; }
    public required GameObject HapticOn { get; init; }
    public required GameObject HapticOff { get; init; }
    public required Button Restart { get; init; }
    public required Button NextLevel { get; init; }
    public required Button Retry { get; init; }
    public required Text Ready { get; init; }
    public required Text Go { get; init; }
    public required Text Place { get; init; }
    public required Text FinalPlace { get; init; }
}

/// <summary>
/// Lays out the game's screens on a 1920×1080 reference canvas: large, round and readable at a glance, with the
/// level and its progress at the top, the place at the top right, and one big button on each end-of-level card.
/// </summary>
public static class InterfaceBuilder
{
    static readonly Color SolidCard = Color.white;

    /// <summary>The strip at the top with the level number, the progress bar and the race time.</summary>
    internal static readonly Vec2 LevelCardSize = new(860f, 92f);

    /// <summary>Length of the progress bar, in reference units; it starts 232 units into the strip.</summary>
    internal const float ProgressBarWidth = 440f;

    public static InterfaceParts Build()
    {
        var root = new GameObject("Interface") { layer = Layers.UI };
        root.AddComponent<Canvas>();

        var hud = Panel(root, "Hud");
        // One slim solid strip, level number, bar and race time on a line: it keeps clear of the far track, which
        // rises towards the top of the screen, and nothing of the world shows through it to blur the figures.
        var levelCard = Element<Image>(hud, "LevelCard", Top, LevelCardSize, new Vec2(0f, -24f));
        levelCard.shape = ImageShape.RoundedRect;
        levelCard.cornerRadius = LevelCardSize.Y * 0.5f;
        levelCard.color = Color.white;
        levelCard.raycastTarget = false;
        Label(levelCard.gameObject, "Caption", "LEVEL", 34f, new Color(0.45f, 0.5f, 0.6f, 1f), Left, new Vec2(120f, 60f), new Vec2(34f, 0f))
            .alignment = TextAlignment.MiddleLeft;
        var levelText = Label(levelCard.gameObject, "Level", "1", 50f, Ink, Left, new Vec2(70f, 60f), new Vec2(152f, 0f));
        levelText.alignment = TextAlignment.MiddleLeft;
        var slider = Element<Slider>(levelCard.gameObject, "Progress", Left, new Vec2(ProgressBarWidth, 26f), new Vec2(232f, 0f));
        slider.shape = ImageShape.RoundedRect;
        slider.cornerRadius = 13f;
        slider.color = new Color(0.82f, 0.86f, 0.93f, 1f);
        slider.fillColor = Accent;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.interactable = false;
        slider.raycastTarget = false;

        var place = Label(hud, "Place", "", 150f, Ink, TopRight, new Vec2(360f, 180f), new Vec2(-40f, -20f));
        place.alignment = TextAlignment.MiddleRight;

        var toggle = Element<Toggle>(hud, "Haptics", TopLeft, new Vec2(130f, 130f), new Vec2(40f, -40f));
        toggle.shape = ImageShape.Circle;
        toggle.color = Card;
        var hapticOn = Icon(toggle.gameObject, "On", Icons.Vibration, Ink);
        var hapticOff = Icon(toggle.gameObject, "Off", Icons.VibrationOff, new Color(0.55f, 0.58f, 0.66f, 1f));

        var restart = Element<Button>(hud, "Restart", BottomLeft, new Vec2(130f, 130f), new Vec2(40f, 40f));
        restart.shape = ImageShape.Circle;
        restart.color = Card;
        Icon(restart.gameObject, "Icon", Icons.Restart, Ink);

        var ready = Label(hud, "Ready", "READY?", 200f, Ink, Centre, new Vec2(1200f, 260f), new Vec2(0f, 120f));
        ready.enabled = false;
        var go = Label(hud, "Go", "GO!", 260f, Accent, Centre, new Vec2(1200f, 300f), new Vec2(0f, 120f));
        go.enabled = false;

        var tutorial = Panel(root, "Tutorial");
        var hint = Element<Image>(tutorial, "Card", Bottom, new Vec2(1500f, 230f), new Vec2(0f, 70f));
        hint.shape = ImageShape.RoundedRect;
        hint.cornerRadius = 60f;
        hint.color = Card;
        hint.raycastTarget = false;
        Label(hint.gameObject, "Title", "HOLD TO START", 80f, Accent, Top, new Vec2(1400f, 100f), new Vec2(0f, -20f));
        Label(hint.gameObject, "Hint", "drag to steer, swipe up to glide", 56f, Ink, Bottom, new Vec2(1400f, 80f), new Vec2(0f, 30f));

        var swipeHint = Panel(root, "SwipeHint");
        // Low on the screen: the middle is where the player looks for the platform across the gap.
        var swipeCard = Element<Image>(swipeHint, "Card", Bottom, new Vec2(1100f, 260f), new Vec2(0f, 60f));
        swipeCard.shape = ImageShape.RoundedRect;
        swipeCard.cornerRadius = 60f;
        swipeCard.color = Card;
        swipeCard.raycastTarget = false;
        Label(swipeCard.gameObject, "Title", "SWIPE UP!", 96f, Accent, Centre, new Vec2(1000f, 120f), new Vec2(0f, 40f));
        Label(swipeCard.gameObject, "Hint", "open the glider to fly", 54f, Ink, Centre, new Vec2(1000f, 80f), new Vec2(0f, -60f));
        swipeHint.SetActive(false);

        var gameOver = Panel(root, "GameOver");
        AddShade(gameOver);
        var failCard = EndCard(gameOver, "OOPS!", "You fell off the track");
        var retry = BigButton(failCard, "Retry", "TRY AGAIN", Accent);
        Focusable(gameOver, retry).arrivalGrace = EndCardArrivalGrace;
        gameOver.SetActive(false);

        var levelUp = Panel(root, "LevelUp");
        AddShade(levelUp);
        var winCard = EndCard(levelUp, "LEVEL COMPLETE", "");
        var finalPlace = Label(winCard, "FinalPlace", "1st\nPLACE", 110f, Ink, Centre, new Vec2(EndColumnWidth, 260f), new Vec2(EndLeftX, 170f));
        var next = BigButton(winCard, "Next", "NEXT LEVEL", Good);
        Focusable(levelUp, next).arrivalGrace = EndCardArrivalGrace;
        levelUp.SetActive(false);

        return new InterfaceParts
        {
            Root = root, Hud = hud, LevelUpPanel = levelUp, GameOverPanel = gameOver, LevelUpCard = winCard, GameOverCard = failCard,
            TutorialPanel = tutorial, SwipeHint = swipeHint,
            LevelSlider = slider, LevelCard = levelCard.gameObject, LevelText = levelText, HapticToggle = toggle, HapticOn = hapticOn.gameObject,
            HapticOff = hapticOff.gameObject, Restart = restart, NextLevel = next, Retry = retry, Ready = ready, Go = go,
            Place = place, FinalPlace = finalPlace,
        };
    }

    // The end cards come up mid-race, while the player may still be steering or pressing to glide over the gap they
    // fell into: for this long the arrows leave the card's own button focused, so the Space that follows presses it.
    internal const float EndCardArrivalGrace = 0.6f;

    // End cards are wide: the card's own words, place and button on the left and right columns of the results board.
    internal static readonly Vec2 EndCardSize = new(1680f, 920f);
    internal const float EndLeftX = -480f, EndRightX = 340f, EndColumnWidth = 640f;

    static GameObject EndCard(GameObject panel, string title, string subtitle)
    {
        var card = Element<Image>(panel, "Card", Centre, EndCardSize, Vec2.Zero);
        card.shape = ImageShape.RoundedRect;
        card.cornerRadius = 70f;
        // Solid: a glider's bright wing or the road's stripes behind a see-through card read as drawn across it.
        card.color = SolidCard;
        Label(card.gameObject, "Title", title, 90f, Ink, Top, new Vec2(860f, 120f), new Vec2(0f, -50f));
        if (subtitle.Length > 0)
            Label(card.gameObject, "Subtitle", subtitle, 54f, new Color(0.35f, 0.4f, 0.5f, 1f), Centre, new Vec2(EndColumnWidth, 90f), new Vec2(EndLeftX, 190f));
        return card.gameObject;
    }

    static Button BigButton(GameObject card, string name, string caption, Color color)
    {
        var button = Element<Button>(card, name, Bottom, new Vec2(640f, 150f), new Vec2(EndRightX, 40f));
        button.shape = ImageShape.RoundedRect;
        button.cornerRadius = 75f;
        button.color = color;
        Label(button.gameObject, "Caption", caption, 70f, Color.white, Centre, new Vec2(600f, 120f), Vec2.Zero);
        return button;
    }

    static void AddShade(GameObject panel)
    {
        var shade = Element<Image>(panel, "Shade", Centre, Vec2.Zero, Vec2.Zero);
        shade.Stretch();
        shade.color = Shade;
        // The shade catches the pointer, so a press on the card's margin does not reach the race behind it.
        shade.raycastTarget = true;
    }

    static Image Icon(GameObject parent, string name, Glyph icon, Color color)
    {
        var image = Element<Image>(parent, name, Centre, new Vec2(80f, 80f), Vec2.Zero);
        image.shape = ImageShape.Icon;
        image.icon = icon;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
