using System.Runtime.InteropServices;
using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>
/// Multisampled anti-aliasing for the 3D scene: it is drawn into a framebuffer of <see cref="Samples"/> samples a pixel
/// and resolved into the window's own, where the interface is then drawn as before.
/// </summary>
/// <remarks>
/// A multisampled window alone is not enough: under the software rasteriser of a virtual display the window reports
/// four samples and still draws and reads back every edge in steps. The buffers are made through the OpenGL entry
/// points raylib itself loaded (its binding offers no multisampled renderbuffer, and its blit takes no rectangle);
/// a driver or build without them draws without anti-aliasing and says so once. Owns its GPU objects; main thread only.
/// </remarks>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    const uint GlRenderbuffer = 0x8D41, GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    readonly delegate* unmanaged[Stdcall]<int, uint*, void> _genRenderbuffers;
    readonly delegate* unmanaged[Stdcall]<uint, uint, void> _bindRenderbuffer;
    readonly delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void> _storageMultisample;
    readonly delegate* unmanaged[Stdcall]<int, uint*, void> _deleteRenderbuffers;
    readonly delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, uint, uint, void> _blit;

    uint _framebuffer, _color, _depth;
    int _width, _height;

    MultisampleTarget(IntPtr gen, IntPtr bind, IntPtr storage, IntPtr delete, IntPtr blit)
    {
        _genRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)gen;
        _bindRenderbuffer = (delegate* unmanaged[Stdcall]<uint, uint, void>)bind;
        _storageMultisample = (delegate* unmanaged[Stdcall]<uint, int, uint, int, int, void>)storage;
        _deleteRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)delete;
        _blit = (delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
    }

    /// <summary>
    /// The target for a window of <paramref name="width"/> × <paramref name="height"/>, or null (with one warning on
    /// <paramref name="log"/>) when the driver or the graphics library offers no multisampled framebuffer.
    /// </summary>
    public static MultisampleTarget? TryCreate(int width, int height, ILog log, bool evenInSoftware = false)
    {
        // A software rasteriser draws every sample on the CPU: measured on Mesa's llvmpipe at 1280×720, the frame's time
        // on the game's thread went from 2.5 ms to 31 ms. It offers multisampling only in name; asked for plainly, it
        // is left out.
        if (!evenInSoftware && Renderer() is { } renderer && IsSoftware(renderer))
        {
            log.Write(LogLevel.Info, $"{renderer} is a software renderer: drawing without anti-aliasing, which would cost most of each frame (AntiAliasing 2 in prefs.json asks for it all the same)");
            return null;
        }
        IntPtr gen = Entry("glad_glGenRenderbuffers"), bind = Entry("glad_glBindRenderbuffer"),
            storage = Entry("glad_glRenderbufferStorageMultisample"), delete = Entry("glad_glDeleteRenderbuffers"), blit = Entry("glad_glBlitFramebuffer");
        if (gen == 0 || bind == 0 || storage == 0 || delete == 0 || blit == 0)
        {
            log.Write(LogLevel.Warning, "the graphics library offers no multisampled framebuffer: drawing without anti-aliasing");
            return null;
        }
        var target = new MultisampleTarget(gen, bind, storage, delete, blit);
        if (target.Make(width, height)) return target;
        target.Dispose();
        log.Write(LogLevel.Warning, $"the graphics driver offers no {Samples}× multisampled framebuffer: drawing without anti-aliasing");
        return null;
    }

    /// <summary>Whether the OpenGL renderer named <paramref name="renderer"/> rasterises on the CPU.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    // The OpenGL renderer's name, or null when the entry point is not to be had.
    static string? Renderer()
    {
        IntPtr getString = Entry("glad_glGetString");
        if (getString == 0) return null;
        var text = ((delegate* unmanaged[Stdcall]<uint, byte*>)getString)(0x1F01); // GL_RENDERER
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }

    // The function raylib's loader put in one of its exported entry-point variables, or 0.
    static IntPtr Entry(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return 0;
        if (!NativeLibrary.TryGetExport(library, name, out var variable) || variable == 0) return 0;
        return *(IntPtr*)variable;
    }

    bool Make(int width, int height)
    {
        Release();
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0) return false;
        uint color, depth;
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _color = color;
        _depth = depth;
        _bindRenderbuffer(GlRenderbuffer, _color);
        _storageMultisample(GlRenderbuffer, Samples, GlRgba8, _width, _height);
        _bindRenderbuffer(GlRenderbuffer, _depth);
        _storageMultisample(GlRenderbuffer, Samples, GlDepth24, _width, _height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    /// <summary>Draws what follows into the multisampled buffers, made anew when the window changed size.</summary>
    public void Begin(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if ((width != _width || height != _height) && !Make(width, height)) return;
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _width, _height);
    }

    /// <summary>Resolves what was drawn since <see cref="Begin"/> into the window and draws into the window again.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        _blit(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, _width, _height);
    }

    void Release()
    {
        if (_framebuffer != 0)
        {
            // raylib's unload deletes the depth attachment's name as a texture: detached first, so no texture that
            // happens to share the renderbuffer's number goes with it.
            Rlgl.FramebufferAttach(_framebuffer, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        _framebuffer = 0;
        uint color = _color, depth = _depth;
        if (color != 0) _deleteRenderbuffers(1, &color);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
        _color = _depth = 0;
    }

    public void Dispose() => Release();
}
