using System.Text;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's side of a watched level file: reloads the scene when a good version is saved, and while the newest
/// version has problems shows them on screen (the race goes on with the last good version).
/// </summary>
public sealed class LevelWatchView : Behaviour
{
    // The scene that races the watched level.
    const int GameSceneIndex = 0;

    static readonly Color Warning = Color.FromHex("#C62828");
    static readonly Color Card = new(1f, 1f, 1f, 0.96f);

    internal LevelFileWatch _watch = null!;     // wired by Create
    internal GameObject _problemsCard = null!;  // wired by Create
    internal Text _problemsText = null!;        // wired by Create
    internal Image _problemsBackground = null!; // wired by Create
    int _shownVersion = -1;

    /// <summary>The problems as the card shows them, one per line; empty when the newest version is the one raced.</summary>
    public string ShownProblems => _problemsCard.activeSelf ? _problemsText.text : "";

    /// <summary>Adds the view, with its own canvas on top of the game's interface, to the scene being built.</summary>
    public static LevelWatchView Create(LevelFileWatch watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        var root = new GameObject("Level watch") { layer = Layers.UI };
        root.AddComponent<Canvas>();

        var card = new GameObject("Problems") { layer = Layers.UI };
        card.transform.SetParent(root.transform, false);
        var background = card.AddComponent<Image>();
        // Under the level card, over the sky: clear of the track ahead and of the cards in the middle and below.
        background.Pin(new Vec2(0.5f, 1f), new Vec2(1700f, 120f), new Vec2(0f, -200f));
        background.shape = ImageShape.RoundedRect;
        background.cornerRadius = 30f;
        background.color = Card;
        background.raycastTarget = false;

        var textObject = new GameObject("Text") { layer = Layers.UI };
        textObject.transform.SetParent(card.transform, false);
        var text = textObject.AddComponent<Text>();
        text.Stretch(24f);
        text.fontSize = 30f;
        text.color = Warning;
        text.alignment = TextAlignment.MiddleLeft;

        var view = root.AddComponent<LevelWatchView>();
        view._watch = watch;
        view._problemsCard = card;
        view._problemsText = text;
        view._problemsBackground = background;
        view.Show();
        return view;
    }

    protected override void Update()
    {
        switch (_watch.Poll(Time.unscaledTime))
        {
            case LevelFileWatch.Change.Reloaded:
                gameObject.Engine.LoadScene(GameSceneIndex);
                break;
            case LevelFileWatch.Change.Rejected:
                Show();
                break;
        }
    }

    void Show()
    {
        if (_shownVersion == _watch.Version) return;
        _shownVersion = _watch.Version;
        var problems = _watch.Problems;
        _problemsCard.SetActive(!problems.IsEmpty);
        if (problems.IsEmpty) return;
        // A card holds about six lines; the rest are counted, and all of them are in the log.
        const int Shown = 5;
        var lines = new StringBuilder("Not reloaded: fix the level and save it again\n");
        for (int i = 0; i < problems.Length && i < Shown; i++) lines.Append(problems[i].ToString()).Append('\n');
        if (problems.Length > Shown) lines.Append("... and ").Append(problems.Length - Shown).Append(" more");
        _problemsText.text = lines.ToString().TrimEnd('\n');
        int lineCount = 1 + Math.Min(problems.Length, Shown) + (problems.Length > Shown ? 1 : 0);
        _problemsBackground.sizeDelta = new Vec2(1700f, 48f + 40f * lineCount);
        foreach (var problem in problems) gameObject.Engine.Log.Write(LogLevel.Warning, "level not reloaded: " + problem);
    }
}
