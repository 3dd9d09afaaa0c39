using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Writes the end of each of the player's races into the records (a finish with its time and place, or a fall) and
/// keeps what the results board shows beside it: the level's record before and after this race.
/// </summary>
public sealed class RaceRecordKeeper : Behaviour
{
    [Wired] internal RaceClock _clock = null!; // wired by the scene
    [Wired] internal GameContent _content = null!; // wired by the scene: the levels whose records are kept

    LevelManager _levelManager = null!; // taken at start
    RaceRecords _records = null!;       // taken at creation

    /// <summary>Counts the races written, so the board can tell a new result from the one it shows.</summary>
    public int Version { get; private set; }

    /// <summary>The raced level's record before the last race that ended.</summary>
    public LevelRecord Before { get; private set; }

    /// <summary>The raced level's record with the last race that ended counted in.</summary>
    public LevelRecord After { get; private set; }

    /// <summary>The last race that ended beat the level's best time (a first finish counts).</summary>
    public bool IsNewBestTime => After.BestSeconds is double now && (Before.BestSeconds is not double was || now < was);

    /// <summary>The records of the level list's entry <paramref name="entry"/>.</summary>
    public LevelRecord RecordOf(int entry) => _records.Get(_content.Levels[entry].FileName);

    /// <summary>The entry of the level list that the level manager loaded last, or -1.</summary>
    public int CurrentEntry
    {
        get
        {
            var template = _levelManager.CurrentLevelData?.levelEnvironment;
            if (template == null) return -1;
            var templates = _content.LevelTemplates;
            for (int i = 0; i < templates.Length; i++)
                if (ReferenceEquals(templates[i], template)) return i;
            return -1;
        }
    }

    // The records are there from creation on, so screens can show them before the first frame.
    protected override void Awake() => _records = Engine.Current.GetService<RaceRecords>();

    protected override void Start()
    {
        _levelManager = LevelManager.Instance!;
        _clock.PlayerEnded += OnPlayerEnded;
    }

    /// <summary>
    /// Sets aside the records and ghost of every level of <paramref name="content"/> whose file changed since they were
    /// made, so an edited level is not shown its older version's best; each level named once on the log. Called as the
    /// scene is built, before anything shows a record.
    /// </summary>
    public static void SetAsideChangedLevels(Engine engine, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var records = engine.GetService<RaceRecords>();
        foreach (var level in content.Levels)
        {
            string? kept = records.HashOf(level.FileName);
            if (!records.SetAsideIfChanged(level.FileName, level.ContentHash, out var old)) continue;
            string ghost = GhostStore.Of(engine).SetAside(level.FileName) is { } g ? "; " + g : "";
            string best = old.BestSeconds is double s ? $"best {s:0.000} s, " : "";
            engine.Log.Write(LogLevel.Info,
                $"{records.Path ?? RaceRecords.FileName}: {level.FileName} changed since its records were made ({best}{old.Races} races, level hash {(kept is { Length: > 12 } ? kept[..12] : kept)}): they are set aside in the file's setAside list and the level starts fresh{ghost}");
        }
    }

    void OnPlayerEnded()
    {
        int entry = CurrentEntry;
        if (entry < 0) return;
        var level = _content.Levels[entry];
        string key = level.FileName;
        Before = _records.Get(key);
        After = _clock.PlayerFinished
            ? _records.AddFinish(key, Math.Max(_clock.PlayerSeconds, 0.001), _clock.PlayerPlace, level.ContentHash)
            : _records.AddFall(key, level.ContentHash);
        Version++;
    }
}
