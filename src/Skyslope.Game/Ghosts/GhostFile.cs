using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Skyslope.Game;

/// <summary>
/// A <see cref="GhostRun"/> as bytes: a small header with a checksum, then the run deflated. Positions are kept to
/// 1/256 of a unit and rotations to 1/16384 per component, each as the change from the pose before, so a 100-second
/// run takes a few tens of kilobytes. The layout is in docs/ghost-format.md.
/// </summary>
public static class GhostFile
{
    public const string Extension = ".skyghost";

    /// <summary>The only format there is; a file of another is refused rather than misread.</summary>
    public const int CurrentFormat = 1;

    /// <summary>Largest ghost file read; an hour of racing is well below it.</summary>
    public const int MaxBytes = 8 * 1024 * 1024;

    /// <summary>Most poses and platform times a run may hold: an hour at 25 poses a second, and far more platforms than a level has.</summary>
    public const int MaxPoses = 90_000, MaxPlatforms = 100_000;

    const float PositionScale = 256f, RotationScale = 16384f;

    /// <summary>Positions beyond this far from the origin are not kept exactly (no level reaches a hundredth of it).</summary>
    const float MaxCoordinate = 1_000_000f;

    static ReadOnlySpan<byte> Magic => "SKYGHOST"u8;
    const int HeaderBytes = 8 + 4 + 4 + 8;

    public static byte[] ToBytes(GhostRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(run.FinishSeconds);
            w.Write(run.FirstSeconds);
            w.Write(run.SampleSeconds);
            w.Write(run.Level.Platforms);
            w.Write(run.Level.TrackLength);
            var platforms = run.PlatformSeconds;
            w.Write(platforms.Length);
            // Milliseconds plus one, 0 for a platform never reached: small numbers, a byte or three each.
            for (int i = 0; i < platforms.Length; i++)
                w.Write7BitEncodedInt(float.IsFinite(platforms[i]) && platforms[i] >= 0f ? (int)MathF.Round(platforms[i] * 1000f) + 1 : 0);
            var positions = run.Positions;
            var rotations = run.Rotations;
            w.Write(positions.Length);
            int px = 0, py = 0, pz = 0, rx = 0, ry = 0, rz = 0, rw = 0;
            var previous = Quat.Identity;
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                int x = Quantise(p.X, PositionScale), y = Quantise(p.Y, PositionScale), z = Quantise(p.Z, PositionScale);
                WriteDelta(w, x, ref px);
                WriteDelta(w, y, ref py);
                WriteDelta(w, z, ref pz);
                // The same turn either sign: the one nearer the last pose keeps the changes small.
                var q = Quat.Normalize(rotations[i]);
                if (Quat.Dot(q, previous) < 0f) q = Quat.Negate(q);
                previous = q;
                WriteDelta(w, Quantise(q.X, RotationScale), ref rx);
                WriteDelta(w, Quantise(q.Y, RotationScale), ref ry);
                WriteDelta(w, Quantise(q.Z, RotationScale), ref rz);
                WriteDelta(w, Quantise(q.W, RotationScale), ref rw);
            }
            // The glides as the poses where gliding starts or stops, each counted from the one before.
            var gliding = run.Gliding;
            int changes = 0;
            for (int i = 0; i < gliding.Length; i++) if (gliding[i] != (i > 0 && gliding[i - 1])) changes++;
            w.Write(changes);
            int last = 0;
            for (int i = 0; i < gliding.Length; i++)
            {
                if (gliding[i] == (i > 0 && gliding[i - 1])) continue;
                w.Write7BitEncodedInt(i - last);
                last = i;
            }
        }
        var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], CurrentFormat);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], body.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(body));
        output.Write(header);
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(body);
        return output.ToArray();
    }

    /// <summary>Reads a ghost; on any fault, false and what is wrong in words (without the file's name).</summary>
    public static bool TryRead(byte[] bytes, out GhostRun run, out string problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        run = null!;
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 8).SequenceEqual(Magic))
            return Fail("not a ghost file (it does not start with SKYGHOST)", out problem);
        int format = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (format != CurrentFormat) return Fail(string.Create(CultureInfo.InvariantCulture, $"format {format} is unknown (this game reads format {CurrentFormat})"), out problem);
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
        ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(16));
        if (length < 0 || length > MaxPoses * 40 + MaxPlatforms * 5 + 64) return Fail("damaged: the header's length makes no sense", out problem);
        var body = new byte[length];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, HeaderBytes, bytes.Length - HeaderBytes), CompressionMode.Decompress);
            deflate.ReadExactly(body);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return Fail("damaged: the poses cannot be unpacked (cut short or changed)", out problem);
        }
        if (Checksum(body) != checksum) return Fail("damaged: the checksum does not match the poses", out problem);
        try
        {
            return Parse(body, out run, out problem);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException)
        {
            return Fail("damaged: the run ends early or holds a value out of range", out problem);
        }
    }

    static bool Parse(byte[] body, out GhostRun run, out string problem)
    {
        run = null!;
        using var r = new BinaryReader(new MemoryStream(body));
        double finish = r.ReadDouble();
        float first = r.ReadSingle();
        float sample = r.ReadSingle();
        var shape = new GhostLevelShape(r.ReadInt32(), r.ReadSingle());
        if (!double.IsFinite(finish) || finish <= 0 || finish > 86_400) return Fail("damaged: the finish time is not a race time", out problem);
        if (!float.IsFinite(first) || MathF.Abs(first) > 10f) return Fail("damaged: the first pose's time is not near GO", out problem);
        if (!(sample > 0f && sample <= 1f)) return Fail("damaged: the time between poses is not a fraction of a second", out problem);
        if (shape.Platforms < 0 || !float.IsFinite(shape.TrackLength)) return Fail("damaged: the level's shape makes no sense", out problem);
        int platformCount = r.ReadInt32();
        if (platformCount < 0 || platformCount > MaxPlatforms) return Fail("damaged: the number of platforms is out of range", out problem);
        var platforms = new float[platformCount];
        for (int i = 0; i < platformCount; i++)
        {
            int ms = r.Read7BitEncodedInt();
            if (ms < 0) return Fail("damaged: a platform time is negative", out problem);
            platforms[i] = ms == 0 ? float.NaN : (ms - 1) / 1000f;
        }
        int poses = r.ReadInt32();
        if (poses < 1 || poses > MaxPoses) return Fail("damaged: the number of poses is out of range", out problem);
        var positions = new Vec3[poses];
        var rotations = new Quat[poses];
        int px = 0, py = 0, pz = 0, rx = 0, ry = 0, rz = 0, rw = 0;
        for (int i = 0; i < poses; i++)
        {
            positions[i] = new Vec3(ReadDelta(r, ref px), ReadDelta(r, ref py), ReadDelta(r, ref pz)) / PositionScale;
            var q = new Quat(ReadDelta(r, ref rx), ReadDelta(r, ref ry), ReadDelta(r, ref rz), ReadDelta(r, ref rw)) * (1f / RotationScale);
            float len = q.Length();
            if (!(len > 0.9f && len < 1.1f)) return Fail("damaged: a rotation is not a rotation", out problem);
            if (MathF.Abs(positions[i].X) > MaxCoordinate || MathF.Abs(positions[i].Y) > MaxCoordinate || MathF.Abs(positions[i].Z) > MaxCoordinate)
                return Fail("damaged: a pose lies far outside any level", out problem);
            rotations[i] = q * (1f / len);
        }
        int changes = r.ReadInt32();
        if (changes < 0 || changes > poses) return Fail("damaged: the number of glides is out of range", out problem);
        var gliding = new bool[poses];
        int at = 0;
        bool glide = false;
        for (int c = 0; c < changes; c++)
        {
            int next = at + r.Read7BitEncodedInt();
            if (next < at || next >= poses || (c > 0 && next == at)) return Fail("damaged: a glide starts or ends outside the run", out problem);
            for (int i = at; i < next; i++) gliding[i] = glide;
            at = next;
            glide = !glide;
        }
        for (int i = at; i < poses; i++) gliding[i] = glide;
        if (r.BaseStream.Position != body.Length) return Fail("damaged: bytes follow the last pose", out problem);
        run = new GhostRun(finish, first, sample, positions, rotations, gliding, platforms, shape);
        problem = "";
        return true;
    }

    static int Quantise(float value, float scale)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, -MaxCoordinate, MaxCoordinate) : 0f;
        return (int)MathF.Round(v * scale);
    }

    static void WriteDelta(BinaryWriter w, int value, ref int previous)
    {
        int d = value - previous;
        previous = value;
        // Zigzag, so a small step back is a small number too.
        w.Write7BitEncodedInt((d << 1) ^ (d >> 31));
    }

    static int ReadDelta(BinaryReader r, ref int previous)
    {
        uint z = (uint)r.Read7BitEncodedInt();
        int d = (int)(z >> 1) ^ -(int)(z & 1);
        previous += d;
        return previous;
    }

    /// <summary>FNV-1a over the unpacked run: deflate alone lets many a changed byte through as other numbers.</summary>
    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < bytes.Length; i++)
        {
            h ^= bytes[i];
            h *= 1099511628211UL;
        }
        return h;
    }

    static bool Fail(string message, out string problem)
    {
        problem = message;
        return false;
    }
}
