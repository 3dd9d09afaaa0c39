using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// <c>play --autoplay --audio-out</c> in a real window: the recording holds the race's sound in step with its frames,
/// the wind follows the speed, and a machine without a sound device plays on silently, saying so once.
/// </summary>
public sealed class AudioOutWindowTests(ITestOutputHelper output)
{
    const int Rate = 48000;

    sealed record Run(SkyslopeProcess.Result Result, short[] Left, short[] Right, List<(int Frame, double Time, double RealTime, string State, double Speed)> States, string Log);

    static Run Play(int frames, params string[] extra) => PlayWithPrefs(frames, null, extra);

    /// <summary>A run whose data folder starts with <paramref name="prefs"/> (the ints of <c>prefs.json</c>), or fresh.</summary>
    static Run PlayWithPrefs(int frames, string? prefs, params string[] extra)
    {
        string folder = Path.Combine(Path.GetTempPath(), "skyslope-audio-" + Guid.NewGuid().ToString("N"));
        string wav = Path.Combine(folder, "a.wav"), states = Path.Combine(folder, "state.jsonl"), data = Path.Combine(folder, "data");
        if (prefs != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"ints\":{" + prefs + "}}");
        }
        // A small window: the sound is the point, and the software rasteriser then leaves the machine's cores to the other tests.
        var args = new List<string> { "play", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--width", "320", "--height", "240", "--audio-out", wav, "--state-log", states, "--data-dir", data };
        args.AddRange(extra);
        var r = SkyslopeProcess.RunFixedStep(args, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var b = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal((uint)Rate, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(34)));
        int n = (b.Length - 44) / 4;
        Assert.Equal((uint)(n * 4), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40)));
        var left = new short[n];
        var right = new short[n];
        for (int i = 0; i < n; i++)
        {
            left[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 4 * i));
            right[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(46 + 4 * i));
        }
        var lines = new List<(int, double, double, string, double)>();
        foreach (var line in File.ReadAllLines(states))
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            lines.Add((o.GetProperty("frame").GetInt32(), o.GetProperty("time").GetDouble(), o.GetProperty("realtime").GetDouble(),
                o.TryGetProperty("state", out var s) ? s.GetString() ?? "" : "", o.TryGetProperty("speed", out var v) ? v.GetDouble() : 0));
        }
        return new Run(r, left, right, lines, File.ReadAllText(Path.Combine(data, "skyslope.log")));
    }

    // Loudness of the second difference, a steep high-pass: with the music off, what is left is the wind and the wheels.
    static double Rush(short[] s, double from, double to)
    {
        int a = (int)(from * Rate), b = Math.Min((int)(to * Rate), s.Length);
        double sum = 0;
        for (int i = Math.Max(a, 2); i < b; i++)
        {
            double d = (s[i] - 2.0 * s[i - 1] + s[i - 2]) / 32768.0;
            sum += d * d;
        }
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    static double Rms(short[] s, double from, double to)
    {
        int a = (int)(from * Rate), b = Math.Min((int)(to * Rate), s.Length);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] / 32768.0 * (s[i] / 32768.0);
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    [Fact]
    public void Recording_FollowsTheFrames_AndIsHeardThroughTheRace()
    {
        SkyslopeProcess.RequireDisplay();
        var run = Play(600);
        // Silent without a device, and said once, never as an error.
        int said = CountOf(run.Result.StdOut + run.Result.StdErr, "no audio device");
        Assert.True(said <= 1, run.Result.StdOut + run.Result.StdErr);
        Assert.Equal(said, CountOf(run.Log, "no audio device"));
        Assert.DoesNotContain("ALSA lib", run.Result.StdErr);
        Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);

        // In step: the recording is as long as the frames' clock to the sample (the state log's last line is the last frame).
        var last = run.States[^1];
        Assert.Equal(600, last.Frame);
        double seconds = run.Left.Length / (double)Rate;
        output.WriteLine($"recording {seconds:F4} s, frame {last.Frame} at {last.RealTime:F4} s of frame time ({last.Time:F4} s of game time)");
        Assert.Equal(last.RealTime, seconds, 0.001);

        var started = run.States.First(s => s.State == "Started");
        for (double t = started.RealTime; t + 0.5 <= last.RealTime; t += 0.5)
            Assert.True(Rms(run.Left, t, t + 0.5) > 0.01, $"silence at {t:F1} s");
        // Both sides carry sound.
        Assert.True(Rms(run.Right, started.RealTime, last.RealTime) > 0.01);
    }

    [Fact]
    public void WindAndWheels_RiseWithTheSpeed_WhenTheMusicIsOff()
    {
        SkyslopeProcess.RequireDisplay();
        // The wind is kept darker than the music's hats, so it is measured with the music bus at 0.
        var run = PlayWithPrefs(600, $"\"{Skyslope.Game.GameSettings.MusicVolumeKey}\":0");
        // On the start line, before the count-in beeps: a breath of wind.
        var waiting = run.States.Last(s => s.State == "Waiting");
        var fast = run.States.FirstOrDefault(s => s.State == "Started" && s.Speed > 100);
        Assert.True(fast != default, "the autopilot never reached speed");
        double startLine = Rush(run.Left, 0.2, waiting.RealTime);
        double atSpeed = Rush(run.Left, fast.RealTime, fast.RealTime + 0.5);
        output.WriteLine($"rush on the start line {startLine:F5}, at {fast.Speed} units/s {atSpeed:F5}");
        Assert.True(atSpeed > 4 * startLine, $"wind at speed {atSpeed:F5} is not clearly above the start line's {startLine:F5}");
    }

    [Fact]
    public void Mute_StartsTheGameSilent_AndStillRecordsItsTime()
    {
        SkyslopeProcess.RequireDisplay();
        var run = Play(90, "--mute");
        Assert.True(run.Left.Length > Rate, "a second and a half of frames records more than a second");
        Assert.All(run.Left, s => Assert.Equal(0, s));
        Assert.All(run.Right, s => Assert.Equal(0, s));
    }

    static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
