namespace Skyslope.Platform;

/// <summary>
/// Everything an engine has to draw, kept in lists so that the host never walks the scene: renderers,
/// cameras and lights register themselves when they are added. It also advances trails and particles
/// each frame (in the tween slot of the frame), so that they behave the same with and without a window.
/// </summary>
/// <remarks>Destroyed entries are dropped at the next <see cref="IFrameService.Advance"/>; readers skip them until then.</remarks>
public sealed class RenderWorld : IFrameService
{
    readonly List<MeshRenderer> _meshes = new();
    readonly List<MeshInstances> _instances = new();
    readonly List<LineRenderer> _lines = new();
    readonly List<TrailRenderer> _trails = new();
    readonly List<ParticleSystem> _particles = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<Renderer> _others = new();
    readonly List<Mesh> _preloads = new();

    /// <summary>The render world of <paramref name="engine"/>, made on first use.</summary>
    public static RenderWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService<RenderWorld>();
    }

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;
    public IReadOnlyList<MeshInstances> InstancedMeshes => _instances;
    public IReadOnlyList<LineRenderer> LineRenderers => _lines;
    public IReadOnlyList<TrailRenderer> TrailRenderers => _trails;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Renderers of kinds this world does not list by type (drawn by whoever knows them).</summary>
    public IReadOnlyList<Renderer> OtherRenderers => _others;

    /// <summary>Fog, sky and ambient settings of the scene.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Meshes no renderer shows yet that the scene swaps in while it plays; drawers upload them with the others.</summary>
    public IReadOnlyList<Mesh> PreloadedMeshes => _preloads;

    /// <summary>Asks drawers to have <paramref name="mesh"/> ready before a renderer first shows it (a mesh swapped in mid-race).</summary>
    public void Preload(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_preloads.Contains(mesh)) return;
        _preloads.Add(mesh);
        Registrations++;
    }

    /// <summary>Counts renderers registered so far, so that drawers can prepare for new ones (a level built) once per change.</summary>
    public int Registrations { get; private set; }

    internal void Register(Renderer r)
    {
        Registrations++;
        switch (r)
        {
            case MeshRenderer m: _meshes.Add(m); break;
            case MeshInstances m: _instances.Add(m); break;
            case LineRenderer l: _lines.Add(l); break;
            case TrailRenderer t: _trails.Add(t); break;
            case ParticleSystem p: _particles.Add(p); break;
            default: _others.Add(r); break;
        }
    }

    internal void Register(Camera c) => _cameras.Add(c);

    internal void Register(Light l) => _lights.Add(l);

    /// <summary>The camera the game draws through: the first enabled one tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The first enabled light, which lights the scene (one directional sun).</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].isActiveAndEnabled) return _lights[i];
            return null;
        }
    }

    // The engine's destruction count when the lists were last compacted.
    long _compactedAt = -1;

    void IFrameService.Advance(Clock clock)
    {
        // A level has thousands of renderers: walking them all every frame only pays when something went.
        long destroyed = Engine.CurrentOrNull?.DestroyedCount ?? -1;
        if (destroyed != _compactedAt || destroyed < 0)
        {
            _compactedAt = destroyed;
            Compact(_meshes);
            Compact(_instances);
            Compact(_lines);
            Compact(_trails);
            Compact(_particles);
            Compact(_cameras);
            Compact(_lights);
            Compact(_others);
        }
        float time = (float)clock.timeAsDouble;
        for (int i = 0; i < _trails.Count; i++) _trails[i].Sample(time);
        float dt = clock.frameDeltaTime;
        for (int i = 0; i < _particles.Count; i++) _particles[i].Simulate(dt);
    }

    static void Compact<T>(List<T> list) where T : Component
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (item.IsDestroyed) continue;
            list[write++] = item;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }
}

/// <summary>How the scene's air looks: the sky gradient, distance fog into the horizon colour, and whether to draw them.</summary>
public sealed class RenderSettings
{
    /// <summary>Colour of the sky straight up.</summary>
    public Color skyColor = new(0.3f, 0.58f, 0.95f);

    /// <summary>Colour of the haze at the horizon; fog fades into it.</summary>
    public Color horizonColor = new(0.99f, 0.86f, 0.72f);

    /// <summary>Colour far below the horizon, seen only where nothing is drawn; the haze by default, so the distance fades into it seamlessly.</summary>
    public Color groundColor = new(0.99f, 0.86f, 0.72f);

    /// <summary>Colour distance fades into; close to <see cref="horizonColor"/>, so that far things melt into the sky.</summary>
    public Color fogColor = new(0.99f, 0.86f, 0.72f);

    /// <summary>Mountain or cliff silhouettes along the horizon, the far range and the nearer one; drawn when <see cref="silhouetteHeight"/> is above 0.</summary>
    public Color silhouetteFarColor = new(0.88f, 0.64f, 0.60f);

    public Color silhouetteNearColor = new(0.72f, 0.44f, 0.42f);

    /// <summary>How high the silhouettes rise above the horizon, as the sine of the angle of their peaks (0: none).</summary>
    public float silhouetteHeight;

    public bool fog = true;

    /// <summary>Distance from the camera, in world units, where fog starts.</summary>
    public float fogStartDistance = 150f;

    /// <summary>Distance where fog hides everything.</summary>
    public float fogEndDistance = 900f;

    /// <summary>Draw the gradient; when false the camera's background colour fills the screen.</summary>
    public bool skyGradient = true;

    /// <summary>How much of the sky clouds cover, 0 (clear) to 1; they drift in a band above the horizon.</summary>
    public float cloudCover;

    /// <summary>The clouds' lit colour; their undersides take a shade of the sky.</summary>
    public Color cloudColor = Color.white;

    /// <summary>How brightly stars show in the upper sky, 0 (none, by day) to 1.</summary>
    public float stars;

    /// <summary>Whether the disc in the sky where the light comes from is a moon (pale, sharp, no glare) rather than a sun.</summary>
    public bool moon;
}
