namespace Skyslope.Platform;

/// <summary>Holds the mesh an object shows; the <see cref="MeshRenderer"/> beside it draws it.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh shown, shared by reference (swapping it is cheap); null shows nothing.</summary>
    public Mesh? sharedMesh;

    /// <summary>The filter's own mesh: on first read a shared or built-in mesh is copied, so editing it changes only this object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh == null) return null;
            if (sharedMesh.isReadOnly || !ReferenceEquals(_ownedMesh, sharedMesh))
            {
                _ownedMesh = sharedMesh.Clone();
                sharedMesh = _ownedMesh;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            _ownedMesh = value;
        }
    }

    Mesh? _ownedMesh;
}
