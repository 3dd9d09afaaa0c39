using System.Numerics;

namespace Skyslope.Platform;

/// <summary>
/// Many copies of one mesh in one material, each placed by its own matrix relative to this object: scenery that
/// never moves, drawn as instances without an object per copy, so a thousand rocks cost the frame almost nothing.
/// </summary>
/// <remarks>Each copy takes the material's colour; the host culls copies one by one by the mesh's bounds.</remarks>
public sealed class MeshInstances : Renderer
{
    readonly List<Matrix4x4> _matrices = new();

    /// <summary>The mesh every copy shows; null shows nothing.</summary>
    public Mesh? mesh;

    /// <summary>The material every copy is drawn with, shared by reference.</summary>
    public Material material = new(new Color(0.8f, 0.8f, 0.8f), "Default");

    /// <summary>The copies' matrices (scale, then rotation, then translation, in this object's frame), in the order added.</summary>
    public IReadOnlyList<Matrix4x4> Matrices => _matrices;

    /// <summary>The same matrices without copying, for the host's drawing; valid until the next change.</summary>
    public ReadOnlySpan<Matrix4x4> MatrixSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_matrices);

    public int count => _matrices.Count;

    /// <summary>Adds a copy at <paramref name="localPosition"/>, turned by <paramref name="localRotation"/> and scaled by <paramref name="localScale"/>.</summary>
    public void Add(Vec3 localPosition, Quat localRotation, Vec3 localScale) =>
        _matrices.Add(Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition));

    public void Clear() => _matrices.Clear();
}
