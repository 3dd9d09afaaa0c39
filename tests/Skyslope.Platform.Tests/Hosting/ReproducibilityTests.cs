/*
 * Checks that a seeded run can be repeated exactly. Several wanderers draw random numbers from
 * both Update and a coroutine, take pooled objects and write to one shared trace; two runs are
 * then compared entry by entry.
 */
using System.Collections;

namespace Skyslope.Platform.Tests;

public sealed class ReproducibilityTests
{
    /// <summary>
    /// The wanderers share one random sequence, so a change in the order they are updated or
    /// resumed alters the trace as well.
    /// </summary>
    sealed class Wanderer : Behaviour
    {
        public List<string> trace = null!;

        protected internal override void Start() => StartCoroutine(Hop());

        protected internal override void Update() => transform.Translate(new Vec3(Rng.Range(-1f, 1f), 0f, 1f) * Time.deltaTime);

        IEnumerator Hop()
        {
            while (true)
            {
                yield return new WaitForSeconds(Rng.Range(0.05f, 0.3f));
                var copy = Pool.Get("Spark");
                copy.transform.position = transform.position + Rng.insideUnitSphere;
                trace.Add($"{Time.frameCount} {name} {copy.transform.position}");
                yield return new WaitForFrames(Rng.Range(1, 4));
                Pool.Free(copy);
            }
        }
    }

    static List<string> Run(int seed)
    {
        var trace = new List<string>();
        var host = new HeadlessHost(engine =>
        {
            // The seed is set before the objects are made, so that their draws all follow from it.
            engine.Random.InitState(seed);
            Pool.Create("Spark", new Template("Spark", () => new GameObject("Spark")), 2);
            for (int i = 0; i < 4; i++) new GameObject($"W{i}").AddComponent<Wanderer>().trace = trace;
        });
        host.Run(180);
        // Final positions bring in the movement made since the last hop.
        foreach (var root in host.Engine.RootObjects) trace.Add($"{root.name} {root.transform.position}");
        return trace;
    }

    [Fact]
    public void SameSeed_ReplaysTheSameGame_AndAnotherSeedDoesNot()
    {
        var first = Run(11);
        Assert.True(first.Count > 20);
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
    }
}
