using BenchmarkDotNet.Attributes;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>One headless frame of a scene of 2,000 behaviours that each have a per-frame hook.</summary>
/// <remarks>The steady-state frame must allocate nothing: the memory column should read 0 B.</remarks>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    HeadlessHost _host = null!; // made in Setup, before any benchmark call

    [Params(2000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(_ =>
        {
            // Objects of ten behaviours each, under a few parents, like a level of platforms.
            GameObject? parent = null;
            for (int i = 0; i < Behaviours; i++)
            {
                if (i % 100 == 0) parent = new GameObject($"Group {i / 100}");
                if (i % 10 == 0)
                {
                    var go = new GameObject($"Item {i / 10}");
                    go.transform.SetParent(parent!.transform, false);
                }
                var holder = parent!.transform.GetChild(parent.transform.childCount - 1).gameObject;
                holder.AddComponent<Spinner>();
            }
        });
        // Past the start steps and the first physics steps, into the steady state.
        _host.Run(10);
    }

    [Benchmark]
    public void Frame() => _host.Engine.RunFrame(1f / 60f);

    sealed class Spinner : Behaviour
    {
        float _angle;

        protected internal override void Update() => _angle += 90f * Time.deltaTime;
    }
}
