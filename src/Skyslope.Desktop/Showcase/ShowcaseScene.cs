using Skyslope.Desktop.Cli;
using Skyslope.Game;
using Skyslope.Platform;

namespace Skyslope.Desktop.Showcase;

/// <summary>
/// A scene that shows everything the renderer draws: lit primitives on a striped platform above the
/// water, a marker on the +x side, a line, a trail, particles, a world label and an interface with
/// text, a button and a toggle. <c>skyslope play</c> shows it until the game's scene plugs in.
/// </summary>
/// <remarks>The window tests find things on its screenshots by the positions named here.</remarks>
public static class ShowcaseScene
{
    public static readonly Vec3 CameraPosition = new(0f, 6.5f, -15f);
    public static readonly Vec3 CameraTarget = new(0f, 1.2f, 4f);

    /// <summary>The cube turned 45° so that one side faces the sun and one faces away.</summary>
    public static readonly Vec3 CubePosition = new(-3.2f, 1f, 3f);
    public const float CubeSize = 2f;

    /// <summary>Centres of the cube's two faces seen from the camera: the one the sun lights and the one in shade.</summary>
    /// <remarks>Yawed 45°, the cube's −z face looks left towards the camera and the sun, its +x face right, away from the sun.</remarks>
    public static Vec3 CubeLitFace => CubePosition + Vec3.Transform(new Vec3(0f, 0f, -CubeSize * 0.5f), CubeRotation);
    public static Vec3 CubeShadeFace => CubePosition + Vec3.Transform(new Vec3(CubeSize * 0.5f, 0f, 0f), CubeRotation);
    public static Quat CubeRotation => QuatMath.Euler(0f, 45f, 0f);

    /// <summary>The marker standing on the +x side of the platform, in a colour found nowhere else.</summary>
    public static readonly Vec3 MarkerPosition = new(6f, 1.5f, 3f);
    public static readonly Color MarkerColor = new(1f, 0f, 1f);

    public static readonly Vec3 LabelPosition = new(-3.2f, 3.4f, 3f);
    public const string LabelText = "SKYSLOPE";

    /// <summary>The point the trailing sphere circles.</summary>
    public static readonly Vec3 OrbitCentre = new(0f, 2f, 8f);

    /// <summary>Where the particle fountain springs from (it sprays upwards).</summary>
    public static readonly Vec3 FountainPosition = new(-6.5f, 0.2f, 7f);
    public static readonly Color LabelColor = new(0.1f, 0.16f, 0.35f);

    /// <summary>The interface's push button (bottom centre) and toggle (top right corner).</summary>
    public static readonly Color ButtonColor = Color.FromHex("#FF7A3D");
    public static readonly Color ToggleColor = Color.FromHex("#2BB3A3");

    /// <summary>The sun shines from the left (−x), above and behind the camera.</summary>
    public static readonly Vec3 SunDirection = Vec3.Normalize(new Vec3(0.75f, -0.8f, 0.35f));

    static readonly Color Sand = Color.FromHex("#F2C98B");
    static readonly Color Terracotta = Color.FromHex("#D9653B");
    static readonly Color Stripe = Color.FromHex("#FFF8EE");
    static readonly Color Water = Color.FromHex("#0E3F86");

    public static SceneRecipe Recipe(PlayOptions options)
    {
        int extra = options.ShowcaseMeshes;
        return engine => Build(engine, extra);
    }

    static void Build(Engine engine, int extraMeshes)
    {
        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        camera.transform.position = CameraPosition;
        camera.transform.rotation = QuatMath.LookRotation(CameraTarget - CameraPosition, Vec3.UnitY);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 1500f;

        var sun = new GameObject(engine, "Sun");
        sun.transform.rotation = QuatMath.LookRotation(SunDirection, Vec3.UnitY);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);

        var world = RenderWorld.Of(engine);
        world.Settings.fogStartDistance = 60f;
        world.Settings.fogEndDistance = 700f;

        // The air of a level's theme: fog in its own colour, ridges on the horizon.
        world.Settings.fogColor = world.Settings.horizonColor;
        world.Settings.silhouetteHeight = 0.07f;

        BuildPlatform(engine);
        BuildSurroundings(engine);
        Shape(engine, "Water", Mesh.Box(new Vec3(4000f, 1f, 4000f)), new Vec3(0f, -40f, 300f), Quat.Identity, Water);

        Shape(engine, "Cube", Mesh.Box(CubeSize), CubePosition, CubeRotation, Terracotta);
        var glow = Shape(engine, "Glow", Mesh.Sphere(0.8f), new Vec3(-0.6f, 0.8f, 3.5f), Quat.Identity, Color.FromHex("#FFD23F"));
        glow.material.emission = 0.55f;
        Shape(engine, "Capsule", Mesh.Capsule(0.5f, 2.2f), new Vec3(1.6f, 1.1f, 3.5f), QuatMath.Euler(0f, 0f, 15f), Color.FromHex("#2BB3A3"));
        Shape(engine, "Cylinder", Mesh.Cylinder(0.7f, 1.2f), new Vec3(3.6f, 0.6f, 5f), Quat.Identity, Color.FromHex("#4C6EF5"));
        var marker = Shape(engine, "Marker +x", Mesh.Box(new Vec3(0.8f, 3f, 0.8f)), MarkerPosition, Quat.Identity, MarkerColor);
        marker.material.emission = 1f;
        var wing = Shape(engine, "Wing", Mesh.Quad(4f, 1.6f), new Vec3(0f, 3.4f, 7f), QuatMath.Euler(-20f, 0f, 0f), Color.FromHex("#FF4F79").WithAlpha(0.55f));
        wing.material.transparent = true;

        var lineObject = new GameObject(engine, "Line");
        var line = lineObject.AddComponent<LineRenderer>();
        Span<Vec3> zigzag = stackalloc Vec3[7];
        for (int i = 0; i < zigzag.Length; i++) zigzag[i] = new Vec3(-6f + i * 2f, 0.3f + (i % 2) * 0.9f, 9f);
        line.SetPositions(zigzag);
        line.startWidth = 0.25f;
        line.endWidth = 0.1f;
        line.startColor = Color.white;
        line.endColor = Color.FromHex("#FFE08A");

        var orbiter = Shape(engine, "Orbiter", Mesh.Sphere(0.35f), OrbitCentre, Quat.Identity, Color.white);
        orbiter.material.emission = 0.3f;
        var trail = orbiter.gameObject.AddComponent<TrailRenderer>();
        trail.time = 0.9f;
        trail.startWidth = 0.6f;
        trail.endWidth = 0f;
        trail.startColor = Color.FromHex("#19A7E0");
        trail.endColor = Color.FromHex("#7FDBFF").WithAlpha(0f);
        orbiter.gameObject.AddComponent<Orbit>().centre = OrbitCentre;

        var fountain = new GameObject(engine, "Fountain");
        fountain.transform.position = FountainPosition;
        fountain.transform.rotation = QuatMath.Euler(-90f, 0f, 0f); // forward points up
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.emissionRate = 70f;
        ps.startSpeed = 6f;
        ps.startLifetime = 1.3f;
        ps.startSize = 0.35f;
        ps.coneAngle = 14f;
        ps.gravityModifier = 0.6f;
        ps.startColor = Color.FromHex("#FFB347");
        ps.endColor = Color.FromHex("#FF5E5B").WithAlpha(0f);
        ps.endSizeMultiplier = 0.4f;
        ps.additive = false;

        var labelObject = new GameObject(engine, "Label");
        labelObject.transform.position = LabelPosition;
        var label = labelObject.AddComponent<WorldText>();
        label.text = LabelText;
        label.color = LabelColor;
        label.fontSize = 0.9f;

        BuildBanner(engine);
        var signObject = new GameObject(engine, "Sign");
        signObject.transform.SetPositionAndRotation(new Vec3(0f, 0.02f, -2f), QuatMath.Euler(90f, 0f, 0f));
        var sign = signObject.AddComponent<WorldText>();
        sign.text = "GO!";
        sign.faceCamera = false;
        sign.fontSize = 2.2f;
        sign.color = Color.white.WithAlpha(0.85f);
        if (extraMeshes > 0) BuildSwarm(engine, extraMeshes);
        new GameObject(engine, "Screenshot Key").AddComponent<ScreenshotKey>();
        BuildInterface(engine, ps);
    }

    static void BuildPlatform(Engine engine)
    {
        // A slab of sand with white edges and a terracotta cross stripe every four metres, as the track's platforms look.
        Shape(engine, "Platform", Mesh.Box(new Vec3(16f, 1f, 60f)), new Vec3(0f, -0.5f, 20f), Quat.Identity, Sand);
        var edge = Mesh.Box(new Vec3(0.4f, 0.06f, 60f));
        Shape(engine, "Edge L", edge, new Vec3(-7.6f, 0.03f, 20f), Quat.Identity, Stripe);
        Shape(engine, "Edge R", edge, new Vec3(7.6f, 0.03f, 20f), Quat.Identity, Stripe);
        var cross = Mesh.Box(new Vec3(15.2f, 0.05f, 0.35f));
        for (int i = 0; i < 14; i++)
            Shape(engine, "Stripe", cross, new Vec3(0f, 0.025f, -8f + i * 4f), Quat.Identity, i % 2 == 0 ? Terracotta : Stripe);
    }

    // Rock pillars rising from the water on both sides, drawn as copies of one mesh, and a soft shadow on the
    // platform under the glowing ball: the scenery and depth cues the levels carry.
    static void BuildSurroundings(Engine engine)
    {
        var rocks = new GameObject(engine, "Pillars").AddComponent<MeshInstances>();
        rocks.mesh = Mesh.Cylinder(1f, 1f, 6);
        rocks.material = new Material(Color.FromHex("#C9774E"), "Pillar");
        var random = new RandomSource(17);
        for (int i = 0; i < 40; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float radius = random.Range(2f, 5f), height = random.Range(35f, 60f);
            var at = new Vec3(side * random.Range(35f, 140f), -40f + height * 0.5f, random.Range(60f, 420f));
            rocks.Add(at, QuatMath.Euler(0f, random.Range(0f, 60f), 0f), new Vec3(radius, height, radius));
        }
        var shadow = Shape(engine, "Shadow", Skyslope.Game.RiderShadow.Blob(), new Vec3(-0.6f, 0.04f, 3.5f), Quat.Identity, Color.black.WithAlpha(0.5f));
        shadow.transform.localScale = new Vec3(1.4f, 1f, 1.4f);
        shadow.material.transparent = true;
    }

    // A chequered banner between two poles, like the finish arch, rippling: a mesh reshaped every frame.
    static void BuildBanner(Engine engine)
    {
        var pole = Mesh.Cylinder(0.15f, 5f, 10);
        Shape(engine, "Pole L", pole, new Vec3(-4.2f, 2.5f, 16f), Quat.Identity, Stripe);
        Shape(engine, "Pole R", pole, new Vec3(4.2f, 2.5f, 16f), Quat.Identity, Stripe);
        const int columns = 12, rows = 3;
        const float width = 8.4f, height = 1.5f;
        var vertices = new Vec3[columns * rows * 4];
        var colors = new Color[vertices.Length];
        var triangles = new int[columns * rows * 6];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int cell = r * columns + c;
                int v = cell * 4;
                float x0 = -width / 2 + c * width / columns, x1 = x0 + width / columns;
                float y0 = r * height / rows, y1 = y0 + height / rows;
                vertices[v] = new Vec3(x0, y0, 0f);
                vertices[v + 1] = new Vec3(x1, y0, 0f);
                vertices[v + 2] = new Vec3(x1, y1, 0f);
                vertices[v + 3] = new Vec3(x0, y1, 0f);
                var colour = (r + c) % 2 == 0 ? Color.white : new Color(0.12f, 0.12f, 0.16f);
                for (int k = 0; k < 4; k++) colors[v + k] = colour;
                // Clockwise seen from −z (from the camera): the banner faces the way we look from.
                int t = cell * 6;
                triangles[t] = v; triangles[t + 1] = v + 3; triangles[t + 2] = v + 2;
                triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 1;
            }
        var mesh = new Mesh(vertices, triangles, default, colors, "Banner");
        var banner = Shape(engine, "Banner", mesh, new Vec3(0f, 3.3f, 16f), Quat.Identity, Color.white);
        banner.gameObject.AddComponent<Ripple>().rest = vertices;
    }

    // Many small cubes out on both sides, each its own object turning slowly: the load the renderer is
    // measured with (one instanced call draws them all; the software rasteriser's cost is per triangle).
    static void BuildSwarm(Engine engine, int count)
    {
        var root = new GameObject(engine, "Swarm");
        var spin = root.AddComponent<Spin>();
        var shapes = new[] { Mesh.Box(0.9f) };
        var palette = new[] { Terracotta, Color.FromHex("#2BB3A3"), Color.FromHex("#4C6EF5"), Color.FromHex("#FFD23F"), Color.FromHex("#FF4F79"), Stripe };
        int perSide = (count + 1) / 2;
        int columns = 10;
        for (int i = 0; i < count; i++)
        {
            int side = i < perSide ? -1 : 1;
            int k = i < perSide ? i : i - perSide;
            float x = side * (10f + (k % columns) * 2.2f);
            float z = -4f + (k / columns) * 2.2f;
            float y = 0.6f + 1.2f * MathF.Sin(k * 0.37f);
            var r = Shape(engine, "Swarm", shapes[i % shapes.Length], new Vec3(x, y, z), QuatMath.Euler(0f, i * 7f, 0f), palette[i % palette.Length]);
            r.transform.SetParent(root.transform, true);
            spin.items.Add(r.transform);
        }

    }

    static void BuildInterface(Engine engine, ParticleSystem fountain)
    {
        var canvasObject = new GameObject(engine, "Canvas");
        canvasObject.AddComponent<Canvas>();

        var title = Child<Text>(engine, canvasObject, "Title");
        title.text = "Skyslope renderer showcase";
        title.fontSize = 60f;
        title.color = LabelColor;
        title.Pin(new Vec2(0.5f, 1f), new Vec2(1400f, 110f), new Vec2(0f, -80f));

        var button = Child<Button>(engine, canvasObject, "Play Button");
        button.shape = ImageShape.RoundedRect;
        button.cornerRadius = 50f;
        button.color = ButtonColor;
        button.Pin(new Vec2(0.5f, 0f), new Vec2(420f, 130f), new Vec2(0f, 120f));
        var buttonText = Child<Text>(engine, button.gameObject, "Label");
        buttonText.text = "TAP!";
        buttonText.fontSize = 64f;
        buttonText.Stretch();
        int taps = 0;
        var haptics = engine.GetService<Haptics>();
        button.onClick += () =>
        {
            buttonText.text = $"TAPPED {++taps}";
            haptics.PlayImpact(HapticImpact.Light);
        };

        var toggle = Child<Toggle>(engine, canvasObject, "Particles Toggle");
        toggle.shape = ImageShape.Circle;
        toggle.color = ToggleColor;
        toggle.Pin(new Vec2(1f, 1f), new Vec2(120f, 120f), new Vec2(-100f, -100f));
        toggle.SetIsOnWithoutNotify(true);
        var toggleIcon = Child<Image>(engine, toggle.gameObject, "Icon");
        toggleIcon.shape = ImageShape.Icon;
        toggleIcon.icon = Icons.Vibration;
        toggleIcon.raycastTarget = false;
        toggleIcon.Stretch(24f);
        toggle.onValueChanged += on =>
        {
            if (on) fountain.Play();
            else fountain.Stop();
            toggle.color = on ? ToggleColor : Color.gray;
        };
    }

    static T Child<T>(Engine engine, GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    static MeshRenderer Shape(Engine engine, string name, Mesh mesh, Vec3 position, Quat rotation, Color color)
    {
        var go = new GameObject(engine, name);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.material.color = color;
        return r;
    }

    /// <summary>Circles its object round a centre, so that its trail draws a ring.</summary>
    sealed class Orbit : Behaviour
    {
        public Vec3 centre;
        public float radius = 2.6f;
        public float speed = 2.2f;

        protected override void Update()
        {
            float a = Time.time * speed;
            transform.position = centre + new Vec3(MathF.Cos(a) * radius, MathF.Sin(a * 2f) * 0.5f, MathF.Sin(a) * radius);
        }
    }

    /// <summary>F12 asks the screenshot service for a picture of the finished frame, under the data folder.</summary>
    public const string ScreenshotPath = "ScreenShots/showcase.png";

    sealed class ScreenshotKey : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.F12)) Engine.GetService<Screenshots>().Capture(ScreenshotPath);
            // The game pauses on Escape; the showcase has nothing to pause and quits.
            if (Input.GetKeyDown(KeyCode.Escape)) Engine.Quit();
        }
    }

    /// <summary>Ripples a mesh's vertices along z, reusing one array, and re-lights it.</summary>
    sealed class Ripple : Behaviour
    {
        public Vec3[] rest = [];
        Vec3[] _moved = [];
        Mesh? _mesh;

        protected override void Update()
        {
            _mesh ??= GetComponent<MeshFilter>()!.sharedMesh;
            if (_mesh == null) return;
            if (_moved.Length != rest.Length) _moved = new Vec3[rest.Length];
            float t = Time.time;
            for (int i = 0; i < rest.Length; i++)
            {
                var p = rest[i];
                _moved[i] = new Vec3(p.X, p.Y, 0.25f * MathF.Sin(p.X * 1.3f - t * 3f) * (0.4f + p.Y));
            }
            _mesh.SetVertices(_moved);
            _mesh.RecalculateNormals();
        }
    }

    /// <summary>Turns every shape of the swarm a little each frame (one behaviour for all of them).</summary>
    sealed class Spin : Behaviour
    {
        public readonly List<Transform> items = new();

        protected override void Update()
        {
            var turn = QuatMath.Euler(0f, 40f * Time.deltaTime, 0f);
            for (int i = 0; i < items.Count; i++) items[i].localRotation = items[i].localRotation * turn;
        }
    }
}
