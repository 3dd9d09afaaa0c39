using System.IO.Compression;

namespace Skyslope.Game;

/// <summary>
/// What a race played in the window needs beyond its input to be raced again: a window race replays exactly only in an
/// engine that ran the same frames before it, so this is the whole session from the engine's start to the race's end,
/// with the settings it started from, every frame's own time and the screen sizes the pointer was read at.
/// </summary>
public sealed record ReplaySession
{
    /// <summary>Longest screen side taken as real.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>The bytes of prefs.json as the session started; null when there was none.</summary>
    public byte[]? Prefs { get; init; }
    /// <summary>Unscaled seconds of every frame, the first frame first; one per recorded input frame.</summary>
    public required float[] FrameTimes { get; init; }
    /// <summary>The screen at the scene's first build (frame 0) and at each frame it changed, in order.</summary>
    public required ScreenChange[] Screens { get; init; }
    /// <summary>The first frame after which the race was on (its state Started); the race ends at the last frame.</summary>
    public required int RaceStartFrame { get; init; }
    /// <summary>The level <c>--level</c> named for the session's first scene, 0-based; null when none.</summary>
    public int? LevelOverride { get; init; }
    public bool WindowFromSettings { get; init; }

    /// <summary>The frame times as raw DEFLATE of little-endian float32s.</summary>
    public byte[] FrameTimeBytes()
    {
        using var buffer = new MemoryStream();
        using (var deflate = new DeflateStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            foreach (float t in FrameTimes) w.Write(t);
        }
        return buffer.ToArray();
    }

    /// <summary>Reads <see cref="FrameTimeBytes"/> for <paramref name="frames"/> frames; a fault throws <see cref="InvalidDataException"/>.</summary>
    public static float[] ReadFrameTimes(byte[] bytes, int frames)
    {
        var times = new float[frames];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate);
            for (int i = 0; i < frames; i++)
            {
                float t = r.ReadSingle();
                // The clock takes any frame time; one that is no time at all or not a number is damage.
                if (!(t > 0f && t <= 10f)) throw new InvalidDataException($"session: frame {i + 1} lasts {t} s");
                times[i] = t;
            }
            if (deflate.ReadByte() >= 0) throw new InvalidDataException($"session: more frame times than the {frames} frames of input");
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"session: the frame times end before the {frames} frames of input");
        }
        catch (Exception e) when (e is IOException and not EndOfStreamException)
        {
            throw new InvalidDataException("session: the frame times are damaged: " + e.Message);
        }
        return times;
    }

    /// <summary>Why this session cannot be the one of a race of <paramref name="frames"/> input frames, or null.</summary>
    public string? Problem(int frames)
    {
        if (FrameTimes.Length != frames) return $"session: {FrameTimes.Length} frame times for {frames} frames of input";
        if (RaceStartFrame < 1 || RaceStartFrame > frames) return $"session: the race starts at frame {RaceStartFrame}, outside frames 1 to {frames}";
        if (Screens.Length == 0 || Screens[0].Frame != 0) return "session: no screen size for the first frame";
        for (int i = 0; i < Screens.Length; i++)
        {
            var s = Screens[i];
            if (s.Width < 1 || s.Height < 1 || s.Width > MaxScreenSide || s.Height > MaxScreenSide) return $"session: a screen of {s.Width}x{s.Height} at frame {s.Frame}";
            if (i > 0 && (s.Frame <= Screens[i - 1].Frame || s.Frame > frames)) return $"session: screen sizes out of order at frame {s.Frame}";
        }
        if (LevelOverride is < 0) return "session: level must be 0 or more";
        return null;
    }
}
