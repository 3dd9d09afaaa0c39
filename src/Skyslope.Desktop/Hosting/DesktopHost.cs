using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Skyslope.Desktop.Audio;
using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Devices;
using Skyslope.Desktop.Interface;
using Skyslope.Desktop.Rendering;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Hosting;

/// <summary>
/// The window: opens it, runs the engine's frame loop at 60 frames a second with the measured frame
/// time, draws the scene and the interface, serves screenshots, and writes the state log and the
/// performance report.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Frames between two lines of the state log.</summary>
    public const int StateLogInterval = 30;

    /// <summary>Seconds of the first frame, and of every frame in the fixed-step mode.</summary>
    public const float FixedFrameTime = 1f / 60f;

    readonly PlayOptions _options;
    readonly PlayHooks _hooks;
    readonly string _assets;
    readonly string _dataDir;
    // Replaced only when a replay starts again: a race replays exactly only in an engine that has run nothing else.
    Engine _engine;
    readonly ILog _log;
    readonly FileLog? _fileLog;
    readonly Action _draw;
    readonly FrameStats? _stats;
    Screenshots _screenshots;
    SceneRenderer? _renderer;
    MultisampleTarget? _multisample;
    WorldLabelPass? _labels;
    HapticsPulse? _haptics;
    InterfaceRenderer? _interface;
    Font _font;
    bool _windowOpen;
    bool _fontLoaded;
    long _drawAllocated;
    RaylibAudioDevice? _audioDevice;
    WavFileSink? _audioFile;
    Stream? _stateStream;
    Utf8JsonWriter? _stateWriter;
    string? _stateLogFault;
    int _stateLogged;
    DeferredFileWriter? _fileWriter;
    readonly MemoryTidy _tidy = new();
    // The input script's lines, read and checked before the window opens; each engine gets its own playback of them.
    readonly string[]? _scriptLines;

    /// <summary>Opens the window and plays until it closes, the game quits (its pause menu, the showcase's Escape) or <c>--frames</c> ran out. Returns the exit code.</summary>
    public static int Run(PlayOptions options, PlayHooks hooks)
    {
        using var host = new DesktopHost(options, hooks);
        try { return host.Loop(); }
        catch (Exception e) when (e is not HostException)
        {
            return host.ReportCrash(e);
        }
    }

    /// <summary>
    /// An error escaped the frame loop (or the scene's build): its stack trace goes to the log, the player gets one
    /// line saying where that is, and the exit code says it failed. The game's stored settings and progress are
    /// written as they change (the writes still on their way are finished first), so nothing of them is lost; the quit
    /// steps are left out, as the scene may be half-way through a frame.
    /// </summary>
    int ReportCrash(Exception e)
    {
        StopDeferredWrites();
        _fileLog?.Write(LogLevel.Error, $"the game stopped on an error it did not expect: {e}");
        string where = _fileLog?.Path ?? Path.Combine(_dataDir, "skyslope.log");
        Console.Error.WriteLine($"skyslope: the game stopped on an unexpected error ({e.GetType().Name}: {FirstLine(e.Message)}); the details are in {where}");
        return SkyslopeCli.Crashed;
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    DesktopHost(PlayOptions options, PlayHooks hooks)
    {
        _options = options;
        _hooks = hooks;
        _assets = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!Directory.Exists(_assets)) throw new HostException($"{_assets}: the assets folder is missing beside the executable");
        try
        {
            // A level file raced alone plays in a fresh folder of its own unless one is named: its log, records and
            // replays are not the player's game.
            _dataDir = options.LevelFile != null && options.DataDir == null
                ? Directory.CreateTempSubdirectory("skyslope-level-").FullName
                : GameIdentity.DataFolder(options.DataDir);
        }
        catch (IOException e)
        {
            throw new HostException(e.Message);
        }
        try
        {
            _fileLog = new FileLog(Path.Combine(_dataDir, "skyslope.log"));
        }
        catch (IOException e)
        {
            // A pipe, device or folder in the log's place, or a disk that will not take it: the game plays, its log on
            // the console alone.
            Console.Error.WriteLine($"skyslope: {e.Message}; the log goes to the console only");
        }
        _log = _fileLog != null ? new TeeLog(new ConsoleLog(), _fileLog) : new ConsoleLog();
        _engine = new Engine(_log);
        _engine.Screen.width = options.Width;
        _engine.Screen.height = options.Height;
        _screenshots = _engine.GetService<Screenshots>();
        _screenshots.Root = _dataDir;
        _draw = DrawFrame;
        if (options.PerfReport != null) _stats = new FrameStats();
        if (options.InputScript is { } script)
        {
            try
            {
                _scriptLines = File.ReadAllLines(script);
                _ = InputScript.Parse(_scriptLines, script, () => 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostException($"{script}: cannot read the input script: {e.Message}");
            }
            catch (InvalidDataException e)
            {
                throw new HostException(e.Message);
            }
        }
    }

    int Loop()
    {
        OpenWindow();
        _log.Write(LogLevel.Info, $"skyslope: data folder {_dataDir}");
        OpenAudio();
        try
        {
            _engine.Scenes.Add(_hooks.Scene(_options with { DataFolder = _dataDir }));
            _engine.LoadSceneNow(0);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or FormatException)
        {
            // A missing or malformed content file: its reader's message names the file and the fault.
            throw new HostException(e.Message);
        }
        OpenStateLog();
        if (_options.CrashAtFrame is int crashAt) new GameObject("Crash At Frame").AddComponent<CrashAtFrame>().frame = crashAt;
        StartDeferredWrites();

        long last = Stopwatch.GetTimestamp();
        float interval = FixedFrameTime;
        var pacer = new FramePacer();
        int shotIndex = 0;
        var shots = SortedShots();
        while (!Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            double threadStart = _stats != null ? ThreadCpuClock.NowMs() : 0;
            float dt = (float)Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            if (_engine.Clock.frameCount == 0 || _options.FixedStep) dt = FixedFrameTime;
            last = start;
            if (Raylib.IsWindowResized() || _engine.Screen.width != Raylib.GetScreenWidth() || _engine.Screen.height != Raylib.GetScreenHeight())
            {
                _engine.Screen.width = Raylib.GetScreenWidth();
                _engine.Screen.height = Raylib.GetScreenHeight();
            }

            if (_hooks.Driver is { } driver)
            {
                if (driver.TakeRestart()) RestartEngine();
                int frames = driver.FramesFor(dt);
                for (int i = 0; i < frames; i++)
                {
                    // A frame run undrawn to catch up (a busy machine, a fast replay, the frames before the race) is
                    // drawn all the same when a screenshot asks for it, and shown, so no shot asked for is skipped.
                    bool final = i == frames - 1;
                    bool shot = shotIndex < shots.Length && shots[shotIndex].Frame == _engine.Clock.frameCount + 1;
                    _engine.RunFrame(driver.NextFrameTime(), final || shot ? _draw : null);
                    if (shot && !final)
                    {
                        TakeShots(shots, ref shotIndex, _engine.Clock.frameCount);
                        Raylib.EndDrawing();
                    }
                }
                if (frames == 0) _draw();
            }
            else
            {
                _engine.RunFrame(dt, _draw);
            }
            int frame = _engine.Clock.frameCount;

            TakeShots(shots, ref shotIndex, frame);
            while (_screenshots.TryTake(out var request))
                if (request.FullPath != null) WritePng(request.FullPath);

            ReportDeferredWriteFailures();

            float cpuMs = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            string? note = _engine.Note.Take();
            if (note == Skyslope.Game.GameFrameNotes.LevelLoad) _tidy.Schedule(MemoryTidy.AfterALoad);
            _stats?.Record(frame, cpuMs, (float)(ThreadCpuClock.NowMs() - threadStart), interval * 1000f, _drawAllocated, _renderer?.Meshes.DrawCalls ?? 0, note);
            // A replay may run several engine frames in one window frame: a line is due whenever a multiple was passed.
            if (_stateWriter != null && frame / StateLogInterval > _stateLogged / StateLogInterval)
            {
                _stateLogged = frame;
                WriteState(frame);
            }

            Raylib.EndDrawing();
            // The fixed step runs as fast as the machine draws: its frames keep game time, not the wall clock's.
            pacer.Wait(_options.FixedStep ? 0 : _engine.Clock.targetFrameRate);
            interval = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
            // A replay holding at its end runs no more frames: a count past them ends there instead of never.
            if (_engine.QuitRequested || _hooks.Driver is { WantsQuit: true } || (_options.Frames is int max && (frame >= max || _hooks.Driver is { AtEnd: true }))) break;
        }
        _engine.Shutdown();
        StopDeferredWrites();
        CloseStateLog();
        int exitCode = 0;
        if (_stateLogFault != null)
        {
            Console.Error.WriteLine($"skyslope: {_options.StateLog}: the state log could not be written to the end: {_stateLogFault}");
            exitCode = SkyslopeCli.BadInput;
        }
        if (_stats != null && _options.PerfReport != null)
        {
            try
            {
                _stats.Write(_options.PerfReport, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _renderer?.Meshes.DrawnInstances ?? 0, _renderer?.Meshes.DrawCalls ?? 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"skyslope: {_options.PerfReport}: cannot write the performance report: {e.Message}");
                return SkyslopeCli.BadInput;
            }
        }
        return exitCode;
    }

    void OpenWindow()
    {
        string font = Path.Combine(_assets, "fonts", "Comfortaa-Bold.ttf");
        if (!File.Exists(font)) throw new HostException($"{font}: the interface font is missing");
        if (!OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new HostException("no display to open the window on (DISPLAY is not set); run under xvfb-run -a for a virtual one");
        // Mesa's GL thread takes the driver's work (with the software rasteriser under a virtual
        // display, all vertex processing) off the game's thread; other drivers ignore the variable.
        NativeEnvironment.SetIfUnset("mesa_glthread", "true");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window itself is not multisampled: the scene is, in a target of its own (see MultisampleTarget).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, GameIdentity.Name);
        if (!Raylib.IsWindowReady()) throw new HostException("the window could not be opened (no OpenGL 3.3 display?)");
        _windowOpen = true;
        SetIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 240);
        // The frame loop paces itself (FramePacer): raylib's own wait after each frame overshoots on a busy machine.
        Raylib.SetTargetFPS(0);
        if (_options.Fullscreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        _engine.Screen.width = Raylib.GetScreenWidth();
        _engine.Screen.height = Raylib.GetScreenHeight();

        _font = Raylib.LoadFontEx(font, 96, FontCodepoints(), FontCodepoints().Length);
        if (_font.Texture.Id == 0 || _font.GlyphCount == 0) throw new HostException($"{font}: the font could not be loaded");
        _fontLoaded = true;
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _renderer = new SceneRenderer(Path.Combine(_assets, "shaders"));
        int antiAliasing = _hooks.AntiAliasing?.Invoke(_dataDir) ?? 1;
        if (antiAliasing > 0)
            _multisample = MultisampleTarget.TryCreate(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), _log, evenInSoftware: antiAliasing > 1);
        _labels = new WorldLabelPass();
        _interface = new InterfaceRenderer(_font);
        _haptics = new HapticsPulse(_log, () => _engine.Clock.realtimeAsDouble);
        AttachDevices();
    }

    void AttachDevices()
    {
        _engine.GetService<Haptics>().Device = _haptics;
        _engine.GetService<Clipboard>().Device = new DesktopClipboard();
        // The fixed step reads no device: its input is the script's alone (none without one), the window always focused.
        _engine.InputSource = _scriptLines != null ? InputScript.Parse(_scriptLines, _options.InputScript!, () => _engine.Screen.height)
            : _options.FixedStep ? new ScriptedInput()
            : new DesktopInput();
        _engine.GetService<Display>().Device = new DesktopDisplay(_options.Width, _options.Height);
    }

    // The icon is a nicety: without it the window says so once and opens all the same.
    void SetIcon()
    {
        string path = Path.Combine(_assets, "icons", "skyslope.png");
        if (!File.Exists(path))
        {
            _log.Write(LogLevel.Warning, $"{path}: the window icon is missing; the window has none");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width > 0 && image.Height > 0) Raylib.SetWindowIcon(image);
        else _log.Write(LogLevel.Warning, $"{path}: the window icon could not be read; the window has none");
        Raylib.UnloadImage(image);
    }

    // The scene again in a new engine with the window's devices: what a replay's "start again" needs.
    void RestartEngine()
    {
        _engine.Shutdown();
        // The new engine reads the stored files afresh: everything the old one wrote must be there.
        _fileWriter?.Flush();
        ReportDeferredWriteFailures();
        var engine = new Engine(_log);
        engine.Screen.width = _engine.Screen.width;
        engine.Screen.height = _engine.Screen.height;
        _screenshots = engine.GetService<Screenshots>();
        _screenshots.Root = _dataDir;
        _engine = engine;
        _stateLogged = 0;
        AttachDevices();
        _engine.Scenes.Add(_hooks.Scene(_options with { DataFolder = _dataDir }));
        _engine.LoadSceneNow(0);
    }

    static int[]? _codepoints;

    // Latin letters and the few symbols the interface uses (middle dot, multiplication sign, arrows).
    static int[] FontCodepoints()
    {
        if (_codepoints != null) return _codepoints;
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        foreach (int c in (ReadOnlySpan<int>)[0x2022, 0x2013, 0x2014, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x00B7])
            if (!list.Contains(c)) list.Add(c);
        return _codepoints = list.ToArray();
    }

    // The draw slot of the engine's frame: the scene, its world labels, the interface, then the haptic glow over all.
    void DrawFrame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        _multisample?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _renderer!.Draw(_engine, _labels, _font);
        _multisample?.End();
        if (_renderer.HasView) _labels!.Draw(_engine, _font, _renderer.LastView);
        _interface!.Draw(_engine);
        _haptics!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _drawAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // The shots asked for up to the frame just drawn: that frame's are written, earlier ones were passed.
    void TakeShots(FrameShot[] shots, ref int shotIndex, int frame)
    {
        Rlgl.DrawRenderBatchActive();
        while (shotIndex < shots.Length && shots[shotIndex].Frame <= frame)
        {
            if (shots[shotIndex].Frame == frame) WritePng(shots[shotIndex].Path);
            shotIndex++;
        }
    }

    void WritePng(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"screenshot {path}: cannot create its folder: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) _log.Write(LogLevel.Error, $"screenshot {path}: could not be written");
    }

    FrameShot[] SortedShots()
    {
        var shots = new FrameShot[_options.Screenshots.Count];
        for (int i = 0; i < shots.Length; i++) shots[i] = _options.Screenshots[i];
        Array.Sort(shots, static (a, b) => a.Frame.CompareTo(b.Frame));
        return shots;
    }

    // Before the scene is built: the game adds its sound only when it has somewhere to go.
    void OpenAudio()
    {
        if (_options.Showcase) return;
        var output = _engine.GetService<AudioOutput>();
        output.StartMuted = _options.Mute;
        _audioDevice = RaylibAudioDevice.TryOpen(_log);
        if (_audioDevice != null) output.AddSink(_audioDevice);
        if (_options.AudioOut == null) return;
        try
        {
            _audioFile = WavFileSink.Create(_options.AudioOut, _log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"{_options.AudioOut}: cannot write the sound recording: {e.Message}");
        }
        output.AddSink(_audioFile);
        output.KeepsEveryFrame = true;
    }

    void OpenStateLog()
    {
        if (_options.StateLog == null) return;
        try
        {
            var dir = Path.GetDirectoryName(_options.StateLog);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _stateStream = File.Create(_options.StateLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"{_options.StateLog}: cannot write the state log: {e.Message}");
        }
        _stateWriter = new Utf8JsonWriter(_stateStream);
    }

    static readonly byte[] NewLine = "\n"u8.ToArray();

    void WriteState(int frame)
    {
        var w = _stateWriter!;
        try
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteNumber("time", Math.Round(_engine.Clock.timeAsDouble, 4));
            // The frames' own clock, unscaled: what the sound recording keeps in step with.
            w.WriteNumber("realtime", Math.Round(_engine.Clock.realtimeAsDouble, 4));
            _hooks.WriteState?.Invoke(_engine, w);
            w.WriteEndObject();
            w.Flush();
            w.Reset();
            _stateStream!.Write(NewLine);
            _stateStream.Flush();
        }
        catch (IOException e)
        {
            // A full disk must not stop the game: the log ends here, the game plays on, and the exit says so.
            _stateLogFault = e.Message;
            _log.Write(LogLevel.Error, $"{_options.StateLog}: cannot write the state log: {e.Message}; the game goes on without it");
            CloseStateLog();
        }
    }

    /// <summary>Flushes and closes the state log; a fault while closing counts as a fault of the log.</summary>
    void CloseStateLog()
    {
        var writer = _stateWriter;
        var stream = _stateStream;
        _stateWriter = null;
        _stateStream = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException e)
        {
            _stateLogFault ??= e.Message;
        }
        try
        {
            stream?.Dispose();
        }
        catch (IOException e)
        {
            _stateLogFault ??= e.Message;
        }
    }

    // Settings, records and ghosts are written on a thread of their own while the window runs: a frame never waits for
    // the disk to flush them (measured: one to three milliseconds each on a quiet disk, several at a race's end, far
    // more on a busy disk). Each is read once, when an engine opens the data folder, so nothing misses a write.
    void StartDeferredWrites()
    {
        _fileWriter = new DeferredFileWriter();
        AtomicFile.Deferred = _fileWriter;
    }

    void ReportDeferredWriteFailures()
    {
        if (_fileWriter == null) return;
        while (_fileWriter.TryTakeFailure(out var message)) _log.Write(LogLevel.Error, message);
    }

    // Writes what is left before the program ends, whichever way it ends.
    void StopDeferredWrites()
    {
        if (_fileWriter == null) return;
        if (ReferenceEquals(AtomicFile.Deferred, _fileWriter)) AtomicFile.Deferred = null;
        _fileWriter.Dispose();
        ReportDeferredWriteFailures();
        _fileWriter = null;
    }

    public void Dispose()
    {
        _tidy.Dispose();
        StopDeferredWrites();
        CloseStateLog();
        _audioFile?.Dispose();
        _audioDevice?.Dispose();
        _interface?.Dispose();
        _multisample?.Dispose();
        _renderer?.Dispose();
        if (_fontLoaded) Raylib.UnloadFont(_font);
        if (_windowOpen) Raylib.CloseWindow();
        _fileLog?.Dispose();
    }
}
