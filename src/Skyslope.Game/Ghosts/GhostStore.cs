using System.Text;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The ghosts of the player's best runs, one file per level in <c>ghosts/</c> of the data folder, beside the race
/// records; levels are keyed by their file name, as the records are. One per engine, so a scene reload neither reads a
/// file again nor repeats a warning. In memory only when the records are (tests, and engines without a data folder).
/// </summary>
/// <remarks>
/// A ghost file that cannot be read is named once on the log and left as it is: the level then races without a
/// ghost, and the file is only written over by a run that beats the level's best time. Main thread only.
/// </remarks>
public sealed class GhostStore
{
    public const string FolderName = "ghosts";

    readonly ILog _log;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    readonly record struct Entry(GhostStatus Status, GhostRun? Run, bool Warned = false);

    /// <summary>Counts the ghosts kept with <see cref="Put"/>, so a reader can tell that one changed.</summary>
    public int Version { get; private set; }

    /// <summary>The folder the ghost files are in; null for ghosts kept in memory.</summary>
    public string? Folder { get; }

    public GhostStore(string? folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Folder = folder == null ? null : Path.GetFullPath(folder);
        _log = log;
    }

    /// <summary>The ghosts of <paramref name="engine"/>: in the data folder of its race records, made on first use.</summary>
    public static GhostStore Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var records = engine.TryGetService<RaceRecords>()?.Path;
        string? folder = records == null ? null : Path.Combine(Path.GetDirectoryName(records)!, FolderName);
        var store = engine.TryGetService<GhostStore>();
        // Made before the records were pointed at a folder: the ghosts follow them there.
        if (store != null && (store.Folder != null || folder == null)) return store;
        store = new GhostStore(folder, engine.Log);
        engine.SetService(store);
        return store;
    }

    /// <summary>Where the ghost of the level with <paramref name="levelKey"/> is kept; null in memory.</summary>
    public string? PathOf(string levelKey)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        return Folder == null ? null : Path.Combine(Folder, FileNameOf(levelKey));
    }

    /// <summary>
    /// The ghost of the level with <paramref name="levelKey"/> as it is built now (<paramref name="shape"/>), read from
    /// its file on the first ask; null, with the reason in <paramref name="status"/>, when there is none to race.
    /// </summary>
    public GhostRun? Get(string levelKey, GhostLevelShape shape, out GhostStatus status)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        if (!_entries.TryGetValue(levelKey, out var entry))
        {
            entry = Load(levelKey);
            _entries[levelKey] = entry;
        }
        if (entry.Run != null && !entry.Run.Level.Matches(shape))
        {
            if (!entry.Warned)
            {
                _entries[levelKey] = entry with { Warned = true };
                _log.Write(LogLevel.Info, $"{PathOf(levelKey) ?? levelKey}: the ghost was made on this level before it changed; it is not shown, and the next finished run replaces it");
            }
            status = GhostStatus.OtherLevel;
            return null;
        }
        status = entry.Status;
        return entry.Run;
    }

    /// <summary>Keeps <paramref name="run"/> as the level's ghost, in memory and, with a folder, in its file (written whole or not at all).</summary>
    /// <returns>False when the file could not be written (said on the log); the run is still raced against in this session.</returns>
    public bool Put(string levelKey, GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        ArgumentNullException.ThrowIfNull(run);
        _entries[levelKey] = new Entry(GhostStatus.Kept, run);
        Version++;
        var path = PathOf(levelKey);
        if (path == null) return true;
        try
        {
            AtomicFile.WriteAllBytes(path, GhostFile.ToBytes(run));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"{path}: the ghost could not be saved: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Sets the level's ghost aside, its level file having changed since it was made: the file is moved aside (kept,
    /// under a new name) and the level races with no ghost until a new run is kept.
    /// </summary>
    /// <returns>Where the file went, or what stopped it (then it stays and is not shown); null when there was none.</returns>
    public string? SetAside(string levelKey)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        bool had = _entries.TryGetValue(levelKey, out var entry) && entry.Run != null;
        _entries[levelKey] = new Entry(GhostStatus.Missing, null);
        Version++;
        var path = PathOf(levelKey);
        if (path == null || !File.Exists(path)) return had ? "the ghost in memory was dropped" : null;
        // Its level changed: the file is sound, only no longer this level's.
        var aside = AtomicFile.MoveAside(path, out var error, "old");
        return aside != null ? "the ghost was moved aside to " + aside : $"the ghost could not be moved aside ({error}) and is not shown";
    }

    Entry Load(string levelKey)
    {
        var path = PathOf(levelKey);
        if (path == null || !File.Exists(path) && !Directory.Exists(path)) return new Entry(GhostStatus.Missing, null);
        AtomicFile.CleanStaleTemporaries(path);
        string problem;
        try
        {
            if (StoredFile.TryReadAll(path, GhostFile.MaxBytes, out var bytes, out problem) && GhostFile.TryRead(bytes, out var run, out problem))
                return new Entry(GhostStatus.Kept, run);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + e.Message;
        }
        _log.Write(LogLevel.Warning, $"{path}: {problem}; the level races without its ghost, and the file stays until a new best time replaces it");
        return new Entry(GhostStatus.Damaged, null);
    }

    /// <summary>The level's file name with anything a file system might object to replaced, and the ghost extension.</summary>
    static string FileNameOf(string levelKey)
    {
        var name = Path.GetFileNameWithoutExtension(levelKey);
        var safe = new StringBuilder(name.Length + GhostFile.Extension.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        if (safe.Length == 0) safe.Append('_');
        return safe.Append(GhostFile.Extension).ToString();
    }
}
