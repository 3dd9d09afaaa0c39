using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyslope.Platform;

/// <summary>
/// Runs a small throwaway Jitter world once per process, before the first real one is made, so that the
/// solver's and the collision code's first use does not fall into a frame of play.
/// </summary>
/// <remarks>
/// Jitter marks its contact, manifold and solver routines for full optimisation: they skip the quick first
/// compilation and are compiled, each taking milliseconds, on the thread that first calls them. Measured in a
/// headless race, that cost about 35 ms in the frame where the riders first touched the ground with speed
/// (and its broad phase another 14 ms when its loop was recompiled mid-run). Here the same work happens
/// while the scene is built: boxes, spheres and capsules sliding and tumbling over a triangle mesh and a box,
/// in the same solve mode and with the same narrow-phase filter as the game's world. It runs on the calling
/// thread so that the real world's ids, and with them its deterministic results, are the same on every launch.
/// </remarks>
internal static class PhysicsWarmup
{
    static readonly Lock Gate = new();
    static bool _done;

    static PhysicsWarmupShapes _shapes = PhysicsWarmupShapes.Default;

    /// <summary>The bodies the warm-up uses; a game sets its own before it makes its first physics object.</summary>
    public static PhysicsWarmupShapes Shapes
    {
        get { lock (Gate) return _shapes; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate) _shapes = value;
        }
    }

    /// <summary>Milliseconds the warm-up took in this process, or 0 when it has not run.</summary>
    public static double Milliseconds { get; private set; }

    /// <summary>Runs the warm-up the first time it is called in the process; later calls return once it has finished.</summary>
    public static void EnsureRun()
    {
        lock (Gate)
        {
            if (_done) return;
            _done = true;
            long start = Stopwatch.GetTimestamp();
            try { Run(_shapes); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only a head start: the real world works the same without it.
                System.Diagnostics.Debug.WriteLine($"physics warm-up skipped: {e.Message}");
            }
            Milliseconds = Math.Max(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 1e-3);
        }
    }

    internal static void Run(PhysicsWarmupShapes shapes)
    {
        using var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            SolverIterations = (6, 4),
            Gravity = new JVector(0f, -shapes.Gravity, 0f),
            AllowDeactivation = true,
        };
        world.NarrowPhaseFilter = new GroundContactFilter();

        // A sloping road of two triangles per 4 × 4 cell, like a platform's top.
        const int across = 6, along = 30;
        var vertices = new JVector[(across + 1) * (along + 1)];
        for (int z = 0; z <= along; z++)
            for (int x = 0; x <= across; x++)
                vertices[z * (across + 1) + x] = new JVector(x * 4f - across * 2f, -z * 0.7f, z * 4f);
        var indices = new int[across * along * 6];
        int k = 0;
        for (int z = 0; z < along; z++)
            for (int x = 0; x < across; x++)
            {
                int a = z * (across + 1) + x, b = a + 1, c = a + across + 1, d = c + 1;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
            }
        var mesh = new TriangleMesh(vertices, indices, true);
        var road = world.CreateRigidBody();
        road.MotionType = MotionType.Static;
        for (int i = 0; i < mesh.Indices.Length; i++) road.AddShape(new MeshTriangleShape(null!, mesh, i), MassInertiaUpdateMode.Preserve);

        var block = world.CreateRigidBody();
        block.AddShape(new BoxShape(40f, 2f, 40f));
        block.Position = new JVector(60f, -1f, 20f);
        block.MotionType = MotionType.Static;

        // The game's kinds of body: a box set off its centre of mass, a sphere and a capsule; and a unit box.
        var hull = JitterConvert.ToJ(shapes.Hull);
        var hullCentre = JitterConvert.ToJ(shapes.HullCentre);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 2; i++)
        {
            float x = -4f + i * 8f;
            bodies.Add(Dynamic(world, new TransformedShape(new BoxShape(hull.X, hull.Y, hull.Z), hullCentre), new JVector(x, 2f, 4f), new JVector(0.3f * i, 0f, 25f)));
            bodies.Add(Dynamic(world, new SphereShape(shapes.Sphere), new JVector(x, 3f, 12f), new JVector(0f, 0f, 15f)));
            bodies.Add(Dynamic(world, new CapsuleShape(shapes.CapsuleRadius, shapes.CapsuleLength), new JVector(x + 60f, 3f, 10f + i * 3f), new JVector(2f, 0f, 5f)));
            bodies.Add(Dynamic(world, new BoxShape(1f), new JVector(x + 60f, 2f + i, 25f), JVector.Zero));
        }

        var hits = new List<IDynamicTreeProxy>();
        var down = new JVector(0f, -1f, 0f);
        for (int step = 0; step < 45; step++)
        {
            // A push sideways now and then makes bodies tumble, roll and meet each other.
            if (step % 15 == 5)
                foreach (var body in bodies) body.Velocity += new JVector(step % 30 == 5 ? 4f : -4f, 3f, 0f);
            world.Step(0.02f, multiThread: false);
            if (step % 5 != 0) continue;
            foreach (var body in bodies)
            {
                world.DynamicTree.RayCast(body.Position, down, 5f, null, null, out _, out _, out _);
                hits.Clear();
                world.DynamicTree.Query(hits, new JBoundingBox(body.Position - new JVector(1f), body.Position + new JVector(1f)));
                foreach (var hit in hits)
                    if (hit is RigidBodyShape other && other.RigidBody != body && body.Shapes.Count > 0)
                        NarrowPhase.Overlap(body.Shapes[0], other, body.Orientation, other.RigidBody!.Orientation, body.Position, other.RigidBody.Position);
            }
        }
    }

    static RigidBody Dynamic(World world, RigidBodyShape shape, JVector position, JVector velocity)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.SetMassInertia(1f);
        body.Position = position;
        body.Velocity = velocity;
        body.DeactivationThreshold = (0f, 0f);
        body.Damping = (0.012f, 0.08f);
        return body;
    }
}
