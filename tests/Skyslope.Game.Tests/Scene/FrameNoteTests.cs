using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>The shipped scene notes the frames that do more than an ordinary frame, for the window's performance report.</summary>
public sealed class FrameNoteTests
{
    [Fact]
    public void Note_NamesTheSceneLoad_EachLevelLoad_AndTheRaceEnd_InTheFrameOfEach()
    {
        var content = GameContent.Load(Path.GetDirectoryName(ShippedLevels.Folder)!, out var problems);
        Assert.True(content != null && problems.IsEmpty, string.Join("\n", problems));
        using var data = new LevelFixtures.TempFolder();
        var host = new HeadlessHost(new MemoryLog());
        var engine = host.Engine;
        engine.MakeCurrent();
        GameServices.UseDataFolder(engine, data.Path);
        GameServices.StartAtLevel(0);
        PrefsStore.SetInt(SwipeTutorialManager.SwipeTutorialStr, 1);
        engine.Scenes.Add(GameScene.Recipe(content, new GameSetup { Player = PlayerControl.Autopilot, AutopilotContinues = true }));

        engine.LoadSceneNow(0);
        Assert.Equal(FrameNote.SceneLoad, engine.Note.Take());
        host.Step();
        Assert.Equal(GameFrameNotes.LevelLoad, engine.Note.Take());

        // The first race to its end and the autopilot on to the next level: two notes, each in its own frame.
        var notes = new List<(int Frame, string Note)>();
        for (int i = 0; i < 20_000 && notes.Count < 2; i++)
        {
            host.Step();
            if (engine.Note.Take() is { } note) notes.Add((engine.Clock.frameCount, note));
        }
        Assert.Equal([GameFrameNotes.RaceEnd, GameFrameNotes.LevelLoad], notes.Select(n => n.Note));
        Assert.True(notes[1].Frame > notes[0].Frame);
        Assert.Equal(1, LevelManager.Instance!.CurrentLevelIndex);

        host.Step();
        Assert.Null(engine.Note.Take());
        engine.LoadScene(0);
        host.Step();
        Assert.Equal(FrameNote.SceneLoad, engine.Note.Take());
        engine.Shutdown();
    }
}
