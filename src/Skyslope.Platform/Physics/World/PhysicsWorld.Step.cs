using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyslope.Platform;

// Keeping bodies and transforms in step, and one physics step.
public sealed partial class PhysicsWorld
{
    // When the world last caught up with the transforms: the frame and physics time of that moment.
    int _syncFrame = -1;
    double _syncFixedTime = -1;
    bool _syncInStep;

    void MarkStale() => _syncFrame = -1;

    /// <summary>Catches up with transforms moved by game code, once per frame phase (ray casts call it).</summary>
    internal void SyncIfStale()
    {
        if (IsCurrentPhase()) return;
        Sync();
    }

    bool IsCurrentPhase()
    {
        var clock = _engine.Clock;
        return _syncFrame == clock.frameCount && _syncInStep == clock.inFixedTimeStep && _syncFixedTime == clock.fixedTimeAsDouble;
    }

    void MarkPhaseSynced()
    {
        var clock = _engine.Clock;
        _syncFrame = clock.frameCount;
        _syncInStep = clock.inFixedTimeStep;
        _syncFixedTime = clock.fixedTimeAsDouble;
    }

    readonly List<Collider> _moved = new();

    // The engine's count of static collider moves at the last look through the static colliders.
    long _scannedStaticMoves = -1;

    /// <summary>Brings the Jitter world up to date with the scene: moved objects, new bodies, re-parented colliders.</summary>
    /// <param name="scanStatic">Also look for moved static colliders (once per frame phase is enough: they seldom move).</param>
    internal void Sync(bool scanStatic = true)
    {
        if (scanStatic) MarkPhaseSynced();
        if (_jw == null) return;

        _moved.Clear();
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i];
            // A body whose object was destroyed before it was ever created still has to go.
            if (rb.IsDestroyed)
            {
                Unregister(rb);
                continue;
            }
            bool active = rb.gameObject.activeInHierarchy;
            if (!active)
            {
                if (!rb._parked)
                {
                    rb._parked = true;
                    rb._jb.Velocity = JVector.Zero;
                    rb._jb.AngularVelocity = JVector.Zero;
                    rb._dv = rb._dw = Vec3.Zero;
                }
                continue;
            }
            if (rb._parked)
            {
                rb._parked = false;
                rb._seenVersion = int.MinValue;
            }
            if (rb.transform.Version != rb._seenVersion) TeleportFromTransform(rb);
            var cols = rb._colliders;
            for (int c = 0; c < cols.Count; c++)
                if (cols[c].transform.Version != cols[c]._seenVersion) _moved.Add(cols[c]);
        }

        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c._needsPlace && c._inWorld) Place(c);
            c._needsPlace = false;
        }
        _dirty.Clear();

        if (_bodiesChanged)
        {
            // A body came or went: colliders below it may belong to another body now.
            _bodiesChanged = false;
            for (int i = 0; i < _live.Count; i++)
                if (_live[i].FindBody() != _live[i]._body) _moved.Add(_live[i]);
        }

        // Hundreds of pieces of ground that never move: look through them only when one of them moved.
        if (scanStatic && _engine.StaticColliderMoves != _scannedStaticMoves)
        {
            _scannedStaticMoves = _engine.StaticColliderMoves;
            var statics = _statics;
            for (int i = 0; i < _staticCount; i++)
                if (statics[i].Transform.Version != statics[i].Version) _moved.Add(statics[i].Collider);
        }

        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (!c._inWorld) continue;
            var t = c.transform;
            var rb = c.FindBody();
            if (rb != c._body) { Place(c); continue; }
            if (t.Version == c._seenVersion) continue;
            if (rb == null)
            {
                var carrier = c._staticBody;
                var scale = t.lossyScale;
                if (carrier == null || scale != c._placedScale) { Place(c); continue; }
                var wp = t.position;
                var wr = Quat.Normalize(t.rotation);
                if (JitterConvert.IsFinite(wp) && JitterConvert.IsFinite(wr))
                {
                    if (carrier.Position.ToVec3() != wp) carrier.Position = wp.ToJ();
                    if (carrier.Orientation.ToQuat() != wr) carrier.Orientation = wr.ToJ();
                }
                SetSeen(c, t.Version);
            }
            else
            {
                // The version also moves when the body carried the collider; only a change against the body counts.
                RelativePose(c, rb, out var pos, out var rot);
                if (Vec3.DistanceSquared(pos, c._placedPosition) > 1e-10f || MathF.Abs(Quat.Dot(rot, c._placedRotation)) < 0.9999999f
                    || t.lossyScale != c._placedScale)
                    Place(c);
                else c._seenVersion = t.Version;
            }
        }
        _moved.Clear();
    }

    /// <summary>Integrates one step of <paramref name="dt"/> seconds: requests, gravity and drag, the solver, then poses back to the transforms.</summary>
    public void Step(float dt)
    {
        if (_jw == null) return;
        // Bodies are always caught up (a reset in a step hook must count); static ground once per phase.
        Sync(scanStatic: !IsCurrentPhase());
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt, g);
        _jw.Step(dt, multiThread: false);
        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
        for (int i = 0; i < _bodies.Count; i++) CountRest(_bodies[i], dt);
        for (int i = 0; i < _bodies.Count; i++) FallAsleep(_bodies[i]);
        FindTriggerContacts();
        // Transforms now match the bodies; ray casts in the same phase need no catching up.
        MarkPhaseSynced();
    }

    void PreStep(Rigidbody rb, float dt, Vec3 g)
    {
        if (rb._parked)
        {
            // Requests made while inactive do not pile up for the moment it comes back.
            rb._dv = rb._dw = Vec3.Zero;
            rb._hasMovePosition = rb._hasMoveRotation = false;
            return;
        }
        var jb = rb._jb;
        if (rb.isKinematic)
        {
            rb._dv = rb._dw = Vec3.Zero;
            if (!rb._hasMovePosition && !rb._hasMoveRotation) return;
            // Travel to the target within the step, so that what it meets is pushed rather than overlapped.
            var rot = jb.Orientation.ToQuat();
            var targetRot = rb._hasMoveRotation ? rb._moveRotation : rot;
            var origin = jb.Position.ToVec3() - Vec3.Transform(rb.centerOfMass, rot);
            var targetOrigin = rb._hasMovePosition ? rb._movePosition : origin;
            var targetCom = targetOrigin + Vec3.Transform(rb.centerOfMass, targetRot);
            jb.Velocity = ((targetCom - jb.Position.ToVec3()) / dt).ToJ();
            jb.AngularVelocity = (AngularDelta(rot, targetRot) / dt).ToJ();
            return;
        }
        if (rb.IsSleeping())
        {
            // Asleep: leave the velocity alone (gravity written into it would wake the body every step) unless a request came.
            if (rb._dv == Vec3.Zero && rb._dw == Vec3.Zero && !rb._hasMovePosition && !rb._hasMoveRotation)
            {
                rb._guardFrom = jb.Position.ToVec3() + Vec3.Transform(rb._solidCentre, jb.Orientation.ToQuat());
                return;
            }
            rb.WakeUp();
        }
        if (rb._hasMovePosition || rb._hasMoveRotation)
        {
            var rot = rb._hasMoveRotation ? rb._moveRotation : jb.Orientation.ToQuat();
            var origin = rb._hasMovePosition ? rb._movePosition : jb.Position.ToVec3() - Vec3.Transform(rb.centerOfMass, jb.Orientation.ToQuat());
            jb.Position = (origin + Vec3.Transform(rb.centerOfMass, rot)).ToJ();
            jb.Orientation = rot.ToJ();
            rb._hasMovePosition = rb._hasMoveRotation = false;
        }
        var v = jb.Velocity.ToVec3() + rb._dv;
        if (rb.useGravity) v += g * dt;
        v *= MathF.Max(0f, 1f - rb.drag * dt);
        var w = jb.AngularVelocity.ToVec3() + rb._dw;
        w *= MathF.Max(0f, 1f - rb.angularDrag * dt);
        rb._dv = rb._dw = Vec3.Zero;
        if (!JitterConvert.IsFinite(v) || !JitterConvert.IsFinite(w))
        {
            _engine.Log.Write(LogLevel.Error, $"physics: '{rb.name}': refused non-finite velocity {v} / {w}; the body stops");
            v = w = Vec3.Zero;
        }
        jb.Velocity = v.ToJ();
        jb.AngularVelocity = w.ToJ();
        rb._guardFrom = jb.Position.ToVec3() + Vec3.Transform(rb._solidCentre, jb.Orientation.ToQuat());
    }

    void CountRest(Rigidbody rb, float dt)
    {
        var jb = rb._jb;
        if (!jb.IsActive) rb._goingToSleep = false;
        if (!rb._maySleep || rb._parked || rb.IsSleeping())
        {
            rb._restTime = 0f;
            return;
        }
        bool resting = rb.isKinematic
            ? jb.Velocity == JVector.Zero && jb.AngularVelocity == JVector.Zero
            : jb.Velocity.LengthSquared() < _restThreshold.linear * _restThreshold.linear
              && jb.AngularVelocity.LengthSquared() < _restThreshold.angular * _restThreshold.angular;
        rb._restTime = resting ? rb._restTime + dt : 0f;
    }

    /// <summary>Puts a body to sleep once it and every body it touches have rested long enough: Jitter sends a whole island to sleep at once.</summary>
    void FallAsleep(Rigidbody rb)
    {
        if (rb._restTime < SleepAfter) return;
        var jb = rb._jb;
        var connections = jb.Connections;
        for (int i = 0; i < connections.Count; i++)
        {
            var other = connections[i];
            if (other.MotionType == MotionType.Static || other.Tag is Rigidbody { } asleep && asleep.IsSleeping()) continue;
            if (other.Tag is not Rigidbody o || o._restTime < SleepAfter) return;
        }
        jb.SetActivationState(false);
        rb._goingToSleep = true;
        rb._restTime = 0f;
    }

    void PostStep(Rigidbody rb)
    {
        if (rb._parked) return;
        var jb = rb._jb;
        var p = jb.Position.ToVec3();
        var q = jb.Orientation.ToQuat();
        if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q) || !JitterConvert.IsFinite(jb.Velocity.ToVec3()) || !JitterConvert.IsFinite(jb.AngularVelocity.ToVec3()))
        {
            _engine.Log.Write(LogLevel.Error, $"physics: '{rb.name}': the solver produced a non-finite pose or velocity; the body is put back and stopped");
            jb.Position = (rb._curPosition + Vec3.Transform(rb.centerOfMass, rb._curRotation)).ToJ();
            jb.Orientation = rb._curRotation.ToJ();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            return;
        }
        q = Quat.Normalize(q);
        if (!rb.isKinematic && rb._hasSolid) KeepAboveGround(rb, ref p, q);
        var origin = p - Vec3.Transform(rb.centerOfMass, q);
        if (rb.isKinematic && (rb._hasMovePosition || rb._hasMoveRotation))
        {
            // Land exactly on the target and stop there: a kinematic body does not coast.
            if (rb._hasMovePosition) origin = rb._movePosition;
            if (rb._hasMoveRotation) q = rb._moveRotation;
            jb.Position = (origin + Vec3.Transform(rb.centerOfMass, q)).ToJ();
            jb.Orientation = q.ToJ();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            rb._hasMovePosition = rb._hasMoveRotation = false;
        }
        rb._prevPosition = rb._curPosition;
        rb._prevRotation = rb._curRotation;
        rb._curPosition = origin;
        rb._curRotation = q;
        var t = rb.transform;
        t.SetPositionAndRotation(origin, q);
        rb._seenVersion = t.Version;
        var cols = rb._colliders;
        for (int i = 0; i < cols.Count; i++) cols[i]._seenVersion = cols[i].transform.Version;
    }

    /// <summary>
    /// Jitter finds contacts at the end of a step, so a body that moves further in one step than half its
    /// own thickness can pass through thin static ground (a triangle mesh has no thickness at all): a
    /// rider falling at 75 units/s went through. When the middle of the body's solid shapes crossed a
    /// static surface during the step, the body is put back on that surface's front and loses the speed
    /// it had into it.
    /// </summary>
    void KeepAboveGround(Rigidbody rb, ref Vec3 comPosition, Quat rotation)
    {
        var ext = rb._solidHalfExtents;
        var to = comPosition + Vec3.Transform(rb._solidCentre, rotation);
        var travel = to - rb._guardFrom;
        float distance = travel.Length();
        if (distance <= 0.5f * MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)) || !float.IsFinite(distance)) return;
        if (!CastStatic(rb._guardFrom, travel / distance, distance, (int)_layerMatrix[rb._solidLayer], out var point, out var normal)) return;
        if (Vec3.Dot(travel, normal) >= 0f) return;
        // How far the body's box reaches out along the normal from its middle.
        var local = Vec3.Transform(normal, Quat.Conjugate(rotation));
        float reach = MathF.Abs(local.X) * ext.X + MathF.Abs(local.Y) * ext.Y + MathF.Abs(local.Z) * ext.Z;
        var target = point + normal * reach;
        comPosition += target - to;
        var jb = rb._jb;
        jb.Position = comPosition.ToJ();
        var v = jb.Velocity.ToVec3();
        float into = Vec3.Dot(v, normal);
        if (into < 0f) jb.Velocity = (v - normal * into).ToJ();
    }

    /// <summary>The rotation vector (axis × angle in radians) that turns <paramref name="from"/> into <paramref name="to"/> the short way.</summary>
    static Vec3 AngularDelta(Quat from, Quat to)
    {
        var d = to * Quat.Conjugate(from);
        if (d.W < 0f) d = -d;
        var axis = new Vec3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return axis * 2f;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / s);
    }
}
