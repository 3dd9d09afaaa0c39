namespace Skyslope.Platform;

/// <summary>
/// A bit mask of layers, and the layers' names as the engine on this thread has them (<see cref="Engine.Layers"/>).
/// The engine itself gives meaning to two layers only; a game names the others it uses.
/// </summary>
public readonly record struct LayerMask(int value)
{
    public const int Default = 0;

    /// <summary>Left out of ray casts that pass no mask (<see cref="Physics.DefaultRaycastLayers"/>).</summary>
    public const int IgnoreRaycast = 2;

    public const int Everything = -1;

    // Without an engine on the thread the names are the engine's own.
    static readonly LayerRegistry BuiltIn = new();

    static LayerRegistry Names => Engine.CurrentOrNull?.Layers ?? BuiltIn;

    public static int NameToLayer(string name) => Names.NameToLayer(name);

    public static string LayerToName(int layer) => Names.LayerToName(layer);

    /// <summary>A mask of the named layers; unknown names are an error, so a misspelling is caught.</summary>
    public static int GetMask(params string[] names) => Names.GetMask(names);

    public bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
}
