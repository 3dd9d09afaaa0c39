using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Leans a rider's upper body (torso, head, pack) into its turns, about the board's long axis, by how fast it turns:
/// the board and wheels stay on the road, only the look leans. Drawn only; the body it rides is untouched.
/// </summary>
public sealed class RiderLean : Behaviour
{
    /// <summary>Degrees of lean per degree a second of turning, and the most a rider leans.</summary>
    public const float LeanPerTurn = 0.3f, MaxLean = 24f;

    // Where the lean turns about, in the rider's frame: the top of the board.
    static readonly Vec3 Pivot = new(0f, -0.95f, 0f);

    internal Rigidbody _body = null!;             // wired with the rider
    internal Transform[] _parts = [];             // wired with the rider: what leans
    Vec3[] _positions = [];
    Quat[] _rotations = [];
    float _lean, _leanVelocity;

    /// <summary>How far the rider leans now, in degrees (positive: into a turn to the right).</summary>
    public float Lean => _lean;

    protected override void Awake()
    {
        _positions = new Vec3[_parts.Length];
        _rotations = new Quat[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            _positions[i] = _parts[i].localPosition;
            _rotations[i] = _parts[i].localRotation;
        }
    }

    protected override void LateUpdate()
    {
        // The turn about the rider's own up axis, in degrees a second: positive turns right.
        var up = _body.transform.up;
        float turning = Vec3.Dot(_body.angularVelocity, up) * Mathf.Rad2Deg;
        float target = Mathf.Clamp(turning * LeanPerTurn, -MaxLean, MaxLean);
        float lean = SmoothDamping.SmoothDamp(_lean, target, ref _leanVelocity, 0.15f, Time.deltaTime);
        if (MathF.Abs(lean - _lean) < 1e-3f && MathF.Abs(target - lean) < 1e-3f) return;
        _lean = lean;
        // A lean to the right lowers the right side: a turn about the forward axis by minus the angle.
        var roll = QuatMath.Euler(0f, 0f, -lean);
        for (int i = 0; i < _parts.Length; i++)
            _parts[i].SetLocalPositionAndRotation(Pivot + Vec3.Transform(_positions[i] - Pivot, roll), roll * _rotations[i]);
    }
}
