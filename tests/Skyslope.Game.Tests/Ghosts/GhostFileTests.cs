/*
 * Checks that a GhostRun survives GhostFile's bytes, that its poses can be read at any time, and
 * that damaged bytes are refused with a fitting reason. HundredSeconds makes the long run which
 * the round trip and the damage cases share. The interpolation test builds a three-pose run by
 * hand instead, so that its expected values can be worked out on paper.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A ghost run kept as bytes: small, faithful, and refused with a reason when damaged.</summary>
public sealed class GhostFileTests
{
    /// <summary>A hundred seconds of riding down a winding, rolling track at 120 units/s, turning and rocking as it goes.</summary>
    static GhostRun HundredSeconds()
    {
        const float step = 0.04f;
        // 100 / 0.04 gives 2500 steps, and one more pose closes the last: 2501. With the first
        // pose at -0.01 s the last falls at 99.99 s, just before the finish at 100.016 s.
        int poses = (int)(100f / step) + 1;
        var positions = new Vec3[poses];
        var rotations = new Quat[poses];
        for (int i = 0; i < poses; i++)
        {
            float t = i * step;
            positions[i] = new Vec3(80f * MathF.Sin(t * 0.3f), -0.18f * 120f * t + 6f * MathF.Sin(t * 1.7f), 120f * t);
            rotations[i] = QuatMath.Euler(8f * MathF.Sin(t * 2.1f), 30f * MathF.Cos(t * 0.3f), 5f * MathF.Sin(t * 3.3f));
        }
        // Three glides, the last one to the finish.
        var gliding = new bool[poses];
        // "and" binds tighter than "or", so the glides cover poses 300 to 419, 1100 to 1110 and
        // 2400 to the end.
        for (int i = 0; i < poses; i++) gliding[i] = i is >= 300 and < 420 or >= 1100 and < 1111 or >= 2400;
        var platforms = new float[60];
        // Platform 7 has no time, and that gap has to come through the file too.
        for (int i = 0; i < platforms.Length; i++) platforms[i] = i == 7 ? float.NaN : i * 1.6f + 0.0123f;
        return new GhostRun(100.016, -0.01f, step, positions, rotations, gliding, platforms, new GhostLevelShape(60, 12345.678f));
    }

    [Fact]
    public void HundredSecondRun_IsWellUnder64Kilobytes_AndReadsBackToWithinItsQuantisation()
    {
        var run = HundredSeconds();
        var bytes = GhostFile.ToBytes(run);
        // Seven plain floats a pose would take 2501 * 28 = 70,028 bytes, so this limit holds only
        // while the poses are packed.
        Assert.True(bytes.Length < 32 * 1024, $"{bytes.Length} bytes for 100 s");

        Assert.True(GhostFile.TryRead(bytes, out var back, out var problem), problem);
        Assert.Equal(run.FinishSeconds, back.FinishSeconds);
        Assert.Equal((run.FirstSeconds, run.SampleSeconds, run.Level), (back.FirstSeconds, back.SampleSeconds, back.Level));
        Assert.Equal(run.PoseCount, back.PoseCount);
        for (int i = 0; i < run.PoseCount; i++)
        {
            // Half a step of 1/256 is the most one axis may be off. Three axes off together give
            // the square root of 3, about 1.73, times that; 1.8 leaves a little for float error.
            Assert.True(Vec3.Distance(run.Positions[i], back.Positions[i]) <= 0.5f / 256f * 1.8f, $"pose {i}: {run.Positions[i]} came back as {back.Positions[i]}");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit allows about half a degree.
            Assert.True(MathF.Abs(Quat.Dot(run.Rotations[i], back.Rotations[i])) > 0.99999f, $"rotation {i}");
        }
        Assert.Equal(run.Gliding.ToArray(), back.Gliding.ToArray());
        Assert.True(float.IsNaN(back.PlatformTime(7)));
        Assert.Equal(run.PlatformTime(20), back.PlatformTime(20), 3);
        Assert.True(float.IsNaN(back.PlatformTime(60)), "past the last platform there is no time");
    }

    [Fact]
    public void PoseAt_InterpolatesBetweenPoses_HoldsBeforeTheFirst_AndRidesOnPastTheLast()
    {
        // The poses stand at 0.1, 0.6 and 1.1 s. Time 0.35 is halfway through the first step, so z
        // is 5; 1.35 is half a step past the end, and at the last pace of 20 a step z goes on from
        // 30 to 40.
        var run = new GhostRun(1.0, 0.1f, 0.5f, [new Vec3(0, 0, 0), new Vec3(0, 0, 10), new Vec3(0, 0, 30)],
            [Quat.Identity, Quat.Identity, QuatMath.Euler(0, 90, 0)], [false, true, false], [], new GhostLevelShape(1, 1f));
        (double At, float Z)[] cases = [(-5, 0f), (0.1, 0f), (0.35, 5f), (0.6, 10f), (0.85, 20f), (1.1, 30f), (1.35, 40f)];
        foreach (var (at, z) in cases)
        {
            run.PoseAt(at, out var p, out _);
            Assert.True(MathF.Abs(p.Z - z) < 1e-4f, $"at {at} s: z {p.Z}, expected {z}");
        }
        // The flag comes from the latest pose reached, not the nearest: 0.5 s is still pose 0 and
        // 1.0 s still pose 1.
        Assert.Equal([false, true, true, false, false], new[] { 0.5, 0.7, 1.0, 1.2, 5 }.Select(run.IsGlidingAt));
        run.PoseAt(0.85, out _, out var half);
        Assert.True(MathF.Abs(Quat.Dot(half, QuatMath.Euler(0, 45, 0))) > 0.9999f);
    }

    /// <summary>
    /// Each row holds a name for the failure message, a change to a good file, and a piece of the
    /// expected reason. Flipping bits with ^ guarantees that the byte differs from what was there.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => [], "not a ghost file" },
        { "another kind of file", _ => "{\"version\":1}"u8.ToArray(), "not a ghost file" },
        { "another format", b => With(b, 8, 2), "format 2 is unknown" },
        { "cut short", b => b[..(b.Length / 2)], "cannot be unpacked" },
        { "one byte changed in the poses", b => With(b, b.Length - 40, (byte)(b[^40] ^ 0x10)), "damaged" },
        { "header length changed", b => With(b, 12, (byte)(b[12] ^ 1)), "damaged" },
        { "checksum changed", b => With(b, 16, (byte)(b[16] ^ 1)), "checksum" },
    };

    static byte[] With(byte[] bytes, int at, byte value)
    {
        // Works on a copy, leaving the caller's bytes as they were.
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFile_IsRefused_WithWhatIsWrong(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(GhostFile.ToBytes(HundredSeconds()));
        Assert.False(GhostFile.TryRead(bytes, out _, out var problem), what + " was read as a ghost");
        Assert.Contains(reason, problem);
    }
}
