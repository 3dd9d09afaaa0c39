/*
 * Checks what RaceFeedback shows when a rider meets a speed pad or a pickup, in the game's own
 * scene on a HeadlessHost. Shipped loads the content, starts a level and hands back the host, the
 * scene's references and its one RaceFeedback. Each test then acts on a rider and reads the
 * particle counts, LastWord or the word's own object.
 */
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class RaceFeedbackTests
{
    static (HeadlessHost Host, GameSceneRefs Refs, RaceFeedback Feedback) Shipped(int level = 0)
    {
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "assets"), out var problems);
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
        var host = new HeadlessHost();
        // A new temporary folder for each call keeps one test's stored data apart from another's.
        GameServices.UseDataFolder(host.Engine, Directory.CreateTempSubdirectory("skyslope-feedback-").FullName);
        GameServices.StartAtLevel(level);
        host.Engine.Scenes.Add(GameScene.Recipe(content!, new GameSetup()));
        host.Engine.LoadSceneNow(0);
        host.Run(3);
        var feedback = host.Engine.FindObjectsOfType<RaceFeedback>().Single();
        return (host, host.Engine.GetService<GameSceneRefs>(), feedback);
    }

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a misspelt child name ends the test with
    /// a null reference.
    /// </summary>
    static int Particles(RaceFeedback feedback, string name) =>
        feedback.transform.Find(name)!.GetComponent<ParticleSystem>()!.particleCount;

    [Fact]
    public void ASpeedPad_BurstsAtTheRider_AndSaysBoostOverThePlayerOnly()
    {
        var (host, refs, feedback) = Shipped();
        var bot = refs.Riders[1];
        bot.Movement.ApplySpeeder(Vec3.UnitZ);
        Assert.True(Particles(feedback, "Pad Burst") > 0);
        Assert.Null(feedback.LastWord.over);

        refs.Player.Movement.ApplySpeeder(Vec3.UnitZ);
        Assert.Equal((RaceFeedback.BoostWord, refs.Player.Root.transform), feedback.LastWord);
        host.Step();
        // Inactive words are searched too, so Single demands that exactly one of them is switched
        // on.
        var word = feedback.GetComponentsInChildren<WorldText>(true).Single(w => w.gameObject.activeSelf);
        Assert.Equal(RaceFeedback.BoostWord, word.text);
        // Over the player, and gone within its time.
        var over = word.transform.position - refs.Player.Root.transform.position;
        Assert.InRange(over.Y, 4f, 5f + RaceFeedback.WordRise);
        Assert.True(new Vec2(over.X, over.Z).Length() < 0.5f, $"the word stands {over} from the player");
        // Sixty frames a second; the cast rounds down, so two more frames carry the run past the
        // word's end.
        host.Run((int)(RaceFeedback.WordSeconds * 60f) + 2);
        Assert.False(word.gameObject.activeSelf);
    }

    [Fact]
    public void APickupFromTheTrack_PopsSparksAtTheRider()
    {
        var (host, refs, feedback) = Shipped();
        var player = refs.Player.Root.transform;
        // Compared with what the player already holds, so the test does not need an empty start.
        int before = refs.Player.Glider.CollectedCount;
        CollectibleManager.Instance!.Instantiate(player.position, Quat.Identity, Vec3.One, null);
        host.Run(3);
        Assert.Equal(before + 1, refs.Player.Glider.CollectedCount);
        var sparks = feedback.transform.Find("Pickup Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.True(sparks.particleCount > 0, "no sparks");
        Assert.True(Vec3.Distance(sparks.transform.position, player.position) < 3f, $"sparks at {sparks.transform.position}, the rider at {player.position}");
    }
}
