using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Builds a rider the way an editor would author it: a 2×1×3 body of mass 1 carried on four ray-cast wheels, every
/// rider component wired, and a look made of simple shapes in the rider's own colour.
/// </summary>
public static class RiderFactory
{
    // Wheel points sit level with the body's origin; the springs hold them about 2 units above the ground.
    internal static readonly Vec3[] WheelPoints =
    [
        new(-0.8f, 0f, 1.2f), new(0.8f, 0f, 1.2f), new(-0.8f, 0f, -1.2f), new(0.8f, 0f, -1.2f),
    ];

    /// <summary>The solid hull's size, centred on the rider's origin.</summary>
    public static readonly Vec3 HullSize = new(2f, 1f, 3f);

    /// <summary>
    /// The physics warm-up tumbles the game's own bodies: a rider's hull over its lowered centre of mass, a
    /// collectible's reach, under the riders' ground gravity.
    /// </summary>
    public static PhysicsWarmupShapes WarmupShapes { get; } =
        new(HullSize, new Vec3(0f, 1f, 0f), LevelLook.CollectibleReach, 0.4f, 1.2f, RiderTuning.GroundGravity);

    /// <summary>How high a rider's origin rests above flat ground with its four springs carrying gravity 30.</summary>
    public static float RestHeight(RiderTuning tuning) => 2f - 7.5f / tuning.SpringFactor;

    /// <summary>Builds one rider; call while the engine builds (a scene recipe or a template) so wiring ends before creation.</summary>
    public static RiderParts Build(RiderTuning tuning, Vec3 position, Quat rotation, RiderLook look)
    {
        var r = new RiderBuild(tuning, look);
        // The wheels look the ground up by name, also for a rider built outside the game's scene.
        Layers.Register(Engine.Current);
        Frame(r, position, rotation);
        Colliders(r);
        Wheels(r);
        BuildLook(r.Root, tuning, look);
        Wing(r);
        EffectsAndLookPoints(r);
        // The components, in the order their per-frame hooks run (see GameFrameOrder), then their wiring.
        AddComponents(r);
        WireDrive(r);
        WireSprings(r);
        WireAir(r);
        WireModesAndGlider(r);
        WireEffectsAndSensor(r);
        AddAirborneContacts(r);
        AddLean(r);
        return r.Parts();
    }

    /// <summary>The root on the rider layer, and its body: gravity is the rider's own (its gravity controller), and it never sleeps.</summary>
    static void Frame(RiderBuild r, Vec3 position, Quat rotation)
    {
        var tuning = r.Tuning;
        r.Root = new GameObject(r.IsBot ? "Bot " + tuning.Name : "Player " + tuning.Name) { layer = Layers.Rider };
        r.Root.transform.SetPositionAndRotation(position, rotation);
        var body = r.Body = r.Root.AddComponent<Rigidbody>();
        body.mass = tuning.Mass;
        body.drag = tuning.Drag;
        body.angularDrag = tuning.AngularDrag;
        body.useGravity = false;
        // A rider waiting on the grid or stopped after the finish must answer the next push at once.
        body.sleep = BodySleep.Never;
    }

    /// <summary>The solid hull, the cargo pickup reach, a bot's rob zone and the finish sensor.</summary>
    static void Colliders(RiderBuild r)
    {
        var root = r.Root;
        // Speed pads boost every rider whose hull is tagged "Player"; bots carry it too, so pads are fair.
        var hull = r.Hull = Child(root, "Hull", Vec3.Zero);
        hull.tag = Movement.PlayerTag;
        hull.layer = Layers.Rider;
        hull.AddComponent<BoxCollider>().size = HullSize;

        // Cargo is picked up across a wider reach than the hull, so a rider a lane-width off still catches a row.
        var pickup = Child(root, "Pickup", new Vec3(0f, 0.5f, 0f));
        pickup.layer = Layers.Rider;
        var reach = pickup.AddComponent<BoxCollider>();
        reach.size = new Vec3(5f, 3f, 4f);
        reach.isTrigger = true;

        if (r.IsBot)
        {
            // What a robber touches to take cargo from a gliding bot.
            var robZone = Child(root, "RobZone", Vec3.Zero);
            robZone.tag = RobController.BotTag;
            // On the trigger layer, so a robber reaches it in the air too (airborne hulls skip the rider layer).
            robZone.layer = Layers.Trigger;
            var zone = robZone.AddComponent<BoxCollider>();
            zone.size = new Vec3(3f, 2f, 4f);
            zone.isTrigger = true;
        }

        r.SensorObject = Child(root, "FinishSensor", Vec3.Zero);
        r.SensorObject.layer = Layers.Rider;
        r.SensorCollider = r.SensorObject.AddComponent<BoxCollider>();
        r.SensorCollider.size = new Vec3(2f, 1f, 3f);
        r.SensorCollider.isTrigger = true;
    }

    /// <summary>Four ray-cast wheel points, and the visible wheels below them with their trails.</summary>
    static void Wheels(RiderBuild r)
    {
        for (int i = 0; i < WheelPoints.Length; i++)
        {
            r.Wheels.Add(Child(r.Root, "WheelPoint" + i, WheelPoints[i]));
            var view = Child(r.Root, "Wheel" + i, WheelPoints[i] - new Vec3(0f, 1.5f, 0f));
            r.WheelViews.Add(view);
            var tyre = Child(view, "Tyre", Vec3.Zero);
            tyre.transform.localRotation = QuatMath.Euler(0f, 0f, 90f);
            Rod(tyre, 0.5f, 0.35f, r.Look.Wheel);
            var trail = view.AddComponent<TrailRenderer>();
            trail.time = 0.35f;
            trail.startWidth = 0.45f;
            trail.endWidth = 0f;
            trail.startColor = new Color(1f, 1f, 1f, 0.55f);
            trail.endColor = new Color(1f, 1f, 1f, 0f);
            r.Trails.Add(trail);
        }
    }

    /// <summary>The cargo bag, the wing's slots and the wing itself (hidden until the glider opens).</summary>
    static void Wing(RiderBuild r)
    {
        var root = r.Root;
        r.Bag = Child(root, "Bag", new Vec3(-0.5f, 0.2f, -1.6f)).transform;
        // The wing line runs 7 units above the rider; the wing slots rise from there in rows 1.5 apart front to back.
        r.WingSlots = Child(root, "Wing", new Vec3(0f, 7.2f, -1.5f)).transform;
        var gliderView = r.GliderView = Child(root, "GliderView", Vec3.Zero);
        var wingLine = r.WingLine = gliderView.AddComponent<LineRenderer>();
        wingLine.useWorldSpace = false;
        wingLine.startWidth = wingLine.endWidth = 1.6f;
        wingLine.startColor = wingLine.endColor = r.Tuning.Color.WithAlpha(0.55f);
        var strutLeft = Child(gliderView, "StrutLeft", new Vec3(-1.6f, 4.2f, 0f));
        strutLeft.transform.localRotation = QuatMath.Euler(0f, 0f, -20f);
        Rod(strutLeft, 0.08f, 7.5f, r.Look.Strut);
        var strutRight = Child(gliderView, "StrutRight", new Vec3(1.6f, 4.2f, 0f));
        strutRight.transform.localRotation = QuatMath.Euler(0f, 0f, 20f);
        Rod(strutRight, 0.08f, 7.5f, r.Look.Strut);
        gliderView.SetActive(false);
    }

    /// <summary>The glide effects beside the rider, and the two points ahead the camera reads the heading from.</summary>
    static void EffectsAndLookPoints(RiderBuild r)
    {
        r.EffectLeft = Effect(r.Root, "EffectLeft", new Vec3(-1.8f, -1f, -1f), r.Tuning.Color);
        r.EffectRight = Effect(r.Root, "EffectRight", new Vec3(1.8f, -1f, -1f), r.Tuning.Color);
        r.LookLeft = Child(r.Root, "LookLeft", new Vec3(-1f, 0f, 3f)).transform;
        r.LookRight = Child(r.Root, "LookRight", new Vec3(1f, 0f, 3f)).transform;
    }

    static void AddComponents(RiderBuild r)
    {
        var root = r.Root;
        r.Movement = root.AddComponent<Movement>();
        r.Suspension = root.AddComponent<Suspension>();
        r.Gravity = root.AddComponent<GravityController>();
        r.Air = root.AddComponent<OnAirController>();
        r.Stabilizer = root.AddComponent<BodyStabilizer>();
        r.Modes = root.AddComponent<ModeChanger>();
        r.Glider = root.AddComponent<Glider>();
        r.Effects = root.AddComponent<GliderParticleController>();
        r.Sensor = r.SensorObject.AddComponent<FinishLineSensorController>();
        // A robber takes cargo from gliding bots it touches.
        if (r.Tuning.IsRobber) root.AddComponent<RobController>()._glider = r.Glider;
    }

    static void WireDrive(RiderBuild r)
    {
        var tuning = r.Tuning;
        var movement = r.Movement;
        movement.mouseControlled = tuning.IsPlayer;
        movement._rigidbody = r.Body;
        movement._finishLineSensorController = r.Sensor;
        movement._modeChanger = r.Modes;
        movement._glider = r.Glider;
        movement._bodyStabilizer = r.Stabilizer;
        movement._accelerationCurve = ToCurve(tuning.AccelerationCurve);
        movement._steeringCurve = FloatCurve.Constant(1f);
        movement._accelerationFactor = tuning.AccelerationFactor;
        movement._torqueFactor = tuning.TorqueFactor;
        movement._driftFrictionFactor = tuning.DriftFrictionFactor;
        movement._maxHorizontalSpeed = tuning.MaxHorizontalSpeed;
        movement._responsiveControl = tuning.ResponsiveControl;
        r.Stabilizer._rigidbodies = [r.Body];
    }

    static void WireSprings(RiderBuild r)
    {
        var tuning = r.Tuning;
        var suspension = r.Suspension;
        suspension._rigidBody = r.Body;
        suspension._wheels = r.Wheels;
        suspension._wheelViews = r.WheelViews;
        suspension._springFactor = tuning.SpringFactor;
        suspension._dampingFactor = tuning.DampingFactor;
        suspension._maxDirection = tuning.RayLength;
        r.Gravity._gravityFactor = tuning.GravityFactor;
        r.Gravity._maxVerticalSpeed = tuning.MaxVerticalSpeed;
    }

    static void WireAir(RiderBuild r)
    {
        var air = r.Air;
        air._rigidBody = r.Body;
        air._suspension = r.Suspension;
        air._movement = r.Movement;
        air._gravityController = r.Gravity;
        air._gliderParticleController = r.Effects;
        air._modeChanger = r.Modes;
        air._wheelTrails = r.Trails;
    }

    static void WireModesAndGlider(RiderBuild r)
    {
        var tuning = r.Tuning;
        var modes = r.Modes;
        modes.mouseControlled = tuning.IsPlayer;
        modes._glider = r.Glider;
        modes._suspension = r.Suspension;

        var glider = r.Glider;
        glider._rigidbody = r.Body;
        glider._modeChanger = modes;
        glider._suspension = r.Suspension;
        glider._sphereMesh = r.Look.BagItem;
        glider._capsuleMesh = r.Look.WingItem;
        glider._bag = r.Bag;
        glider._gliderBag = r.WingSlots;
        glider._gliderView = r.GliderView;
        glider._lineRenderer = r.WingLine;
        glider._gliderCurve = new FloatCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, -0.2f), new Keyframe(1f, -1f));
        glider._minVerticalVelocity = tuning.MinVerticalVelocity;
        glider._collectibleConsumptionDuration = tuning.CollectibleConsumptionDuration;
    }

    static void WireEffectsAndSensor(RiderBuild r)
    {
        var effects = r.Effects;
        effects._modeChanger = r.Modes;
        effects._left = r.EffectLeft.transform;
        effects._right = r.EffectRight.transform;
        effects._leftWheel = r.WheelViews[0].transform;
        effects._rightWheel = r.WheelViews[1].transform;
        r.Sensor._collider = r.SensorCollider;
        r.Sensor._movement = r.Movement;
    }

    /// <summary>The upper body leans into turns; the board and wheels stay as the springs put them.</summary>
    static void AddLean(RiderBuild r)
    {
        var lean = r.Root.AddComponent<RiderLean>();
        lean._body = r.Body;
        var root = r.Root.transform;
        lean._parts = [root.Find("Body")!, root.Find("Head")!, root.Find("Pack")!];
    }

    /// <summary>After the air controller, so the hull's layer follows this step's ground contact.</summary>
    static void AddAirborneContacts(RiderBuild r)
    {
        var contacts = r.Root.AddComponent<AirborneContacts>();
        contacts._suspension = r.Suspension;
        contacts._hull = r.Hull;
        contacts._movement = r.Movement;
    }

    /// <summary>Board, body and head: read at a glance at speed, each rider in its own strong colour.</summary>
    internal static void BuildLook(GameObject root, RiderTuning tuning, RiderLook look)
    {
        var own = new Material(tuning.Color, tuning.Name);
        // The boxes are one unit box scaled, so every board, stripe and pack of every rider draws in one call.
        Block(Child(root, "Board", new Vec3(0f, -1.05f, 0f)), new Vec3(1.9f, 0.18f, 3.6f), look.Board);
        Block(Child(root, "Stripe", new Vec3(0f, -0.95f, 0f)), new Vec3(0.5f, 0.04f, 3.4f), own);
        var torso = Child(root, "Body", new Vec3(0f, 0.35f, 0f));
        Shape(torso, Mesh.Capsule(0.55f, 2.1f), own);
        var head = Child(root, "Head", new Vec3(0f, 1.85f, 0.1f));
        Shape(head, Mesh.Sphere(0.5f), look.Skin);
        var helmet = Child(head, "Helmet", new Vec3(0f, 0.15f, -0.05f));
        helmet.transform.localScale = new Vec3(1.1f, 0.8f, 1.1f);
        Shape(helmet, Mesh.Sphere(0.5f), own);
        Block(Child(root, "Pack", new Vec3(0f, 0.6f, -0.75f)), new Vec3(1.1f, 1.2f, 0.5f), look.Board);
    }

    static void Block(GameObject go, Vec3 size, Material material)
    {
        go.transform.localScale = size;
        Shape(go, Mesh.Box(1f), material);
    }

    /// <summary>
    /// A cylinder of <paramref name="radius"/> and <paramref name="height"/> as the one unit-high cylinder scaled: tyres
    /// and struts draw in one call.
    /// </summary>
    internal static void Rod(GameObject go, float radius, float height, Material material)
    {
        go.transform.localScale = new Vec3(radius * 2f, height, radius * 2f);
        Shape(go, Mesh.Cylinder(0.5f, 1f), material);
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
