using System.Numerics;

namespace Skyslope.Desktop.Rendering;

// Small far spheres drawn with fewer vertices.
internal sealed partial class MeshPass
{
    // A sphere whose radius covers fewer pixels than this draws as the coarse sphere: its outline reads the same at
    // that size, and a track of collectibles costs the software rasteriser a fifth of the vertex work (measured, ten
    // times the collectibles on level 1: the main thread's frame p50 1.51-1.58 times the shipped level's with every
    // sphere in full, 1.12 times with all of them coarse).
    const float CoarseBelowPixels = 12f;
    const int CoarseSegments = 8;

    // By mesh: its coarse stand-in, or null for a mesh that has none (anything but the built-in sphere).
    readonly Dictionary<Platform.Mesh, Platform.Mesh?> _coarse = new(ReferenceEqualityComparer.Instance);

    /// <summary>The mesh to draw for <paramref name="mesh"/> at <paramref name="model"/>: the coarse sphere for a small far sphere, else itself.</summary>
    Platform.Mesh Detailed(Platform.Mesh mesh, in Matrix4x4 model, in FrameView view)
    {
        if (!_coarse.TryGetValue(mesh, out var coarse))
        {
            coarse = mesh.name == "Sphere" ? Platform.Mesh.Sphere(mesh.boundsSize.X * 0.5f, CoarseSegments) : null;
            if (coarse != null && coarse.vertexCount >= mesh.vertexCount) coarse = null;
            _coarse.Add(mesh, coarse);
        }
        if (coarse == null) return mesh;
        // The largest of the model's axis scales (rows of the matrix), as the sphere's outline is.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        float distance = Vector3.Distance(Vector3.Transform(mesh.boundsCenter, model), view.CameraPosition);
        float pixels = mesh.boundsSize.X * 0.5f * scale * view.Height * 0.5f / (MathF.Max(view.TanHalfY, 1e-4f) * MathF.Max(distance, 1e-3f));
        return pixels < CoarseBelowPixels ? coarse : mesh;
    }
}
