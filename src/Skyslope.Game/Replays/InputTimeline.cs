using System.IO.Compression;

namespace Skyslope.Game;

/// <summary>
/// A race's input, frame by frame, kept as the frames where it changed. Writing one frame costs a comparison and, on
/// a change, one entry in a list that grows by doubling: recording allocates next to nothing per frame.
/// </summary>
public sealed class InputTimeline
{
    /// <summary>Most frames a timeline holds: an hour at 60 frames a second is far past any race.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    readonly List<(int Frame, InputFrame Input)> _changes = new(256);
    InputFrame _last = InputFrame.Idle;

    /// <summary>Frames recorded (the last frame's number; the first frame is 1).</summary>
    public int Frames { get; private set; }

    /// <summary>Entries kept: the frames where the input changed.</summary>
    public int Changes => _changes.Count;

    /// <summary>Records frame <paramref name="frame"/>, the next after the last one recorded.</summary>
    public void Record(int frame, in InputFrame input)
    {
        if (frame <= Frames) throw new ArgumentOutOfRangeException(nameof(frame), $"frame {frame} comes after frame {Frames}");
        if (frame > MaxFrames) return;
        Frames = frame;
        if (input == _last && _changes.Count > 0) return;
        _changes.Add((frame, input));
        _last = input;
    }

    /// <summary>The input of <paramref name="frame"/>: the last change at or before it (idle before the first).</summary>
    public InputFrame At(int frame, ref int cursor)
    {
        // Playback walks forward; the cursor remembers where it was, so a frame costs no search.
        if (cursor < 0 || cursor >= _changes.Count || _changes[cursor].Frame > frame) cursor = -1;
        while (cursor + 1 < _changes.Count && _changes[cursor + 1].Frame <= frame) cursor++;
        return cursor < 0 ? InputFrame.Idle : _changes[cursor].Input;
    }

    /// <summary>The first <paramref name="frames"/> frames of this timeline, as a timeline of their own.</summary>
    public InputTimeline Through(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var part = new InputTimeline();
        foreach (var change in _changes)
        {
            if (change.Frame > frames) break;
            part._changes.Add(change);
            part._last = change.Input;
        }
        part.Frames = Math.Min(frames, Frames);
        return part;
    }

    /// <summary>The timeline as compressed bytes: frame count, changes, each as frame delta and input.</summary>
    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var deflate = new DeflateStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            w.Write(Frames);
            w.Write(_changes.Count);
            int previous = 0;
            foreach (var (frame, input) in _changes)
            {
                w.Write7BitEncodedInt(frame - previous);
                previous = frame;
                input.Write(w);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Reads <see cref="ToBytes"/>; damaged bytes throw <see cref="InvalidDataException"/> with what is wrong.</summary>
    public static InputTimeline FromBytes(byte[] bytes)
    {
        var timeline = new InputTimeline();
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate);
            int frames = r.ReadInt32();
            int count = r.ReadInt32();
            if (frames < 0 || frames > MaxFrames || count < 0 || count > frames) throw new InvalidDataException($"a timeline of {count} changes over {frames} frames");
            int frame = 0;
            for (int i = 0; i < count; i++)
            {
                frame += r.Read7BitEncodedInt();
                if (frame < 1 || frame > frames) throw new InvalidDataException($"a change at frame {frame} of {frames}");
                if (timeline._changes.Count > 0 && frame <= timeline._changes[^1].Frame) throw new InvalidDataException($"changes out of order at frame {frame}");
                var input = InputFrame.Read(r);
                timeline._changes.Add((frame, input));
                timeline._last = input;
            }
            timeline.Frames = frames;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the input timeline ends early");
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            throw new InvalidDataException("the input timeline is damaged: " + e.Message);
        }
        return timeline;
    }
}
