using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>The parts of one built rider that the scene wires to the managers and the camera.</summary>
public sealed class RiderParts
{
    public required GameObject Root { get; init; }
    public required Rigidbody Body { get; init; }
    public required Movement Movement { get; init; }
    public required ModeChanger ModeChanger { get; init; }
    public required Glider Glider { get; init; }
    public required Suspension Suspension { get; init; }
    public required GliderParticleController Effects { get; init; }
    public required Transform LookLeft { get; init; }
    public required Transform LookRight { get; init; }
    public required Collider FinishSensor { get; init; }

    /// <summary>The rider crossed the finish line: its sensor switches itself off until the next reset.</summary>
    public bool HasFinished => !FinishSensor.enabled;
}

/// <summary>
/// Builds a rider the way an editor would author it: a 2×1×3 body of mass 1 carried on four ray-cast wheels, every
/// rider component wired, and a look made of simple shapes in the rider's own colour.
/// </summary>
public static class RiderFactory
{
    // Wheel points sit level with the body's origin; the springs hold them about 2 units above the ground.
    static readonly Vec3[] WheelPoints =
    [
        new(-0.8f, 0f, 1.2f), new(0.8f, 0f, 1.2f), new(-0.8f, 0f, -1.2f), new(0.8f, 0f, -1.2f),
    ];

    /// <summary>How high a rider's origin rests above flat ground with its four springs carrying gravity 30.</summary>
    public static float RestHeight(RiderTuning tuning) => 2f - 7.5f / tuning.SpringFactor;

    /// <summary>Builds one rider; call while the engine builds (a scene recipe or a template) so wiring ends before creation.</summary>
    public static RiderParts Build(RiderTuning tuning, Vec3 position, Quat rotation, RiderLook look)
    {
        bool isBot = !tuning.IsPlayer;
        var root = new GameObject(isBot ? "Bot " + tuning.Name : "Player " + tuning.Name) { layer = LayerMask.Rider };
        root.transform.SetPositionAndRotation(position, rotation);

        var body = root.AddComponent<Rigidbody>();
        body.mass = tuning.Mass;
        body.drag = tuning.Drag;
        body.angularDrag = tuning.AngularDrag;
        body.useGravity = false;

        // Speed pads boost every rider whose hull is tagged "Player"; bots carry it too, so pads are fair.
        var hull = Child(root, "Hull", Vec3.Zero);
        hull.tag = Movement.PlayerTag;
        hull.layer = LayerMask.Rider;
        hull.AddComponent<BoxCollider>().size = new Vec3(2f, 1f, 3f);

        // Cargo is picked up across a wider reach than the hull, so a rider a lane-width off still catches a row.
        var pickup = Child(root, "Pickup", new Vec3(0f, 0.5f, 0f));
        pickup.layer = LayerMask.Rider;
        var reach = pickup.AddComponent<BoxCollider>();
        reach.size = new Vec3(5f, 3f, 4f);
        reach.isTrigger = true;

        if (isBot)
        {
            // What a robber touches to take cargo from a gliding bot.
            var robZone = Child(root, "RobZone", Vec3.Zero);
            robZone.tag = RobController.BotTag;
            // On the trigger layer, so a robber reaches it in the air too (airborne hulls skip the rider layer).
            robZone.layer = LayerMask.Trigger;
            var zone = robZone.AddComponent<BoxCollider>();
            zone.size = new Vec3(3f, 2f, 4f);
            zone.isTrigger = true;
        }

        var sensorObject = Child(root, "FinishSensor", Vec3.Zero);
        sensorObject.layer = LayerMask.Rider;
        var sensorCollider = sensorObject.AddComponent<BoxCollider>();
        sensorCollider.size = new Vec3(2f, 1f, 3f);
        sensorCollider.isTrigger = true;

        var wheels = new List<GameObject>(4);
        var views = new List<GameObject>(4);
        var trails = new List<TrailRenderer>(4);
        for (int i = 0; i < WheelPoints.Length; i++)
        {
            wheels.Add(Child(root, "WheelPoint" + i, WheelPoints[i]));
            var view = Child(root, "Wheel" + i, WheelPoints[i] - new Vec3(0f, 1.5f, 0f));
            views.Add(view);
            var tyre = Child(view, "Tyre", Vec3.Zero);
            tyre.transform.localRotation = QuatMath.Euler(0f, 0f, 90f);
            Shape(tyre, Mesh.Cylinder(0.5f, 0.35f), look.Wheel);
            var trail = view.AddComponent<TrailRenderer>();
            trail.time = 0.35f;
            trail.startWidth = 0.45f;
            trail.endWidth = 0f;
            trail.startColor = new Color(1f, 1f, 1f, 0.55f);
            trail.endColor = new Color(1f, 1f, 1f, 0f);
            trails.Add(trail);
        }

        BuildLook(root, tuning, look);

        var bag = Child(root, "Bag", new Vec3(-0.5f, 0.2f, -1.6f)).transform;
        // The wing line runs 7 units above the rider; the wing slots rise from there in rows 1.5 apart front to back.
        var wing = Child(root, "Wing", new Vec3(0f, 7.2f, -1.5f)).transform;
        var gliderView = Child(root, "GliderView", Vec3.Zero);
        var wingLine = gliderView.AddComponent<LineRenderer>();
        wingLine.useWorldSpace = false;
        wingLine.startWidth = wingLine.endWidth = 1.6f;
        wingLine.startColor = wingLine.endColor = tuning.Color.WithAlpha(0.55f);
        var strutLeft = Child(gliderView, "StrutLeft", new Vec3(-1.6f, 4.2f, 0f));
        strutLeft.transform.localRotation = QuatMath.Euler(0f, 0f, -20f);
        Shape(strutLeft, Mesh.Cylinder(0.08f, 7.5f), look.Strut);
        var strutRight = Child(gliderView, "StrutRight", new Vec3(1.6f, 4.2f, 0f));
        strutRight.transform.localRotation = QuatMath.Euler(0f, 0f, 20f);
        Shape(strutRight, Mesh.Cylinder(0.08f, 7.5f), look.Strut);
        gliderView.SetActive(false);

        var effectLeft = Effect(root, "EffectLeft", new Vec3(-1.8f, -1f, -1f), tuning.Color);
        var effectRight = Effect(root, "EffectRight", new Vec3(1.8f, -1f, -1f), tuning.Color);
        var lookLeft = Child(root, "LookLeft", new Vec3(-1f, 0f, 3f)).transform;
        var lookRight = Child(root, "LookRight", new Vec3(1f, 0f, 3f)).transform;

        var movement = root.AddComponent<Movement>();
        var suspension = root.AddComponent<Suspension>();
        var gravity = root.AddComponent<GravityController>();
        var air = root.AddComponent<OnAirController>();
        var stabilizer = root.AddComponent<BodyStabilizer>();
        var modes = root.AddComponent<ModeChanger>();
        var glider = root.AddComponent<Glider>();
        var effects = root.AddComponent<GliderParticleController>();
        var sensor = sensorObject.AddComponent<FinishLineSensorController>();

        movement.mouseControlled = tuning.IsPlayer;
        movement._rigidbody = body;
        movement._finishLineSensorController = sensor;
        movement._modeChanger = modes;
        movement._glider = glider;
        movement._bodyStabilizer = stabilizer;
        movement._accelerationCurve = ToCurve(tuning.AccelerationCurve);
        movement._steeringCurve = FloatCurve.Constant(1f);
        movement._accelerationFactor = tuning.AccelerationFactor;
        movement._torqueFactor = tuning.TorqueFactor;
        movement._driftFrictionFactor = tuning.DriftFrictionFactor;
        movement._maxHorizontalSpeed = tuning.MaxHorizontalSpeed;
        movement._responsiveControl = tuning.ResponsiveControl;

        suspension._rigidBody = body;
        suspension._wheels = wheels;
        suspension._wheelViews = views;
        suspension._springFactor = tuning.SpringFactor;
        suspension._dampingFactor = tuning.DampingFactor;
        suspension._maxDirection = tuning.RayLength;

        gravity._gravityFactor = tuning.GravityFactor;
        gravity._maxVerticalSpeed = tuning.MaxVerticalSpeed;

        air._rigidBody = body;
        air._suspension = suspension;
        air._movement = movement;
        air._gravityController = gravity;
        air._gliderParticleController = effects;
        air._modeChanger = modes;
        air._wheelTrails = trails;

        stabilizer._rigidbodies = [body];

        modes.mouseControlled = tuning.IsPlayer;
        modes._glider = glider;
        modes._suspension = suspension;

        glider._rigidbody = body;
        glider._modeChanger = modes;
        glider._suspension = suspension;
        glider._sphereMesh = look.BagItem;
        glider._capsuleMesh = look.WingItem;
        glider._bag = bag;
        glider._gliderBag = wing;
        glider._gliderView = gliderView;
        glider._lineRenderer = wingLine;
        glider._gliderCurve = new FloatCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, -0.2f), new Keyframe(1f, -1f));
        glider._minVerticalVelocity = tuning.MinVerticalVelocity;
        glider._collectibleConsumptionDuration = tuning.CollectibleConsumptionDuration;

        effects._modeChanger = modes;
        effects._left = effectLeft.transform;
        effects._right = effectRight.transform;
        effects._leftWheel = views[0].transform;
        effects._rightWheel = views[1].transform;

        sensor._collider = sensorCollider;
        sensor._movement = movement;

        if (tuning.IsRobber) root.AddComponent<RobController>()._glider = glider;

        // After the air controller, so the hull's layer follows this step's ground contact.
        var contacts = root.AddComponent<AirborneContacts>();
        contacts._suspension = suspension;
        contacts._hull = hull;

        return new RiderParts
        {
            Root = root, Body = body, Movement = movement, ModeChanger = modes, Glider = glider, Suspension = suspension,
            Effects = effects, LookLeft = lookLeft, LookRight = lookRight, FinishSensor = sensorCollider,
        };
    }

    /// <summary>Board, body and head: read at a glance at speed, each rider in its own strong colour.</summary>
    static void BuildLook(GameObject root, RiderTuning tuning, RiderLook look)
    {
        var own = new Material(tuning.Color, tuning.Name);
        var board = Child(root, "Board", new Vec3(0f, -1.05f, 0f));
        Shape(board, Mesh.Box(new Vec3(1.9f, 0.18f, 3.6f)), look.Board);
        var stripe = Child(board, "Stripe", new Vec3(0f, 0.1f, 0f));
        Shape(stripe, Mesh.Box(new Vec3(0.5f, 0.04f, 3.4f)), own);
        var torso = Child(root, "Body", new Vec3(0f, 0.35f, 0f));
        Shape(torso, Mesh.Capsule(0.55f, 2.1f), own);
        var head = Child(root, "Head", new Vec3(0f, 1.85f, 0.1f));
        Shape(head, Mesh.Sphere(0.5f), look.Skin);
        var helmet = Child(head, "Helmet", new Vec3(0f, 0.15f, -0.05f));
        helmet.transform.localScale = new Vec3(1.1f, 0.8f, 1.1f);
        Shape(helmet, Mesh.Sphere(0.5f), own);
        var pack = Child(root, "Pack", new Vec3(0f, 0.6f, -0.75f));
        Shape(pack, Mesh.Box(new Vec3(1.1f, 1.2f, 0.5f)), look.Board);
    }

    static GameObject Effect(GameObject root, string name, Vec3 localPosition, Color color)
    {
        var effect = Child(root, name, localPosition);
        var particles = effect.AddComponent<ParticleSystem>();
        particles.emissionRate = 40f;
        particles.startSpeed = 4f;
        particles.startLifetime = 0.4f;
        particles.startSize = 0.35f;
        particles.startColor = Color.Lerp(color, Color.white, 0.5f).WithAlpha(0.8f);
        particles.endColor = color.WithAlpha(0f);
        particles.additive = true;
        effect.SetActive(false);
        return effect;
    }

    internal static FloatCurve ToCurve(System.Collections.Immutable.ImmutableArray<LevelCurveKey> keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Value, keys[i].InTangent, keys[i].OutTangent);
        return new FloatCurve(frames);
    }

    internal static void Shape(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    internal static GameObject Child(GameObject parent, string name, Vec3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}

/// <summary>The shared materials and meshes every rider's look is made of.</summary>
public sealed class RiderLook
{
    public Material Board { get; } = new(Color.FromHex("#2B2F3A"), "Board");
    public Material Wheel { get; } = new(Color.FromHex("#F4F1EA"), "Wheel");
    public Material Skin { get; } = new(Color.FromHex("#F2C9A0"), "Skin");
    public Material Strut { get; } = new(Color.FromHex("#E8E8E8"), "Strut");
    public Mesh BagItem { get; } = Mesh.Sphere(0.3f);
    public Mesh WingItem { get; } = Mesh.Capsule(0.25f, 1f);
}
