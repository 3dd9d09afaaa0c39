/*
 * Checks the score labels that TextFlierManager floats up from a point: their text, fade, rise,
 * lifetime and parent. The tests find the labels by searching the engine for WorldText objects.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class TextFlierTests
{
    /// <summary>
    /// Collects WorldText objects whoever made them, so callers first let the start-up flier expire
    /// to keep it out of their counts.
    /// </summary>
    static List<WorldText> Fliers(Engine e)
    {
        var all = new List<WorldText>();
        e.FindObjectsOfType(all);
        return all;
    }

    [Theory]
    [InlineData(0, "+0")]
    [InlineData(5, "+5")]
    [InlineData(-3, "-3")]
    public void Flier_ShowsTheScore_FadesInRisesAndIsGoneAfterHalfASecond(int score, string text)
    {
        var s = new FlowScene();
        s.Step(40); // the start-up flier is gone
        Assert.Empty(Fliers(s.Host.Engine));

        var at = new Vec3(1f, 2f, 3f);
        TextFlierManager.Instance!.CreateFlier(at, score, null);
        var label = Assert.Single(Fliers(s.Host.Engine));
        Assert.Equal(text, label.text);
        Assert.Equal(0f, label.alpha);

        s.Step(20); // 0.33 s: fully faded in
        Assert.Equal(1f, label.alpha, 3);
        // The label started at height 2, so after 20 frames it has risen between 0.1 and 0.2.
        Assert.InRange(label.transform.position.Y, 2.1f, 2.2f);
        s.Host.RunUntil(() => label.IsDestroyed, 40);
        Assert.True(label.IsDestroyed);
        // The flier was made at frame 40 and lives about 30 frames, so it goes near frame 70.
        Assert.InRange(s.Frame, 40 + 29, 40 + 32);
    }

    [Fact]
    public void SeveralFliersInOneFrame_AreAllMade_UnderTheirParent()
    {
        var s = new FlowScene();
        s.Step(40);
        var parent = new GameObject("p").transform;
        for (int i = 0; i < 3; i++) TextFlierManager.Instance!.CreateFlier(new Vec3(i, 0f, 0f), i, parent);
        var fliers = Fliers(s.Host.Engine);
        Assert.Equal(3, fliers.Count);
        Assert.All(fliers, f => Assert.Same(parent, f.transform.parent));
        // Relies on the search returning labels in the order they were made, so index 2 is the one
        // placed at x = 2.
        Assert.Equal(new Vec3(2f, 0f, 0f), fliers[2].transform.position);
    }
}
