using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>List helpers: the uniform in-place shuffle.</summary>
public static class ListUtility
{
    // Its own generator, apart from the game's shared source, so that dealing slots does not shift the sequence the
    // riders draw from: the engine's side source, seeded with the engine (Engine.Seed), so a host that seeds its
    // engine replays the same deals without knowing of this helper. Outside any engine, a generator of the thread's
    // own, seeded differently on every run.
    [ThreadStatic] static RandomSource? _outsideEngine;

    static RandomSource Rng => Engine.CurrentOrNull?.SideRandom ?? (_outsideEngine ??= new RandomSource(Random.Shared.Next()));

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
