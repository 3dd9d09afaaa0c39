using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Records a window session as it is played: passes the window's input through and keeps, per frame, the input, the
/// frame's own time and the screen when it changed; once each race is over (its results in, or the race left) it writes
/// the session up to the race's last frame as a replay into its folder. Frames grow their arrays by doubling, so a frame costs no allocation once they are large.
/// </summary>
public sealed partial class SessionRecorder : IInputSource
{
    readonly IInputSource _inner;
    readonly Engine _engine;
    readonly SessionStart _start;
    readonly Func<int, ReplayLevel> _levelOf;
    readonly string _folder;
    readonly InputTimeline _input = new();
    readonly List<ScreenChange> _screens = new(16);
    readonly RaceLineWatch _watch = new();
    float[] _times = new float[60 * 60 * 2];
    int _frames;
    double _lastTime;
    bool _warned, _warnedPrune;
    readonly bool _inBackground;
    Task _writing = Task.CompletedTask;
    readonly System.Collections.Concurrent.ConcurrentQueue<Written> _written = new();

    /// <param name="folder">The folder replays go to (made when the first is written).</param>
    /// <param name="levelOf">
    /// How a replay names the level list's entry of the given index (read at a race's end only). Past the end of the
    /// list the level index grows on while the entry is one drawn from the list, so the entry is what names the file.
    /// </param>
    /// <param name="inBackground">
    /// Make and write each replay on a thread of its own (the window, where a frame must not wait for it); otherwise in
    /// the frame the race is over, as a headless run wants.
    /// </param>
    public SessionRecorder(IInputSource inner, Engine engine, SessionStart start, Func<int, ReplayLevel> levelOf, string folder, bool inBackground = false)
    {
        _inBackground = inBackground;
        _inner = inner;
        _engine = engine;
        _start = start;
        _levelOf = levelOf;
        _folder = folder;
        _screens.Add(new ScreenChange(0, engine.Screen.width, engine.Screen.height));
        engine.Quitting += OnQuitting;
    }

    /// <summary>
    /// Replays kept in the folder: a window replay holds its whole session, so a long one is a couple of hundred
    /// kilobytes, and a player's disk must not fill up with them. The oldest go first.
    /// </summary>
    public const int KeptReplays = 50;

    /// <summary>Called on the game's thread with each replay written and its path (the tests read them back).</summary>
    public event Action<string, ReplayOutcome>? Saved;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    public void Poll(InputState state, Clock clock)
    {
        // The game as the last frame left it: nothing of this frame has run yet.
        if (_frames > 0 && _watch.Observe(_engine, _frames, _lastTime, out var race)) Save(race);
        if (!_written.IsEmpty) ReportWritten();
        _inner.Poll(state, clock);
        if (_frames >= InputTimeline.MaxFrames) return;
        _frames++;
        if (_frames > _times.Length) Array.Resize(ref _times, Math.Min(_times.Length * 2, InputTimeline.MaxFrames));
        _times[_frames - 1] = clock.unscaledDeltaTime;
        var screen = _screens[^1];
        if (screen.Width != _engine.Screen.width || screen.Height != _engine.Screen.height)
            _screens.Add(new ScreenChange(_frames, _engine.Screen.width, _engine.Screen.height));
        _input.Record(_frames, InputFrame.Of(state));
        _lastTime = clock.timeAsDouble;
    }

    /// <summary>
    /// Deletes the oldest of the game's own replays in <paramref name="folder"/> (named by their UTC time, as the
    /// recorder names them) beyond the newest <paramref name="keep"/>; any other file is the player's and stays.
    /// </summary>
    public static void Prune(string folder, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        var own = new List<FileInfo>();
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*" + ReplayFile.Extension))
            if (OwnName().IsMatch(file.Name)) own.Add(file);
        if (own.Count <= keep) return;
        // Newest first: by the time in the name (to the second), then by when the file was written.
        own.Sort((a, b) =>
        {
            int byName = string.CompareOrdinal(b.Name[..TimeLength], a.Name[..TimeLength]);
            return byName != 0 ? byName : b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc);
        });
        for (int i = keep; i < own.Count; i++) own[i].Delete();
    }

    const int TimeLength = 16; // yyyyMMddTHHmmssZ

    [System.Text.RegularExpressions.GeneratedRegex(@"^\d{8}T\d{6}Z-.+\.skyreplay$", System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex OwnName();

    // A session closed with a race's results on the board keeps that race as they stood, and every replay on its way
    // is written before the program ends.
    void OnQuitting()
    {
        if (_frames > 0)
        {
            if (_watch.Observe(_engine, _frames, _lastTime, out var race)) Save(race);
            else if (_watch.Pending is { } pending) Save(pending);
        }
        _writing.Wait();
        ReportWritten();
    }

    // What the race needs is copied here, in the frame; making the file's bytes (the frame times of a long session
    // take tens of milliseconds to compress) and writing it happen on the writer's thread when there is one.
    void Save(EndedRace race)
    {
        if (race.Entry < 0) return;
        int frames = race.LastFrame;
        var input = _input.Through(frames);
        var session = new ReplaySession
        {
            Prefs = _start.Prefs,
            FrameTimes = _times[..frames],
            Screens = [.. _screens.Where(screen => screen.Frame <= frames)],
            RaceStartFrame = race.StartFrame,
            LevelOverride = _start.LevelOverride,
            WindowFromSettings = _start.Setup.WindowFromSettings,
        };
        string time = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        if (!_inBackground)
        {
            _written.Enqueue(Write(race, input, session, time));
            ReportWritten();
            return;
        }
        _writing = _writing.ContinueWith(_ =>
        {
            try { _written.Enqueue(Write(race, input, session, time)); }
            // Not a fault of the disk: the game's thread raises it again, as it would have in the frame.
            catch (Exception e) { _written.Enqueue(new Written(null, race.Line, null, null, e)); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    sealed record Written(string? Path, ReplayOutcome Line, string? Fault, string? PruneFault, Exception? Unexpected = null);

    Written Write(EndedRace race, InputTimeline input, ReplaySession session, string time)
    {
        string path;
        try
        {
            var level = _levelOf(race.Entry);
            var replay = new ReplayFile
            {
                Level = level.Name,
                Shipped = level.Shipped,
                LevelIndex = level.Shipped ? race.Entry : 0,
                LevelHash = level.Hash,
                Seed = _start.Seed,
                Player = _start.Setup.Player,
                MaxSeconds = InputTimeline.MaxFrames / 60.0,
                FrameTime = 1f / 60f,
                Input = input,
                Recorded = race.Line,
                Session = session,
            };
            Directory.CreateDirectory(_folder);
            string stem = time + "-" + Path.GetFileNameWithoutExtension(level.Name);
            path = Path.Combine(_folder, stem + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(_folder, $"{stem}-{n}{ReplayFile.Extension}");
            replay.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Written(null, race.Line, e.Message, null);
        }
        try
        {
            Prune(_folder, KeptReplays);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Written(path, race.Line, null, e.Message);
        }
        return new Written(path, race.Line, null, null);
    }

    // On the game's thread: the log and the listeners hear of each replay written, in order.
    void ReportWritten()
    {
        while (_written.TryDequeue(out var written))
        {
            if (written.Unexpected != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(written.Unexpected);
            if (written.Fault != null)
            {
                // A replay is a keepsake: without a writable folder the game plays on, and says so once.
                if (!_warned) _engine.Log.Write(LogLevel.Warning, $"{_folder}: cannot write the race's replay ({written.Fault}); races are not kept as replays");
                _warned = true;
                continue;
            }
            if (written.PruneFault != null && !_warnedPrune)
            {
                _engine.Log.Write(LogLevel.Warning, $"{_folder}: cannot delete the oldest replays ({written.PruneFault}); they are kept");
                _warnedPrune = true;
            }
            Saved?.Invoke(written.Path!, written.Line);
        }
    }
}
