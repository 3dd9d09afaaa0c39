namespace Skyslope.Desktop.Cli;

/// <summary>The options of <c>skyslope play</c>, parsed and checked.</summary>
public sealed record PlayOptions
{
    /// <summary>0-based index of the level to play without storing it (<c>--level</c> counts from 1), or null for the player's saved progress.</summary>
    public int? Level { get; init; }

    /// <summary>Data folder given on the command line, or null for the default one.</summary>
    public string? DataDir { get; init; }

    /// <summary>The data folder in use (full path, made if missing), filled in by the host before the scene is built.</summary>
    public string? DataFolder { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The command line named the window's size or fullscreen: the stored display settings wait for the settings screen.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>The autopilot drives the player's rider.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public IReadOnlyList<FrameShot> Screenshots { get; init; } = [];

    /// <summary>File for one JSON object every 30 frames, or null.</summary>
    public string? StateLog { get; init; }

    /// <summary>File for the frame-time figures written on exit, or null.</summary>
    public string? PerfReport { get; init; }

    /// <summary>A level file (full path) raced alone instead of the game's levels, or null.</summary>
    public string? LevelFile { get; init; }

    /// <summary>Reload <see cref="LevelFile"/> whenever it is saved.</summary>
    public bool Watch { get; init; }

    /// <summary>WAV file (full path) recording the game's mix as it is made, or null.</summary>
    public string? AudioOut { get; init; }

    /// <summary>Start with the sound muted.</summary>
    public bool Mute { get; init; }

    /// <summary>Show the renderer's showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Extra meshes in the showcase scene, for measuring the renderer.</summary>
    public int ShowcaseMeshes { get; init; }

    /// <summary>
    /// Every frame of the window is one engine frame of exactly <see cref="Hosting.DesktopHost.FixedFrameTime"/>
    /// seconds whatever the wall clock says, unpaced, with no device read: the same run on any machine (tests).
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>A frame-indexed input script (full path) played instead of the devices; it implies <see cref="FixedStep"/>. Null for none.</summary>
    public string? InputScript { get; init; }

    /// <summary>Throw inside this frame, to check the crash report; null for none.</summary>
    public int? CrashAtFrame { get; init; }
}

/// <summary>A screenshot of frame <paramref name="Frame"/> (the first frame is 1) written to <paramref name="Path"/>.</summary>
public readonly record struct FrameShot(int Frame, string Path)
{
    /// <summary>Parses <c>FRAME:PATH</c>; the path is the caller's own, absolute or relative to the working folder.</summary>
    public static bool TryParse(string text, out FrameShot request, out string error)
    {
        request = default;
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = $"--screenshot-at '{text}': expected FRAME:PATH, for example 60:shot.png";
            return false;
        }
        if (!int.TryParse(text.AsSpan(0, colon), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            error = $"--screenshot-at '{text}': the frame must be a whole number of at least 1";
            return false;
        }
        string path = text[(colon + 1)..];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--screenshot-at '{text}': screenshots are PNG files; end the path with .png";
            return false;
        }
        request = new FrameShot(frame, System.IO.Path.GetFullPath(path));
        error = "";
        return true;
    }
}
