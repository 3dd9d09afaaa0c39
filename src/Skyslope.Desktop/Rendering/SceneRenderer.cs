using Raylib_cs;
using Skyslope.Desktop.Hosting;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>Draws an engine's render world through its main camera: sky, lit meshes, ribbons and particles, then world labels.</summary>
/// <remarks>Owns every GPU resource it loads (shaders, buffers, textures) and frees them on dispose.</remarks>
internal sealed class SceneRenderer : IDisposable
{
    readonly Shader _litShader;
    readonly Shader _skyShader;
    readonly MeshPass _meshes;
    readonly SkyPass _sky;
    readonly EffectsPass _effects;

    public MeshPass Meshes => _meshes;

    /// <summary>The view of the last frame drawn, for passes drawn after the scene (world labels).</summary>
    public FrameView LastView { get; private set; }

    public bool HasView { get; private set; }

    public SceneRenderer(string shaderFolder)
    {
        _litShader = LoadShader(shaderFolder, "lit");
        _skyShader = LoadShader(shaderFolder, "sky");
        _meshes = new MeshPass(_litShader);
        _sky = new SkyPass(_skyShader);
        _effects = new EffectsPass();
    }

    static Shader LoadShader(string folder, string name)
    {
        string vs = Path.Combine(folder, name + ".vs");
        string fs = Path.Combine(folder, name + ".fs");
        foreach (var f in (ReadOnlySpan<string>)[vs, fs])
            if (!File.Exists(f)) throw new HostException($"{f}: shader file is missing");
        var shader = Raylib.LoadShader(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new HostException($"{vs}, {fs}: the shader did not compile or link (see the log above)");
        return shader;
    }

    /// <summary>Draws the scene; <paramref name="labels"/> adds the world labels that lie in their object's plane.</summary>
    public void Draw(Engine engine, WorldLabelPass? labels = null, Font font = default)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var world = RenderWorld.Of(engine);
        var camera = world.MainCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(RaylibConvert.ToRaylib(world.Settings.horizonColor));
            HasView = false;
            return;
        }
        var view = FrameView.From(camera, world.Sun, world.Settings, width, height);
        view.Time = (float)engine.Clock.realtimeAsDouble;
        LastView = view;
        HasView = true;
        Raylib.ClearBackground(RaylibConvert.ToRaylib(camera.backgroundColor));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view.View));
        Rlgl.EnableDepthTest();

        // The effects are uploaded before the meshes are drawn, so that their upload waits for no drawing (see EffectsBatch).
        _effects.Prepare(world, view);
        _meshes.Draw(world, view);
        if (world.Settings.skyGradient) _sky.Draw(view);
        _meshes.DrawTransparent(view);
        _effects.Draw(view);
        labels?.DrawInPlane(engine, font, view);

        // Pops the projection pushed above and puts the 2D screen view back.
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _effects.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_litShader);
        Raylib.UnloadShader(_skyShader);
    }
}
