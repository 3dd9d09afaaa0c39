namespace Skyslope.Platform;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time, with the slopes (value per unit of time) on each side.</summary>
/// <remarks>An infinite out-tangent holds the key's value until the next key: a step.</remarks>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
