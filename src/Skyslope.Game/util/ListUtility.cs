using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>List helpers: the uniform in-place shuffle.</summary>
public static class ListUtility
{
    // Its own generator, apart from the game's shared source, so that dealing slots does not shift the
    // sequence the riders draw from. Seeded differently on every run unless a replay asks for a seed.
    static readonly RandomSource rng = new(Random.Shared.Next());

    /// <summary>Reseeds the shuffle's generator, so a simulated race deals the same slots again.</summary>
    public static void InitState(int seed)
    {
        lock (rng) rng.InitState(seed);
    }

    /// <summary>Shuffles <paramref name="list"/> in place, every order equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        // The game calls this on the main thread only; the lock keeps tests that shuffle in parallel
        // from tearing the generator's state.
        lock (rng) Shuffle(list, rng);
    }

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
