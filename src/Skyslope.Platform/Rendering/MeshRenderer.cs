namespace Skyslope.Platform;

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    static readonly Material DefaultMaterial = new(new Color(0.8f, 0.8f, 0.8f), "Default");

    Material? _shared;
    Material? _instance;
    MeshFilter? _filter;

    /// <summary>The material drawn; shared with other renderers. Never null (a light grey default).</summary>
    public Material sharedMaterial
    {
        get => _shared ?? DefaultMaterial;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first read; changing it changes only this renderer.</summary>
    public Material material
    {
        get
        {
            if (_instance == null)
            {
                _instance = new Material(sharedMaterial);
                _instance.name = sharedMaterial.name + " (Instance)";
                _shared = _instance;
            }
            return _instance;
        }
        set
        {
            _shared = value;
            _instance = value;
        }
    }

    /// <summary>The mesh filter beside this renderer, found once and kept.</summary>
    public MeshFilter? filter
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }
}
