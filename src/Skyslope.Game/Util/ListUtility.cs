using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>List helpers: the uniform in-place shuffle.</summary>
public static class ListUtility
{
    // Its own generator, apart from the game's shared source, so that dealing slots does not shift the
    // sequence the riders draw from. Seeded differently on every run unless a replay asks for a seed.
    // One per thread, as engines are: a game on one thread (a seeded simulated race) never sees the
    // draws of games running on others (tests in parallel).
    [ThreadStatic] static RandomSource? _rng;

    static RandomSource Rng => _rng ??= new RandomSource(Random.Shared.Next());

    /// <summary>Reseeds the shuffle's generator of the calling thread, so a simulated race deals the same slots again.</summary>
    public static void InitState(int seed) => Rng.InitState(seed);

    /// <summary>Shuffles <paramref name="list"/> in place, every order equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, Rng);

    /// <summary>Fisher–Yates from the back with the given generator: m elements draw m − 1 numbers.</summary>
    internal static void Shuffle<T>(IList<T> list, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
