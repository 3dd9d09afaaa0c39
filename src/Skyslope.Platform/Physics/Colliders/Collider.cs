using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skyslope.Platform;

/// <summary>Base of the box, sphere, capsule and mesh colliders: a solid or trigger volume on an object.</summary>
/// <remarks>
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it and moves with
/// that body; without one it is static geometry that follows its transform. It takes part in the
/// world while it is enabled and its object is active in the hierarchy; its tag and layer are those of
/// its object. A trigger only reports contacts (to the behaviours on its object and its body's object)
/// and never pushes anything. Disabling or destroying a collider ends its contacts at once.
/// </remarks>
public abstract class Collider : Behaviour
{
    bool _isTrigger;

    internal PhysicsWorld? _world;

    /// <summary>Slot in the world's collider table while enabled; trigger pairs are keyed by it. 0 when none.</summary>
    internal int _id;

    /// <summary>Index in the world's list of enabled colliders, -1 when not in it.</summary>
    internal int _liveIndex = -1;

    /// <summary>Index in the world's table of static colliders watched for moves, -1 when not in it.</summary>
    internal int _staticIndex = -1;

    /// <summary>The body the shapes currently ride on, as last resolved; null for static geometry.</summary>
    internal Rigidbody? _body;

    /// <summary>The Jitter body holding the shapes: the attached body's, or <see cref="_staticBody"/>.</summary>
    internal RigidBody? _carrier;

    /// <summary>Own static carrier, made on first static placement and kept until the collider is destroyed.</summary>
    internal RigidBody? _staticBody;

    internal readonly List<RigidBodyShape> _shapes = new(1);

    // The last shapes built and what they were built for: re-enabling a pooled pickup reuses them.
    internal readonly List<RigidBodyShape> _cachedShapes = new(1);
    internal int _geometryVersion;
    internal int _cachedVersion = -1;
    internal Vec3 _cachedScale, _cachedPosition;
    internal Quat _cachedRotation;

    /// <summary>Transform version the shapes were placed for; another value means the object may have moved.</summary>
    internal int _seenVersion = int.MinValue;

    /// <summary>Pose of the shapes' frame in the carrier's frame when placed, to tell real moves from the carrier's own.</summary>
    internal Vec3 _placedPosition;
    internal Quat _placedRotation = Quat.Identity;
    internal Vec3 _placedScale;

    /// <summary>Shape parameters or the attachment changed: place again at the next sync.</summary>
    internal bool _needsPlace;

    /// <summary>True between the enable and disable steps: the collider counts as part of the world.</summary>
    internal bool _inWorld;

    /// <summary>A trigger reports overlaps and takes no collision response.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Same shapes; only the body's mass and the contacts change.
            if (_inWorld) _world?.Place(this);
        }
    }

    /// <summary>Layer of the collider's object (0..31), which the collision matrix and ray masks read.</summary>
    public int layer => gameObject.layer;

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => _inWorld ? _body : FindBody();

    /// <summary>World-space axis-aligned box around the collider, from its object's current pose.</summary>
    public Bounds bounds => ComputeBounds();

    internal virtual Rigidbody? FindBody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb._destroyed) return rb;
        }
        return null;
    }

    /// <summary>Call from setters of shape parameters.</summary>
    private protected void GeometryChanged()
    {
        _geometryVersion++;
        if (!_inWorld || _world == null) return;
        _world.Place(this);
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(gameObject.Engine).Enter(this);

    protected internal sealed override void OnDisable() => _world?.Leave(this);

    protected internal sealed override void OnDestroy() => _world?.Forget(this);

    /// <summary>Volume in cubic units at the world scale <paramref name="scale"/>, for the inertia of a body.</summary>
    internal abstract float Volume(Vec3 scale);

    /// <summary>Inertia of unit mass about the shape's own centre, in the collider object's axes (diagonal).</summary>
    internal abstract Vec3 UnitInertia(Vec3 scale);

    /// <summary>Centre of the shape in the collider object's local frame (before scale).</summary>
    internal abstract Vec3 LocalCenter { get; }

    /// <summary>Half extents of the shape in the collider object's axes at scale <paramref name="scale"/>.</summary>
    internal abstract Vec3 LocalHalfExtents(Vec3 scale);

    /// <summary>Makes the Jitter shapes for scale <paramref name="scale"/>, the shape centre at <paramref name="position"/> and
    /// the collider object's axes turned by <paramref name="rotation"/> in the carrier's frame.</summary>
    internal abstract void BuildShapes(Vec3 scale, Vec3 position, Quat rotation, List<RigidBodyShape> into);

    /// <summary>The world box from the component's own data, for a collider not in the world.</summary>
    internal virtual Bounds ComputeBounds()
    {
        var t = transform;
        var scale = t.lossyScale;
        var c = t.TransformPoint(LocalCenter);
        var e = LocalHalfExtents(scale);
        var m = System.Numerics.Matrix4x4.CreateFromQuaternion(t.rotation);
        var ext = new Vec3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    internal static Vec3 Abs(Vec3 v) => Vec3.Abs(v);

    /// <summary>A size usable by Jitter: tiny or broken values become a small positive size.</summary>
    internal static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;
}
