/*
 * Holds the values a tween animates and carries them between its target and one common form of
 * four doubles. SetValues stores the kind and the end; once the delay has passed, BeginValues
 * reads the start from the target and derives _change, and WriteValue then turns each loop and
 * progress into a value for the setter, transform or material. Rotations keep an arc in _change
 * instead of a difference, and punches use _end as their amplitude. The Change methods replace
 * start or end on a living tween: they check the shape first, then recompute _change and reset the
 * clock.
 */
namespace Skyslope.Platform;

public partial class Tween
{
    /// <summary>
    /// Decides how the slots are read, which delegate type _getter and _setter are cast to, and
    /// where values are written.
    /// </summary>
    internal TweenKind _kind;
    // Slots x, y, z, w: a scalar in x, a vector in x..z, a colour as r, g, b, a, a rotation as a quaternion.
    internal Slots _start, _end, _change;
    /// <summary>
    /// True once a Change call has supplied or snapped the start; BeginValues then keeps it instead
    /// of reading the target.
    /// </summary>
    internal bool _startFixed;
    // -1 animates every axis of a vector; 0, 1, 2 only x, y or z (the others follow the target).
    internal sbyte _axis = -1;
    /// <summary>
    /// Stored untyped and cast by kind, so a Float tween must hold a Func&lt;float&gt; and an
    /// Action&lt;float&gt;. With kind None, an Action in _setter is the delayed call that Goto runs
    /// on completion.
    /// </summary>
    internal Delegate? _getter, _setter;
    internal int _punchVibrato;
    internal float _punchElasticity;

    /// <summary>
    /// Doubles, so a Double tween keeps its precision; the other kinds are narrowed to float only
    /// when a value is handed out.
    /// </summary>
    internal struct Slots
    {
        public double x, y, z, w;

        public Slots(double x, double y = 0, double z = 0, double w = 0)
        {
            this.x = x;
            this.y = y;
            this.z = z;
            this.w = w;
        }

        public static Slots Of(Vec3 v) => new(v.X, v.Y, v.Z);
        public static Slots Of(Color c) => new(c.r, c.g, c.b, c.a);
        public static Slots Of(Quat q) => new(q.X, q.Y, q.Z, q.W);
        public readonly Vec3 Vec => new((float)x, (float)y, (float)z);
        public readonly Quat Quat => new((float)x, (float)y, (float)z, (float)w);
        public readonly Color Color => new((float)x, (float)y, (float)z, (float)w);
    }

    enum Shape { None, Scalar, Vector, Color, Rotation }

    /// <summary>
    /// The arm with the axis test must stay above the vector arm: a move on y alone is a Scalar,
    /// while the same kind with axis -1 falls through to Vector.
    /// </summary>
    Shape ValueShape => _kind switch
    {
        TweenKind.Float or TweenKind.Double or TweenKind.MaterialAlpha => Shape.Scalar,
        TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale when _axis >= 0 => Shape.Scalar,
        TweenKind.Vector or TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale or TweenKind.PunchScale => Shape.Vector,
        TweenKind.Color or TweenKind.MaterialColor => Shape.Color,
        TweenKind.Rotation or TweenKind.LocalRotation => Shape.Rotation,
        _ => Shape.None,
    };

    /// <summary>
    /// Leaves the start unread, because the target may still move during the delay or an earlier
    /// sequence step; _start and _change mean nothing until BeginValues runs.
    /// </summary>
    internal void SetValues(TweenKind kind, Slots end, sbyte axis = -1)
    {
        _kind = kind;
        _end = end;
        _axis = axis;
        _startFixed = false;
    }

    void BeginValues()
    {
        if (!_startFixed) _start = ReadCurrent();
        _change = Difference(_end, _start);
    }

    /// <summary>
    /// For plain values, start 10 and end 15 give a change of 5, which WriteValue scales by loops
    /// plus progress.
    /// </summary>
    Slots Difference(Slots end, Slots start) => ValueShape == Shape.Rotation ? Arc(start, end) : new(end.x - start.x, end.y - start.y, end.z - start.z, end.w - start.w);

    /// <summary>
    /// Dropping the delegates, transform and subject keeps a pooled tween from holding them in
    /// memory. The punch settings may stay, as only PunchScale reads them and DOPunchScale sets
    /// both.
    /// </summary>
    void ClearValues()
    {
        _kind = TweenKind.None;
        _getter = _setter = null;
        _start = _end = _change = default;
        _startFixed = false;
        _axis = -1;
        _transform = null;
        _subject = null;
    }

    // What the tween animates, kept apart from the target tag, which SetTarget may change.
    internal Transform? _transform;
    /// <summary>
    /// For the material kinds this is the Material that ReadMaterial and WriteMaterial cast to.
    /// </summary>
    internal object? _subject;

    Transform TargetTransform => _transform!;

    /// <summary>
    /// Returns the value in the layout WriteValue expects; a single-axis tween gets its one
    /// component in x, whichever axis it animates.
    /// </summary>
    Slots ReadCurrent()
    {
        switch (_kind)
        {
            case TweenKind.Float: return new(((Func<float>)_getter!)());
            case TweenKind.Double: return new(((Func<double>)_getter!)());
            case TweenKind.Vector: return Slots.Of(((Func<Vec3>)_getter!)());
            case TweenKind.Color: return Slots.Of(((Func<Color>)_getter!)());
            case TweenKind.Position: return Pick(TargetTransform.position);
            case TweenKind.LocalPosition: return Pick(TargetTransform.localPosition);
            case TweenKind.LocalScale: return Pick(TargetTransform.localScale);
            case TweenKind.PunchScale: return Slots.Of(TargetTransform.localScale);
            case TweenKind.Rotation: return Slots.Of(TargetTransform.rotation);
            case TweenKind.LocalRotation: return Slots.Of(TargetTransform.localRotation);
            case TweenKind.MaterialColor:
            case TweenKind.MaterialAlpha:
            {
                // A partial method without an access modifier cannot return a value, so the result
                // comes back by ref and needs a value beforehand.
                Slots s = default;
                ReadMaterial(ref s);
                return s;
            }
            default: return default;
        }
    }

    Slots Pick(Vec3 v) => _axis switch
    {
        0 => new(v.X),
        1 => new(v.Y),
        2 => new(v.Z),
        _ => Slots.Of(v),
    };

    /// <summary>
    /// The other two components come from the target at the moment of writing, so separate x, y and
    /// z tweens can share a transform. With current (1, 2, 3), axis 1 and value 5 the result is (1,
    /// 5, 3).
    /// </summary>
    Vec3 Place(Vec3 current, double value) => _axis switch
    {
        0 => current with { X = (float)value },
        1 => current with { Y = (float)value },
        _ => current with { Z = (float)value },
    };

    /// <summary>Writes start + change × (loops + progress) into the target; rotations and punches ignore the loop count.</summary>
    void WriteValue(long loop, float progress)
    {
        // These kinds leave before the linear formula, which would misread the arc a rotation
        // keeps in _change.
        switch (_kind)
        {
            case TweenKind.None: return;
            case TweenKind.PunchScale:
                // Built on the captured start each time, not on the current scale, so swings do
                // not pile up and the scale returns exactly to its start.
                TargetTransform.localScale = _start.Vec + _end.Vec * Punch(progress);
                return;
            case TweenKind.Rotation:
                TargetTransform.rotation = Turn(progress);
                return;
            case TweenKind.LocalRotation:
                TargetTransform.localRotation = Turn(progress);
                return;
        }
        // Render passes a loop other than 0 only for Incremental. With start 10, change 5, loop 2
        // and progress 0.5, f is 2.5 and the value 22.5.
        double f = loop + progress;
        Slots v = new(_start.x + _change.x * f, _start.y + _change.y * f, _start.z + _change.z * f, _start.w + _change.w * f);
        switch (_kind)
        {
            case TweenKind.Float: ((Action<float>)_setter!)((float)v.x); return;
            case TweenKind.Double: ((Action<double>)_setter!)(v.x); return;
            case TweenKind.Vector: ((Action<Vec3>)_setter!)(v.Vec); return;
            case TweenKind.Color: ((Action<Color>)_setter!)(v.Color); return;
            case TweenKind.Position:
            {
                var t = TargetTransform;
                t.position = _axis < 0 ? v.Vec : Place(t.position, v.x);
                return;
            }
            case TweenKind.LocalPosition:
            {
                var t = TargetTransform;
                t.localPosition = _axis < 0 ? v.Vec : Place(t.localPosition, v.x);
                return;
            }
            case TweenKind.LocalScale:
            {
                var t = TargetTransform;
                t.localScale = _axis < 0 ? v.Vec : Place(t.localScale, v.x);
                return;
            }
            case TweenKind.MaterialColor:
            case TweenKind.MaterialAlpha:
                WriteMaterial(v);
                return;
        }
    }

    // Material tweens live beside the rendering model (Tween.Material.cs), which this layer does not need otherwise.
    partial void ReadMaterial(ref Slots value);

    partial void WriteMaterial(Slots value);

    // Slerp always takes the shorter arc, which is what "turn the short way" asks of a rotation tween.
    Quat Turn(float progress)
    {
        // The two ends return the stored quaternions themselves, free of rounding from the sines.
        if (progress == 0f) return _start.Quat;
        if (progress == 1f) return _end.Quat;
        var a = _start.Quat;
        var b = _end.Quat;
        // The arc (_change.x, its angle; _change.y, 1 / its sine; _change.z, the sign that picks the
        // shorter of the two arcs) is found once when the values are set, leaving two sines per step.
        float wa, wb;
        // Arc leaves y at 0 only for nearly equal rotations; otherwise it is 1 / sine, which is at
        // least 1.
        if (_change.y == 0)
        {
            wa = 1f - progress;
            wb = progress;
        }
        else
        {
            float omega = (float)_change.x, inv = (float)_change.y;
            wa = MathF.Sin((1f - progress) * omega) * inv;
            wb = MathF.Sin(progress * omega) * inv;
        }
        // A quaternion and its negation are the same orientation, so flipping b's weight changes
        // the path taken but not where it ends.
        wb *= (float)_change.z;
        var q = new Quat(wa * a.X + wb * b.X, wa * a.Y + wb * b.Y, wa * a.Z + wb * b.Z, wa * a.W + wb * b.W);
        // A linear blend of unit quaternions comes out slightly short and must be normalised; the
        // sine weights already keep unit length.
        return _change.y == 0 ? Quat.Normalize(q) : q;
    }

    // The arc between two rotations for Turn, stored in the change slots (unused by rotations otherwise).
    static Slots Arc(Slots from, Slots to)
    {
        // For unit quaternions this is the cosine of half the turn between them, and a negative
        // value means the stored pair spans the longer way round. A quarter turn gives 0.7071, so
        // omega is 0.7854 and the inverse sine 1.4142; halfway, both weights are 0.5412.
        double dot = from.x * to.x + from.y * to.y + from.z * to.z + from.w * to.w;
        double sign = dot < 0 ? -1 : 1;
        dot = Math.Abs(dot);
        // Nearly equal rotations: interpolate linearly and normalise, the sine would divide by ~0.
        if (dot > 0.9999) return new Slots(0, 0, sign);
        double omega = Math.Acos(Math.Min(dot, 1.0));
        return new Slots(omega, 1.0 / Math.Sin(omega), sign);
    }

    /// <summary>A swing that starts and ends at 0: <c>vibrato</c> half-waves decaying linearly, the back swings scaled by the elasticity.</summary>
    float Punch(float progress)
    {
        // Also yields 0 for progress outside 0..1, where the wave would otherwise carry on.
        if (progress <= 0f || progress >= 1f) return 0f;
        // With vibrato 2, progress 0.25 gives 0.75 and progress 0.75 gives -0.25, which an
        // elasticity of 0.5 reduces to -0.125. With vibrato 1 there is no back swing.
        float s = MathF.Sin(MathF.PI * _punchVibrato * progress) * (1f - progress);
        return s < 0f ? s * _punchElasticity : s;
    }

    // ---- new values for a tween kept alive ----

    /// <summary>New start and end values (and optionally duration); rewinds to the beginning without pausing.</summary>
    public void ChangeValues(float startValue, float endValue, float newDuration = -1) => ChangeValues(new Slots(startValue), new Slots(endValue), newDuration, Shape.Scalar);

    public void ChangeValues(double startValue, double endValue, float newDuration = -1) => ChangeValues(new Slots(startValue), new Slots(endValue), newDuration, Shape.Scalar);

    public void ChangeValues(Vec3 startValue, Vec3 endValue, float newDuration = -1)
    {
        // A rotation tween takes the vectors as Euler angles in degrees and stores quaternions, so
        // the shape check and Arc see a rotation.
        if (ValueShape == Shape.Rotation) ChangeValues(Slots.Of(QuatMath.Euler(startValue)), Slots.Of(QuatMath.Euler(endValue)), newDuration, Shape.Rotation);
        else ChangeValues(Slots.Of(startValue), Slots.Of(endValue), newDuration, Shape.Vector);
    }

    public void ChangeValues(Color startValue, Color endValue, float newDuration = -1) => ChangeValues(Slots.Of(startValue), Slots.Of(endValue), newDuration, Shape.Color);

    public void ChangeValues(Quat startValue, Quat endValue, float newDuration = -1) => ChangeValues(Slots.Of(startValue), Slots.Of(endValue), newDuration, Shape.Rotation);

    /// <summary>A new end value; with <paramref name="snapStartValue"/> the start becomes the target's current value. Rewinds.</summary>
    public void ChangeEndValue(float endValue, bool snapStartValue = false) => ChangeEnd(new Slots(endValue), -1, snapStartValue, Shape.Scalar);

    public void ChangeEndValue(float endValue, float newDuration, bool snapStartValue = false) => ChangeEnd(new Slots(endValue), newDuration, snapStartValue, Shape.Scalar);

    public void ChangeEndValue(double endValue, bool snapStartValue = false) => ChangeEnd(new Slots(endValue), -1, snapStartValue, Shape.Scalar);

    /// <summary>
    /// A duration of -1 keeps the present one, as any negative value does in AfterChange.
    /// </summary>
    public void ChangeEndValue(Vec3 endValue, bool snapStartValue = false) => ChangeEndValue(endValue, -1, snapStartValue);

    public void ChangeEndValue(Vec3 endValue, float newDuration, bool snapStartValue = false)
    {
        if (ValueShape == Shape.Rotation) ChangeEnd(Slots.Of(QuatMath.Euler(endValue)), newDuration, snapStartValue, Shape.Rotation);
        else ChangeEnd(Slots.Of(endValue), newDuration, snapStartValue, Shape.Vector);
    }

    public void ChangeEndValue(Color endValue, bool snapStartValue = false) => ChangeEnd(Slots.Of(endValue), -1, snapStartValue, Shape.Color);

    public void ChangeEndValue(Quat endValue, bool snapStartValue = false) => ChangeEnd(Slots.Of(endValue), -1, snapStartValue, Shape.Rotation);

    /// <summary>A new start value (the end stays); rewinds.</summary>
    public void ChangeStartValue(float startValue, float newDuration = -1) => ChangeStart(new Slots(startValue), newDuration, Shape.Scalar);

    public void ChangeStartValue(double startValue, float newDuration = -1) => ChangeStart(new Slots(startValue), newDuration, Shape.Scalar);

    public void ChangeStartValue(Vec3 startValue, float newDuration = -1)
    {
        if (ValueShape == Shape.Rotation) ChangeStart(Slots.Of(QuatMath.Euler(startValue)), newDuration, Shape.Rotation);
        else ChangeStart(Slots.Of(startValue), newDuration, Shape.Vector);
    }

    public void ChangeStartValue(Color startValue, float newDuration = -1) => ChangeStart(Slots.Of(startValue), newDuration, Shape.Color);

    public void ChangeStartValue(Quat startValue, float newDuration = -1) => ChangeStart(Slots.Of(startValue), newDuration, Shape.Rotation);

    void ChangeValues(Slots start, Slots end, float newDuration, Shape given)
    {
        // Checked before any field is written, so a mismatch throws with the tween unchanged.
        if (!Accepts(given)) return;
        _start = start;
        _end = end;
        _startFixed = true;
        AfterChange(newDuration);
    }

    /// <summary>
    /// Without snapStart the start stays as it was: the captured or given one, or, if the tween has
    /// not begun, the one BeginValues will still read.
    /// </summary>
    void ChangeEnd(Slots end, float newDuration, bool snapStart, Shape given)
    {
        if (!Accepts(given)) return;
        _end = end;
        if (snapStart)
        {
            // Accepts has already ruled out a destroyed target, so it can be read here.
            _start = ReadCurrent();
            _startFixed = true;
        }
        AfterChange(newDuration);
    }

    void ChangeStart(Slots start, float newDuration, Shape given)
    {
        if (!Accepts(given)) return;
        _start = start;
        // Keeps BeginValues from overwriting the given start when the delay is still running.
        _startFixed = true;
        AfterChange(newDuration);
    }

    /// <summary>
    /// A dead tween or a destroyed target makes the call a silent no-op, while a wrong shape on a
    /// living tween throws. A single-axis move therefore takes a number and rejects a vector, and
    /// kind None rejects every shape.
    /// </summary>
    bool Accepts(Shape given)
    {
        if (!_alive || TargetGone()) return false;
        var own = ValueShape;
        if (own != given) throw new InvalidOperationException($"this tween animates {Describe(own)}; it cannot take {Describe(given)} values");
        return true;
    }

    static string Describe(Shape s) => s switch
    {
        Shape.Scalar => "a number",
        Shape.Vector => "a vector",
        Shape.Color => "a colour",
        Shape.Rotation => "a rotation",
        _ => "no value",
    };

    void AfterChange(float newDuration)
    {
        // Zero counts as a new duration, and a tween with finite loops then finishes on its first
        // step after the delay.
        if (newDuration >= 0) SetDuration(newDuration);
        // Before the start is known there is nothing to subtract from; BeginValues computes the
        // change later.
        if (_started || _startFixed) _change = Difference(_end, _start);
        // The delay runs again, but _started stays set, so a tween that had begun does not
        // recapture its start or repeat OnStart. Nothing is written here; the target shows the new
        // values at the next step past the delay, and a paused tween stays paused.
        _elapsed = 0;
        _complete = false;
    }
}
