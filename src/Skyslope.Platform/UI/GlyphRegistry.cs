namespace Skyslope.Platform;

/// <summary>The glyphs a game registered with its engine, by name.</summary>
public sealed class GlyphRegistry
{
    readonly Dictionary<string, Glyph> _byName = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="glyph"/>; the same glyph again does nothing, another glyph of a taken name is an error.</summary>
    public void Register(Glyph glyph)
    {
        ArgumentNullException.ThrowIfNull(glyph);
        if (_byName.TryGetValue(glyph.Name, out var old))
        {
            if (old == glyph) return;
            throw new InvalidOperationException($"another glyph is already registered as '{glyph.Name}'");
        }
        _byName.Add(glyph.Name, glyph);
    }

    /// <summary>The glyph registered as <paramref name="name"/>, or null.</summary>
    public Glyph? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The glyph registered as <paramref name="name"/>; an unknown name is an error naming it.</summary>
    public Glyph this[string name] => Find(name) ?? throw new KeyNotFoundException($"no glyph is registered as '{name}'");

    public int Count => _byName.Count;
}
