using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// A soft dark blob on the ground straight below a rider, found by a ray cast down each frame: it spreads and fades
/// as the rider rises, widens under an open glider, and is gone when no ground lies within reach (over a gap).
/// </summary>
/// <remarks>
/// Lives on its own object outside the rider, so it lies flat on the ground whatever the rider's tilt, and follows
/// the rider's drawn (interpolated) pose rather than its last physics pose, so it never runs ahead of the rider.
/// </remarks>
public sealed class RiderShadow : Behaviour
{
    /// <summary>How far below the rider the ray looks for ground, in metres; the blob fades out towards it.</summary>
    public const float Reach = 45f;

    // Half the blob's width and length under a rider on the ground, in metres; how much it widens per metre of height.
    const float HalfWidth = 1.9f;
    const float HalfLength = 2.8f;
    const float SpreadPerMetre = 0.025f;
    const float WingWidening = 2.6f;
    const float Darkness = 0.55f;
    // Just off the road, so that it never fights the road's own pixels.
    const float Lift = 0.07f;

    internal Rigidbody _rider = null!;        // wired with the scene: the rider whose shadow this is
    internal Glider? _glider;                 // wired with the scene: open, the blob takes the wing's width
    internal MeshRenderer _renderer = null!;  // wired with the scene: the blob, with a material of its own

    int _groundMask;

    /// <summary>Not drawn while true: the rider is faded out of the camera's view (see <see cref="CameraClearView"/>), so is its shadow.</summary>
    public bool hidden;

    /// <summary>How much of the shadow shows, 0..1: it fades with its rider (see <see cref="CameraClearView"/>).</summary>
    public float visibility = 1f;

    protected override void Awake() => _groundMask = 1 << Layers.Ground;

    protected override void LateUpdate()
    {
        _rider.GetInterpolatedPose(out var position, out var rotation);
        if (hidden || !_rider.gameObject.activeInHierarchy
            || !Physics.Raycast(position, -Vec3.UnitY, out RaycastHit hit, Reach, _groundMask))
        {
            _renderer.enabled = false;
            return;
        }
        float height = hit.distance;
        float near = 1f - height / Reach;
        var forward = Vec3.Transform(Vec3.UnitZ, rotation);
        // Along the rider's heading, laid in the ground's plane.
        var along = forward - hit.normal * Vec3.Dot(forward, hit.normal);
        transform.SetPositionAndRotation(hit.point + hit.normal * Lift,
            QuatMath.LookRotation(along.LengthSquared() > 1e-6f ? along : Vec3.UnitZ, hit.normal));
        float spread = 1f + height * SpreadPerMetre;
        float width = _glider != null && _glider.enabled ? WingWidening : 1f;
        transform.localScale = new Vec3(HalfWidth * spread * width, 1f, HalfLength * spread);
        _renderer.material.color = new Color(0f, 0f, 0f, Darkness * near * near * visibility);
        _renderer.enabled = true;
    }

    /// <summary>A flat disc of radius 1 facing up, solid to half its radius and fading to nothing at the rim.</summary>
    public static Mesh Blob()
    {
        const int segments = 16;
        var vertices = new Vec3[1 + 2 * segments];
        var colors = new Color[vertices.Length];
        var normals = new Vec3[vertices.Length];
        var triangles = new int[segments * 9];
        colors[0] = Color.white;
        for (int k = 0; k < segments; k++)
        {
            float a = k * MathF.Tau / segments;
            var direction = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices[1 + k] = direction * 0.5f;
            colors[1 + k] = Color.white;
            vertices[1 + segments + k] = direction;
            colors[1 + segments + k] = Color.white.WithAlpha(0f);
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vec3.UnitY;
        int t = 0;
        for (int k = 0; k < segments; k++)
        {
            int next = (k + 1) % segments;
            int inner = 1 + k, innerNext = 1 + next, outer = 1 + segments + k, outerNext = 1 + segments + next;
            // Clockwise seen from above: the disc faces up.
            triangles[t++] = 0; triangles[t++] = inner; triangles[t++] = innerNext;
            triangles[t++] = inner; triangles[t++] = outer; triangles[t++] = outerNext;
            triangles[t++] = inner; triangles[t++] = outerNext; triangles[t++] = innerNext;
        }
        return new Mesh(vertices, triangles, normals, colors, "Rider shadow");
    }
}
