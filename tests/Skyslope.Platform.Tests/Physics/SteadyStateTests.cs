using P = Skyslope.Platform.Physics;

namespace Skyslope.Platform.Tests;

public class SteadyStateTests
{
    /// <summary>Ray-cast wheel springs with own gravity and a drive, like the game's riders.</summary>
    sealed class WheelRider : Behaviour
    {
        static readonly Vec3[] Wheels = [new(0.8f, 0, 1.2f), new(-0.8f, 0, 1.2f), new(0.8f, 0, -1.2f), new(-0.8f, 0, -1.2f)];
        static readonly int GroundMask = 1 << TestLayers.Ground;
        Rigidbody _rb = null!; // taken in Awake
        public int pickups;
        public int groundedSteps;

        protected internal override void Awake() => _rb = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            var t = transform;
            var up = t.up;
            bool grounded = false;
            for (int i = 0; i < Wheels.Length; i++)
            {
                var origin = t.TransformPoint(Wheels[i]);
                if (!P.Raycast(origin, -up, out var hit, 4.5f, GroundMask)) continue;
                grounded = true;
                float spring = 25f * (2f - hit.distance) - 4f * Vec3.Dot(_rb.GetPointVelocity(origin), up);
                _rb.AddForceAtPosition(up * spring, origin, ForceMode.Acceleration);
            }
            if (grounded) groundedSteps++;
            _rb.AddForce(new Vec3(0, grounded ? -30f : -70f, 0), ForceMode.Acceleration);
            if (grounded) _rb.AddForce(t.forward * 40f - _rb.velocity * 0.6f, ForceMode.Acceleration);
        }

        protected internal override void OnTriggerEnter(Collider other) => pickups++;
    }

    static List<WheelRider> BuildRace(PhysicsScene s)
    {
        for (int i = 0; i < 60; i++) s.StaticBox(new Vec3(0, -0.5f, i * 10f + 5f), new Vec3(30, 1, 10), $"platform {i}");
        for (int i = 0; i < 100; i++)
        {
            var pickup = new GameObject($"pickup {i}") { layer = TestLayers.Trigger };
            pickup.transform.position = new Vec3((i % 5) * 4f - 8f, 1.5f, 20f + i * 4.5f);
            var sphere = pickup.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
        }
        var riders = new List<WheelRider>();
        for (int i = 0; i < 5; i++)
        {
            var rb = s.Box(new Vec3(i * 4f - 8f, 2.3f, 10f), new Vec3(2, 1, 3), name: $"rider {i}", layer: TestLayers.Rider);
            rb.useGravity = false;
            rb.sleep = BodySleep.Never;
            rb.centerOfMass = new Vec3(0, -1, 0);
            rb.angularDrag = 4f;
            riders.Add(rb.gameObject.AddComponent<WheelRider>());
        }
        return riders;
    }

    // Bodies sliding over a ground of many pieces touch a new piece every few steps: each touch makes contacts,
    // arbiters and island links, whose bookkeeping Jitter grows on demand unless the world reserved it. Run on a
    // thread of its own, as Jitter keeps some scratch collections per thread and makes them on a thread's first need.
    [Fact]
    public void BoxesSlidingAcrossManyGroundPieces_TouchNewPieces_WithoutAllocating()
    {
        Assert.True(PhysicsWorld.CanReserveBookkeeping, "this Jitter version lays out its contact bookkeeping otherwise (PhysicsWorld.Capacity.cs)");
        // The process's one warm-up runs on this thread, if it has not run yet: the measured thread starts fresh.
        new PhysicsScene().Step();
        // The least of three identical runs, each on a fresh thread in a fresh world: bookkeeping grown on demand
        // allocates in every run alike, while a one-off runtime allocation on a busy machine (a method recompiled
        // in the middle of the stretch) lands in one run only.
        var runs = new List<SlideRun>();
        for (int i = 0; i < 3 && (runs.Count == 0 || runs[^1].Allocated != 0); i++) runs.Add(SlideOnFreshThread());

        foreach (var run in runs)
        {
            Assert.Null(run.Failure);
            foreach (var p in run.Ends)
            {
                Assert.True(p.Z > 60f, $"a box slid only to {p}: too few pieces touched to tell");
                Assert.InRange(p.Y, 0.3f, 0.7f);
            }
            Assert.True(run.PooledArbiters > 0, "the world keeps no arbiters in reserve");
        }
        Assert.Equal(0, runs.Min(r => r.Allocated));
    }

    sealed record SlideRun(long Allocated, List<Vec3> Ends, int PooledArbiters, Exception? Failure);

    static SlideRun SlideOnFreshThread()
    {
        long allocated = -1;
        var ends = new List<Vec3>();
        int pooledArbiters = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                var s = new PhysicsScene();
                for (int i = 0; i < 80; i++) s.StaticBox(new Vec3(0, -0.5f, i * 5f + 2.5f), new Vec3(40, 1, 5), $"piece {i}");
                var boxes = new List<Rigidbody>();
                for (int i = 0; i < 5; i++) boxes.Add(s.Box(new Vec3(i * 4f - 8f, 0.5f, 2.5f), new Vec3(2, 1, 3), name: $"box {i}"));
                s.Step(2);
                foreach (var rb in boxes) rb.velocity = new Vec3(0, 0, 40f);
                s.Step(1);

                long before = GC.GetAllocatedBytesForCurrentThread();
                s.Step(150);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                foreach (var rb in boxes) ends.Add(rb.transform.position);
                pooledArbiters = s.World.PooledArbiters;
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        return new SlideRun(allocated, ends, pooledArbiters, failure);
    }

    [Fact]
    public void RidersOnWheelSprings_RideUprightThroughPickups_AndSteadyStepsAllocateNothing()
    {
        var s = new PhysicsScene(gravity: false);
        var riders = BuildRace(s);
        s.Step(150);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        foreach (var r in riders)
        {
            var t = r.transform;
            Assert.Equal(350, r.groundedSteps);
            Assert.True(t.up.Y > 0.99f, $"{r.name} tilted: up {t.up}");
            // The springs hold the origin about 1.7 above the ground (7.5 / 25 compressed below 2).
            Assert.InRange(t.position.Y, 1.5f, 1.9f);
            Assert.True(t.position.Z > 200f, $"{r.name} only reached {t.position}");
            Assert.True(r.pickups >= 5, $"{r.name} met {r.pickups} pickups");
        }
    }
}
