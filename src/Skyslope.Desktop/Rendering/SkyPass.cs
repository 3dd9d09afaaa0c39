using System.Numerics;
using Raylib_cs;

namespace Skyslope.Desktop.Rendering;

/// <summary>
/// Fills the pixels the opaque scene left empty with the sky gradient for the camera's view: drawn
/// after the opaque meshes at the far depth, so the sky's shading runs only where sky shows.
/// </summary>
internal sealed unsafe class SkyPass
{
    readonly Shader _shader;
    readonly int _locResolution, _locForward, _locRight, _locUp, _locSky, _locHorizon, _locGround, _locLightDirection, _locLightColor, _locSilhouetteFar, _locSilhouetteNear, _locSilhouetteParams, _locCloudColor, _locSkyParams;

    public SkyPass(Shader shader)
    {
        _shader = shader;
        _locResolution = Raylib.GetShaderLocation(shader, "resolution");
        _locForward = Raylib.GetShaderLocation(shader, "cameraForward");
        _locRight = Raylib.GetShaderLocation(shader, "cameraRight");
        _locUp = Raylib.GetShaderLocation(shader, "cameraUp");
        _locSky = Raylib.GetShaderLocation(shader, "skyColor");
        _locHorizon = Raylib.GetShaderLocation(shader, "horizonColor");
        _locGround = Raylib.GetShaderLocation(shader, "groundColor");
        _locLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _locSilhouetteFar = Raylib.GetShaderLocation(shader, "silhouetteFar");
        _locSilhouetteNear = Raylib.GetShaderLocation(shader, "silhouetteNear");
        _locSilhouetteParams = Raylib.GetShaderLocation(shader, "silhouetteParams");
        _locCloudColor = Raylib.GetShaderLocation(shader, "cloudColor");
        _locSkyParams = Raylib.GetShaderLocation(shader, "skyParams");
    }

    public void Draw(in FrameView view)
    {
        Raylib.BeginShaderMode(_shader);
        var res = new Vector2(view.Width, view.Height);
        Raylib.SetShaderValue(_shader, _locResolution, &res, ShaderUniformDataType.Vec2);
        Set(_locForward, view.CameraForward);
        Set(_locRight, view.CameraRight * view.TanHalfX);
        Set(_locUp, view.CameraUp * view.TanHalfY);
        Set(_locSky, view.SkyColor);
        Set(_locHorizon, view.HorizonColor);
        Set(_locGround, view.GroundColor);
        Set(_locLightDirection, view.LightDirection);
        Set(_locLightColor, view.LightColor);
        Set(_locSilhouetteFar, view.SilhouetteFar);
        Set(_locSilhouetteNear, view.SilhouetteNear);
        Set(_locSilhouetteParams, new Vector3(view.SilhouetteHeight, 0f, 0f));
        Set(_locCloudColor, view.CloudColor);
        if (_locSkyParams >= 0)
        {
            // x: cloud cover, y: stars, z: 1 for a moon, w: seconds (kept small, so the shader's floats stay exact)
            var sky = new Vector4(view.CloudCover, view.Stars, view.Moon ? 1f : 0f, view.Time % 3600f);
            Raylib.SetShaderValue(_shader, _locSkyParams, &sky, ShaderUniformDataType.Vec4);
        }
        // One screen-filling quad given in clip space; the shader puts it on the far plane.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A location is negative when the linked shader has no such active uniform; the value is then
    /// skipped.
    /// </summary>
    void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }
}
