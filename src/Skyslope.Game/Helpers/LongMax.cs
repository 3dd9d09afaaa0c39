namespace Skyslope.Game;

/// <summary>The largest element of an array of scores.</summary>
public static class LongMax
{
    /// <summary>The largest element; <see cref="long.MinValue"/> for an empty array.</summary>
    public static long Max(long[] numbers)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        long max = long.MinValue;
        for (int i = 0; i < numbers.Length; i++)
        {
            if (numbers[i] > max) max = numbers[i];
        }
        return max;
    }

    /// <summary>
    /// The largest element; the most negative finite double for an empty array. A NaN is no score and is passed
    /// over wherever it stands; only an array of nothing but NaN answers NaN.
    /// </summary>
    public static double Max(double[] numbers)
    {
        ArgumentNullException.ThrowIfNull(numbers);
        if (numbers.Length == 0) return double.MinValue;
        // Start from the first number so that an array of only negative infinities answers with one.
        double max = double.NaN;
        for (int i = 0; i < numbers.Length; i++)
        {
            double n = numbers[i];
            if (double.IsNaN(n)) continue;
            if (double.IsNaN(max) || n > max) max = n;
        }
        return max;
    }
}
