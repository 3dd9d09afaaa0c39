using BenchmarkDotNet.Attributes;
using Skyslope.Game;

namespace Skyslope.Benchmarks;

/// <summary>
/// Making the bytes of a window replay: the whole session's frame times and input, compressed. A ten-minute session
/// is about 36,000 frames; the window makes these bytes on a writer thread, not in a frame.
/// </summary>
[MemoryDiagnoser]
public class ReplaySaveBenchmarks
{
    [Params(3_600, 36_000)]
    public int Frames { get; set; }

    ReplayFile _replay = null!; // made in Setup

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        // Window frame times wander around 1/60 s; the finger changes every few frames.
        var times = new float[Frames];
        for (int i = 0; i < Frames; i++) times[i] = (float)(1.0 / 60 + (random.NextDouble() - 0.5) * 0.004);
        var input = new InputTimeline();
        for (int i = 1; i <= Frames; i++) input.Record(i, InputFrame.Idle with { X = 640 + i / 4 % 200 });
        _replay = new ReplayFile
        {
            Level = "01-first-descent.json", Shipped = true, LevelIndex = 0, LevelHash = ReplayFile.HashOf([0]), Seed = 1,
            Player = PlayerControl.Human, MaxSeconds = 3600, FrameTime = 1f / 60f, Input = input,
            Recorded = new ReplayOutcome("completed", 1, 24.12, 20, 4),
            Session = new ReplaySession { FrameTimes = times, Screens = [new ScreenChange(0, 1280, 720)], RaceStartFrame = Frames - 1500 },
        };
    }

    [Benchmark]
    public int Bytes() => _replay.ToBytes().Length;
}
