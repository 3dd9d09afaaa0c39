using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// An authoring aid: merges the meshes under a root into this object's own mesh, so a level piece made of many
/// small meshes draws as one.
/// </summary>
public class MeshCombiner : Behaviour
{
    internal GameObject _root = null!;
    internal MeshFilter[] _meshFilters = [];
    internal MeshRenderer[] _meshRenderers = [];
    Quat _oldRotation;
    Vec3 _oldPosition;

    /// <summary>Pairs every mesh filter with the renderer on its object; run it after the filters change.</summary>
    public void GetMeshRenderers()
    {
        _meshRenderers = new MeshRenderer[_meshFilters.Length];
        for (int i = 0; i < _meshFilters.Length; i++)
            _meshRenderers[i] = _meshFilters[i].GetComponent<MeshRenderer>()!;
    }

    public void Combine()
    {
        // The merged mesh is expressed relative to an untransformed root, so it lands where the parts were once the
        // root's pose is back.
        var root = _root.transform;
        _oldRotation = root.rotation;
        _oldPosition = root.position;
        root.rotation = Quat.Identity;
        root.position = Vec3.Zero;

        var parts = new CombineInstance[_meshFilters.Length];
        for (int i = 0; i < _meshFilters.Length; i++)
        {
            var filter = _meshFilters[i];
            parts[i] = new CombineInstance(filter.sharedMesh!, filter.transform.localToWorldMatrix);
            _meshRenderers[i].enabled = false;
        }

        var own = GetComponent<MeshFilter>()!;
        own.mesh = Mesh.Combine(parts, name + " (combined)");
        gameObject.SetActive(true);

        root.rotation = _oldRotation;
        root.position = _oldPosition;

        // The sources' own copies go; the filters are left empty, as the merged mesh replaces them.
        for (int i = 0; i < _meshFilters.Length; i++) _meshFilters[i].mesh = null;
    }
}
