using System.Numerics;

namespace Skyslope.Platform;

/// <summary>A perspective camera looking along its object's forward (+z), x to the right, y up.</summary>
/// <remarks>
/// Screen points are in pixels with the origin at the bottom left of the window and a depth in world
/// units along the camera's forward. The picture keeps the game's left-handed frame: a point to the
/// camera's right (+x in its frame) is drawn in the right half of the screen.
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// Degrees the picture is widened by beyond <see cref="fieldOfView"/> (a speed effect). Only what is drawn and where
    /// world points land on it widen: the pointer's screen-to-world mapping keeps <see cref="fieldOfView"/>, so a drag
    /// of the same length steers alike at every speed.
    /// </summary>
    public float drawnWidening;

    /// <summary>The vertical field of view the picture is drawn with, in degrees.</summary>
    public float drawnFieldOfView => Math.Clamp(fieldOfView + drawnWidening, 1f, 170f);

    /// <summary>Distance of the near clipping plane in world units.</summary>
    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Fills the screen when the scene's sky gradient is off.</summary>
    public Color backgroundColor = new(0.99f, 0.86f, 0.72f);

    /// <summary>The engine's main camera: the first enabled one tagged "MainCamera", else the first enabled one; null when none.</summary>
    public static Camera? main => Engine.CurrentOrNull is { } e ? RenderWorld.Of(e).MainCamera : null;

    private protected override void OnAttached() => RenderWorld.Of(gameObject.Engine).Register(this);

    public int pixelWidth => Math.Max(1, gameObject.Engine.Screen.width);
    public int pixelHeight => Math.Max(1, gameObject.Engine.Screen.height);

    /// <summary>Width over height of the screen.</summary>
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>World to camera frame (x right, y up, z forward; scale ignored), as a System.Numerics row-vector matrix.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quat.Conjugate(Quat.Normalize(t.rotation)));
        }
    }

    /// <summary>Camera frame to clip space for <paramref name="aspectRatio"/>: w is the depth along forward, z maps near..far to −1..1.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspectRatio)
    {
        float ys = 1f / MathF.Tan(drawnFieldOfView * 0.5f * Mathf.Deg2Rad);
        float xs = ys / aspectRatio;
        float n = nearClipPlane, f = farClipPlane;
        return new Matrix4x4(
            xs, 0f, 0f, 0f,
            0f, ys, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    /// <summary>World point to screen as drawn: x, y in pixels (origin bottom left) and z the depth along the camera's forward.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var local = Vec3.Transform(world - transform.position, Quat.Conjugate(Quat.Normalize(transform.rotation)));
        float tanY = MathF.Tan(drawnFieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * aspect;
        // Behind the camera the division flips the point; keep the depth sign so callers can tell.
        float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        float ndcX = local.X / (z * tanX);
        float ndcY = local.Y / (z * tanY);
        return new Vec3((ndcX + 1f) * 0.5f * pixelWidth, (ndcY + 1f) * 0.5f * pixelHeight, local.Z);
    }

    /// <summary>Screen point (pixels, origin bottom left, z = depth along forward in world units) to world point.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 pixelXYAndDepth) =>
        transform.position + Vec3.Transform(ScreenToCameraPoint(pixelXYAndDepth), Quat.Normalize(transform.rotation));

    /// <summary>
    /// Screen point (as for <see cref="ScreenToWorldPoint"/>) to the camera's own frame (x right, y up, z forward;
    /// scale ignored). Exact: the same pixel gives the same point wherever the camera stands, where a trip through the
    /// world and back picks up rounding from the camera's position far from the origin.
    /// </summary>
    public Vec3 ScreenToCameraPoint(Vec3 pixelXYAndDepth) =>
        CameraFrameDirection(pixelXYAndDepth.X, pixelXYAndDepth.Y) * pixelXYAndDepth.Z; // the direction has z = 1, so z is the depth

    /// <summary>The ray from the camera through a pixel (z of the argument ignored).</summary>
    public Ray ScreenPointToRay(Vec3 pixel)
    {
        var dir = Vec3.Transform(CameraFrameDirection(pixel.X, pixel.Y), Quat.Normalize(transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>Viewport point (0..1 across and up) to screen pixels; z passes through.</summary>
    public Vec3 ViewportToScreenPoint(Vec3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    // Direction in the camera frame through a pixel, scaled to depth 1.
    Vec3 CameraFrameDirection(float px, float py)
    {
        float tanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * aspect;
        float ndcX = px / pixelWidth * 2f - 1f;
        float ndcY = py / pixelHeight * 2f - 1f;
        return new Vec3(ndcX * tanX, ndcY * tanY, 1f);
    }
}
