/*
 * Carries one rider through the steps of RiderFactory.Build: objects and colliders first, then
 * components, then their wiring. The fields start null and the lists empty, so a step can use only
 * what earlier steps made.
 */
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>What the steps of <see cref="RiderFactory.Build"/> share: the rider's tuning and look, and its parts as they are made.</summary>
internal sealed class RiderBuild(RiderTuning tuning, RiderLook look)
{
    public RiderTuning Tuning { get; } = tuning;
    public RiderLook Look { get; } = look;
    public bool IsBot => !Tuning.IsPlayer;

    public GameObject Root = null!;
    public Rigidbody Body = null!;
    public GameObject Hull = null!;
    public GameObject SensorObject = null!;
    public BoxCollider SensorCollider = null!;
    public readonly List<GameObject> Wheels = new(4);
    /// <summary>
    /// Filled in WheelPoints order: entries 0 and 1 are the front left and right wheels, which the
    /// glide effects are wired to by index.
    /// </summary>
    public readonly List<GameObject> WheelViews = new(4);
    public readonly List<TrailRenderer> Trails = new(4);
    public Transform Bag = null!;
    public Transform WingSlots = null!;
    public GameObject GliderView = null!;
    public LineRenderer WingLine = null!;
    public GameObject EffectLeft = null!;
    public GameObject EffectRight = null!;
    public Transform LookLeft = null!;
    public Transform LookRight = null!;

    /// <summary>
    /// All added before any is wired, because they refer to one another: Glider needs Modes and
    /// Modes needs Glider.
    /// </summary>
    public Movement Movement = null!;
    public Suspension Suspension = null!;
    public GravityController Gravity = null!;
    public OnAirController Air = null!;
    public BodyStabilizer Stabilizer = null!;
    public ModeChanger Modes = null!;
    public Glider Glider = null!;
    public GliderParticleController Effects = null!;
    public FinishLineSensorController Sensor = null!;

    /// <summary>
    /// Copies the references as they stand, so call it after the last step.
    /// </summary>
    public RiderParts Parts() => new()
    {
        Root = Root, Body = Body, Movement = Movement, ModeChanger = Modes, Glider = Glider, Suspension = Suspension,
        Effects = Effects, LookLeft = LookLeft, LookRight = LookRight, FinishSensor = SensorCollider,
    };
}
