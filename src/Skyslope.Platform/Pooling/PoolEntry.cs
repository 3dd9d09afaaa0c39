namespace Skyslope.Platform;

/// <summary>One named pool: its template, its parking object and the copies parked there.</summary>
internal sealed class PoolEntry(string name, Template template, GameObject holder)
{
    public string Name { get; } = name;
    public Template Template { get; } = template;
    public GameObject Holder { get; } = holder;
    public Stack<GameObject> Free { get; } = new();
    public int Made { get; set; }
}
