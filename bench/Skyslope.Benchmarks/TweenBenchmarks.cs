using BenchmarkDotNet.Attributes;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>The tween runner's steady state: stepping many running tweens, and making and finishing one.</summary>
/// <remarks>Both must allocate nothing (the memory column reads 0 B): finished tween objects are reused.</remarks>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    Engine _engine = null!; // made in Setup, before any benchmark call
    IFrameService _slot = null!;
    Transform[] _items = null!;
    Engine _quiet = null!;
    IFrameService _quietSlot = null!;
    Transform _flier = null!;
    readonly Action _noop = () => { };
    int _next;

    [Params(1000)]
    public int Running { get; set; }

    /// <summary>-1: a mix of moves, turns and scales; 0, 1, 2: only one of them.</summary>
    [Params(-1, 1)]
    public int Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessHost().Engine;
        _slot = _engine.GetService<TweenManager>();
        _items = new Transform[Running];
        for (int i = 0; i < Running; i++)
        {
            _items[i] = new GameObject(_engine, $"Item {i}").transform;
            // A mix of what the game runs at once: moves, turns and scales, looping so they never end.
            switch (Kind < 0 ? i % 3 : Kind)
            {
                case 0: _items[i].DOLocalMove(new Vec3(i, 1, 2), 0.5f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: _items[i].DOLocalRotate(new Vec3(90, 0, 0), 0.7f).SetLoops(-1, LoopType.Restart); break;
                default: _items[i].DOScale(1.5f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        _engine.RunFrame(1f / 60f);

        // A second engine without running tweens, so making one is measured on its own.
        _quiet = new HeadlessHost().Engine;
        _quietSlot = _quiet.GetService<TweenManager>();
        _flier = new GameObject(_quiet, "Flier").transform;
        _flier.DOScale(2f, 0f); // warms the pool: the benchmark's tween reuses this object
        _quiet.RunFrame(1f / 60f);
    }

    /// <summary>One tween slot of a frame with <see cref="Running"/> running tweens.</summary>
    [Benchmark]
    public void AdvanceRunning() => _slot.Advance(_engine.Clock);

    /// <summary>Makes a tween that finishes at its first step (with a completion callback), and steps it out of life.</summary>
    [Benchmark]
    public void CreateAndComplete()
    {
        _flier.DOLocalMoveX(++_next & 7, 0f).OnComplete(_noop);
        _quietSlot.Advance(_quiet.Clock);
    }
}
