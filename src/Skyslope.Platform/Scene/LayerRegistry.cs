namespace Skyslope.Platform;

/// <summary>
/// The names of an engine's 32 layers. The engine names the layers it gives a meaning itself (<see cref="LayerMask.Default"/>,
/// <see cref="LayerMask.IgnoreRaycast"/>); a game names its own when it builds its scene, and looks them up by name
/// (<see cref="LayerMask.NameToLayer"/>, <see cref="LayerMask.GetMask"/>). Which layers collide is the physics world's
/// collision matrix (<see cref="Physics.IgnoreLayerCollision"/>).
/// </summary>
public sealed class LayerRegistry
{
    /// <summary>Layers are numbered 0 to 31, so that a set of them fits a mask.</summary>
    public const int Count = 32;

    readonly string?[] _names = new string?[Count];

    public LayerRegistry()
    {
        _names[LayerMask.Default] = "Default";
        _names[LayerMask.IgnoreRaycast] = "Ignore Raycast";
    }

    /// <summary>
    /// Gives <paramref name="layer"/> its name. Naming a layer again with the same name does nothing, so every scene build
    /// may register its layers; another name for a named layer, or a name another layer has, is an error.
    /// </summary>
    public void Name(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer's name must not be blank", nameof(name));
        var old = _names[layer];
        if (old == name) return;
        if (old != null) throw new InvalidOperationException($"layer {layer} is already named '{old}', not '{name}'");
        int other = NameToLayer(name);
        if (other >= 0) throw new InvalidOperationException($"layer {other} is already named '{name}'");
        _names[layer] = name;
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed layer or a number outside 0 to 31.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; an unknown name is an error, so a misspelling is caught.</summary>
    public int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (var name in names)
        {
            int l = NameToLayer(name);
            if (l < 0) throw new ArgumentException($"no layer is named '{name}'", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }
}
