/*
 * Checks what LevelReader.ReadLevel makes of valid input, and two calculations on the resulting
 * model. The first tests read the shared fixture and compare the model's values; the others check
 * the smoothed difficulty curve and the height of a tilted platform top, the latter on a platform
 * built by hand.
 */
namespace Skyslope.Game.Tests;

public sealed class LevelReaderTests
{
    [Fact]
    public void ReadLevel_GivesTheModelWithDefaults_WhenTheFileIsValid()
    {
        var result = LevelReader.ReadLevel("test.json", LevelFixtures.Bytes(LevelFixtures.ValidLevel));

        Assert.Empty(result.Problems);
        var level = Assert.IsType<LevelFile>(result.Value);
        Assert.Equal("Test Run", level.Name);
        Assert.Equal(-120f, level.LowestPoint);
        Assert.Equal(3, level.Track.Length);
        Assert.Equal(Vec3.Zero, level.Platforms[0].Rotation);
        Assert.Equal(new Vec3(10, 0, 0), level.Platforms[1].Rotation);
        Assert.Empty(level.Platforms[0].Collectibles);
        Assert.Null(level.Platforms[0].Deform);
        var deform = Assert.IsType<LevelDeform>(level.Platforms[1].Deform);
        Assert.Equal(2, deform.Elements.Length);
        Assert.Equal(new Vec3(0, 1, 0), Assert.Single(deform.Waypoints));
        var pad = Assert.Single(level.SpeedPads);
        Assert.Equal(new Vec3(8, 3, 8), pad.Size);
        Assert.Equal(Vec3.Zero, pad.Rotation);
        Assert.Equal(new Vec3(60, 30, 4), level.FinishLine.Size);
    }

    [Fact]
    public void ReadLevel_AcceptsAByteOrderMark()
    {
        // EF BB BF is the UTF-8 byte order mark, which System.Text.Json does not accept by itself,
        // so the reader has to step over it.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. LevelFixtures.Bytes(LevelFixtures.ValidLevel)];

        Assert.True(LevelReader.ReadLevel("bom.json", bytes).IsValid);
    }

    [Fact]
    public void WithSmoothTangents_TakesTheSlopeThroughTheNeighbours_AndKeepsGivenTangents()
    {
        var level = LevelReader.ReadLevel("test.json", LevelFixtures.Bytes(LevelFixtures.ValidLevel)).Value!;

        var keys = LevelCurveKey.WithSmoothTangents(level.Difficulty);

        // Flat at the first key, the slope from (0, 0) to (1, 60) in the middle, the given tangents at the last.
        Assert.Equal((0f, 0f), (keys[0].InTangent, keys[0].OutTangent));
        Assert.Equal((60f, 60f), (keys[1].InTangent, keys[1].OutTangent));
        Assert.Equal((0f, 0f), (keys[2].InTangent, keys[2].OutTangent));
        // The first key is flat by calculation, so zeros alone would not show that these tangents
        // came from the file.
        Assert.False(keys[2].IsSmooth);
    }

    /// <summary>
    /// The top spans z = 30 ± 50, so 0 and 50 hit and 90 misses. With a pitch of 10 degrees, z = 0
    /// lies 30 from the centre: -1 + 1 / cos 10° + 30 × tan 10° gives about 5.31.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true, 0f)]
    [InlineData(0f, 0f, 50f, true, 0f)]
    [InlineData(0f, 0f, 90f, false, 0f)]
    [InlineData(10f, 0f, 0f, true, 5.31f)]
    public void TryGetTopHeight_FollowsTheTiltedTopFace(float pitch, float roll, float z, bool hits, float expected)
    {
        var platform = new LevelPlatform
        {
            Position = new Vec3(0, -1, 30),
            Rotation = new Vec3(pitch, 0, roll),
            Size = new Vec3(40, 2, 100),
            Paths = [[new Vec3(0, 1, -50), new Vec3(0, 1, 50)]],
            Collectibles = [],
        };

        Assert.Equal(hits, LevelGeometry.TryGetTopHeight(platform, 0f, z, out float height));
        if (hits) Assert.Equal(expected, height, 2);
    }
}
