namespace Skyslope.Platform;

/// <summary>Puts its object on a <see cref="Spline"/> at a relative position (0..1) or a distance along it.</summary>
/// <remarks>
/// The relative position is what is kept: the distance reads as relative position × current length, so
/// a reshaped spline keeps the follower at the same fraction. Writing either moves the object onto the
/// curve (and, with <see cref="followRotation"/>, turns its forward along the tangent, up kept near
/// world up); nothing moves it in between, so it stays where it was last put.
/// </remarks>
public sealed class SplineFollower : Behaviour
{
    /// <summary>The curve to follow; while none is set, positions are stored but nothing moves.</summary>
    public Spline? spline;

    /// <summary>Turn the object to face along the curve when it is moved.</summary>
    public bool followRotation = true;

    float _relative;

    /// <summary>Place along the curve from 0 (start) to 1 (end); values outside are clamped.</summary>
    public float relativePosition
    {
        get => _relative;
        set
        {
            _relative = value >= 0f ? (value <= 1f ? value : 1f) : 0f; // NaN goes to 0
            Apply();
        }
    }

    /// <summary>Distance along the curve from its start, in world units, 0 to <see cref="Length"/>.</summary>
    public float absolutePosition
    {
        get => _relative * Length;
        set
        {
            float length = Length;
            relativePosition = length > 0f && float.IsFinite(value) ? value / length : 0f;
        }
    }

    /// <summary>Length of the followed curve in world units (0 without one).</summary>
    public float Length => spline != null && !spline.IsDestroyed ? spline.Length : 0f;

    /// <summary>Moves the object onto the curve at the current relative position.</summary>
    public void Apply()
    {
        if (spline == null || spline.IsDestroyed) return;
        var point = spline.GetPoint(_relative);
        if (followRotation) transform.SetPositionAndRotation(point, QuatMath.LookRotation(spline.GetTangent(_relative), Vec3.UnitY));
        else transform.position = point;
    }
}
