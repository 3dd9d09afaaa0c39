/*
 * Checks that RandomSource repeats its sequence for a given seed, keeps its draws within their
 * bounds, and gives the same draws when seeded through the static Rng.
 */
namespace Skyslope.Platform.Tests;

public sealed class RandomSourceTests
{
    [Fact]
    public void SameSeed_GivesTheSameSequence_AndInitStateRestartsIt()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // ToArray fixes the twenty values; a lazy query would draw fresh ones from the source each
        // time it was compared.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        a.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new RandomSource(43).Range(0, 1000)));
    }

    [Fact]
    public void Ranges_StayInside_IntegersExcludingTheTop()
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int n = r.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            Assert.InRange(r.value, 0f, 1f);
            Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.True(r.insideUnitSphere.LengthSquared() <= 1f);
        }
        // The top bound is left out, so Range(-2, 3) has five outcomes, -2 to 2, and 5000 draws
        // must meet each one.
        Assert.Equal(5, seen.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
    }

    [Fact]
    public void Rng_UsesTheEnginesSource()
    {
        var host = new HeadlessHost();
        Rng.InitState(5);
        float v = Rng.value;
        host.Engine.Random.InitState(5);
        Assert.Equal(v, host.Engine.Random.value);
    }
}
