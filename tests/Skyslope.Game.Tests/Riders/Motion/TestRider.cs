using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// A rider as the game builds it (<see cref="RiderFactory"/>), with a test tuning, and handles on the parts the tests
/// look at. Nothing of the rider is built here: the parts are found on what the factory made.
/// </summary>
internal sealed class TestRider
{
    static readonly RiderLook Look = new();

    public readonly RiderParts Parts;
    public GameObject Root => Parts.Root;
    public Rigidbody Body => Parts.Body;
    public Movement Movement => Parts.Movement;
    public Suspension Suspension => Parts.Suspension;
    public ModeChanger Modes => Parts.ModeChanger;
    public Glider Glider => Parts.Glider;
    public GliderParticleController Effects => Parts.Effects;
    public BoxCollider SensorCollider => (BoxCollider)Parts.FinishSensor;
    public FinishLineSensorController Sensor => Parts.FinishSensor.GetComponent<FinishLineSensorController>()!;
    public GravityController Gravity => Root.GetComponent<GravityController>()!;
    public OnAirController Air => Root.GetComponent<OnAirController>()!;
    public BodyStabilizer Stabilizer => Root.GetComponent<BodyStabilizer>()!;
    public GameObject Hull => Child("Hull").gameObject;
    public Transform Bag => Child("Bag");
    public Transform Wing => Child("Wing");
    public GameObject GliderView => Child("GliderView").gameObject;
    public LineRenderer WingLine => GliderView.GetComponent<LineRenderer>()!;
    public GameObject EffectLeft => Child("EffectLeft").gameObject;
    public GameObject EffectRight => Child("EffectRight").gameObject;
    public readonly List<Transform> WheelViews = new(4);
    public readonly List<TrailRenderer> Trails = new(4);

    TestRider(RiderParts parts)
    {
        Parts = parts;
        for (int i = 0; i < RiderFactory.WheelPoints.Length; i++)
        {
            var view = Child("Wheel" + i);
            WheelViews.Add(view);
            Trails.Add(view.GetComponent<TrailRenderer>()!);
        }
    }

    /// <summary>Builds the rider; call inside <see cref="Engine.Build{T}"/> so that wiring ends before creation.</summary>
    public static TestRider Create(Vec3 position, Quat rotation, RigTuning tuning)
    {
        var rider = new TestRider(RiderFactory.Build(tuning.ToRiderTuning(), position, rotation, Look));
        tuning.Override(rider);
        return rider;
    }

    Transform Child(string name) => Root.transform.Find(name) ?? throw new InvalidOperationException($"the built rider has no child {name}");

    public Vec3 Velocity => Body.velocity;

    public float HorizontalSpeed => new Vec3(Body.velocity.X, 0f, Body.velocity.Z).Length();
}
