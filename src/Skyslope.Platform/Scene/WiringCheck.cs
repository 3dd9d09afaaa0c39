/*
 * Looks up the marked reference fields of component types by reflection and reports the null ones
 * together in one exception. Verify walks the list from start, gets each type's fields through
 * FieldsOf, whose static cache serves every call, and locates each failure with PathOf.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyslope.Platform;

/// <summary>Finds the <see cref="WiredAttribute"/> fields a build left null; the fields of each type are looked up once.</summary>
internal static class WiringCheck
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        List<FieldInfo>? found = null;
        // Reflection omits a base class's private fields when asked about a derived type, so the
        // loop visits each level itself; DeclaredOnly then keeps inherited fields from being
        // listed twice.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
            foreach (var f in c.GetFields(flags))
                if (!f.FieldType.IsValueType && f.IsDefined(typeof(WiredAttribute), inherit: false))
                    (found ??= new List<FieldInfo>()).Add(f);
        return found?.ToArray() ?? [];
    });

    /// <summary>Throws naming every unset reference among <paramref name="components"/>[<paramref name="start"/>..].</summary>
    public static void Verify(List<Component> components, int start)
    {
        List<string>? missing = null;
        for (int i = start; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var fields = FieldsOf(c.GetType());
            // GetValue returns object, so this compares references only: a field still pointing at
            // a destroyed component counts as set.
            for (int j = 0; j < fields.Length; j++)
                if (fields[j].GetValue(c) == null)
                    (missing ??= new List<string>()).Add($"{c.GetType().Name}.{fields[j].Name} on '{PathOf(c.gameObject)}'");
        }
        if (missing == null) return;
        throw new WiringException(missing.Count == 1
            ? $"built with a reference left unset: {missing[0]}"
            : $"built with {missing.Count} references left unset: {string.Join("; ", missing)}");
    }

    static string PathOf(GameObject go)
    {
        var path = go.name;
        // Prepends each ancestor up to the root: C under B under A gives "A/B/C".
        for (var p = go.transform.parent; p != null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }
}
