namespace Skyslope.Platform;

/// <summary>Rotation helpers: angular velocity and quaternion derivatives, integration, smoothing and the shortest rotation.</summary>
/// <remarks>Angular velocities are in radians per second about world axes; Euler angles are in degrees.</remarks>
public static class QuaternionUtil
{
    // Sums this short carry no direction worth keeping; the zero quaternion tells the caller so.
    const float DegenerateLength = 0.00001f;

    /// <summary>The time derivative of <paramref name="Current"/> while it turns at <paramref name="AngVel"/>.</summary>
    public static Quat AngVelToDeriv(Quat Current, Vec3 AngVel)
    {
        var spin = new Quat(AngVel.X, AngVel.Y, AngVel.Z, 0f);
        return Multiply(spin * Current, 0.5f);
    }

    /// <summary>The angular velocity that produces the derivative <paramref name="Deriv"/> at <paramref name="Current"/>.</summary>
    public static Vec3 DerivToAngVel(Quat Current, Quat Deriv)
    {
        var q = Deriv * Quat.Conjugate(Current);
        return new Vec3(2f * q.X, 2f * q.Y, 2f * q.Z);
    }

    /// <summary><paramref name="Rotation"/> advanced by <paramref name="DeltaTime"/> seconds at <paramref name="AngularVelocity"/>.</summary>
    public static Quat IntegrateRotation(Quat Rotation, Vec3 AngularVelocity, float DeltaTime)
    {
        var deriv = AngVelToDeriv(Rotation, AngularVelocity);
        var p = new Quat(
            Rotation.X + deriv.X * DeltaTime,
            Rotation.Y + deriv.Y * DeltaTime,
            Rotation.Z + deriv.Z * DeltaTime,
            Rotation.W + deriv.W * DeltaTime);
        return Normalize4(p);
    }

    /// <summary><paramref name="rot"/> smoothed one frame towards <paramref name="target"/>, component by component.</summary>
    /// <remarks><paramref name="deriv"/> is the rotation's rate of change per second, kept by the caller between frames;
    /// <paramref name="time"/> is the smoothing time in seconds.</remarks>
    public static Quat SmoothDamp(Quat rot, Quat target, ref Quat deriv, float time) =>
        SmoothDamp(rot, target, ref deriv, time, Time.deltaTime);

    /// <summary>As <see cref="SmoothDamp(Quat, Quat, ref Quat, float)"/> with an explicit step of <paramref name="deltaTime"/> seconds.</summary>
    public static Quat SmoothDamp(Quat rot, Quat target, ref Quat deriv, float time, float deltaTime)
    {
        // q and -q are the same orientation: chase whichever of the two lies on rot's side.
        float sign = Quat.Dot(rot, target) > 0f ? 1f : -1f;
        var t = Multiply(target, sign);

        float vx = deriv.X, vy = deriv.Y, vz = deriv.Z, vw = deriv.W;
        var r = Normalize4(new Quat(
            SmoothDamping.SmoothDamp(rot.X, t.X, ref vx, time, deltaTime),
            SmoothDamping.SmoothDamp(rot.Y, t.Y, ref vy, time, deltaTime),
            SmoothDamping.SmoothDamp(rot.Z, t.Z, ref vz, time, deltaTime),
            SmoothDamping.SmoothDamp(rot.W, t.W, ref vw, time, deltaTime)));

        // The rate is what the normalised step actually did. A paused frame moved nothing and has no rate
        // to measure (0/0), so the per-component velocities stand instead of a NaN.
        deriv = deltaTime > 0f
            ? Multiply(r - rot, 1f / deltaTime)
            : new Quat(vx, vy, vz, vw);
        return r;
    }

    /// <summary><paramref name="current"/> smoothed one frame towards <paramref name="target"/> through its Euler angles.</summary>
    /// <remarks><paramref name="currentVelocity"/> holds per-axis angular speeds in degrees per second, kept by the caller.</remarks>
    public static Quat SmoothDampQuaternion(Quat current, Quat target, ref Vec3 currentVelocity, float smoothTime) =>
        SmoothDampQuaternion(current, target, ref currentVelocity, smoothTime, Time.deltaTime);

    /// <summary>As <see cref="SmoothDampQuaternion(Quat, Quat, ref Vec3, float)"/> with an explicit step.</summary>
    public static Quat SmoothDampQuaternion(Quat current, Quat target, ref Vec3 currentVelocity, float smoothTime, float deltaTime)
    {
        var c = QuatMath.ToEuler(current);
        var g = QuatMath.ToEuler(target);
        return QuatMath.Euler(SmoothDampEuler(c, g, ref currentVelocity, smoothTime, deltaTime));
    }

    /// <summary>Euler angles in degrees smoothed one frame, each the shorter way round.</summary>
    public static Vec3 SmoothDampEuler(Vec3 current, Vec3 target, ref Vec3 currentVelocity, float smoothTime) =>
        SmoothDampEuler(current, target, ref currentVelocity, smoothTime, Time.deltaTime);

    /// <summary>As <see cref="SmoothDampEuler(Vec3, Vec3, ref Vec3, float)"/> with an explicit step.</summary>
    public static Vec3 SmoothDampEuler(Vec3 current, Vec3 target, ref Vec3 currentVelocity, float smoothTime, float deltaTime)
    {
        float vx = currentVelocity.X, vy = currentVelocity.Y, vz = currentVelocity.Z;
        var result = new Vec3(
            SmoothDamping.SmoothDampAngle(current.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDamping.SmoothDampAngle(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDamping.SmoothDampAngle(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        currentVelocity = new Vec3(vx, vy, vz);
        return result;
    }

    /// <summary>The rotation that turns <paramref name="from"/> into <paramref name="to"/>, by the shorter direction.</summary>
    public static Quat ShortestRotation(Quat to, Quat from)
    {
        if (Quat.Dot(to, from) < 0f) from = Multiply(from, -1f);
        return to * Quat.Conjugate(from);
    }

    /// <summary>Every component of <paramref name="input"/> times <paramref name="scalar"/>; no normalisation.</summary>
    public static Quat Multiply(Quat input, float scalar) =>
        new(input.X * scalar, input.Y * scalar, input.Z * scalar, input.W * scalar);

    static Quat Normalize4(Quat q)
    {
        float length = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        if (length <= DegenerateLength) return new Quat(0f, 0f, 0f, 0f);
        return Multiply(q, 1f / length);
    }
}
