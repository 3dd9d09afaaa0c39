using System.Numerics;
using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>
/// Lines and trails as ribbons that turn to face the camera, and particles as camera-facing discs, inside the
/// scene's 3D view. Fog is applied here on the CPU with the same curve as the lit shader, so that effects fade into
/// the haze like the meshes do. The vertices are made and uploaded before the meshes are drawn (<see cref="Prepare"/>)
/// and drawn after them (<see cref="Draw"/>), in one buffer (<see cref="EffectsBatch"/>).
/// </summary>
internal sealed class EffectsPass : IDisposable
{
    Vector3[] _points = new Vector3[256];
    float[] _t = new float[256];
    readonly Texture2D _disc;
    readonly EffectsBatch _batch = new();
    // Where each kind ends in the batch: ribbons, then soft particles, then glowing (additive) ones.
    int _ribbonsEnd, _softEnd, _glowEnd;

    public EffectsPass()
    {
        // A soft round dot: opaque in the middle, fading at the rim.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>Makes this frame's ribbons and particles and uploads them; called before the meshes are drawn.</summary>
    public void Prepare(RenderWorld world, in FrameView view)
    {
        _batch.Clear();
        var lines = world.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.isVisible || l.positionCount < 2) continue;
            DrawLine(l, view);
        }
        var trails = world.TrailRenderers;
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (!tr.isVisible || tr.positionCount == 0) continue;
            DrawTrail(tr, view);
        }
        _ribbonsEnd = _batch.Count;
        DrawParticles(world, view, additive: false);
        _softEnd = _batch.Count;
        DrawParticles(world, view, additive: true);
        _glowEnd = _batch.Count;
        _batch.Upload();
    }

    /// <summary>Draws what <see cref="Prepare"/> made, over the opaque scene: ribbons, soft particles, then glowing ones added on.</summary>
    public void Draw(in FrameView view)
    {
        if (_glowEnd == 0) return;
        // Whatever raylib's own batch holds goes first, in the order it was drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var viewProjection = RaylibConvert.ToRaylib(view.ViewProjection);
        _batch.Draw(0, _ribbonsEnd, 0, viewProjection);
        _batch.Draw(_ribbonsEnd, _softEnd - _ribbonsEnd, _disc.Id, viewProjection);
        if (_glowEnd > _softEnd)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            _batch.Draw(_softEnd, _glowEnd - _softEnd, _disc.Id, viewProjection);
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawLine(LineRenderer l, in FrameView view)
    {
        int n = l.positionCount;
        Ensure(n);
        var src = l.Positions;
        if (l.useWorldSpace) src.CopyTo(_points);
        else
        {
            var m = Poses.WorldMatrix(l.transform);
            for (int i = 0; i < n; i++) _points[i] = Vector3.Transform(src[i], m);
        }
        // Width and colour run by length along the line, not by point index.
        float total = 0f;
        _t[0] = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
            _t[i] = total;
        }
        // Points 1 and then 3 units apart get 0, 0.25 and 1. If all points coincide, the index is
        // used instead (0, 0.5, 1 for three); Draw's two-point minimum keeps n - 1 above zero.
        float inv = total > 1e-6f ? 1f / total : 0f;
        for (int i = 0; i < n; i++) _t[i] = total > 1e-6f ? _t[i] * inv : i / (float)(n - 1);
        for (int i = 0; i + 1 < n; i++)
        {
            float ta = _t[i], tb = _t[i + 1];
            Segment(i, n, l.WidthAt(ta), l.WidthAt(tb), l.ColorAt(ta), l.ColorAt(tb), view);
        }
    }

    void DrawTrail(TrailRenderer tr, in FrameView view)
    {
        int count = tr.positionCount;
        // The extra slot is for the object's own position.
        Ensure(count + 1);
        float life = MathF.Max(tr.time, 1e-4f);
        // Oldest first, as the trail keeps them, then the object itself so the ribbon reaches it.
        for (int i = 0; i < count; i++)
        {
            _points[i] = tr.GetPosition(i);
            // Here _t is age over lifetime, not length: 0 is fresh, 1 is expired, and age 0.5 of 2
            // gives 0.25.
            _t[i] = Math.Clamp(tr.GetAge(i) / life, 0f, 1f);
        }
        int n = count;
        var head = Poses.Position(tr.transform);
        // A head within 0.0001 units of the newest point is skipped, as it would add a segment of
        // almost no length.
        if (tr.emitting && Vector3.DistanceSquared(head, _points[n - 1]) > 1e-8f)
        {
            _points[n] = head;
            _t[n] = 0f;
            n++;
        }
        for (int i = 0; i + 1 < n; i++)
            Segment(i, n, tr.WidthAt(_t[i]), tr.WidthAt(_t[i + 1]), tr.ColorAt(_t[i]), tr.ColorAt(_t[i + 1]), view);
    }

    // One quad of a ribbon from point i to i + 1, each end turned across the view at its own point.
    void Segment(int i, int n, float wa, float wb, Platform.Color ca, Platform.Color cb, in FrameView view)
    {
        var a = _points[i];
        var b = _points[i + 1];
        var sa = Side(i, n, view) * (wa * 0.5f);
        var sb = Side(i + 1, n, view) * (wb * 0.5f);
        _batch.Quad(a - sa, a + sa, b + sb, b - sb, default, default, default, default,
            Fogged(a - sa, ca, view), Fogged(a + sa, ca, view), Fogged(b + sb, cb, view), Fogged(b - sb, cb, view));
    }

    Vector3 Side(int i, int n, in FrameView view)
    {
        // The tangent spans both neighbours, clamped at the ends: of three points, the first uses
        // p1 - p0, the middle p2 - p0.
        var tangent = _points[Math.Min(i + 1, n - 1)] - _points[Math.Max(i - 1, 0)];
        var toEye = view.CameraPosition - _points[i];
        var side = Vector3.Cross(tangent, toEye);
        float len = side.Length();
        // The cross product vanishes when the ribbon runs straight at the eye or its neighbours
        // coincide; the camera's right then stands in.
        return len > 1e-6f ? side / len : view.CameraRight;
    }

    static uint Fogged(Vector3 p, Platform.Color c, in FrameView view)
    {
        float f = view.FogAt(p);
        float r = c.r + (view.FogColor.X - c.r) * f;
        float g = c.g + (view.FogColor.Y - c.g) * f;
        float b = c.b + (view.FogColor.Z - c.b) * f;
        return EffectsBatch.Rgba(ToByte(r), ToByte(g), ToByte(b), ToByte(c.a));
    }

    void DrawParticles(RenderWorld world, in FrameView view, bool additive)
    {
        var systems = world.ParticleSystems;
        var right = view.CameraRight;
        var up = view.CameraUp;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.additive != additive || !ps.isVisible || ps.particleCount == 0) continue;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float half = ps.SizeOf(p) * 0.5f;
                var c = ps.ColorOf(p);
                var dx = right * half;
                var dy = up * half;
                var centre = p.position;
                if (ps.stretch > 0f) Streak(p, ps.stretch, half, view, ref dx, ref dy);
                Vector3 a = centre - dx - dy, b = centre + dx - dy, cc = centre + dx + dy, d = centre - dx + dy;
                _batch.Quad(a, b, cc, d, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f),
                    Fogged(a, c, view), Fogged(b, c, view), Fogged(cc, c, view), Fogged(d, c, view));
            }
        }
    }

    // A streak's two axes: across its motion, turned to face the camera, and along it, as long as its stretch of travel.
    // A particle too slow to streak keeps the disc's axes.
    static void Streak(in Platform.ParticleSystem.Particle p, float stretch, float half, in FrameView view, ref Vector3 across, ref Vector3 along)
    {
        float speed = p.velocity.Length();
        if (speed * stretch <= half * 2f) return;
        var axis = p.velocity / speed;
        var side = Vector3.Cross(axis, view.CameraPosition - p.position);
        float length = side.Length();
        if (length < 1e-4f) return;
        across = side * (half / length);
        along = axis * (speed * stretch * 0.5f);
    }

    void Ensure(int n)
    {
        if (n <= _points.Length) return;
        // Doubling keeps regrowth rare: from 256, a need of 300 gives 512, while 600 gives 600.
        int size = Math.Max(n, _points.Length * 2);
        Array.Resize(ref _points, size);
        Array.Resize(ref _t, size);
    }

    /// <summary>
    /// Rounds to nearest, so 0.5 becomes 128; values outside 0..1 are clamped rather than wrapping
    /// in the cast.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        _batch.Dispose();
        Raylib.UnloadTexture(_disc);
    }
}
