using System.Text.Json;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The player's records per level (best time, best place, races run), kept in <c>records.json</c> in the data folder
/// beside the prefs file, for one engine. Levels are keyed by their file name (<see cref="LevelFile.FileName"/>), so
/// records follow a level when the list is reordered or a level is left out. In memory unless opened on a file with
/// <see cref="Open"/>; then every change is written at once and atomically, as the prefs are.
/// </summary>
/// <remarks>
/// Each entry keeps the hash of the level file it was made on (<see cref="LevelFile.ContentHash"/>); a level whose file
/// has changed since has its entry set aside (<see cref="SetAsideIfChanged"/>) into the file's <c>setAside</c> list and
/// starts fresh. Entries from before hashes were kept take the hash of the next race's level.
/// A file that cannot be read at all is moved aside and the records start empty; an entry that makes no sense (a
/// negative time, a place of 0) is dropped and the rest kept, the damaged file moved aside all the same so nothing the
/// player had is lost for good. Either way one warning names the file and the first problem. Main thread only.
/// </remarks>
public sealed class RaceRecords
{
    /// <summary>File name of the records in the data folder.</summary>
    public const string FileName = "records.json";

    const int FormatVersion = 1;

    /// <summary>The highest place that can be stored; far above the five riders of a race, to leave room.</summary>
    public const int MaxPlace = 99;

    /// <summary>Entries set aside kept in the file, the oldest leaving first past this many: the file stays small to read.</summary>
    public const int MaxSetAside = 200;

    readonly SortedDictionary<string, LevelRecord> _levels = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _hashes = new(StringComparer.Ordinal);
    readonly List<(string Level, string? Hash, LevelRecord Record)> _setAside = [];
    readonly ILog? _log;

    /// <summary>The file changes are written to; null for records kept in memory.</summary>
    public string? Path { get; }

    /// <summary>Raised after a level's record changed, with the level's key and its new record.</summary>
    public event Action<string, LevelRecord>? Changed;

    /// <summary>Empty records kept in memory (tests, and the engine's default).</summary>
    public RaceRecords() { }

    RaceRecords(string path, ILog log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>Opens the records at <paramref name="path"/>; a missing file starts empty. Never throws on bad content.</summary>
    public static RaceRecords Open(string path, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var records = new RaceRecords(System.IO.Path.GetFullPath(path), log);
        records.Load();
        return records;
    }

    /// <summary>The levels with a record, by key in ordinal order.</summary>
    public IReadOnlyDictionary<string, LevelRecord> Levels => _levels;

    /// <summary>The record of the level with <paramref name="levelKey"/>; an empty one for a level never raced.</summary>
    public LevelRecord Get(string levelKey)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        return _levels.TryGetValue(levelKey, out var r) ? r : default;
    }

    /// <summary>The hash of the level file the entry of <paramref name="levelKey"/> was made on; null when none was kept.</summary>
    public string? HashOf(string levelKey)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        return _hashes.GetValueOrDefault(levelKey);
    }

    /// <summary>Entries set aside because their level file changed, oldest first.</summary>
    public IReadOnlyList<(string Level, string? Hash, LevelRecord Record)> SetAside => _setAside;

    /// <summary>
    /// Sets the entry of <paramref name="levelKey"/> aside when it was made on another version of the level's file than
    /// <paramref name="levelHash"/>: the level starts fresh, and the old entry is kept in the file's <c>setAside</c> list.
    /// An entry without a hash, or a level with none, is left as it is. Says nothing on the log; the caller names it.
    /// </summary>
    /// <returns>True when an entry was set aside, with it in <paramref name="old"/>.</returns>
    public bool SetAsideIfChanged(string levelKey, string? levelHash, out LevelRecord old)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        old = default;
        if (levelHash == null || !_hashes.TryGetValue(levelKey, out var kept) || string.Equals(kept, levelHash, StringComparison.Ordinal)) return false;
        if (!_levels.Remove(levelKey, out old)) return false;
        _hashes.Remove(levelKey);
        _setAside.Add((levelKey, kept, old));
        if (_setAside.Count > MaxSetAside) _setAside.RemoveRange(0, _setAside.Count - MaxSetAside);
        Save();
        Changed?.Invoke(levelKey, default);
        return true;
    }

    /// <summary>Counts a finished race: one more race, and the time and place kept where they beat the best so far.</summary>
    /// <param name="seconds">Race time in game seconds from GO to the finish line; positive and finite.</param>
    /// <param name="place">Finishing place, 1 for first.</param>
    /// <param name="levelHash">Hash of the level file raced, kept with the entry; null keeps the one it has.</param>
    public LevelRecord AddFinish(string levelKey, double seconds, int place, string? levelHash = null)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        if (!double.IsFinite(seconds) || seconds <= 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a race time is a positive number of seconds");
        if (place < 1 || place > MaxPlace) throw new ArgumentOutOfRangeException(nameof(place), place, $"a place is 1 to {MaxPlace}");
        var old = Get(levelKey);
        // Stored to the millisecond (the race clock's own figure), so what is shown next launch is exactly what was beaten.
        double time = RaceClock.Milliseconds(seconds);
        var updated = new LevelRecord(
            old.BestSeconds is double best && best <= time ? best : time,
            old.BestPlace is int p && p <= place ? p : place,
            Increment(old.Races));
        return Put(levelKey, updated, levelHash);
    }

    /// <summary>Counts a race that ended in a fall: one more race, the bests unchanged.</summary>
    public LevelRecord AddFall(string levelKey, string? levelHash = null)
    {
        ArgumentNullException.ThrowIfNull(levelKey);
        var old = Get(levelKey);
        return Put(levelKey, old with { Races = Increment(old.Races) }, levelHash);
    }

    static int Increment(int races) => races == int.MaxValue ? races : races + 1;

    LevelRecord Put(string levelKey, LevelRecord record, string? levelHash)
    {
        _levels[levelKey] = record;
        if (levelHash != null) _hashes[levelKey] = levelHash;
        Save();
        Changed?.Invoke(levelKey, record);
        return record;
    }

    void Load()
    {
        var path = Path!;
        AtomicFile.CleanStaleTemporaries(path);
        if (!File.Exists(path)) return;
        string? problem;
        int dropped = 0;
        try
        {
            // Through the guarded read: a pipe in the file's place is named, not waited on for ever.
            problem = StoredFile.TryReadAll(path, LevelLimits.MaxFileBytes, out var bytes, out string reason) ? Parse(bytes, out dropped) : reason;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.Message}";
        }
        catch (InvalidOperationException)
        {
            // A name or text that is no text (bytes that are not UTF-8, an escaped half surrogate) fails as it is read.
            problem = "holds text that is not valid (bytes that are not UTF-8, or an escaped half of a surrogate pair)";
        }
        if (problem == null) return;

        var aside = AtomicFile.MoveAside(path, out var error);
        string kept = _levels.Count == 0 ? "started with no records" : $"kept the records of {_levels.Count} other level(s)";
        string where = aside != null ? $"moved it aside to {aside}" : $"it could not be moved aside either ({error})";
        string lost = dropped > 1 ? $" ({dropped} entries dropped)" : "";
        _log!.Write(LogLevel.Warning, $"{path}: {problem}{lost}; {where} and {kept}");
        // What was kept goes back into a whole file now, so it does not wait for the next race to be saved.
        if (_levels.Count > 0) Save();
    }

    /// <summary>Reads the file's records into the table; the first problem found, or null. Bad entries are skipped and counted.</summary>
    string? Parse(byte[] bytes, out int dropped)
    {
        dropped = 0;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return e.LineNumber is long line ? $"not valid JSON (line {line + 1}): {e.Message}" : $"not valid JSON: {e.Message}";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the file holds no records object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != FormatVersion)
                return $"version: must be {FormatVersion}";
            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
                return "levels: must be an object of records by level file";
            string? first = null;
            foreach (var entry in levels.EnumerateObject())
            {
                var problem = ReadEntry(entry.Value, out var record);
                string? hash = null;
                problem ??= ReadHash(entry.Value, out hash);
                if (problem == null)
                {
                    _levels[entry.Name] = record;
                    if (hash != null) _hashes[entry.Name] = hash;
                    continue;
                }
                dropped++;
                first ??= $"levels.\"{entry.Name}\".{problem}";
            }
            if (root.TryGetProperty("setAside", out var aside))
            {
                if (aside.ValueKind != JsonValueKind.Array) return first ?? "setAside: must be a list of records set aside";
                int index = 0;
                foreach (var item in aside.EnumerateArray())
                {
                    string? level = null;
                    var problem = ReadEntry(item, out var record);
                    string? hash = null;
                    problem ??= ReadHash(item, out hash);
                    if (problem == null && (!item.TryGetProperty("level", out var name) || name.ValueKind != JsonValueKind.String || (level = name.GetString()) == null))
                        problem = "level: must be the level file's name";
                    if (problem == null) _setAside.Add((level!, hash, record));
                    else
                    {
                        dropped++;
                        first ??= $"setAside[{index}].{problem}";
                    }
                    index++;
                }
            }
            return first;
        }
    }

    static string? ReadHash(JsonElement e, out string? hash)
    {
        hash = null;
        if (!e.TryGetProperty("levelHash", out var h) || h.ValueKind == JsonValueKind.Null) return null;
        if (h.ValueKind != JsonValueKind.String || h.GetString() is not { Length: > 0 and <= 128 } text) return "levelHash: must be the level file's hash";
        hash = text;
        return null;
    }

    static void WriteEntry(Utf8JsonWriter w, LevelRecord record, string? hash)
    {
        if (record.BestSeconds is double s) w.WriteNumber("bestSeconds", s);
        if (record.BestPlace is int p) w.WriteNumber("bestPlace", p);
        w.WriteNumber("races", record.Races);
        if (hash != null) w.WriteString("levelHash", hash);
    }

    static string? ReadEntry(JsonElement e, out LevelRecord record)
    {
        record = default;
        if (e.ValueKind != JsonValueKind.Object) return "record: must be an object";
        double? best = null;
        int? place = null;
        int races = 0;
        if (e.TryGetProperty("bestSeconds", out var b) && b.ValueKind != JsonValueKind.Null)
        {
            if (b.ValueKind != JsonValueKind.Number || !b.TryGetDouble(out double s) || !double.IsFinite(s) || s <= 0)
                return "bestSeconds: must be a positive number of seconds";
            best = s;
        }
        if (e.TryGetProperty("bestPlace", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            if (p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out int n) || n < 1 || n > MaxPlace)
                return $"bestPlace: must be a whole number from 1 to {MaxPlace}";
            place = n;
        }
        if (e.TryGetProperty("races", out var r))
        {
            if (r.ValueKind != JsonValueKind.Number || !r.TryGetInt32(out races) || races < 0)
                return "races: must be a whole number of 0 or more";
        }
        record = new LevelRecord(best, place, races);
        return null;
    }

    /// <summary>Writes every record to the file; records kept in memory do nothing.</summary>
    void Save()
    {
        if (Path == null) return;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("levels");
            foreach (var (key, record) in _levels)
            {
                w.WriteStartObject(key);
                WriteEntry(w, record, _hashes.GetValueOrDefault(key));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            if (_setAside.Count > 0)
            {
                w.WriteStartArray("setAside");
                foreach (var (level, hash, record) in _setAside)
                {
                    w.WriteStartObject();
                    w.WriteString("level", level);
                    WriteEntry(w, record, hash);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.WriteAllBytes(Path, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record stays in memory for this run; saying so is all that can be done.
            _log?.Write(LogLevel.Error, $"{Path}: records could not be saved: {e.Message}");
        }
    }
}
