using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Records a window session as it is played: passes the window's input through and keeps, per frame, the input, the
/// frame's own time and the screen when it changed; at every race's end it writes the session up to that frame as a
/// replay into its folder. Frames grow their arrays by doubling, so a frame costs no allocation once they are large.
/// </summary>
public sealed class SessionRecorder : IInputSource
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
    bool _warned;

    /// <param name="folder">The folder replays go to (made when the first is written).</param>
    /// <param name="levelOf">
    /// How a replay names the level list's entry of the given index (read at a race's end only). Past the end of the
    /// list the level index grows on while the entry is one drawn from the list, so the entry is what names the file.
    /// </param>
    public SessionRecorder(IInputSource inner, Engine engine, SessionStart start, Func<int, ReplayLevel> levelOf, string folder)
    {
        _inner = inner;
        _engine = engine;
        _start = start;
        _levelOf = levelOf;
        _folder = folder;
        _screens.Add(new ScreenChange(0, engine.Screen.width, engine.Screen.height));
    }

    /// <summary>Called with each replay written and its path (the tests read them back).</summary>
    public event Action<string, ReplayOutcome>? Saved;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    public void Poll(InputState state, Clock clock)
    {
        // The game as the last frame left it: nothing of this frame has run yet.
        if (_frames > 0 && _watch.Observe(_engine, _frames, _lastTime, out var line)) Save(line);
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

    void Save(ReplayOutcome line)
    {
        int entry = _engine.TryGetService<GameSceneRefs>()?.Records?.CurrentEntry ?? -1;
        if (entry < 0) return;
        string path = "";
        try
        {
            var level = _levelOf(entry);
            var replay = new ReplayFile
            {
                Level = level.Name,
                Shipped = level.Shipped,
                LevelIndex = level.Shipped ? entry : 0,
                LevelHash = level.Hash,
                Seed = _start.Seed,
                Player = _start.Setup.Player,
                MaxSeconds = InputTimeline.MaxFrames / 60.0,
                FrameTime = 1f / 60f,
                Input = _input,
                Recorded = line,
                Session = new ReplaySession
                {
                    Prefs = _start.Prefs,
                    FrameTimes = _times[.._frames],
                    Screens = [.. _screens],
                    RaceStartFrame = _watch.StartFrame,
                    LevelOverride = _start.LevelOverride,
                    WindowFromSettings = _start.Setup.WindowFromSettings,
                },
            };
            Directory.CreateDirectory(_folder);
            string stem = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + Path.GetFileNameWithoutExtension(level.Name);
            path = Path.Combine(_folder, stem + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(_folder, $"{stem}-{n}{ReplayFile.Extension}");
            replay.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A replay is a keepsake: without a writable folder the game plays on, and says so once.
            if (!_warned) _engine.Log.Write(LogLevel.Warning, $"{_folder}: cannot write the race's replay ({e.Message}); races are not kept as replays");
            _warned = true;
            return;
        }
        Saved?.Invoke(path, line);
    }
}
