using System.Collections.Immutable;

namespace Skyslope.Game;

/// <summary>One key of a level's difficulty curve: value at a time 0..1, with tangents in value per unit of time.</summary>
/// <param name="IsSmooth">The file gave no tangents for this key; the tangents here are 0 until <see cref="WithSmoothTangents"/> computes them.</param>
public readonly record struct LevelCurveKey(float Time, float Value, float InTangent, float OutTangent, bool IsSmooth)
{
    /// <summary>
    /// The keys with every smooth key's tangents set to the slope through its neighbouring keys, flat (0) at the
    /// first and last key; keys that carry their own tangents are kept as they are.
    /// </summary>
    public static ImmutableArray<LevelCurveKey> WithSmoothTangents(ImmutableArray<LevelCurveKey> keys)
    {
        var resolved = ImmutableArray.CreateBuilder<LevelCurveKey>(keys.Length);
        for (int i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key.IsSmooth)
            {
                float slope = 0f;
                if (i > 0 && i < keys.Length - 1)
                {
                    var before = keys[i - 1];
                    var after = keys[i + 1];
                    slope = (after.Value - before.Value) / (after.Time - before.Time);
                }
                key = key with { InTangent = slope, OutTangent = slope };
            }
            resolved.Add(key);
        }
        return resolved.MoveToImmutable();
    }
}
