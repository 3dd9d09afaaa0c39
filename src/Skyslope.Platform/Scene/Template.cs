namespace Skyslope.Platform;

/// <summary>A recipe that builds a fresh object tree each time it is instantiated (a level, a collectible, a flier).</summary>
public sealed class Template
{
    readonly Func<GameObject> _build;

    public string Name { get; }

    public Template(string name, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    /// <summary>Builds the tree; call through <see cref="Engine.Instantiate(Template, Transform?, bool)"/> so creation steps wait for it.</summary>
    internal GameObject Build() => _build();

    public override string ToString() => Name;
}
