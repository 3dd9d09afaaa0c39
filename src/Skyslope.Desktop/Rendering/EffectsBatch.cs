using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyslope.Desktop.Rendering;

/// <summary>
/// The effects' vertices for a frame in one buffer of their own, uploaded in one go before the meshes are drawn and
/// then drawn in a few ranges (ribbons, soft particles, glowing particles) by raylib's default shader.
/// </summary>
/// <remarks>
/// Why not raylib's own vertex batch: every flush of it uploads the batch again, and under Mesa's GL thread an
/// upload that size waits for the driver to finish all the drawing queued before it. Flushed after the meshes, it
/// made the main thread wait for the whole scene's vertex work, so the effects pass looked like most of the frame's
/// work and grew with every collectible on the track. Uploaded before the meshes' draws, the wait is for nothing, and
/// the draws after them queue without waiting.
/// </remarks>
internal sealed unsafe class EffectsBatch : IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 position;
        public Vector2 uv;
        public uint rgba; // red in the lowest byte, as the colour attribute reads it
    }

    static readonly int Stride = sizeof(Vertex);

    Vertex[] _vertices = new Vertex[6 * 1024];
    int _count;
    uint _vao;
    uint _vbo;
    int _capacity; // vertices the buffer holds
    readonly Shader _shader;
    readonly int _locMvp, _locColor, _locTexture;
    readonly int _locPosition, _locUv, _locVertexColor;

    public EffectsBatch()
    {
        _shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        _locMvp = Raylib.GetShaderLocation(_shader, "mvp");
        _locColor = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locTexture = Raylib.GetShaderLocation(_shader, "texture0");
        _locPosition = Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        _locUv = Raylib.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        _locVertexColor = Raylib.GetShaderLocationAttrib(_shader, "vertexColor");
    }

    /// <summary>Vertices added since <see cref="Clear"/>: where the next range starts.</summary>
    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>A quad a, b, c, d (in order round its edge) as two triangles, each corner with its texture point and colour.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, uint colorA, uint colorB, uint colorC, uint colorD)
    {
        if (_count + 6 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var v = _vertices.AsSpan(_count, 6);
        v[0] = new Vertex { position = a, uv = uvA, rgba = colorA };
        v[1] = new Vertex { position = b, uv = uvB, rgba = colorB };
        v[2] = new Vertex { position = c, uv = uvC, rgba = colorC };
        v[3] = new Vertex { position = a, uv = uvA, rgba = colorA };
        v[4] = new Vertex { position = c, uv = uvC, rgba = colorC };
        v[5] = new Vertex { position = d, uv = uvD, rgba = colorD };
        _count += 6;
    }

    /// <summary>Packs a colour as the vertex colour attribute reads it.</summary>
    public static uint Rgba(byte r, byte g, byte b, byte a) => r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);

    /// <summary>Sends the frame's vertices to the buffer, growing it when they no longer fit.</summary>
    public void Upload()
    {
        if (_count == 0) return;
        if (_count > _capacity)
        {
            if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(_count, Math.Max(6 * 1024, _capacity * 2));
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
            Attribute(_locPosition, 3, GlFloat, false, 0);
            Attribute(_locUv, 2, GlFloat, false, 12);
            Attribute(_locVertexColor, 4, GlUnsignedByte, true, 20);
            Rlgl.DisableVertexArray();
        }
        fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, _count * Stride, 0);
    }

    static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Draws vertices <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the uploaded buffer with <paramref name="texture"/> (0: plain colour).</summary>
    public void Draw(int first, int count, uint texture, in Matrix4x4 viewProjection)
    {
        if (count == 0) return;
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locMvp, viewProjection);
        var white = Vector4.One;
        if (_locColor >= 0) Rlgl.SetUniform(_locColor, &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        if (_locTexture >= 0) Rlgl.SetUniform(_locTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(first, count); // as triangles
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
    }
}
