using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A level file a designer is editing while the game races it: the last version that read without problems, and the
/// problems of the newest one when it has any. Lives across scene reloads; the file system's change notices arrive on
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

    public LevelFileWatch(string path, LevelFile initial)
    {
        ArgumentNullException.ThrowIfNull(path);
        _path = Path.GetFullPath(path);
        _name = path;
        Current = initial ?? throw new ArgumentNullException(nameof(initial));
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

    /// <summary>The version the game races: the newest one that read without problems.</summary>
    public LevelFile Current { get; private set; }

    /// <summary>Problems of the newest version, empty when it is <see cref="Current"/>.</summary>
    public ImmutableArray<LevelProblem> Problems { get; private set; } = [];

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
        if (read.Value != null && TryBuild(read.Value) is string fault)
            read = new LevelReadResult<LevelFile>(null, [new LevelProblem(_name, "", "reads well but cannot be built: " + fault)]);
        if (read.Value != null)
        {
            Current = read.Value;
            Problems = [];
            return Change.Reloaded;
        }
        Problems = read.Problems;
        return Change.Rejected;
    }

    /// <summary>Frames a trial build runs for: the bending platforms lay out their pieces at 0.2 s.</summary>
    const int TrialFrames = 15;

    /// <summary>
    /// Builds <paramref name="level"/> and lets it settle in an engine of its own on a thread of its own (the scene
    /// managers and the current engine are the thread's, so the game's are untouched); the fault in words, or null
    /// when it builds.
    /// </summary>
    internal static string? TryBuild(LevelFile level)
    {
        string? fault = null;
        var thread = new Thread(() =>
        {
            HeadlessHost? host = null;
            try
            {
                GameObject root = null!;
                host = new HeadlessHost(_ =>
                {
                    var pool = new GameObject("Collectibles");
                    pool.SetActive(false);
                    pool.AddComponent<CollectibleManager>()._collectible = LevelBuilder.CollectibleTemplate;
                    pool.SetActive(true);
                    root = Component.Instantiate(LevelBuilder.Build(level));
                    // No level manager here: the bending platforms are bent onto the level's own track by hand.
                    foreach (var deformer in root.GetComponentsInChildren<PlatformDeformer>(true)) deformer.enabled = false;
                });
                var track = root.GetComponent<LevelEnvironment>()!.Curve;
                foreach (var deformer in root.GetComponentsInChildren<PlatformDeformer>(true)) deformer.RedrawSpline(track);
                host.Run(TrialFrames);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                fault = e.Message;
            }
            finally
            {
                host?.Engine.Shutdown();
                (host?.Engine.Physics as IDisposable)?.Dispose();
            }
        })
        {
            IsBackground = true,
            Name = "Level trial build",
        };
        thread.Start();
        thread.Join();
        return fault;
    }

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
