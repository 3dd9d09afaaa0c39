using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>
/// A level file a designer is editing while the game races it: the last version that read without problems (with the
/// design warnings <c>validate</c> would give it), and the problems of the newest one when it has any. Lives across scene reloads; the file system's change notices arrive on
/// other threads and only raise a flag, and the file is read on the game's thread in <see cref="Poll"/>.
/// </summary>
public sealed class LevelFileWatch : IDisposable
{
    /// <summary>Seconds of quiet after a change notice before the file is read: editors save in more than one write.</summary>
    public const double SettleSeconds = 0.15;

    /// <summary>What a <see cref="Poll"/> found.</summary>
    public enum Change
    {
        None,
        /// <summary>A new version read without problems: <see cref="Current"/> is it.</summary>
        Reloaded,
        /// <summary>The newest version has problems: <see cref="Problems"/> lists them, <see cref="Current"/> stays.</summary>
        Rejected,
    }

    readonly string _path;
    readonly string _name;
    readonly FileSystemWatcher? _watcher;
    volatile bool _changed;
    double _changedAt = double.NegativeInfinity;
    long _lastStamp;

    public LevelFileWatch(string path, LevelFile initial) : this(path)
    {
        Current = initial ?? throw new ArgumentNullException(nameof(initial));
    }

    /// <summary>
    /// Watches <paramref name="path"/> and reads it now: a file with problems (or none there yet) leaves
    /// <see cref="Current"/> null until a good version is saved.
    /// </summary>
    public static LevelFileWatch Open(string path)
    {
        var watch = new LevelFileWatch(path);
        watch.Read();
        // The version the game starts with is no reload.
        watch._reloadNote = false;
        return watch;
    }

    LevelFileWatch(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path = Path.GetFullPath(path);
        _name = path;
        _lastStamp = Stamp();
        string folder = Path.GetDirectoryName(_path) ?? ".";
        try
        {
            // Editors that save through a temporary file and a rename show up as Renamed or Created, not Changed.
            _watcher = new FileSystemWatcher(folder, Path.GetFileName(_path))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += OnChanged;
            _watcher.Created += OnChanged;
            _watcher.Renamed += OnChanged;
            // A file deleted (or a folder put in its place, which comes as Deleted and Created) is a change to show too.
            _watcher.Deleted += OnChanged;
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            // Without notices (no inotify instances left, say) the file's time stamp is still compared on each poll.
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    /// <summary>The version the game races: the newest one that read without problems; null while none has.</summary>
    public LevelFile? Current { get; private set; }

    /// <summary>Problems of the newest version, empty when it is <see cref="Current"/>.</summary>
    public ImmutableArray<LevelProblem> Problems { get; private set; } = [];

    /// <summary>Design warnings of <see cref="Current"/> (the ones <c>validate</c> prints); they do not hold a version back.</summary>
    public ImmutableArray<LevelProblem> Warnings { get; private set; } = [];

    bool _reloadNote;

    /// <summary>The <see cref="Version"/> whose problems or warnings the log has had, so a retry does not repeat them.</summary>
    internal int LoggedVersion { get; set; } = -1;

    /// <summary>
    /// True once after a new version became <see cref="Current"/>: the first scene built on it says so, and the scenes
    /// after it (a retry, a race again) do not.
    /// </summary>
    public bool TakeReloadNote()
    {
        bool note = _reloadNote;
        _reloadNote = false;
        return note;
    }

    /// <summary>Bumped on every reload or rejection, so a view can tell it has something new to show.</summary>
    public int Version { get; private set; }

    void OnChanged(object sender, FileSystemEventArgs e) => _changed = true;

    /// <summary>
    /// Reads the file if it changed and has been quiet for <see cref="SettleSeconds"/>; <paramref name="now"/> is real
    /// time in seconds. Called once a frame on the game's thread.
    /// </summary>
    public Change Poll(double now)
    {
        if (_changed)
        {
            _changed = false;
            _changedAt = now;
        }
        else if (_watcher == null && _changedAt == double.NegativeInfinity && (int)(now * 4) != (int)((now - 1.0 / 60.0) * 4))
        {
            // No notices: look at the time stamp four times a second.
            long stamp = Stamp();
            if (stamp != _lastStamp) _changedAt = now;
        }
        if (_changedAt == double.NegativeInfinity || now - _changedAt < SettleSeconds) return Change.None;
        _changedAt = double.NegativeInfinity;
        _lastStamp = Stamp();
        return Read();
    }

    /// <summary>
    /// Reads the file now, whatever the notices say; a version that reads well is built once on the side before the
    /// race takes it, so one that cannot be built is shown as a problem and the race goes on.
    /// </summary>
    public Change Read()
    {
        var read = LevelReader.ReadLevelFile(_path, _name);
        Version++;
        ImmutableArray<LevelProblem> warnings = [];
        if (read.Value != null && Trial(read.Value, out warnings) is string fault)
            read = new LevelReadResult<LevelFile>(null, [new LevelProblem(_name, "", "reads well but cannot be built: " + fault)]);
        if (read.Value != null)
        {
            Current = read.Value;
            Problems = [];
            Warnings = warnings;
            _reloadNote = true;
            return Change.Reloaded;
        }
        Problems = read.Problems;
        return Change.Rejected;
    }

    /// <summary>
    /// Builds and surveys <paramref name="level"/> on a thread of its own, as <c>validate</c> does: the fault in words
    /// (or null when it builds), and the design warnings of a level that builds.
    /// </summary>
    internal static string? Trial(LevelFile level, out ImmutableArray<LevelProblem> warnings)
    {
        string? fault = null;
        ImmutableArray<LevelProblem> found = [];
        var thread = new Thread(() =>
        {
            try
            {
                found = [.. LevelWarnings.Of(LevelSurvey.Measure(level))];
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                fault = e.Message;
            }
        })
        {
            IsBackground = true,
            Name = "Level trial survey",
        };
        thread.Start();
        thread.Join();
        warnings = found;
        return fault;
    }

    /// <summary>The fault in words of a level that cannot be built, or null when it builds (its trial, warnings left out).</summary>
    internal static string? TryBuild(LevelFile level) => Trial(level, out _);

    long Stamp()
    {
        try
        {
            var info = new FileInfo(_path);
            return info.Exists ? info.LastWriteTimeUtc.Ticks ^ info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public void Dispose() => _watcher?.Dispose();
}
