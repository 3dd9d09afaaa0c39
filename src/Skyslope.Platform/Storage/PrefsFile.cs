using System.Text.Json;

namespace Skyslope.Platform;

/// <summary>
/// The player's stored ints and strings by key, for one engine. In memory unless opened on a file
/// with <see cref="Open"/>; then every change is written at once and atomically (a temporary file
/// in the same folder, flushed to disk, renamed over the old one), so a crash never leaves half a file.
/// </summary>
/// <remarks>Main thread only. A key holds either an int or a string; setting one kind replaces the other.</remarks>
public sealed class PrefsFile
{
    /// <summary>File name of the store in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Largest settings file read: the game's own are a few hundred bytes.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly ILog? _log;
    bool _saveFailed;

    /// <summary>The file changes are written to; null for a store kept in memory.</summary>
    public string? Path { get; }

    /// <summary>An empty store kept in memory (tests, and the engine's default).</summary>
    public PrefsFile() { }

    // Settings carried over from a file moved aside because it was doubtful rather than damaged.
    readonly IReadOnlyCollection<string> _salvage = [];

    PrefsFile(string path, ILog log, IReadOnlyCollection<string> salvage)
    {
        Path = path;
        _log = log;
        _salvage = salvage;
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A missing file starts empty; an unreadable or corrupt
    /// one is moved aside to <c>prefs.json.corrupt-&lt;UTC time&gt;</c>, a warning naming it goes to
    /// <paramref name="log"/>, and the store starts empty.
    /// </summary>
    /// <remarks>
    /// A file that reads but is doubtful (a key given twice, so one of its values would be dropped unseen, or a
    /// <c>version</c> this game does not know) is moved aside too; the keys named in <paramref name="salvage"/> that it
    /// gives once each are carried over into the fresh store (the game keeps the player's sound settings so).
    /// </remarks>
    public static PrefsFile Open(string path, ILog log, IReadOnlyCollection<string>? salvage = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var prefs = new PrefsFile(System.IO.Path.GetFullPath(path), log, salvage ?? []);
        prefs.Load();
        return prefs;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>The int stored under <paramref name="key"/>; false when the key is absent or holds a string.</summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out value);
    }

    /// <summary>The string stored under <paramref name="key"/>; false when the key is absent or holds an int.</summary>
    public bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_strings.TryGetValue(key, out var v))
        {
            value = v;
            return true;
        }
        value = "";
        return false;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        _strings.Remove(key);
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _ints.Remove(key);
        Save();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed = _ints.Remove(key) | _strings.Remove(key);
        if (removed) Save();
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        Save();
    }

    /// <summary>
    /// Reads the int under <paramref name="key"/> from the store's file at <paramref name="path"/> without opening the store:
    /// for what must be known before the store is opened (how to make the window). False when the file, the key or
    /// an int under it is missing, or the file cannot be read; the file is left as it is, for <see cref="Open"/> to
    /// report and move aside.
    /// </summary>
    public static bool TryPeekInt(string path, string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        value = 0;
        try
        {
            if (!File.Exists(path) || !StoredFile.TryReadAll(path, MaxFileBytes, out var bytes, out _)) return false;
            var data = JsonSerializer.Deserialize(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes, StorageJsonContext.Default.PrefsData);
            return data?.ints != null && data.ints.TryGetValue(key, out value);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    void Load()
    {
        var path = Path!;
        AtomicFile.CleanStaleTemporaries(path);
        // A folder in its place is named and moved aside like a damaged file, or no setting could ever be saved.
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        PrefsData? data;
        string? problem = null;
        byte[] text = [];
        bool doubtful = false;
        try
        {
            if (!StoredFile.TryReadAll(path, MaxFileBytes, out var bytes, out string reason))
            {
                data = null;
                problem = reason;
            }
            // Editors on some systems save a byte-order mark; it is not part of the JSON text.
            else if ((data = JsonSerializer.Deserialize(text = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes, StorageJsonContext.Default.PrefsData)) == null)
                problem = "the file holds no settings object";
            else if (Doubt(text) is string doubt)
            {
                problem = doubt;
                doubtful = true;
            }
            else if (data.ints == null || data.strings == null) problem = "the \"ints\" or \"strings\" table is missing";
            else
            {
                foreach (var (k, v) in data.strings)
                {
                    if (v != null) continue;
                    problem = $"the string setting \"{k}\" has no value";
                    break;
                }
            }
        }
        catch (JsonException e)
        {
            data = null;
            problem = e.LineNumber is long line ? $"not valid settings JSON (line {line + 1}): {e.Message}" : $"not valid settings JSON: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data = null;
            problem = $"cannot be read: {e.Message}";
        }

        if (problem != null)
        {
            var kept = doubtful ? Salvage(text) : [];
            MoveAside(path, problem, kept);
            if (kept.Count > 0) Save();
            return;
        }
        foreach (var (k, v) in data!.ints!) _ints[k] = v;
        foreach (var (k, v) in data.strings!)
        {
            _ints.Remove(k);
            _strings[k] = v;
        }
    }

    void MoveAside(string path, string problem, List<string> kept)
    {
        var aside = AtomicFile.MoveAside(path, out var error);
        string start = kept.Count == 0 ? "started from default settings" : "started from default settings but for " + string.Join(", ", kept);
        if (aside != null)
            _log!.Write(LogLevel.Warning, $"{path}: {problem}; moved it aside to {aside} and {start}");
        else
            _log!.Write(LogLevel.Warning, $"{path}: {problem}; it could not be moved aside either ({error}); {start}");
    }

    /// <summary>What makes a file that reads as settings doubtful: a key given twice in one table, an unknown version, or a field outside the tables.</summary>
    static string? Doubt(byte[] text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in root.EnumerateObject())
        {
            if (!seen.Add(field.Name)) return $"\"{field.Name}\" is given twice";
            // A setting written at the top (a hand edit such as {"CurrentLevel": 7}) would be read as nothing at all.
            if (field.Name is not ("version" or "ints" or "strings"))
                return $"\"{field.Name}\" is not part of the settings file (it holds \"version\", \"ints\" and \"strings\"; a setting goes inside \"ints\" or \"strings\")";
            if (field.Name == "version" && !(field.Value.TryGetInt32(out int version) && version == PrefsData.CurrentVersion))
                return $"its version {field.Value.GetRawText()} is not one this game knows ({PrefsData.CurrentVersion})";
        }
        foreach (var table in new[] { "ints", "strings" })
        {
            if (!root.TryGetProperty(table, out var entries) || entries.ValueKind != JsonValueKind.Object) continue;
            seen.Clear();
            foreach (var entry in entries.EnumerateObject())
                if (!seen.Add(entry.Name)) return $"the setting \"{entry.Name}\" is given twice in \"{table}\"";
        }
        return null;
    }

    /// <summary>Carries over the asked-for settings a doubtful file gives once and plainly; the names of those kept.</summary>
    List<string> Salvage(byte[] text)
    {
        var kept = new List<string>();
        if (_salvage.Count == 0) return kept;
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        foreach (var key in _salvage)
        {
            if (Only(root, "ints", key) is { ValueKind: JsonValueKind.Number } number && number.TryGetInt32(out int i) && Only(root, "strings", key) == null)
            {
                _ints[key] = i;
                kept.Add(key);
            }
            else if (Only(root, "strings", key) is { ValueKind: JsonValueKind.String } s && Only(root, "ints", key) == null)
            {
                _strings[key] = s.GetString()!;
                kept.Add(key);
            }
        }
        return kept;
    }

    // The value of the key in the table when the table gives it exactly once; null otherwise.
    static JsonElement? Only(JsonElement root, string table, string key)
    {
        if (!root.TryGetProperty(table, out var entries) || entries.ValueKind != JsonValueKind.Object) return null;
        JsonElement? found = null;
        foreach (var entry in entries.EnumerateObject())
        {
            if (entry.Name != key) continue;
            if (found != null) return null;
            found = entry.Value;
        }
        return found;
    }

    /// <summary>Writes the whole store to its file; a store kept in memory does nothing.</summary>
    void Save()
    {
        if (Path == null) return;
        var data = new PrefsData();
        foreach (var (k, v) in _ints) data.ints[k] = v;
        foreach (var (k, v) in _strings) data.strings[k] = v;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(data, StorageJsonContext.Default.PrefsData);

        try
        {
            AtomicFile.WriteAllBytes(Path, bytes);
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory for this run; saying so once (a full disk fails every later change too) is all
            // that can be done.
            if (!_saveFailed) _log?.Write(LogLevel.Error, $"{Path}: settings could not be saved: {e.Message}");
            _saveFailed = true;
        }
    }
}
