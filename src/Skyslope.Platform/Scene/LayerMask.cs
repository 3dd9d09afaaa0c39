namespace Skyslope.Platform;

/// <summary>Named layers and bit masks of them. Layer names are fixed for the whole game.</summary>
public readonly record struct LayerMask(int value)
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Rider = 9;
    public const int Trigger = 10;
    public const int AirborneRider = 11;

    static readonly string?[] _names = BuildNames();

    static string?[] BuildNames()
    {
        var n = new string?[32];
        n[Default] = "Default";
        n[1] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[4] = "Water";
        n[UI] = "UI";
        n[Ground] = "Ground";
        n[Rider] = "Rider";
        n[Trigger] = "Trigger";
        n[AirborneRider] = "Airborne Rider";
        return n;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are an error, so a misspelling is caught.</summary>
    public static int GetMask(params string[] names)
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

    public const int Everything = -1;

    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
}
