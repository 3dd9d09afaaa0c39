using System.Numerics;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>Everything the passes of one frame share: the camera's matrices and frame, the light, the air.</summary>
internal struct FrameView
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public Vector3 CameraRight;
    public Vector3 CameraUp;
    public float TanHalfX;
    public float TanHalfY;
    public float Near;
    public float Far;
    public int Width;
    public int Height;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 SkyColor;
    public Vector3 HorizonColor;
    public Vector3 GroundColor;
    public Vector3 FogColor;
    public Vector3 SilhouetteFar;
    public Vector3 SilhouetteNear;
    public float SilhouetteHeight;
    public Vector3 CloudColor;
    public float CloudCover;
    public float Stars;
    public bool Moon;
    /// <summary>Seconds of real time, for what drifts and twinkles in the sky.</summary>
    public float Time;
    public float FogStart;
    public float FogEnd;
    public bool FogEnabled;

    public static FrameView From(Camera camera, Light? sun, RenderSettings settings, int width, int height)
    {
        var t = camera.transform;
        var rotation = Quaternion.Normalize(t.rotation);
        float aspect = width / (float)Math.Max(1, height);
        var v = new FrameView
        {
            View = camera.worldToCameraMatrix,
            Projection = camera.GetProjectionMatrix(aspect),
            CameraPosition = t.position,
            CameraForward = Vector3.Transform(Vector3.UnitZ, rotation),
            CameraRight = Vector3.Transform(Vector3.UnitX, rotation),
            CameraUp = Vector3.Transform(Vector3.UnitY, rotation),
            TanHalfY = MathF.Tan(camera.drawnFieldOfView * 0.5f * Mathf.Deg2Rad),
            Near = camera.nearClipPlane,
            Far = camera.farClipPlane,
            Width = width,
            Height = height,
            SkyColor = RaylibConvert.Rgb(settings.skyColor),
            HorizonColor = RaylibConvert.Rgb(settings.horizonColor),
            GroundColor = RaylibConvert.Rgb(settings.groundColor),
            FogColor = RaylibConvert.Rgb(settings.fogColor),
            SilhouetteFar = RaylibConvert.Rgb(settings.silhouetteFarColor),
            SilhouetteNear = RaylibConvert.Rgb(settings.silhouetteNearColor),
            SilhouetteHeight = settings.silhouetteHeight,
            CloudColor = RaylibConvert.Rgb(settings.cloudColor),
            CloudCover = settings.cloudCover,
            Stars = settings.stars,
            Moon = settings.moon,
            FogStart = settings.fogStartDistance,
            FogEnd = settings.fogEndDistance,
            FogEnabled = settings.fog,
        };
        v.TanHalfX = v.TanHalfY * aspect;
        v.ViewProjection = v.View * v.Projection;
        if (sun != null)
        {
            v.LightDirection = Vector3.Normalize(sun.direction);
            v.LightColor = RaylibConvert.Rgb(sun.color) * sun.intensity;
            v.Ambient = RaylibConvert.Rgb(sun.ambientColor);
        }
        else
        {
            // No light in the scene: a soft overhead light so that nothing renders black.
            v.LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
            v.LightColor = new Vector3(0.6f);
            v.Ambient = new Vector3(0.6f);
        }
        return v;
    }

    /// <summary>Whether a mesh's bounding sphere, placed by <paramref name="model"/>, may show: inside the view cone and nearer than the far plane.</summary>
    public readonly bool SphereVisible(in Matrix4x4 model, Vector3 localCentre, Vector3 localSize)
    {
        var centre = Vector3.Transform(localCentre, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = localSize.Length() * 0.5f * scale;
        var d = centre - CameraPosition;
        float z = Vector3.Dot(d, CameraForward);
        if (z < Near - radius || z > Far + radius) return false;
        if (FogEnabled && z > FogEnd + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, CameraRight));
        float y = MathF.Abs(Vector3.Dot(d, CameraUp));
        // Side planes through the eye: a point is outside when its offset exceeds the cone's width at
        // its depth by more than the radius measured along the plane normal.
        float secX = MathF.Sqrt(1f + TanHalfX * TanHalfX);
        float secY = MathF.Sqrt(1f + TanHalfY * TanHalfY);
        if (x - z * TanHalfX > radius * secX) return false;
        if (y - z * TanHalfY > radius * secY) return false;
        return true;
    }

    /// <summary>How much of the fog colour covers a point at <paramref name="world"/>, 0..1, as the lit shader computes it.</summary>
    public readonly float FogAt(Vector3 world)
    {
        if (!FogEnabled) return 0f;
        float d = Vector3.Distance(world, CameraPosition);
        float f = Math.Clamp((d - FogStart) / MathF.Max(FogEnd - FogStart, 1e-3f), 0f, 1f);
        return f * f * (3f - 2f * f);
    }
}
