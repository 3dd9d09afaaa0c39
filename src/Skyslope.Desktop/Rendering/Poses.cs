using System.Numerics;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>Where things are drawn: the transform's pose, or, for a moving body and everything under it, the body's pose interpolated between its last two physics steps.</summary>
/// <remarks>Physics steps at 50 Hz and the window at 60 Hz; drawing the raw step poses would judder.</remarks>
internal static class Poses
{
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var body = BodyOf(t);
        var world = t.localToWorldMatrix;
        if (body == null) return world;
        var bodyTransform = body.transform;
        var drawn = InterpolatedBodyMatrix(body);
        if (ReferenceEquals(bodyTransform, t)) return drawn;
        // A part of a body (a wheel, a head): keep its pose relative to the body, carried by the drawn body.
        Matrix4x4.Invert(bodyTransform.localToWorldMatrix, out var toBody);
        return world * toBody * drawn;
    }

    public static Vector3 Position(Transform t)
    {
        var body = BodyOf(t);
        if (body == null) return t.position;
        if (ReferenceEquals(body.transform, t))
        {
            body.GetInterpolatedPose(out var p, out _);
            return p;
        }
        return Vector3.Transform(t.position, WorldToDrawn(body));
    }

    static Matrix4x4 WorldToDrawn(Rigidbody body)
    {
        Matrix4x4.Invert(body.transform.localToWorldMatrix, out var toBody);
        return toBody * InterpolatedBodyMatrix(body);
    }

    static Matrix4x4 InterpolatedBodyMatrix(Rigidbody body)
    {
        body.GetInterpolatedPose(out var position, out var rotation);
        return Matrix4x4.CreateScale(body.transform.lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    static Rigidbody? BodyOf(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var b = x.gameObject.GetComponent<Rigidbody>();
            if (b != null) return b;
        }
        return null;
    }
}
