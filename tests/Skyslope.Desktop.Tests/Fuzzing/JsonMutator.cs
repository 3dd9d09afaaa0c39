/*
 * Makes damaged variants of a JSON file, each with a text that tells what was done. Mutate chains
 * one to three steps, feeding the bytes of one into the next, and Once sends each step either to
 * Structured, which edits a parsed node tree, or to Raw, which edits bytes. Structured falls back
 * to Raw when the tree cannot be parsed or written. Randomness comes only from the caller's
 * Random, so the same source and seed give the same mutant as long as the order of draws is
 * unchanged.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// Damages a JSON file the ways a hand, a tool or an attacker would: numbers out of range (huge, tiny, negative, off by a
/// little), values of the wrong type, fields missing, doubled or unknown, arrays emptied or grown, deep nesting, bytes
/// that are no UTF-8 or an escaped half surrogate, and the file cut short. Each mutant says what was done to it.
/// </summary>
internal static class JsonMutator
{
    /// <summary>
    /// All are finite, because JSON has no infinity. 3.5e38 and 1e39 lie beyond float's range of
    /// about 3.4e38 but within double's, and 2147483648 is int.MaxValue plus one.
    /// </summary>
    static readonly double[] Extremes =
        [1e15, -1e15, 3e38, -3e38, 3.5e38, 1e39, 1e-30, -1e-30, 0, -1, 1e7, -1e7, 2147483648, 49999, 50001, 5000.5, 1e6, 0.001, 0.0099];

    const int MaxGrowth = 4 * 1024 * 1024;

    public static (byte[] Bytes, string What) Mutate(byte[] source, Random rng)
    {
        // Five mutants in six get one step: three in four directly, and a third of the rest by
        // drawing 0. Two and three steps come up once in twelve each.
        int steps = 1 + (rng.Next(4) == 0 ? rng.Next(3) : 0);
        var what = new List<string>();
        byte[] bytes = source;
        // The size is checked before a step, not after it, so the last step may still end above
        // MaxGrowth.
        for (int i = 0; i < steps && bytes.Length < MaxGrowth; i++)
        {
            var (next, step) = Once(bytes, rng);
            bytes = next;
            what.Add(step);
        }
        return (bytes, string.Join("; ", what));
    }

    static (byte[] Bytes, string What) Once(byte[] source, Random rng)
    {
        // Most damage is done to the structure; some to the raw bytes, which the structure cannot express.
        if (rng.Next(5) == 0) return Raw(source, rng);
        // Structured guards only its parse. JsonObject reads its fields lazily, so a doubled name
        // throws later, while the tree is walked, and is caught here.
        try
        {
            return Structured(source, rng);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            // A mutant the node model cannot hold (a field given twice, text that is no UTF-8) is damaged further as bytes.
            return Raw(source, rng);
        }
    }

    static (byte[] Bytes, string What) Structured(byte[] source, Random rng)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(source);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return Raw(source, rng);
        }
        // Parse returns null for the JSON text "null", which leaves no tree to edit.
        if (root is null) return Raw(source, rng);
        var nodes = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(root, null, null, -1, nodes);
        var (parent, key, index, node) = nodes[rng.Next(nodes.Count)];
        // A JSON null is a null reference here and has no path of its own, so its parent's path is
        // reported.
        string at = node?.GetPath() ?? parent?.GetPath() ?? "$";
        string what;
        // Numbers get three draws in ten. A case that finds nothing to work on jumps to default
        // before it has changed the tree.
        switch (rng.Next(10))
        {
            case 0:
            case 1:
            case 2:
            {
                // A number somewhere: most levels are valid but for one number.
                var numbers = nodes.Where(n => n.Node is JsonValue v && v.TryGetValue<double>(out _)).ToList();
                if (numbers.Count == 0) goto default;
                var pick = numbers[rng.Next(numbers.Count)];
                double old = pick.Node!.GetValue<double>();
                // One of the extremes, the old value times a factor from -2 up to 2, or the old
                // value moved by at most half a power of ten, from 0.0005 to 5000.
                double value = rng.Next(3) switch
                {
                    0 => Extremes[rng.Next(Extremes.Length)],
                    1 => old * (rng.NextDouble() * 4 - 2),
                    _ => old + (rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-3, 5)),
                };
                // Read before Replace, because a node taken out of the tree loses its parent and
                // would report its path as "$".
                string path = pick.Node.GetPath();
                Replace(pick.Parent, pick.Key, pick.Index, JsonValue.Create(value));
                what = "number " + path + " = " + value.ToString("R", CultureInfo.InvariantCulture);
                break;
            }
            case 3:
            {
                JsonNode? other = rng.Next(6) switch
                {
                    0 => JsonValue.Create("text"),
                    1 => null,
                    2 => JsonValue.Create(true),
                    3 => new JsonObject(),
                    4 => new JsonArray(),
                    _ => JsonValue.Create(rng.Next(-3, 4)),
                };
                // The root has no parent to hold a replacement, so it goes to the string case.
                if (parent is null) goto default;
                Replace(parent, key, index, other);
                what = "type " + at + " = " + (other?.ToJsonString() ?? "null");
                break;
            }
            case 4:
            {
                if (parent is JsonObject o && key is not null) o.Remove(key);
                else if (parent is JsonArray a && index >= 0) a.RemoveAt(index);
                else goto default;
                what = "removed " + at;
                break;
            }
            case 5:
            {
                var arrays = nodes.Where(n => n.Node is JsonArray { Count: > 0 }).ToList();
                if (arrays.Count == 0) goto default;
                var array = (JsonArray)arrays[rng.Next(arrays.Count)].Node!;
                // Three times in four 1 to 49 copies, otherwise 1000 to 19999. The cap below then
                // depends on the item's length: 2000 characters allow 4194304 / 2000 = 2097
                // copies.
                int copies = rng.Next(4) == 0 ? rng.Next(1000, 20000) : rng.Next(1, 50);
                var item = array[rng.Next(array.Count)];
                // Grown to a few megabytes at most: far past every count limit, short of the mutator's own memory.
                copies = Math.Min(copies, MaxGrowth / Math.Max(1, item?.ToJsonString().Length ?? 4));
                // Each copy is a fresh clone, because a node can have only one parent and adding
                // it again throws.
                for (int i = 0; i < copies; i++) array.Add(item?.DeepClone());
                what = "grew " + array.GetPath() + " by " + copies;
                break;
            }
            case 6:
            {
                var arrays = nodes.Where(n => n.Node is JsonArray { Count: > 0 }).ToList();
                if (arrays.Count == 0) goto default;
                var array = (JsonArray)arrays[rng.Next(arrays.Count)].Node!;
                // From 0 to Count - 1, so at least one item goes and the array may end up empty.
                int keep = rng.Next(array.Count);
                while (array.Count > keep) array.RemoveAt(array.Count - 1);
                what = "cut " + array.GetPath() + " to " + keep;
                break;
            }
            case 7:
            {
                if (parent is null) goto default;
                // Cloned because the node still belongs to its parent and could not be put into a
                // new array.
                JsonNode? deep = node?.DeepClone();
                // The deeper range, 60 to 199, straddles System.Text.Json's default reading limit
                // of 64, so a later step may fail to parse this mutant and damage its bytes
                // instead.
                int depth = rng.Next(2) == 0 ? rng.Next(2, 10) : rng.Next(60, 200);
                for (int i = 0; i < depth; i++) deep = new JsonArray(deep);
                Replace(parent, key, index, deep);
                what = "nested " + at + " " + depth + " deep";
                break;
            }
            case 8:
            {
                // An unknown field, or a known one again (written as text: a JSON object cannot hold a name twice).
                var objects = nodes.Where(n => n.Node is JsonObject { Count: > 0 }).ToList();
                if (objects.Count == 0) goto default;
                var target = (JsonObject)objects[rng.Next(objects.Count)].Node!;
                if (rng.Next(2) == 0)
                {
                    target["extra" + rng.Next(100)] = 1;
                    what = "unknown field in " + target.GetPath();
                    break;
                }
                string name = target.ElementAt(rng.Next(target.Count)).Key;
                string text = root.ToJsonString();
                string marker = "\"" + name + "\":";
                // ToJsonString writes no spaces, so a name is followed directly by its colon. The
                // first match in the whole text is used, which may belong to another object with
                // the same field: {"a":1} becomes {"a":0,"a":1}. A name that is written with
                // escapes is not found.
                int first = text.IndexOf(marker, StringComparison.Ordinal);
                if (first < 0) goto default;
                return (Encoding.UTF8.GetBytes(text.Insert(first, marker + "0,")), "field " + name + " twice");
            }
            default:
            {
                var strings = nodes.Where(n => n.Node is JsonValue v && v.TryGetValue<string>(out _)).ToList();
                // Without a string to change, the tree's compact text is damaged as bytes, so the
                // offsets reported refer to that text and not to the source.
                if (strings.Count == 0) return Raw(root.ToJsonString() is var t ? Encoding.UTF8.GetBytes(t) : source, rng);
                var pick = strings[rng.Next(strings.Count)];
                string value = rng.Next(4) switch
                {
                    0 => "",
                    1 => new string('x', rng.Next(10, 5000)),
                    2 => "../../etc/passwd",
                    _ => "🏔️ ünïcödé " + pick.Node!.GetValue<string>(),
                };
                string path = pick.Node!.GetPath();
                Replace(pick.Parent, pick.Key, pick.Index, JsonValue.Create(value));
                what = "string " + path + " = " + (value.Length > 40 ? value[..40] + "..." : value);
                break;
            }
        }
        return (Encoding.UTF8.GetBytes(root.ToJsonString()), what);
    }

    /// <summary>Damage to the bytes themselves: a cut, a flipped byte, bytes that are no UTF-8, an escaped half surrogate.</summary>
    static (byte[] Bytes, string What) Raw(byte[] source, Random rng)
    {
        // Next(0) would return 0, and changing a byte at that index would throw on an empty array.
        if (source.Length == 0) return ([0xFF], "one bad byte");
        int at = rng.Next(source.Length);
        switch (rng.Next(5))
        {
            case 0:
                return (source[..at], "cut at byte " + at);
            case 1:
            {
                // Changed in a copy, so the caller's array keeps its content.
                var copy = (byte[])source.Clone();
                copy[at] = (byte)rng.Next(256);
                return (copy, "byte " + at + " = " + copy[at]);
            }
            case 2:
            {
                // Inside a string when there is one, where the parser lets bytes through to the reader.
                int quote = Array.IndexOf(source, (byte)'"', at);
                if (quote < 0) quote = at;
                byte[][] bad = [[0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xE2, 0x82]];
                byte[] insert = bad[rng.Next(bad.Length)];
                return ([.. source[..(quote + 1)], .. insert, .. source[(quote + 1)..]], "bad UTF-8 after byte " + quote);
            }
            case 3:
            {
                int quote = Array.IndexOf(source, (byte)'"', at);
                if (quote < 0) quote = at;
                // Each escape goes in as six ASCII characters, so the bytes remain valid UTF-8 and
                // the trouble appears only when the string is decoded.
                string[] escapes = ["\\uD800", "\\uDFFF", "\\uD83D", "\\u0000"];
                byte[] insert = Encoding.ASCII.GetBytes(escapes[rng.Next(escapes.Length)]);
                return ([.. source[..(quote + 1)], .. insert, .. source[(quote + 1)..]], "escape " + Encoding.ASCII.GetString(insert) + " after byte " + quote);
            }
            default:
            {
                byte[] noise = new byte[rng.Next(1, 16)];
                rng.NextBytes(noise);
                return ([.. source[..at], .. noise, .. source[at..]], noise.Length + " random bytes at " + at);
            }
        }
    }

    /// <summary>
    /// Lists the node before its children, nulls included. A field carries its key and index -1, an
    /// array item its index and no key, and the root neither; Replace relies on this to find the
    /// slot.
    /// </summary>
    static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<(JsonNode?, string?, int, JsonNode?)> into)
    {
        into.Add((parent, key, index, node));
        if (node is JsonObject o)
            foreach (var (k, v) in o) Collect(v, o, k, -1, into);
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) Collect(a[i], a, null, i, into);
    }

    static void Replace(JsonNode? parent, string? key, int index, JsonNode? value)
    {
        if (parent is JsonObject o && key is not null) o[key] = value;
        else if (parent is JsonArray a && index >= 0) a[index] = value;
    }
}
