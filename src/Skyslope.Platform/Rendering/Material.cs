namespace Skyslope.Platform;

/// <summary>How a surface looks: a colour, a glow and whether it is see-through. Shared by reference between renderers.</summary>
/// <remarks>
/// A renderer's <see cref="MeshRenderer.material"/> hands out a copy owned by that renderer, so that
/// tinting one pad does not tint every pad; <see cref="MeshRenderer.sharedMaterial"/> is the shared one.
/// </remarks>
public sealed class Material
{
    public string name;

    /// <summary>Main colour, multiplied with the mesh's vertex colours. Alpha below 1 only shows when <see cref="transparent"/>.</summary>
    public Color color = Color.white;

    /// <summary>Glow strength: 0 is lit only by the scene's lights, 1 shows the colour at full brightness whatever the light.</summary>
    public float emission;

    /// <summary>Drawn after the opaque surfaces, blended by the colour's alpha and without writing depth.</summary>
    public bool transparent;

    public Material(string name = "Material") => this.name = name;

    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        emission = source.emission;
        transparent = source.transparent;
    }

    /// <summary>Copies every property of <paramref name="source"/> into this material.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        color = source.color;
        emission = source.emission;
        transparent = source.transparent;
    }

    public override string ToString() => name;
}
