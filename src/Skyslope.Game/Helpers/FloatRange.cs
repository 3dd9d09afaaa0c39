using System.Text.Json.Serialization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>A closed float interval [min, max], authored end by end.</summary>
public readonly struct FloatRange : IEquatable<FloatRange>
{
    readonly float min;
    readonly float max;

    /// <summary>The one-point range [value, value].</summary>
    public FloatRange(float value)
    {
        min = value;
        max = value;
    }

    /// <summary>The range [min, max]; a <paramref name="max"/> below <paramref name="min"/> is raised to it.</summary>
    [JsonConstructor]
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max < min ? min : max;
    }

    [JsonPropertyName("min")]
    public float Min => min;

    [JsonPropertyName("max")]
    public float Max => max;

    /// <summary>The middle of the range.</summary>
    [JsonIgnore]
    public float Avg => (min + max) * 0.5f;

    /// <summary>A uniform value in [min, max], both ends included, from the game's shared random source.</summary>
    [JsonIgnore]
    public float RandomValueInRange => Rng.Range(min, max);

    /// <summary>The point at <paramref name="t"/> along the range, <paramref name="t"/> clamped to [0, 1].</summary>
    public float Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);

    /// <summary>Where <paramref name="value"/> lies along the range, clamped to [0, 1]; 0 on a one-point range.</summary>
    public float InverseLerp(float value)
    {
        if (min == max) return 0f;
        return Math.Clamp((value - min) / (max - min), 0f, 1f);
    }

    public bool Equals(FloatRange other) => min.Equals(other.min) && max.Equals(other.max);

    public override bool Equals(object? obj) => obj is FloatRange other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(FloatRange left, FloatRange right) => left.Equals(right);

    public static bool operator !=(FloatRange left, FloatRange right) => !left.Equals(right);

    public override string ToString() => $"[{min}, {max}]";
}
