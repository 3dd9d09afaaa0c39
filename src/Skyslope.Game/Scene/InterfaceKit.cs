using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's interface look in one place, for the builders of its screens: the colours, and elements pinned on the
/// 1920×1080 reference canvas as large rounded cards, labels, round buttons and shades.
/// </summary>
internal static class InterfaceKit
{
    public static readonly Color Ink = Color.FromHex("#23304A");
    public static readonly Color Muted = new(0.45f, 0.5f, 0.6f, 1f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    public static readonly Color Accent = Color.FromHex("#FF7A2F");
    public static readonly Color Good = Color.FromHex("#2FBF71");
    public static readonly Color Soft = Color.FromHex("#DDE3EE");
    public static readonly Color Shade = new(0.08f, 0.1f, 0.18f, 0.45f);

    public static readonly Vec2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    public static readonly Vec2 Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vec2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    public static GameObject Panel(GameObject parent, string name)
    {
        var panel = new GameObject(name) { layer = Layers.UI };
        panel.transform.SetParent(parent.transform, false);
        return panel;
    }

    public static T Element<T>(GameObject parent, string name, Vec2 anchor, Vec2 size, Vec2 offset) where T : UIElement, new()
    {
        var go = new GameObject(name) { layer = Layers.UI };
        go.transform.SetParent(parent.transform, false);
        var element = go.AddComponent<T>();
        element.Pin(anchor, size, offset);
        return element;
    }

    public static Text Label(GameObject parent, string name, string text, float size, Color color, Vec2 anchor, Vec2 box, Vec2 offset,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Element<Text>(parent, name, anchor, box, offset);
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A rounded card that shows only: the pointer passes through it.</summary>
    public static Image CardImage(GameObject parent, string name, Vec2 anchor, Vec2 size, Vec2 offset, Color color, float radius)
    {
        var card = Element<Image>(parent, name, anchor, size, offset);
        card.shape = ImageShape.RoundedRect;
        card.cornerRadius = radius;
        card.color = color;
        card.raycastTarget = false;
        return card;
    }

    /// <summary>A rounded push button with a caption.</summary>
    public static Button CaptionButton(GameObject parent, string name, string caption, Vec2 anchor, Vec2 size, Vec2 offset, Color color,
        Color captionColor, float captionSize)
    {
        var button = Element<Button>(parent, name, anchor, size, offset);
        button.shape = ImageShape.RoundedRect;
        button.cornerRadius = size.Y * 0.5f;
        button.color = color;
        Label(button.gameObject, "Caption", caption, captionSize, captionColor, Centre, size - new Vec2(40f, 20f), Vec2.Zero);
        return button;
    }

    /// <summary>
    /// A shade over the whole screen that takes every press: a button that does nothing, so neither the race behind
    /// it nor its start check sees a press that misses the screen's own controls.
    /// </summary>
    public static Button Blocker(GameObject panel)
    {
        var shade = Element<Button>(panel, "Shade", Centre, Vec2.Zero, Vec2.Zero);
        shade.Stretch();
        shade.color = Shade;
        shade.pressedTint = Color.white;
        // Not a control a key should land on.
        shade.navigable = false;
        return shade;
    }

    /// <summary>Makes <paramref name="screen"/> operable with keys and the pad, with <paramref name="first"/> focused when it comes up.</summary>
    public static FocusScope Focusable(GameObject screen, Selectable? first)
    {
        var scope = screen.AddComponent<FocusScope>();
        scope.firstSelected = first;
        return scope;
    }
}
