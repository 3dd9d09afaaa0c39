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

    PrefsFile(string path, ILog log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A missing file starts empty; an unreadable or corrupt
    /// one is moved aside to <c>prefs.json.corrupt-&lt;UTC time&gt;</c>, a warning naming it goes to
    /// <paramref name="log"/>, and the store starts empty.
    /// </summary>
    public static PrefsFile Open(string path, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var prefs = new PrefsFile(System.IO.Path.GetFullPath(path), log);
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

    void Load()
    {
        var path = Path!;
        AtomicFile.CleanStaleTemporaries(path);
        // A folder in its place is named and moved aside like a damaged file, or no setting could ever be saved.
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        PrefsData? data;
        string? problem = null;
        try
        {
            if (!StoredFile.TryReadAll(path, MaxFileBytes, out var bytes, out string reason))
            {
                data = null;
                problem = reason;
            }
            // Editors on some systems save a byte-order mark; it is not part of the JSON text.
            else if ((data = JsonSerializer.Deserialize(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes, StorageJsonContext.Default.PrefsData)) == null)
                problem = "the file holds no settings object";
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
            MoveAside(path, problem);
            return;
        }
        foreach (var (k, v) in data!.ints!) _ints[k] = v;
        foreach (var (k, v) in data.strings!)
        {
            _ints.Remove(k);
            _strings[k] = v;
        }
    }

    void MoveAside(string path, string problem)
    {
        var aside = AtomicFile.MoveAside(path, out var error);
        if (aside != null)
            _log!.Write(LogLevel.Warning, $"{path}: {problem}; moved it aside to {aside} and started from default settings");
        else
            _log!.Write(LogLevel.Warning, $"{path}: {problem}; it could not be moved aside either ({error}); started from default settings");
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
