using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyslope.Platform;

namespace Skyslope.Desktop.Rendering;

/// <summary>
/// Draws every visible mesh renderer with the lit shader, one instanced call per mesh: all instances of
/// a frame are packed into one stream that is uploaded once, and each mesh's call reads its slice.
/// </summary>
/// <remarks>
/// A mesh is uploaded on first sight and again only when its <see cref="Platform.Mesh.Version"/> moves.
/// Meshes of up to 65,535 vertices draw by 16-bit index (raylib's index size); larger merged meshes are
/// expanded into plain vertex lists. Transparent materials are drawn after the opaque ones, far to near by the
/// object they belong to, in steps of ten metres.
/// </remarks>
internal sealed unsafe partial class MeshPass : IDisposable
{
    const int GlFloat = 0x1406;
    const int VertexFloats = 10; // position, normal, colour
    const int VertexStride = VertexFloats * sizeof(float);
    const int InstanceFloats = 24; // model matrix, colour, params (x emission, yzw 1 / scale² per axis)
    const int InstanceStride = InstanceFloats * sizeof(float);
    const uint LocModel = 8, LocColor = 12, LocParams = 13;
    // Meshes not drawn for this many frames give their GPU buffers back (levels come and go), unless a renderer of the
    // scene still has them (they were there when the scene last changed).
    const int EvictAfterFrames = 600;
    // Metres of distance from the camera within which see-through objects are not put in order among themselves.
    const float TransparentDepthStep = 10f;

    sealed class GpuMesh
    {
        public uint vao;
        public uint vbo;
        public uint ebo; // 16-bit indices, when the mesh is small enough for them
        public int id; // stands for the mesh where see-through instances are put in order
        public int vertexCount; // vertices in the buffer
        public int indexCount; // 0 when drawn as a plain vertex list
        public int version = int.MinValue;
        public int lastUsedFrame;
        public int drawnFrame;
        // The preparation that last found the mesh on a registered renderer: kept while the scene may still show it.
        public int preparedGeneration;
        public int reserved; // instances the scene can draw of it at once
        // This frame's opaque instances: a run in the instance stream.
        public int batchStart;
        public int batchCount;
        public List<int> pending = new(); // indices into the opaque scratch list
    }

    struct TransparentItem
    {
        public GpuMesh mesh;
        public Matrix4x4 model;
        public Platform.Color color;
        public float emission;
    }

    readonly Shader _shader;
    readonly int _locViewProjection, _locLightDirection, _locLightColor, _locAmbient, _locSky, _locCameraPosition, _locFogColor, _locFogParams;
    readonly Dictionary<Platform.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<GpuMesh> _drawn = new();
    readonly List<Platform.Mesh> _evict = new();
    float[] _vertexScratch = new float[1024];
    float[] _stream = new float[InstanceFloats * 1024];
    uint _streamVbo;
    int _streamCapacity; // instances
    int _streamCount;
    TransparentItem[] _transparent = new TransparentItem[64];
    float[] _transparentKeys = new float[64];
    int _transparentCount;
    int _frame;
    int _preparedRegistrations = -1;
    int _generation;

    /// <summary>Instances drawn last frame, and meshes culled (for the perf report).</summary>
    public int DrawnInstances { get; private set; }
    public int DrawCalls { get; private set; }

    public MeshPass(Shader shader)
    {
        _shader = shader;
        _locViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        _locLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        _locSky = Raylib.GetShaderLocation(shader, "skyColor");
        _locCameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        _locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(shader, "fogParams");
    }

    /// <summary>Gathers and uploads this frame's instances and draws the opaque ones (see <see cref="DrawTransparent"/>).</summary>
    public void Draw(RenderWorld world, in FrameView view)
    {
        _frame++;
        if (world.Registrations != _preparedRegistrations) PrepareAll(world);
        _streamCount = 0;
        _transparentCount = 0;
        _drawn.Clear();
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isVisible) continue;
            var filter = r.filter;
            var mesh = filter?.sharedMesh;
            if (mesh == null || mesh.triangleCount == 0) continue;
            var model = Poses.WorldMatrix(r.transform);
            if (!view.SphereVisible(model, mesh.boundsCenter, mesh.boundsSize)) continue;
            var material = r.sharedMaterial;
            // A see-through rider is put in order as a whole, by its root, so that its parts draw mesh by mesh.
            if (material.transparent) AddTransparent(Prepare(mesh), model, material, r.transform.root.position, view);
            else AddOpaque(Prepare(Detailed(mesh, model, view)), model, material);
        }
        AddInstanced(world, view);
        // Lay the opaque instances out mesh by mesh so that each mesh draws one contiguous run.
        int total = _streamCount;
        EnsureStream(total + _transparentCount);
        OrderOpaque();
        SortTransparent();
        Upload();

        _opaqueTotal = total;
        DrawCalls = 0;
        DrawnInstances = _streamCount;
        Begin(view);
        for (int i = 0; i < _drawn.Count; i++)
        {
            var g = _drawn[i];
            DrawRun(g, g.batchStart, g.batchCount);
        }
        End();
        Evict();
    }

    int _opaqueTotal;

    // Scenery's copies: one pose per renderer, then each copy culled by its own bounds.
    void AddInstanced(RenderWorld world, in FrameView view)
    {
        var sets = world.InstancedMeshes;
        for (int i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            var mesh = set.mesh;
            if (!set.isVisible || mesh == null || mesh.triangleCount == 0 || set.count == 0) continue;
            var parent = Poses.WorldMatrix(set.transform);
            var matrices = set.MatrixSpan;
            GpuMesh? gpu = null;
            for (int k = 0; k < matrices.Length; k++)
            {
                var model = matrices[k] * parent;
                if (!view.SphereVisible(model, mesh.boundsCenter, mesh.boundsSize)) continue;
                gpu ??= Prepare(mesh);
                if (set.material.transparent) AddTransparent(gpu, model, set.material, new Vector3(model.M41, model.M42, model.M43), view);
                else AddOpaque(gpu, model, set.material);
            }
        }
    }

    /// <summary>Draws this frame's see-through meshes, far to near, after the opaque scene and the sky.</summary>
    public void DrawTransparent(in FrameView view)
    {
        if (_transparentCount == 0) return;
        Begin(view);
        // See-through sheets (a glider wing) show from both sides.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        int start = _opaqueTotal;
        int run = 0;
        for (int i = 0; i < _transparentCount; i++)
        {
            run++;
            bool last = i == _transparentCount - 1;
            if (last || !ReferenceEquals(_transparent[i + 1].mesh, _transparent[i].mesh))
            {
                DrawRun(_transparent[i].mesh, start, run);
                start += run;
                run = 0;
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        End();
    }

    void Begin(in FrameView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our triangles wind clockwise seen from the front and the picture keeps the left-handed frame,
        // so the faces to drop are the ones OpenGL calls front.
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(_shader.Id);
        SetUniforms(view);
    }

    static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
    }

    void SetUniforms(in FrameView view)
    {
        var vp = RaylibConvert.ToRaylib(view.ViewProjection);
        Rlgl.SetUniformMatrix(_locViewProjection, vp);
        SetVec3(_locLightDirection, view.LightDirection);
        SetVec3(_locLightColor, view.LightColor);
        SetVec3(_locAmbient, view.Ambient);
        SetVec3(_locSky, view.SkyColor);
        SetVec3(_locCameraPosition, view.CameraPosition);
        SetVec3(_locFogColor, view.FogColor);
        SetVec3(_locFogParams, new Vector3(view.FogStart, view.FogEnd, view.FogEnabled ? 1f : 0f));
    }

    static void SetVec3(int loc, Vector3 v)
    {
        if (loc < 0) return;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    /// <summary>
    /// Uploads the mesh of every renderer and instanced set the scene has registered, shown or not, and sizes the
    /// lists a frame fills for all of them at once: a level's meshes go to the GPU when it is built (a frame that
    /// builds anyway), not when each far-below piece or rock first comes into view mid-race.
    /// </summary>
    void PrepareAll(RenderWorld world)
    {
        _preparedRegistrations = world.Registrations;
        _generation++;
        int instances = 0;
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.IsDestroyed ? null : r.filter?.sharedMesh;
            if (mesh == null || mesh.triangleCount == 0) continue;
            Keep(mesh, 1);
            instances++;
        }
        var sets = world.InstancedMeshes;
        for (int i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (set.IsDestroyed || set.mesh == null || set.mesh.triangleCount == 0 || set.count == 0) continue;
            Keep(set.mesh, set.count);
            instances += set.count;
        }
        var preloads = world.PreloadedMeshes;
        for (int i = 0; i < preloads.Count; i++)
            if (preloads[i].triangleCount > 0) Keep(preloads[i], 0);
        _drawn.EnsureCapacity(_meshes.Count);
        _evict.EnsureCapacity(_meshes.Count);
        EnsureStream(instances);
    }

    void Keep(Platform.Mesh mesh, int instances)
    {
        var gpu = Prepare(mesh);
        if (gpu.preparedGeneration != _generation)
        {
            gpu.preparedGeneration = _generation;
            gpu.reserved = 0;
        }
        gpu.reserved += instances;
        gpu.pending.EnsureCapacity(gpu.reserved);
    }

    void AddOpaque(GpuMesh gpu, in Matrix4x4 model, Platform.Material material)
    {
        if (gpu.drawnFrame != _frame)
        {
            gpu.drawnFrame = _frame;
            _drawn.Add(gpu);
        }
        int slot = _streamCount++;
        EnsureStream(_streamCount);
        WriteInstance(_opaqueScratch, slot, model, material.color, material.emission);
        gpu.pending.Add(slot);
    }

    // Opaque instances are first written in scene order, then copied into mesh order.
    float[] _opaqueScratch = new float[InstanceFloats * 1024];

    void OrderOpaque()
    {
        int cursor = 0;
        for (int i = 0; i < _drawn.Count; i++)
        {
            var g = _drawn[i];
            g.batchStart = cursor;
            g.batchCount = g.pending.Count;
            for (int k = 0; k < g.pending.Count; k++)
            {
                Array.Copy(_opaqueScratch, g.pending[k] * InstanceFloats, _stream, cursor * InstanceFloats, InstanceFloats);
                cursor++;
            }
            g.pending.Clear();
        }
    }

    void AddTransparent(GpuMesh gpu, in Matrix4x4 model, Platform.Material material, Vector3 centre, in FrameView view)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
        }
        // Far first: the key is the negative distance so that an ascending sort draws far to near. Objects within one
        // step of distance share a key and draw mesh by mesh (see SortTransparent): see-through riders side by side
        // cost a call per mesh, not per part.
        _transparentKeys[_transparentCount] = -MathF.Floor(Vector3.Distance(centre, view.CameraPosition) / TransparentDepthStep);
        _transparent[_transparentCount++] = new TransparentItem { mesh = gpu, model = model, color = material.color, emission = material.emission };
    }

    void SortTransparent()
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        // Within a key, mesh by mesh, so that each mesh is one call.
        for (int i = 1; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            int k = i - 1;
            while (k >= 0 && _transparentKeys[k] == _transparentKeys[i] && _transparent[k].mesh.id > item.mesh.id)
            {
                _transparent[k + 1] = _transparent[k];
                k--;
            }
            _transparent[k + 1] = item;
        }
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var t = ref _transparent[i];
            WriteInstance(_stream, _streamCount + i, t.model, t.color, t.emission);
        }
        _streamCount += _transparentCount;
    }

    static void WriteInstance(float[] into, int slot, in Matrix4x4 model, Platform.Color color, float emission)
    {
        var span = into.AsSpan(slot * InstanceFloats, InstanceFloats);
        // System.Numerics' memory order is exactly the column order GLSL reads a mat4 attribute in.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(span), in model);
        span[16] = color.r;
        span[17] = color.g;
        span[18] = color.b;
        span[19] = color.a;
        span[20] = emission;
        // Squared lengths of the matrix's axis rows are the squared scales (rotation times per-axis scale).
        span[21] = InverseSquare(model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13);
        span[22] = InverseSquare(model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23);
        span[23] = InverseSquare(model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33);
    }

    static float InverseSquare(float squared) => squared > 1e-20f ? 1f / squared : 0f;

    void EnsureStream(int instances)
    {
        if (instances * InstanceFloats > _stream.Length)
        {
            int size = Math.Max(instances, _stream.Length / InstanceFloats * 2) * InstanceFloats;
            Array.Resize(ref _stream, size);
        }
        if (instances * InstanceFloats > _opaqueScratch.Length)
        {
            int size = Math.Max(instances, _opaqueScratch.Length / InstanceFloats * 2) * InstanceFloats;
            Array.Resize(ref _opaqueScratch, size);
        }
    }

    void Upload()
    {
        if (_streamCount == 0) return;
        if (_streamCount > _streamCapacity)
        {
            if (_streamVbo != 0) Rlgl.UnloadVertexBuffer(_streamVbo);
            _streamCapacity = Math.Max(_streamCount, Math.Max(1024, _streamCapacity * 2));
            _streamVbo = Rlgl.LoadVertexBuffer(null, _streamCapacity * InstanceStride, true);
        }
        fixed (float* p = _stream) Rlgl.UpdateVertexBuffer(_streamVbo, p, _streamCount * InstanceStride, 0);
    }

    void DrawRun(GpuMesh g, int start, int count)
    {
        if (count == 0) return;
        Rlgl.EnableVertexArray(g.vao);
        Rlgl.EnableVertexBuffer(_streamVbo);
        int offset = start * InstanceStride;
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute(LocModel + c, 4, GlFloat, false, InstanceStride, offset + (int)c * 16);
            Rlgl.EnableVertexAttribute(LocModel + c);
            Rlgl.SetVertexAttributeDivisor(LocModel + c, 1);
        }
        Rlgl.SetVertexAttribute(LocColor, 4, GlFloat, false, InstanceStride, offset + 64);
        Rlgl.EnableVertexAttribute(LocColor);
        Rlgl.SetVertexAttributeDivisor(LocColor, 1);
        Rlgl.SetVertexAttribute(LocParams, 4, GlFloat, false, InstanceStride, offset + 80);
        Rlgl.EnableVertexAttribute(LocParams);
        Rlgl.SetVertexAttributeDivisor(LocParams, 1);
        if (g.indexCount > 0) Rlgl.DrawVertexArrayElementsInstanced(0, g.indexCount, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, g.vertexCount, count);
        DrawCalls++;
    }

    GpuMesh Prepare(Platform.Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { id = ++_lastId };
            _meshes.Add(mesh, g);
        }
        g.lastUsedFrame = _frame;
        if (g.version != mesh.Version) UploadMesh(mesh, g);
        return g;
    }

    void UploadMesh(Platform.Mesh mesh, GpuMesh g)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        // Small meshes keep their shared vertices and draw by index (each vertex shaded once);
        // raylib's indices are 16-bit, so larger merged meshes are expanded into plain vertex lists.
        bool indexed = mesh.vertexCount <= ushort.MaxValue;
        int count = indexed ? mesh.vertexCount : tris.Length;
        if (_vertexScratch.Length < count * VertexFloats) _vertexScratch = new float[count * VertexFloats];
        var v = _vertexScratch;
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i];
            int o = i * VertexFloats;
            var p = positions[src];
            var n = normals[src];
            var c = colors.IsEmpty ? Platform.Color.white : colors[src];
            v[o] = p.X; v[o + 1] = p.Y; v[o + 2] = p.Z;
            v[o + 3] = n.X; v[o + 4] = n.Y; v[o + 5] = n.Z;
            v[o + 6] = c.r; v[o + 7] = c.g; v[o + 8] = c.b; v[o + 9] = c.a;
        }
        int indexCount = indexed ? tris.Length : 0;
        if (indexed)
        {
            if (_indexScratch.Length < tris.Length) _indexScratch = new ushort[tris.Length];
            for (int i = 0; i < tris.Length; i++) _indexScratch[i] = (ushort)tris[i];
        }
        if (g.vao != 0 && g.vertexCount == count && g.indexCount == indexCount)
        {
            // Same shape of data (a mesh edited every frame): write into the buffers already there.
            fixed (float* pv = v) Rlgl.UpdateVertexBuffer(g.vbo, pv, count * VertexStride, 0);
            if (indexed)
            {
                // The element buffer binding belongs to the vertex array, so bind that first.
                Rlgl.EnableVertexArray(g.vao);
                fixed (ushort* pi = _indexScratch) Rlgl.UpdateVertexBufferElements(g.ebo, pi, indexCount * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
        }
        else
        {
            Release(g);
            g.vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(g.vao);
            fixed (float* pv = v) g.vbo = Rlgl.LoadVertexBuffer(pv, count * VertexStride, false);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, VertexStride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, VertexStride, 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, GlFloat, false, VertexStride, 24);
            Rlgl.EnableVertexAttribute(3);
            if (indexed)
                fixed (ushort* pi = _indexScratch) g.ebo = Rlgl.LoadVertexBufferElement(pi, indexCount * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
        g.indexCount = indexCount;
        g.vertexCount = count;
        g.version = mesh.Version;
    }

    ushort[] _indexScratch = new ushort[1024];
    int _lastId;

    static void Release(GpuMesh g)
    {
        if (g.vao != 0) Rlgl.UnloadVertexArray(g.vao);
        if (g.vbo != 0) Rlgl.UnloadVertexBuffer(g.vbo);
        if (g.ebo != 0) Rlgl.UnloadVertexBuffer(g.ebo);
        g.vao = 0;
        g.vbo = 0;
        g.ebo = 0;
    }

    void Evict()
    {
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var pair in _meshes)
            if (_frame - pair.Value.lastUsedFrame > EvictAfterFrames && pair.Value.preparedGeneration != _generation) _evict.Add(pair.Key);
        for (int i = 0; i < _evict.Count; i++)
        {
            Release(_meshes[_evict[i]]);
            _meshes.Remove(_evict[i]);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Release(g);
        _meshes.Clear();
        if (_streamVbo != 0) Rlgl.UnloadVertexBuffer(_streamVbo);
        _streamVbo = 0;
    }
}
