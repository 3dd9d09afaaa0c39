namespace Skyslope.Platform;

/// <summary>What a ray cast hit: the world point, the distance along the ray, the unit surface normal there, and the collider.</summary>
public readonly record struct RaycastHit(Vec3 point, float distance, Vec3 normal, Collider collider)
{
    /// <summary>The body the hit collider belongs to, or null for static geometry.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    public Transform? transform => collider?.transform;
}
