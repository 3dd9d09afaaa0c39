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
    /// Runs the whole session and gives the line of the race whose last frame is the session's last, or null when no
    /// race was over there. The engine is left running for the caller to look at, and to shut down.
    /// </summary>
    public static ReplayOutcome? Run(HeadlessHost host, ReplayFile replay) => RunToEnd(host, replay)?.Line;

    /// <summary>As <see cref="Run"/>, with the whole of the race that ended at the session's last frame.</summary>
    public static EndedRace? RunToEnd(HeadlessHost host, ReplayFile replay)
    {
        var session = replay.Session!;
        var watch = new RaceLineWatch();
        int frames = replay.Input.Frames;
        EndedRace? race = null;
        for (int frame = 1; frame <= frames; frame++)
        {
            // The playback sets the frame's screen as it polls.
            host.Step(session.FrameTimes[frame - 1]);
            if (watch.Observe(host.Engine, frame, host.Engine.Clock.timeAsDouble, out var ended) && ended.LastFrame == frames) race = ended;
        }
        // The recording stopped on the last frame before the race was left, or the session ended there: the race
        // still counting its bots is the one recorded.
        return race ?? watch.Pending;
    }
}
