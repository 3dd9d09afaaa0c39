using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// Five fully built riders (drive, suspension, gravity, air control, glider, effects) racing down a
/// 10° slope: the game's per-step rider work on top of the physics world.
/// </summary>
/// <remarks>
/// One frame of 0.02 s is one physics step. Every 600 steps the riders are put back on their start
/// poses so the ride never runs off the ground; that reset is part of the figure, amortised. The
/// steady state must allocate nothing: the memory column should read 0 B.
/// </remarks>
[MemoryDiagnoser]
public class RiderBenchmarks
{
    HeadlessHost _host = null!;                  // made in Setup, before any benchmark call
    readonly List<Movement> _riders = new(5);
    int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(_ => BuildSlope());
        _host.Engine.RunFrame(0.02f);
        Restart();
        for (int i = 0; i < 300; i++) Step();
    }

    /// <summary>One physics step of five riders.</summary>
    [Benchmark]
    public void Step()
    {
        if (++_steps % 600 == 0) Restart();
        _host.Engine.RunFrame(0.02f);
    }

    void Restart()
    {
        foreach (var rider in _riders)
        {
            rider.Reset();
            rider.StartMovement();
        }
    }

    void BuildSlope()
    {
        var ground = new GameObject("Slope") { layer = Layers.Ground };
        float drop = MathF.Tan(10f * MathF.PI / 180f);
        ground.AddComponent<MeshCollider>().SetMesh(
            [new(-60f, 100f * drop, -100f), new(60f, 100f * drop, -100f), new(60f, -2000f * drop, 2000f), new(-60f, -2000f * drop, 2000f)],
            [0, 2, 1, 0, 3, 2]);

        var look = new RiderLook();
        var curve = System.Collections.Immutable.ImmutableArray.Create(
            new LevelCurveKey(-1f, 0.5f, 0f, 0f, false), new LevelCurveKey(0f, 1.5f, 0f, 0f, false), new LevelCurveKey(1f, 2.2f, 0f, 0f, false));
        var slope = QuatMath.Euler(10f, 0f, 0f);
        for (int i = 0; i < 5; i++)
        {
            var tuning = new RiderTuning
            {
                Name = "Rider" + i, Color = Color.white, IsPlayer = i == 0, AccelerationCurve = curve,
                TorqueFactor = 0.1f, ResponsiveControl = i == 0,
            };
            var start = new Vec3(-24f + 12f * i, 0f, 0f) + Vec3.Transform(Vec3.UnitY, slope) * RiderFactory.RestHeight(tuning);
            _riders.Add(RiderFactory.Build(tuning, start, slope, look).Movement);
        }
    }
}
