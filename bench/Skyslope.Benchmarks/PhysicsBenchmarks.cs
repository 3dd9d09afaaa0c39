using BenchmarkDotNet.Attributes;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Benchmarks;

/// <summary>
/// Physics steps of a race-sized scene: 5 rider-like bodies on 4 ray-cast wheel springs each, 200 static
/// ground boxes and 400 trigger pickups the riders run through.
/// </summary>
/// <remarks>
/// One frame of 0.02 s is one physics step (the riders' step hooks with their ray casts, the solver,
/// trigger contacts). The steady state must allocate nothing: the memory column should read 0 B.
/// </remarks>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    HeadlessHost _host = null!; // made in Setup, before any benchmark call

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(_ => BuildRace());
        // Warm up: every rider has met the ground and run through pickups.
        for (int i = 0; i < 500; i++) _host.Engine.RunFrame(0.02f);
    }

    /// <summary>One physics step.</summary>
    [Benchmark]
    public void Step() => _host.Engine.RunFrame(0.02f);

    /// <summary>One second of racing: 50 physics steps.</summary>
    [Benchmark]
    public void FiftySteps()
    {
        for (int i = 0; i < 50; i++) _host.Engine.RunFrame(0.02f);
    }

    internal static void BuildRace()
    {
        Physics.gravity = Vec3.Zero;
        for (int i = 0; i < 200; i++)
        {
            var ground = new GameObject($"platform {i}") { layer = Layers.Ground };
            ground.transform.position = new Vec3(0, -0.5f, i * 10f + 5f);
            ground.AddComponent<BoxCollider>().size = new Vec3(30, 1, 10);
        }
        for (int i = 0; i < 400; i++)
        {
            var pickup = new GameObject($"pickup {i}") { layer = Layers.Trigger, tag = "Collectible" };
            pickup.transform.position = new Vec3((i % 5) * 4f - 8f, 1.5f, 20f + i * 4.5f);
            var sphere = pickup.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 0.5f;
        }
        for (int i = 0; i < 5; i++)
        {
            var rider = new GameObject($"rider {i}") { layer = Layers.Rider };
            rider.transform.position = new Vec3(i * 4f - 8f, 2.3f, 10f);
            rider.AddComponent<BoxCollider>().size = new Vec3(2, 1, 3);
            var rb = rider.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.sleep = BodySleep.Never;
            rb.centerOfMass = new Vec3(0, -1, 0);
            rb.angularDrag = 4f;
            rider.AddComponent<WheelRider>();
        }
    }

    /// <summary>Ray-cast wheel springs, own gravity and a drive, as the game's riders do; back to the start at the track's end.</summary>
    sealed class WheelRider : Behaviour
    {
        static readonly Vec3[] Wheels = [new(0.8f, 0, 1.2f), new(-0.8f, 0, 1.2f), new(0.8f, 0, -1.2f), new(-0.8f, 0, -1.2f)];
        static readonly int GroundMask = 1 << Layers.Ground;
        Rigidbody _rb = null!; // taken in Awake
        Vec3 _start;
        public int pickups;

        protected internal override void Awake()
        {
            _rb = GetComponent<Rigidbody>()!;
            _start = transform.position;
        }

        protected internal override void FixedUpdate()
        {
            var t = transform;
            if (t.position.Z > 1900f)
            {
                t.position = _start;
                _rb.velocity = new Vec3(0, 0, 20);
                return;
            }
            var up = t.up;
            bool grounded = false;
            for (int i = 0; i < Wheels.Length; i++)
            {
                var origin = t.TransformPoint(Wheels[i]);
                if (!Physics.Raycast(origin, -up, out var hit, 4.5f, GroundMask)) continue;
                grounded = true;
                float spring = 25f * (2f - hit.distance) - 4f * Vec3.Dot(_rb.GetPointVelocity(origin), up);
                _rb.AddForceAtPosition(up * spring, origin, ForceMode.Acceleration);
            }
            _rb.AddForce(new Vec3(0, grounded ? -30f : -70f, 0), ForceMode.Acceleration);
            if (grounded) _rb.AddForce(t.forward * 40f - _rb.velocity * 0.6f, ForceMode.Acceleration);
        }


        protected internal override void OnTriggerEnter(Collider other) => pickups++;
    }
}
