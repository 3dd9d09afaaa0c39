namespace Skyslope.Platform;

public static partial class Mathf
{
    // The lattice hash: a permutation of 0..255, repeated once so that p[p[x] + y + 1] never needs a wrap.
    // It is shuffled from a fixed seed, so every run and every machine sees the same noise field.
    static readonly byte[] s_perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var perm = new byte[512];
        for (int i = 0; i < 256; i++) perm[i] = (byte)i;
        uint state = 0x5EEDu;
        for (int i = 255; i > 0; i--)
        {
            // xorshift32: enough to scatter a 256-entry table, and it keeps the table independent of RandomSource.
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (perm[i], perm[j]) = (perm[j], perm[i]);
        }
        for (int i = 0; i < 256; i++) perm[256 + i] = perm[i];
        return perm;
    }

    /// <summary>
    /// Smooth 2D gradient noise in [0, 1] with continuous first and second derivatives, 0.5 at every integer
    /// lattice point (features are about one unit across). The same (x, y) always gives the same value; a
    /// non-finite input gives 0.5.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        var p = s_perm;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        float n00 = Gradient(p[a], dx, dy);
        float n10 = Gradient(p[b], dx - 1f, dy);
        float n01 = Gradient(p[a + 1], dx, dy - 1f);
        float n11 = Gradient(p[b + 1], dx - 1f, dy - 1f);
        float n = LerpUnclamped(LerpUnclamped(n00, n10, u), LerpUnclamped(n01, n11, u), v);

        // With gradients no longer than √2 the raw value stays within ±1; the clamp only absorbs rounding.
        return Clamp01((n + 1f) * 0.5f);
    }

    // 6t⁵ − 15t⁴ + 10t³: zero first and second derivative at both lattice ends, so cells join without creases.
    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // Eight directions: four diagonals (length √2) and four axes (length 1).
    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
