using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The line at the bottom of a replay that says how fast it plays and which keys change that.</summary>
public sealed class ReplayCaption : Behaviour
{
    internal ReplaySpeed _speed = null!;   // wired by Create
    internal Text _text = null!;           // wired by Create
    int _shown = -1;

    /// <summary>Adds the caption, on a canvas of its own above the game's interface, to the scene being built.</summary>
    public static ReplayCaption Create(ReplaySpeed speed)
    {
        ArgumentNullException.ThrowIfNull(speed);
        var root = new GameObject("Replay caption") { layer = Layers.UI };
        root.AddComponent<Canvas>();
        var card = new GameObject("Card") { layer = Layers.UI };
        card.transform.SetParent(root.transform, false);
        var background = card.AddComponent<Image>();
        background.Pin(new Vec2(0.5f, 0f), new Vec2(1500f, 64f), new Vec2(0f, 12f));
        background.shape = ImageShape.RoundedRect;
        background.cornerRadius = 32f;
        background.color = new Color(0.08f, 0.1f, 0.18f, 0.8f);
        background.raycastTarget = false;
        var textObject = new GameObject("Text") { layer = Layers.UI };
        textObject.transform.SetParent(card.transform, false);
        var text = textObject.AddComponent<Text>();
        text.Stretch(8f);
        text.fontSize = 34f;
        text.color = Color.white;
        var caption = root.AddComponent<ReplayCaption>();
        caption._speed = speed;
        caption._text = text;
        return caption;
    }

    protected override void Update()
    {
        if (_shown == _speed.Version) return;
        _shown = _speed.Version;
        _text.text = _speed.Caption();
    }
}
