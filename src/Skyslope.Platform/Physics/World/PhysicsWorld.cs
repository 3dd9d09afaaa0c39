using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyslope.Platform;

/// <summary>
/// The engine's physics world: our bodies and colliders on a Jitter2 world, stepped by the frame loop
/// (one <see cref="Step"/> per physics step, then <see cref="DeliverContacts"/>), on the main thread.
/// </summary>
/// <remarks>
/// The Jitter world is made on first use, so engines without physics pay nothing. It runs single
/// threaded in deterministic solve mode: the same scene and inputs give bit-identical poses, also after
/// a restart of the program. Gravity, drag and requested forces are applied by us as velocity changes
/// right before the solver runs, so their effect is exact and independent of Jitter's own force timing.
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    readonly Engine _engine;
    World? _jw;

    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _live = new();
    // Slot 0 stays empty so that an id of 0 means "none".
    readonly List<Collider?> _byId = new() { null };
    readonly Stack<int> _freeIds = new();

    /// <summary>Bit b of entry a: layers a and b collide (and report trigger contacts).</summary>
    readonly uint[] _layerMatrix = new uint[32];

    bool _bodiesChanged;

    /// <summary>A static collider and its transform, in one flat table: checking hundreds of them for moves
    /// every step should touch little more than their transforms' versions.</summary>
    struct StaticEntry
    {
        public Collider Collider;
        public Transform Transform;
        public int Version;
    }

    StaticEntry[] _statics = new StaticEntry[64];
    int _staticCount;

    /// <summary>Colliders to place again at the next sync (their body went away).</summary>
    readonly List<Collider> _dirty = new();

    /// <summary>World gravity in units per second squared, for bodies with <see cref="Rigidbody.useGravity"/>.</summary>
    public Vec3 gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    ~PhysicsWorld()
    {
        // Jitter keeps its body data in unmanaged memory; free it with the world.
        _jw?.Dispose();
    }

    /// <summary>
    /// Frees Jitter's unmanaged memory now rather than on the finalizer thread: for an engine that is done
    /// (a simulated race), since a world whose memory waits for its finalizer survives collections and keeps
    /// megabytes alive. Nothing may use the world afterwards.
    /// </summary>
    public void Dispose()
    {
        _jw?.Dispose();
        _jw = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>The world of <paramref name="engine"/>, made and installed on first request.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Physics is PhysicsWorld w) return w;
        var made = new PhysicsWorld(engine);
        engine.Physics = made;
        return made;
    }

    /// <summary>Seconds per physics step (the engine's fixed step).</summary>
    public float StepTime => _engine.Clock.fixedDeltaTime;

    /// <summary>Number of bodies, for tests and diagnostics.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of enabled colliders in the world.</summary>
    public int ColliderCount => _live.Count;

    internal World J
    {
        get
        {
            if (_jw != null) return _jw;
            PhysicsWarmup.EnsureRun();
            var w = new World
            {
                SolveMode = SolveMode.Deterministic,
                SubstepCount = 1,
                SolverIterations = (6, 4),
                // Gravity is ours (per body, exact in the step it is requested).
                Gravity = JVector.Zero,
                AllowDeactivation = true,
            };
            w.BroadPhaseFilter = new LayerFilter(this);
            w.NarrowPhaseFilter = new GroundContactFilter();
            ConfigurePairTable(w);
            ReserveBookkeeping(w);
            _jw = w;
            return w;
        }
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), $"layers are 0 to 31 (got {a} and {b})");
        if (ignore)
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), $"layers are 0 to 31 (got {a} and {b})");
        return (_layerMatrix[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwner.Of(proxyA);
            var b = ShapeOwner.Of(proxyB);
            if (a == null || b == null) return true;
            if (a.isTrigger || b.isTrigger) return false;
            return world.LayersCollide(a.gameObject.layer, b.gameObject.layer);
        }
    }

    // ---- errors ----

    internal void Refuse(Rigidbody rb, string what, float value)
        => _engine.Log.Write(LogLevel.Error, $"physics: '{rb.name}': refused {what} of {value}; it must be a finite value in range");

    internal void Refuse(Rigidbody rb, string what, Vec3 value)
        => _engine.Log.Write(LogLevel.Error, $"physics: '{rb.name}': refused non-finite {what} {value}");

    internal void Refuse(Rigidbody rb, string what, Quat value)
        => _engine.Log.Write(LogLevel.Error, $"physics: '{rb.name}': refused invalid {what} {value}");

    // ---- bodies ----

    internal void Register(Rigidbody rb)
    {
        rb._world = this;
        var jb = J.CreateRigidBody();
        jb.MotionType = MotionType.Dynamic;
        jb.AffectedByGravity = false;
        jb.Damping = (0f, 0f);
        if (!_restThresholdKnown)
        {
            _restThreshold = jb.DeactivationThreshold;
            _restThresholdKnown = true;
        }
        jb.Tag = rb;
        ReserveContacts(jb);
        rb._jb = jb;
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        ApplySleep(rb);
        SetMassProperties(rb);
        var t = rb.transform;
        rb._curPosition = rb._prevPosition = t.position;
        rb._curRotation = rb._prevRotation = t.rotation;
        // Colliders already placed (static, or on a body further up) move over at the next sync.
        _bodiesChanged = true;
        MarkStale();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb._removed) return;
        rb._removed = true;
        // Detach the colliders first; those still enabled find their new body (or go static) at the next sync.
        for (int i = rb._colliders.Count - 1; i >= 0; i--)
        {
            var c = rb._colliders[i];
            RemoveShapes(c);
            c._body = null;
            c._needsPlace = true;
            _dirty.Add(c);
        }
        rb._colliders.Clear();
        int index = rb._index;
        _bodies.RemoveAt(index);
        for (int i = index; i < _bodies.Count; i++) _bodies[i]._index = i;
        rb._index = -1;
        _jw?.Remove(rb._jb);
        _bodiesChanged = true;
        MarkStale();
    }

    internal void UpdateMass(Rigidbody rb) => SetMassProperties(rb);

    // ---- sleep ----

    BodySleep _defaultBodySleep = BodySleep.WhenResting;

    // Jitter's own speeds below which a body counts as resting, read from the first body it makes.
    (float angular, float linear) _restThreshold;
    bool _restThresholdKnown;

    /// <summary>Whether bodies whose <see cref="Rigidbody.sleep"/> is <see cref="BodySleep.Default"/> may fall asleep at rest (default: they may).</summary>
    public BodySleep defaultBodySleep
    {
        get => _defaultBodySleep;
        set
        {
            if (value is not (BodySleep.Never or BodySleep.WhenResting))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the world's default is Never or WhenResting");
            _defaultBodySleep = value;
            for (int i = 0; i < _bodies.Count; i++) ApplySleep(_bodies[i]);
        }
    }

    internal void ApplySleep(Rigidbody rb)
    {
        var policy = rb.sleep == BodySleep.Default ? _defaultBodySleep : rb.sleep;
        rb._maySleep = policy == BodySleep.WhenResting;
        // The step writes gravity and drag into every awake body's velocity, which restarts Jitter's own rest
        // timer each time; so Jitter never puts our bodies to sleep and the world keeps the rest time itself.
        rb._jb.DeactivationThreshold = (0f, 0f);
        rb._restTime = 0f;
        if (!rb._maySleep) rb.WakeUp();
    }

    /// <summary>Seconds a body must rest before it may fall asleep.</summary>
    public const float SleepAfter = 1f;

    /// <summary>Mass and inertia from the solid colliders: the tensor of the shapes about their own
    /// centroid, used about the chosen centre of mass (so moving the centre does not stiffen the body).</summary>
    void SetMassProperties(Rigidbody rb)
    {
        float totalVolume = 0f;
        var centroid = Vec3.Zero;
        var cols = rb._colliders;
        var lo = new Vec3(float.MaxValue);
        var hi = new Vec3(float.MinValue);
        rb._hasSolid = false;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.isTrigger) continue;
            if (!rb._hasSolid) rb._solidLayer = c.gameObject.layer;
            rb._hasSolid = true;
            var e = c.LocalHalfExtents(c._placedScale);
            var m = System.Numerics.Matrix4x4.CreateFromQuaternion(c._placedRotation);
            var ext = new Vec3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            lo = Vec3.Min(lo, c._placedPosition - ext);
            hi = Vec3.Max(hi, c._placedPosition + ext);
        }
        if (rb._hasSolid)
        {
            rb._solidCentre = (lo + hi) * 0.5f;
            rb._solidHalfExtents = (hi - lo) * 0.5f;
        }
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.isTrigger) continue;
            float v = c.Volume(c._placedScale);
            totalVolume += v;
            centroid += c._placedPosition * v;
        }
        Sym3 inertia;
        if (totalVolume > 1e-9f)
        {
            centroid /= totalVolume;
            inertia = Sym3.Zero;
            for (int i = 0; i < cols.Count; i++)
            {
                var c = cols[i];
                if (c.isTrigger) continue;
                float v = c.Volume(c._placedScale);
                var own = Sym3.Diagonal(c.UnitInertia(c._placedScale)).Rotated(c._placedRotation);
                inertia += (own + Sym3.Offset(c._placedPosition - centroid)) * v;
            }
            inertia *= rb.mass / totalVolume;
        }
        else inertia = Sym3.Diagonal(new Vec3(rb.mass / 6f));
        var inv = inertia.Inverse();
        if (inv == Sym3.Zero)
        {
            inertia = Sym3.Diagonal(new Vec3(rb.mass / 6f));
            inv = inertia.Inverse();
        }
        rb._invInertiaLocal = inv;
        var j = inertia.ToJ();
        rb._jb.SetMassInertia(j, rb.mass);
    }

    internal void CenterOfMassChanged(Rigidbody rb)
    {
        SyncIfStale();
        // Shapes hang off the centre of mass, so they all move; the origin stays where it is.
        for (int i = rb._colliders.Count - 1; i >= 0; i--) Place(rb._colliders[i]);
        TeleportFromTransform(rb);
    }

    /// <summary>Puts the body where its object's transform is, keeping its velocity.</summary>
    internal void TeleportFromTransform(Rigidbody rb)
    {
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        if (!JitterConvert.IsFinite(pos) || !JitterConvert.IsFinite(rot) || rot.LengthSquared() < 1e-12f)
        {
            _engine.Log.Write(LogLevel.Error, $"physics: '{rb.name}': refused non-finite pose {pos} {rot} from its transform; the body stays where it was");
            t.SetPositionAndRotation(rb._curPosition, rb._curRotation);
            rb._seenVersion = t.Version;
            return;
        }
        rot = Quat.Normalize(rot);
        // Put somewhere else, a sleeping body must look again whether it still rests.
        rb.WakeUp();
        rb._jb.Position = (pos + Vec3.Transform(rb.centerOfMass, rot)).ToJ();
        rb._jb.Orientation = rot.ToJ();
        // Carry the drawn in-between pose along, so that a nudge every frame does not stop the smoothing
        // and a reset does not smear the body across the jump.
        var turn = rot * Quat.Conjugate(rb._curRotation);
        rb._prevPosition += pos - rb._curPosition;
        rb._prevRotation = Quat.Normalize(turn * rb._prevRotation);
        rb._curPosition = pos;
        rb._curRotation = rot;
        rb._seenVersion = t.Version;
    }

    // ---- colliders ----

    internal void Enter(Collider c)
    {
        if (c._inWorld) return;
        c._world = this;
        if (c._id == 0)
        {
            if (_freeIds.Count > 0)
            {
                c._id = _freeIds.Pop();
                _byId[c._id] = c;
            }
            else
            {
                c._id = _byId.Count;
                _byId.Add(c);
            }
        }
        c._inWorld = true;
        c._liveIndex = _live.Count;
        _live.Add(c);
        Place(c);
        MarkStale();
    }

    internal void Leave(Collider c)
    {
        if (!c._inWorld) return;
        c._inWorld = false;
        int index = c._liveIndex;
        int last = _live.Count - 1;
        if (index != last)
        {
            _live[index] = _live[last];
            _live[index]._liveIndex = index;
        }
        _live.RemoveAt(last);
        c._liveIndex = -1;
        RemoveShapes(c);
        if (c._body != null && !c._body._removed)
        {
            c._body._colliders.Remove(c);
            SetMassProperties(c._body);
        }
        c._body = null;
        EndPairsOf(c);
    }

    internal void Forget(Collider c)
    {
        Leave(c);
        if (c._staticBody != null)
        {
            _jw?.Remove(c._staticBody);
            c._staticBody = null;
        }
        if (c._id != 0)
        {
            _byId[c._id] = null;
            _freeIds.Push(c._id);
            c._id = 0;
        }
    }

    void AddStatic(Collider c, Transform t)
    {
        if (c._staticIndex >= 0) return;
        if (_staticCount == _statics.Length) Array.Resize(ref _statics, _statics.Length * 2);
        c._staticIndex = _staticCount;
        _statics[_staticCount++] = new StaticEntry { Collider = c, Transform = t, Version = c._seenVersion };
        t._staticColliders++;
        _engine.StaticColliderMoves++;
    }

    void RemoveStatic(Collider c)
    {
        int i = c._staticIndex;
        if (i < 0) return;
        _statics[i].Transform._staticColliders--;
        int last = --_staticCount;
        if (i != last)
        {
            _statics[i] = _statics[last];
            _statics[i].Collider._staticIndex = i;
        }
        _statics[last] = default;
        c._staticIndex = -1;
    }

    /// <summary>Records the transform version the collider's shapes now match.</summary>
    void SetSeen(Collider c, int version)
    {
        c._seenVersion = version;
        if (c._staticIndex >= 0) _statics[c._staticIndex].Version = version;
    }

    void RemoveShapes(Collider c)
    {
        RemoveStatic(c);
        var carrier = c._carrier;
        if (carrier != null && carrier.IsValid)
        {
            // Removing a shape also drops its contacts, so nothing lingers on a disabled collider.
            for (int i = 0; i < c._shapes.Count; i++) carrier.RemoveShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
        }
        c._shapes.Clear();
        c._carrier = null;
    }

    /// <summary>(Re)builds the collider's shapes on its body, or on its own static carrier.</summary>
    internal void Place(Collider c)
    {
        var oldBody = c._body;
        RemoveShapes(c);
        if (oldBody != null && !oldBody._removed) oldBody._colliders.Remove(c);
        c._needsPlace = false;
        if (!c._inWorld) return;

        var t = c.transform;
        var scale = t.lossyScale;
        var rb = c.FindBody();
        c._body = rb;
        RigidBody carrier;
        Vec3 pos;
        Quat rot;
        if (rb == null)
        {
            if (c._staticBody == null)
            {
                var sb = J.CreateRigidBody();
                sb.MotionType = MotionType.Static;
                // A pair takes the larger friction of the two, so static ground leaves it to the body.
                sb.Friction = 0f;
                sb.Restitution = 0f;
                sb.Tag = c;
                // Triggers never touch anything through the solver; ground does, on every piece a rider reaches.
                if (!c.isTrigger) ReserveContacts(sb);
                c._staticBody = sb;
            }
            carrier = c._staticBody;
            var wp = t.position;
            var wr = Quat.Normalize(t.rotation);
            if (!JitterConvert.IsFinite(wp) || !JitterConvert.IsFinite(wr))
            {
                _engine.Log.Write(LogLevel.Error, $"physics: collider '{c.name}' has a non-finite pose; it stays out of the world until moved");
                c._seenVersion = t.Version;
                AddStatic(c, t);
                return;
            }
            if (carrier.Position.ToVec3() != wp) carrier.Position = wp.ToJ();
            if (carrier.Orientation.ToQuat() != wr) carrier.Orientation = wr.ToJ();
            pos = c.LocalCenter * scale;
            rot = Quat.Identity;
        }
        else
        {
            carrier = rb._jb;
            RelativePose(c, rb, out pos, out rot);
        }
        c._placedPosition = pos;
        c._placedRotation = rot;
        c._placedScale = scale;
        if (c._cachedVersion == c._geometryVersion && c._cachedScale == scale && c._cachedPosition == pos && c._cachedRotation == rot)
            c._shapes.AddRange(c._cachedShapes);
        else
        {
            c.BuildShapes(scale, pos, rot, c._shapes);
            c._cachedShapes.Clear();
            c._cachedShapes.AddRange(c._shapes);
            c._cachedVersion = c._geometryVersion;
            c._cachedScale = scale;
            c._cachedPosition = pos;
            c._cachedRotation = rot;
        }
        for (int i = 0; i < c._shapes.Count; i++) carrier.AddShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
        c._carrier = carrier;
        c._seenVersion = t.Version;
        if (rb == null) AddStatic(c, t);
        // Static ground sleeps from the start (Jitter would keep it awake for its first second, a level's hundreds of pieces in every step).
        if (rb == null && carrier.IsActive) carrier.SetActivationState(false);
        if (rb != null)
        {
            rb._colliders.Add(c);
            SetMassProperties(rb);
        }
        if (oldBody != null && oldBody != rb && !oldBody._removed) SetMassProperties(oldBody);
    }

    /// <summary>The shape centre and axes of <paramref name="c"/> in the frame of <paramref name="rb"/>'s centre of mass.</summary>
    static void RelativePose(Collider c, Rigidbody rb, out Vec3 pos, out Quat rot)
    {
        var bt = rb.transform;
        var invBody = Quat.Conjugate(Quat.Normalize(bt.rotation));
        var ct = c.transform;
        var worldCentre = ct.TransformPoint(c.LocalCenter);
        pos = Vec3.Transform(worldCentre - bt.position, invBody) - rb.centerOfMass;
        rot = Quat.Normalize(invBody * ct.rotation);
    }
}
