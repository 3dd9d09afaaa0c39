using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Races a window session's replay again without a window: a fresh engine, a data folder holding the settings the
/// session started from, the same seed, options, frame times, screen sizes and input, up to the race's last frame.
/// </summary>
public static class SessionReplay
{
    /// <summary>The engine a session replay runs in, its scene built and nothing run yet.</summary>
    public static HeadlessHost Start(GameContent content, ReplayFile replay, string dataFolder, ILog? log = null)
    {
        var session = replay.Session ?? throw new ArgumentException("the replay is not of a window session", nameof(replay));
        var host = new HeadlessHost(log ?? new MemoryLog());
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Screen.width = session.Screens[0].Width;
        engine.Screen.height = session.Screens[0].Height;
        string prefs = Path.Combine(dataFolder, PrefsFile.FileName);
        if (session.Prefs != null) File.WriteAllBytes(prefs, session.Prefs);
        else File.Delete(prefs);
        engine.InputSource = new SessionPlayback(engine, replay);
        var setup = new GameSetup { Player = replay.Player, AutopilotContinues = true, WindowFromSettings = session.WindowFromSettings };
        engine.Scenes.Add(PlaySession.Recipe(content, setup, dataFolder, session.LevelOverride, e => PlaySession.Seed(e, replay.Seed)));
        engine.LoadSceneNow(0);
        return host;
    }

    /// <summary>
    /// Runs the whole session and gives the race line of its last frame, or null when no race ended there. The engine
    /// is left running for the caller to look at, and to shut down.
    /// </summary>
    public static ReplayOutcome? Run(HeadlessHost host, ReplayFile replay)
    {
        var session = replay.Session!;
        var watch = new RaceLineWatch();
        int frames = replay.Input.Frames;
        ReplayOutcome? line = null;
        for (int frame = 1; frame <= frames; frame++)
        {
            // The playback sets the frame's screen as it polls.
            host.Step(session.FrameTimes[frame - 1]);
            if (watch.Observe(host.Engine, frame, host.Engine.Clock.timeAsDouble, out var ended) && frame == frames) line = ended;
        }
        return line;
    }
}
