using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skyslope.Platform;

// Ray casts against the colliders of the world.
public sealed partial class PhysicsWorld
{
    // Made once: a method group turned into a delegate per call would allocate.
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    int _rayMask;

    bool _rayStaticOnly;

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        return c != null && !c.isTrigger && (_rayMask & (1 << c.gameObject.layer)) != 0 && (!_rayStaticOnly || c._body == null);
    }

    /// <summary>A ray against static solid colliders only, without catching up with transforms (inside a step).</summary>
    bool CastStatic(Vec3 origin, Vec3 unitDirection, float maxDistance, int layerMask, out Vec3 point, out Vec3 normal)
    {
        point = normal = default;
        _rayMask = layerMask;
        _rayStaticOnly = true;
        bool hit;
        JVector n;
        float lambda;
        try { hit = _jw!.DynamicTree.RayCast(origin.ToJ(), unitDirection.ToJ(), maxDistance, _rayPre, _rayPost, out _, out n, out lambda); }
        finally { _rayStaticOnly = false; }
        if (!hit) return false;
        normal = n.ToVec3();
        float len = normal.Length();
        if (len < 1e-6f) return false;
        normal /= len;
        point = origin + unitDirection * lambda;
        return true;
    }

    // A ray starting inside a shape reports it at distance 0 with no normal; like the mainstream engines we look past it.
    static bool RayPostFilter(DynamicTree.RayCastResult result) => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);

    /// <summary>Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) up to
    /// <paramref name="maxDistance"/> against colliders on the layers in <paramref name="layerMask"/>; triggers are ignored.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (_jw == null || !(maxDistance > 0f)) return false;
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction)) return false;
        float len = direction.Length();
        if (len < 1e-6f) return false;
        var dir = direction / len;
        SyncIfStale();
        _rayMask = layerMask;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out JVector normal, out float lambda))
            return false;
        var c = ShapeOwner.Of(proxy);
        if (c == null) return false;
        var n = normal.ToVec3();
        float nl = n.Length();
        if (nl > 1e-6f) n /= nl;
        hit = new RaycastHit(origin + dir * lambda, lambda, n, c);
        return true;
    }
}
