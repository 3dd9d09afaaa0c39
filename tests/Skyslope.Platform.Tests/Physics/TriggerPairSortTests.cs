namespace Skyslope.Platform.Tests;

/// <summary>The trigger pairs of a step are put in order whatever their number: a few dozen, or thousands in a pile of triggers.</summary>
public sealed class TriggerPairSortTests
{
    [Theory]
    [InlineData(0, "random")]
    [InlineData(40, "random")]
    [InlineData(65, "reversed")]
    [InlineData(3_000, "random")]
    [InlineData(3_000, "reversed")]
    [InlineData(3_000, "repeated")]
    public void SortPairs_PutsEveryPairInOrder(int count, string kind)
    {
        var random = new Random(count);
        var pairs = new List<long>(count);
        for (int i = 0; i < count; i++)
            pairs.Add(kind switch { "reversed" => count - i, "repeated" => i % 7, _ => random.NextInt64() });
        var expected = pairs.Order().ToList();
        PhysicsWorld.SortPairs(pairs);
        Assert.Equal(expected, pairs);
    }
}
