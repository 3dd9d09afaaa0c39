using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The building blocks of the pause menu and the settings screen, in the race screens' look: white rounded cards,
/// large round buttons, pill switches and thick sliders, on the 1920×1080 reference canvas.
/// </summary>
public static class SettingsWidgets
{
    // The race screens' own colours, so the menus cannot drift from them.
    public static readonly Color Ink = InterfaceKit.Ink;
    public static readonly Color Muted = InterfaceKit.Muted;
    public static readonly Color CardColor = Color.white;
    public static readonly Color Accent = InterfaceKit.Accent;
    public static readonly Color Good = InterfaceKit.Good;
    public static readonly Color Calm = Color.FromHex("#4A7BD0");
    public static readonly Color Off = new(0.78f, 0.81f, 0.87f, 1f);
    public static readonly Color Shade = new(0.08f, 0.1f, 0.18f, 0.55f);

    public static readonly Vec2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    public static readonly Vec2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), TopLeft = new(0f, 1f);

    public static GameObject Panel(GameObject parent, string name) => InterfaceKit.Panel(parent, name);

    /// <summary>A shade over the whole window that takes the pointer, so nothing behind it is pressed.</summary>
    public static void AddShade(GameObject panel)
    {
        var shade = Element<Button>(panel, "Shade", Centre, Vec2.Zero, Vec2.Zero);
        shade.Stretch();
        shade.color = Shade;
        shade.pressedTint = Color.white;
        shade.navigable = false;
    }

    /// <summary>Makes <paramref name="screen"/> operable with keys and the pad, with <paramref name="first"/> focused when it comes up.</summary>
    public static FocusScope Focusable(GameObject screen, Selectable? first) => InterfaceKit.Focusable(screen, first);

    public static Image Card(GameObject parent, string name, Vec2 size, Vec2 offset)
    {
        var card = Element<Image>(parent, name, Centre, size, offset);
        card.shape = ImageShape.RoundedRect;
        card.cornerRadius = 70f;
        card.color = CardColor;
        return card;
    }

    public static Button BigButton(GameObject parent, string name, string caption, Color color, Vec2 anchor, Vec2 size, Vec2 offset, float fontSize = 64f)
    {
        var button = Element<Button>(parent, name, anchor, size, offset);
        button.shape = ImageShape.RoundedRect;
        button.cornerRadius = size.Y * 0.5f;
        button.color = color;
        Label(button.gameObject, "Caption", caption, fontSize, Color.white, Centre, size - new Vec2(40f, 20f), Vec2.Zero);
        return button;
    }

    /// <summary>A pill switch: green with "ON", grey with "OFF"; call <see cref="ShowToggle"/> after its value changes.</summary>
    public static Toggle Switch(GameObject parent, string name, Vec2 anchor, Vec2 offset)
    {
        var size = new Vec2(190f, 84f);
        var toggle = Element<Toggle>(parent, name, anchor, size, offset);
        toggle.shape = ImageShape.RoundedRect;
        toggle.cornerRadius = 42f;
        Label(toggle.gameObject, "State", "", 46f, Color.white, Centre, size, Vec2.Zero);
        ShowToggle(toggle);
        return toggle;
    }

    public static void ShowToggle(Toggle toggle)
    {
        toggle.color = toggle.isOn ? Good : Off;
        var label = toggle.transform.Find("State")?.gameObject.GetComponent<Text>();
        if (label != null)
        {
            label.text = toggle.isOn ? "ON" : "OFF";
            label.color = toggle.isOn ? Color.white : Ink;
        }
    }

    public static Slider Bar(GameObject parent, string name, float min, float max, Vec2 anchor, Vec2 size, Vec2 offset)
    {
        var slider = Element<Slider>(parent, name, anchor, size, offset);
        slider.shape = ImageShape.RoundedRect;
        slider.cornerRadius = size.Y * 0.5f;
        slider.color = Off;
        slider.fillColor = Accent;
        slider.showHandle = true;
        slider.handleColor = Color.white;
        slider.wholeNumbers = true;
        slider.minValue = min;
        slider.maxValue = max;
        return slider;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, Vec2 anchor, Vec2 box, Vec2 offset,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        InterfaceKit.Label(parent, name, text, size, color, anchor, box, offset, alignment);

    public static T Element<T>(GameObject parent, string name, Vec2 anchor, Vec2 size, Vec2 offset) where T : UIElement, new() =>
        InterfaceKit.Element<T>(parent, name, anchor, size, offset);
}
