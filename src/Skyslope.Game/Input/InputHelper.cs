using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Where the pointer's ray meets a horizontal plane.</summary>
public static class InputHelper
{
    /// <summary>The point on the plane y = height of <paramref name="plane"/> along the pointer's ray; callers keep the ray from being horizontal.</summary>
    public static Vec3 GetPlaneYIntersection(Camera camera, Transform plane)
    {
        var ray = camera.ScreenPointToRay(Input.mousePosition);
        var o = ray.origin;
        var d = ray.direction;
        float h = plane.position.Y;
        return o - d / d.Y * (o.Y - h);
    }
}
