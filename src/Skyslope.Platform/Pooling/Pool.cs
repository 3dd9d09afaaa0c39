namespace Skyslope.Platform;

/// <summary>The object pools of the engine on this thread (its <see cref="ObjectPool"/> service), in the idiom of component code.</summary>
public static class Pool
{
    static ObjectPool P => Engine.Current.GetService<ObjectPool>();

    public static void Create(string name, Template template, int count) => P.Create(name, template, count);
    public static bool Has(string name) => P.Has(name);
    public static GameObject Get(string name) => P.Get(name);
    public static void Free(GameObject obj) => P.Free(obj);
}
