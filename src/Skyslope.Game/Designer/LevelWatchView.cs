using System.Collections.Immutable;
using System.Text;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The game's side of a watched level file: reloads the scene when a good version is saved and says so for a moment;
/// while the newest version has problems shows them on screen (the race goes on with the last good version), and
/// shows the design warnings of the version raced below them.
/// </summary>
public sealed class LevelWatchView : Behaviour
{
    // The scene that races the watched level.
    const int GameSceneIndex = 0;

    /// <summary>Seconds of real time the note of a new version stays on screen.</summary>
    public const double NoteSeconds = 2.5;

    /// <summary>Seconds of real time the warnings are shown in full before they fold to one line, clear of the road.</summary>
    public const double WarningsSeconds = 10;

    static readonly Color ProblemColor = Color.FromHex("#C62828");
    static readonly Color WarningColor = Color.FromHex("#8A4B00");
    static readonly Color NoteColor = Color.FromHex("#2E7D32");
    static readonly Color CardColor = new(1f, 1f, 1f, 0.96f);

    // Under the level card, over the sky: clear of the track ahead and of the cards in the middle and below.
    const float Top = -200f, CardWidth = 1700f, Inset = 24f, CardGap = 16f, FontSize = 30f;
    // A card holds about six lines; the rest are counted, and all of them are in the log.
    const int MaxLines = 6;

    internal LevelFileWatch _watch = null!;     // wired by Create
    internal GameObject _problemsCard = null!;  // wired by Create
    internal Text _problemsText = null!;        // wired by Create
    internal Image _problemsBackground = null!; // wired by Create
    internal GameObject _warningsCard = null!;  // wired by Create
    internal Text _warningsText = null!;        // wired by Create
    internal GameObject _noteCard = null!;      // wired by Create
    internal Text _noteText = null!;            // wired by Create
    int _shownVersion = -1;
    double _noteUntil = double.NegativeInfinity;
    double _warningsUntil = double.PositiveInfinity;
    bool _warningsFolded;

    /// <summary>The problems as the card shows them, one per line; empty when the newest version is the one raced.</summary>
    public string ShownProblems => _problemsCard.activeSelf ? _problemsText.text : "";

    /// <summary>The design warnings of the version raced as their card shows them; empty when it has none.</summary>
    public string ShownWarnings => _warningsCard.activeSelf ? _warningsText.text : "";

    /// <summary>The note that a new version started, while it is on screen; empty otherwise.</summary>
    public string ShownNote => _noteCard.activeSelf ? _noteText.text : "";

    /// <summary>Adds the view, with its own canvas on top of the game's interface, to the scene being built.</summary>
    public static LevelWatchView Create(LevelFileWatch watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        var root = new GameObject("Level watch") { layer = Layers.UI };
        root.AddComponent<Canvas>();

        var (problems, problemsText, problemsBackground) = Card(root, "Problems", ProblemColor);
        var (warnings, warningsText, _) = Card(root, "Warnings", WarningColor);
        var (note, noteText, _) = Card(root, "Reloaded", NoteColor);
        noteText.alignment = TextAlignment.MiddleCenter;
        note.GetComponent<Image>()!.sizeDelta = new Vec2(800f, 2f * Inset + 40f);

        var view = root.AddComponent<LevelWatchView>();
        view._watch = watch;
        view._problemsCard = problems;
        view._problemsText = problemsText;
        view._problemsBackground = problemsBackground;
        view._warningsCard = warnings;
        view._warningsText = warningsText;
        view._noteCard = note;
        view._noteText = noteText;
        note.SetActive(false);
        if (watch.TakeReloadNote() && watch.Current is { } level)
        {
            noteText.text = $"Reloaded {level.Name}";
            view._noteUntil = double.PositiveInfinity; // timed from the first frame: the build took a while
        }
        view.Show();
        return view;
    }

    /// <summary>
    /// The scene of a watched level file: the game racing its newest good version with the view on top, or while it has
    /// none yet its problems on a plain sky, the race starting when the file is fixed.
    /// </summary>
    public static SceneRecipe Recipe(LevelFileWatch watch, GameContent content, GameSetup setup)
    {
        ArgumentNullException.ThrowIfNull(watch);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(setup);
        return engine =>
        {
            if (watch.Current is { } level)
            {
                GameScene.Recipe(content.WithOnlyLevel(level), setup)(engine);
                Create(watch);
            }
            else WaitingScene(watch);
        };
    }

    static void WaitingScene(LevelFileWatch watch)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().backgroundColor = Color.FromHex("#F7D9B5");
        Create(watch);
    }

    static (GameObject Card, Text Text, Image Background) Card(GameObject root, string name, Color color)
    {
        var card = new GameObject(name) { layer = Layers.UI };
        card.transform.SetParent(root.transform, false);
        var background = card.AddComponent<Image>();
        background.Pin(new Vec2(0.5f, 1f), new Vec2(CardWidth, 120f), new Vec2(0f, Top));
        background.shape = ImageShape.RoundedRect;
        background.cornerRadius = 30f;
        background.color = CardColor;
        background.raycastTarget = false;

        var textObject = new GameObject("Text") { layer = Layers.UI };
        textObject.transform.SetParent(card.transform, false);
        var text = textObject.AddComponent<Text>();
        text.Stretch(Inset);
        text.fontSize = FontSize;
        text.color = color;
        text.alignment = TextAlignment.MiddleLeft;
        return (card, text, background);
    }

    protected override void Update()
    {
        double now = Time.unscaledTime;
        if (_warningsUntil == double.PositiveInfinity) _warningsUntil = now + WarningsSeconds;
        else if (!_warningsFolded && now >= _warningsUntil)
        {
            _warningsFolded = true;
            FoldWarnings();
            Stack();
        }
        if (_noteUntil == double.PositiveInfinity)
        {
            _noteUntil = now + NoteSeconds;
            _noteCard.SetActive(true);
            Stack();
        }
        else if (_noteCard.activeSelf && now >= _noteUntil)
        {
            _noteCard.SetActive(false);
            Stack();
        }
        switch (_watch.Poll(now))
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
        string heading = _watch.Current == null ? "Waiting for a level that reads: fix the file and save it again" : "Not reloaded: fix the level and save it again";
        Fill(_problemsCard, _problemsText, heading, problems);
        // The warnings are the raced version's; a version not reloaded has its problems, not its warnings, to show.
        Fill(_warningsCard, _warningsText, "Warnings (the race goes on):", _watch.Current == null ? [] : _watch.Warnings);
        if (_warningsFolded) FoldWarnings();
        // Once a version, though each scene built on it has a view of its own.
        if (_watch.LoggedVersion != _watch.Version)
        {
            _watch.LoggedVersion = _watch.Version;
            string what = _watch.Current == null ? "level not started: " : "level not reloaded: ";
            foreach (var problem in problems) gameObject.Engine.Log.Write(LogLevel.Warning, what + problem);
            if (problems.IsEmpty)
                foreach (var warning in _watch.Warnings) gameObject.Engine.Log.Write(LogLevel.Warning, "level " + warning);
        }
        Stack();
    }

    static void Fill(GameObject card, Text text, string heading, ImmutableArray<LevelProblem> items)
    {
        card.SetActive(!items.IsEmpty);
        if (items.IsEmpty) return;
        // Long lines (a path, a field deep in a platform) wrap inside the card instead of running off it.
        float width = CardWidth - 2f * Inset;
        var lines = new List<string> { heading };
        int shown = 0;
        foreach (var item in items)
        {
            var wrapped = TextWrap.Lines(item.ToString(), FontSize, width);
            if (shown > 0 && lines.Count + wrapped.Count > MaxLines) break;
            lines.AddRange(wrapped);
            shown++;
        }
        if (shown < items.Length) lines.Add($"... and {items.Length - shown} more");
        var joined = new StringBuilder();
        foreach (var line in lines) joined.Append(line).Append('\n');
        text.text = joined.ToString().TrimEnd('\n');
        card.GetComponent<Image>()!.sizeDelta = new Vec2(CardWidth, 2f * Inset + 40f * lines.Count);
    }

    void FoldWarnings()
    {
        int count = _watch.Current == null ? 0 : _watch.Warnings.Length;
        if (count == 0) return;
        _warningsText.text = count == 1 ? "1 warning (in the log; validate lists it)" : $"{count} warnings (in the log; validate lists them)";
        _warningsCard.GetComponent<Image>()!.sizeDelta = new Vec2(CardWidth, 2f * Inset + 40f);
    }

    // The cards shown sit one under the other: the note, the problems, the warnings.
    void Stack()
    {
        float y = Top;
        foreach (var card in (ReadOnlySpan<GameObject>)[_noteCard, _problemsCard, _warningsCard])
        {
            if (!card.activeSelf) continue;
            var background = card.GetComponent<Image>()!;
            background.anchoredPosition = new Vec2(0f, y);
            y -= background.sizeDelta.Y + CardGap;
        }
    }
}
