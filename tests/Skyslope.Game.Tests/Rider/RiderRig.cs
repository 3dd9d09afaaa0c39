/*
 * Assembles a complete rider in code for the physics tests. Create builds the root body and its
 * children, then adds the components, and last wires their fields to one another and to the values
 * in RigTuning. Everything built stays reachable through the rig's fields, so a test can alter a
 * component or read its state between steps. RigTuning carries the settings that vary between
 * tests, with defaults for the rest.
 */
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>
/// One rider as the content builds it, reduced to what the physics needs: a 2×1×3 box of mass 1 with
/// its centre of mass 1 below the origin, wheel points at x ±0.8, z ±1.2, and every rider component wired.
/// </summary>
internal sealed class RiderRig
{
    /// <summary>
    /// The order is front left, front right, back left, back right. The wheel views and trails
    /// follow the same indices, and the effects rely on 0 and 1 being the front pair.
    /// </summary>
    public static readonly Vec3[] WheelPoints =
    {
        new(-0.8f, 0f, 1.2f), new(0.8f, 0f, 1.2f), new(-0.8f, 0f, -1.2f), new(0.8f, 0f, -1.2f),
    };

    /// <summary>
    /// These fields are null until Create fills them, so a rig made with new alone cannot be used.
    /// </summary>
    public GameObject Root = null!;
    public Rigidbody Body = null!;
    public GameObject Hull = null!;
    public Movement Movement = null!;
    public Suspension Suspension = null!;
    public GravityController Gravity = null!;
    public OnAirController Air = null!;
    public BodyStabilizer Stabilizer = null!;
    public ModeChanger Modes = null!;
    public Glider Glider = null!;
    public GliderParticleController Effects = null!;
    public FinishLineSensorController Sensor = null!;
    public BoxCollider SensorCollider = null!;
    public Transform Bag = null!;
    public Transform Wing = null!;
    public GameObject GliderView = null!;
    public LineRenderer WingLine = null!;
    public readonly List<TrailRenderer> Trails = new();
    public readonly List<Transform> WheelViews = new();
    public GameObject EffectLeft = null!;
    public GameObject EffectRight = null!;

    /// <summary>Builds the rider; call inside <see cref="Engine.Build{T}"/> so that wiring ends before creation.</summary>
    public static RiderRig Create(Vec3 position, Quat rotation, RigTuning tuning)
    {
        var r = new RiderRig();
        var root = r.Root = new GameObject(tuning.Player ? "Player" : "Bot");
        root.layer = LayerMask.Rider;
        root.transform.SetPositionAndRotation(position, rotation);

        var body = r.Body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        // Tests build this value into their expected turn rates as 1 - 4 × 0.02 = 0.92 a step, so
        // changing it breaks them.
        body.angularDrag = 4f;
        // GravityController supplies the rider's gravity, 30 or 70 depending on ground contact;
        // the engine's own would come on top of it.
        body.useGravity = false;

        // The solid hull is a direct child of the root, tagged for speed pads and robbing.
        var hull = r.Hull = Child(root, "Hull", Vec3.Zero);
        hull.tag = tuning.HullTag;
        hull.layer = LayerMask.Rider;
        var box = hull.AddComponent<BoxCollider>();
        box.size = new Vec3(2f, 1f, 3f);

        var sensorObject = Child(root, "FinishSensor", Vec3.Zero);
        sensorObject.layer = LayerMask.Rider;
        r.SensorCollider = sensorObject.AddComponent<BoxCollider>();
        // Same size as the hull, but a trigger, so it notices overlaps without adding a second
        // solid contact.
        r.SensorCollider.size = new Vec3(2f, 1f, 3f);
        r.SensorCollider.isTrigger = true;

        var wheels = new List<GameObject>();
        var views = new List<GameObject>();
        // Each wheel gets two objects at the same place: a bare point for the suspension, and a
        // view that carries the trail and is also handed to the suspension.
        for (int i = 0; i < WheelPoints.Length; i++)
        {
            wheels.Add(Child(root, "WheelPoint" + i, WheelPoints[i]));
            var view = Child(root, "Wheel" + i, WheelPoints[i]);
            views.Add(view);
            r.WheelViews.Add(view.transform);
            r.Trails.Add(view.AddComponent<TrailRenderer>());
        }

        r.Bag = Child(root, "Bag", new Vec3(-0.5f, 0.5f, -1.2f)).transform;
        r.Wing = Child(root, "Wing", new Vec3(0f, 0.5f, 0f)).transform;
        r.GliderView = Child(root, "GliderView", Vec3.Zero);
        r.WingLine = r.GliderView.AddComponent<LineRenderer>();
        // The glider view starts hidden, as do both effects below, so a test that finds an effect
        // active knows that it was switched on during the run.
        r.GliderView.SetActive(false);
        r.EffectLeft = Child(root, "EffectLeft", new Vec3(-1.5f, 0f, 0f));
        r.EffectRight = Child(root, "EffectRight", new Vec3(1.5f, 0f, 0f));
        r.EffectLeft.SetActive(false);
        r.EffectRight.SetActive(false);

        // All the components are added before any wiring because their references run in circles:
        // ModeChanger holds the Glider, and the Glider holds the ModeChanger.
        var movement = r.Movement = root.AddComponent<Movement>();
        var suspension = r.Suspension = root.AddComponent<Suspension>();
        var gravity = r.Gravity = root.AddComponent<GravityController>();
        var air = r.Air = root.AddComponent<OnAirController>();
        var stabilizer = r.Stabilizer = root.AddComponent<BodyStabilizer>();
        var modes = r.Modes = root.AddComponent<ModeChanger>();
        var glider = r.Glider = root.AddComponent<Glider>();
        var effects = r.Effects = root.AddComponent<GliderParticleController>();
        var sensor = r.Sensor = sensorObject.AddComponent<FinishLineSensorController>();

        // The same flag goes to ModeChanger further down. The two must agree, or a rider would be
        // a player for one component and a bot for the other.
        movement.mouseControlled = tuning.Player;
        movement._rigidbody = body;
        movement._finishLineSensorController = sensor;
        movement._modeChanger = modes;
        movement._glider = glider;
        movement._bodyStabilizer = stabilizer;
        movement._accelerationCurve = tuning.AccelerationCurve;
        movement._accelerationFactor = tuning.AccelerationFactor;
        movement._torqueFactor = tuning.TorqueFactor;
        movement._driftFrictionFactor = tuning.DriftFriction;
        movement._responsiveControl = tuning.ResponsiveControl;

        suspension._rigidBody = body;
        suspension._wheels = wheels;
        suspension._wheelViews = views;
        suspension._springFactor = tuning.Spring;
        suspension._dampingFactor = tuning.Damping;
        // This is the reach of the wheel rays. Tests that start a rider 8 or 12 above the ground
        // count on the default of 4.5 being too short to touch it.
        suspension._maxDirection = tuning.RayLength;

        // Holds only until the first flight; after that, take-off and landing set their own
        // values.
        gravity._gravityFactor = tuning.InitialGravity;

        air._rigidBody = body;
        air._suspension = suspension;
        air._movement = movement;
        air._gravityController = gravity;
        air._gliderParticleController = effects;
        air._modeChanger = modes;
        // This is the rig's own list, not a copy, so the trails a test inspects are the ones
        // switched at take-off and landing.
        air._wheelTrails = r.Trails;

        // The list is filled by hand with the one body the rig has, so CollectBodies is not needed
        // here.
        stabilizer._rigidbodies = new List<Rigidbody> { body };

        modes.mouseControlled = tuning.Player;
        modes._glider = glider;
        modes._suspension = suspension;

        glider._rigidbody = body;
        glider._modeChanger = modes;
        glider._suspension = suspension;
        glider._sphereMesh = Mesh.Sphere(0.5f);
        glider._capsuleMesh = Mesh.Capsule(0.25f, 1f);
        glider._bag = r.Bag;
        glider._gliderBag = r.Wing;
        glider._gliderView = r.GliderView;
        glider._lineRenderer = r.WingLine;
        glider._gliderCurve = tuning.GliderCurve;
        glider._minVerticalVelocity = tuning.SinkLimit;
        glider._collectibleConsumptionDuration = tuning.ConsumptionDuration;

        effects._modeChanger = modes;
        effects._left = r.EffectLeft.transform;
        effects._right = r.EffectRight.transform;
        // Views 0 and 1 are the front left and front right wheels.
        effects._leftWheel = r.WheelViews[0];
        effects._rightWheel = r.WheelViews[1];

        sensor._collider = r.SensorCollider;
        sensor._movement = movement;
        return r;
    }

    static GameObject Child(GameObject parent, string name, Vec3 localPosition)
    {
        var go = new GameObject(name);
        // The root is already placed and turned by now. Passing false keeps the child's local
        // rotation and scale as they are, so it turns with the rider; the local position is set
        // afterwards because it is relative to the new parent.
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public Vec3 Velocity => Body.velocity;

    /// <summary>
    /// Leaves out the vertical part: a velocity of (3, -20, 4) gives 5.
    /// </summary>
    public float HorizontalSpeed => new Vec3(Body.velocity.X, 0f, Body.velocity.Z).Length();
}

/// <summary>The tuning of a test rider; the defaults are the measured, well-behaved set.</summary>
internal sealed record RigTuning
{
    /// <summary>
    /// Left at false, the rider is a bot: it ignores the pointer and plays no haptics.
    /// </summary>
    public bool Player { get; init; }
    /// <summary>
    /// Does not depend on the flag above, so a bot's hull carries the tag "Player" too unless a
    /// test changes it.
    /// </summary>
    public string HullTag { get; init; } = "Player";
    public FloatCurve AccelerationCurve { get; init; } = FloatCurve.Constant(1f);
    public float AccelerationFactor { get; init; } = 30f;
    public float TorqueFactor { get; init; } = 10f;
    public float DriftFriction { get; init; } = 20f;
    public bool ResponsiveControl { get; init; }
    public float Spring { get; init; } = 25f;
    public float Damping { get; init; } = 4f;
    public float RayLength { get; init; } = 4.5f;
    /// <summary>
    /// Matches the gravity set on landing, so by default a rider that has not flown yet behaves
    /// like one that has landed.
    /// </summary>
    public float InitialGravity { get; init; } = 30f;
    public FloatCurve GliderCurve { get; init; } = FloatCurve.Constant(0f);
    /// <summary>
    /// A vertical velocity with up as positive, so a limit on sinking is negative.
    /// </summary>
    public float SinkLimit { get; init; } = -6f;
    public float ConsumptionDuration { get; init; } = 1f;
}
