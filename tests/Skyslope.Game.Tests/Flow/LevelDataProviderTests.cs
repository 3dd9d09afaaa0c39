/*
 * Checks how a level index becomes an entry of the level list: a valid fixed entry comes first,
 * then list order while the index is inside the list, then random draws from the repeat start on.
 * Provider builds a list of blank entries and Pick gives the position of the chosen one, so tests
 * compare plain numbers. The provider remembers its last pick, so the order of Pick calls within a
 * test matters.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class LevelDataProviderTests
{
    static LevelDataProvider Provider(int count, int repeatFrom = 0, int fixedIndex = -1, int seed = 1)
    {
        var host = new HeadlessHost();
        host.Engine.Random.InitState(seed);
        var p = new GameObject("levels").AddComponent<LevelDataProvider>();
        for (int i = 0; i < count; i++) p._levelData.Add(new LevelData());
        p._repeateStartingLevelIndex = repeatFrom;
        p._fixedLevelIndex = fixedIndex;
        return p;
    }

    static int Pick(LevelDataProvider p, int index, bool hasFailed = false) => p._levelData.IndexOf(p.GetLevelData(index, hasFailed)!);

    [Fact]
    public void AuthoredLevels_ComeInListOrder_ThenRandomRepeatsFromTheRepeatStart_NeverTheSameTwiceInARow()
    {
        var p = Provider(5, repeatFrom: 2);
        for (int i = 0; i < 5; i++) Assert.Equal(i, Pick(p, i));

        // The loop above ended on entry 4, so the first random draw must already avoid it.
        int previous = 4;
        var seen = new HashSet<int>();
        for (int i = 5; i < 200; i++)
        {
            int r = Pick(p, i);
            Assert.InRange(r, 2, 4);
            Assert.NotEqual(previous, r);
            seen.Add(r);
            previous = r;
        }
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(2, 2)]  // a valid fixed entry always wins
    [InlineData(7, 3)]  // past the list: ignored, the index rule applies
    [InlineData(-3, 3)] // any negative value means none
    public void FixedLevel_WinsOnlyWhenItNamesAnEntry(int fixedIndex, int expected)
    {
        var p = Provider(5, fixedIndex: fixedIndex);
        Assert.Equal(expected, Pick(p, 3));
        Assert.Equal(expected, Pick(p, 3, hasFailed: true));
    }

    [Fact]
    public void Replay_AfterARandomFailure_GetsTheSameEntry()
    {
        // A repeat start of 1 keeps entry 0 out of the draw, since a replay after a random entry 0
        // draws anew, as the next test shows.
        var p = Provider(5, repeatFrom: 1);
        Pick(p, 4);
        int r = Pick(p, 5);
        for (int i = 0; i < 5; i++) Assert.Equal(r, Pick(p, 5, hasFailed: true));
    }

    [Fact]
    public void Replay_AfterFailingEntryZero_DrawsAnotherEntryInTheRandomPhase()
    {
        var p = Provider(3, repeatFrom: 0);
        // Draws until entry 0 comes up; the replay must then give 1 or 2.
        for (int i = 0; i < 300; i++)
        {
            int r = Pick(p, 3);
            if (r != 0) continue;
            Assert.NotEqual(0, Pick(p, 3, hasFailed: true));
            return;
        }
        Assert.Fail("the random phase never chose entry 0");
    }

    [Fact]
    public void Replay_OnLevelZero_IsEntryZeroByTheIndexRule() =>
        Assert.Equal(0, Pick(Provider(5), 0, hasFailed: true));

    [Theory]
    [InlineData(1, 0)] // one level: the random range holds one entry
    [InlineData(3, 2)] // repeat start on the last entry
    [InlineData(3, 9)] // repeat start past the list
    public void RandomRangeOfOneEntry_ReturnsItAgainInsteadOfDrawingForever(int count, int repeatFrom)
    {
        var p = Provider(count, repeatFrom);
        // With 3 levels and a repeat start of 9, the calls use indexes 2, 3 and 4 and each gives
        // entry 2. The rule against repeating an entry has to give way when there is no other.
        Assert.Equal(count - 1, Pick(p, count - 1));
        Assert.Equal(count - 1, Pick(p, count));
        Assert.Equal(count - 1, Pick(p, count + 1));
    }

    [Fact]
    public void EmptyList_GivesNoEntry() => Assert.Null(Provider(0).GetLevelData(0, false));
}
