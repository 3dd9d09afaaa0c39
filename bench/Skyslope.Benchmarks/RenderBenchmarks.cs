using BenchmarkDotNet.Attributes;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// The platform side of drawing a frame: advancing trails and particles, and the per-renderer work the
/// window does before it talks to the GPU (world matrices of 2,000 turning meshes, visibility tests).
/// </summary>
/// <remarks>Both run every frame, so the memory column should read 0 B.</remarks>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    HeadlessHost _host = null!; // made in Setup
    RenderWorld _world = null!;
    Camera _camera = null!;

    [Params(2000)]
    public int Meshes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(engine =>
        {
            var cam = new GameObject("Camera");
            cam.transform.position = new Vec3(0f, 5f, -15f);
            cam.AddComponent<Camera>();
            var root = new GameObject("Swarm");
            for (int i = 0; i < Meshes; i++)
            {
                var go = new GameObject("Box");
                go.transform.SetParent(root.transform, false);
                go.transform.localPosition = new Vec3((i % 40) * 2f - 40f, 0f, (i / 40) * 2f);
                go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(1f);
                go.AddComponent<MeshRenderer>().material.color = Color.red;
            }
            for (int i = 0; i < 5; i++)
            {
                var rider = new GameObject("Rider");
                rider.AddComponent<TrailRenderer>().time = 1f;
                var ps = rider.AddComponent<ParticleSystem>();
                ps.emissionRate = 100f;
                rider.AddComponent<Mover>().phase = i;
            }
        });
        _world = RenderWorld.Of(_host.Engine);
        _camera = Camera.main!;
        _host.Run(120);
    }

    /// <summary>One headless frame: trails sampled, particles simulated (plus the engine's own frame).</summary>
    [Benchmark]
    public void FrameWithEffects() => _host.Engine.RunFrame(1f / 60f);

    /// <summary>What the window computes per mesh renderer: its world matrix and whether it is in front of the camera.</summary>
    [Benchmark]
    public int MatricesAndVisibility()
    {
        var list = _world.MeshRenderers;
        var view = _camera.worldToCameraMatrix;
        int visible = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isVisible) continue;
            var m = r.transform.localToWorldMatrix * view;
            if (m.M43 > _camera.nearClipPlane) visible++;
        }
        return visible;
    }

    sealed class Mover : Behaviour
    {
        public float phase;

        protected internal override void Update()
        {
            float t = Time.time + phase;
            transform.position = new Vec3(MathF.Sin(t) * 5f, 1f, t * 30f);
        }
    }
}
