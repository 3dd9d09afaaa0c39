using System.Text.Json.Serialization;

namespace Skyslope.Platform;

/// <summary>The shape of <c>prefs.json</c>: ints and strings by key.</summary>
internal sealed class PrefsData
{
    /// <summary>The version this game writes and reads.</summary>
    public const int CurrentVersion = 1;

    public int version { get; set; } = CurrentVersion;
    /// <summary>
    /// Ordinal sorting makes the written order independent of insertion order; explicit JSON null
    /// can still leave this null.
    /// </summary>
    public SortedDictionary<string, int> ints { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> strings { get; set; } = new(StringComparer.Ordinal);
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PrefsData))]
internal sealed partial class StorageJsonContext : JsonSerializerContext
{
}
