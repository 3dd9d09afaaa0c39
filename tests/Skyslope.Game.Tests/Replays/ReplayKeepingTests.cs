namespace Skyslope.Game.Tests;

/// <summary>The window's replays folder keeps the newest of the game's own replays and nothing of the player's is touched.</summary>
public sealed class ReplayKeepingTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-kept-replays-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string Write(string name, DateTime written)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, "{}");
        File.SetLastWriteTimeUtc(path, written);
        return name;
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 5)]
    [InlineData(8, 5)]
    [InlineData(60, 50)]
    public void Prune_KeepsTheNewestOwnReplays_AndEveryOtherFile(int own, int keep)
    {
        var start = new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);
        // Named by the second they were written in, some in the same second: the write time tells those apart.
        var names = Enumerable.Range(0, own)
            .Select(i => Write($"{start.AddSeconds(i / 2):yyyyMMdd'T'HHmmss'Z'}-01-first-descent{(i % 2 == 1 ? "-2" : "")}.skyreplay", start.AddSeconds(i / 2).AddMilliseconds(i % 2 * 100)))
            .ToList();
        string[] others = [Write("my-best-race.skyreplay", start), Write("20270104T100000Z-notes.txt", start), Write("19990101T000000Z.skyreplay", start)];

        SessionRecorder.Prune(_folder, keep);

        var left = Directory.GetFiles(_folder).Select(Path.GetFileName).ToHashSet();
        var expected = names.Skip(Math.Max(0, own - keep)).Concat(others).ToHashSet();
        Assert.Equal(expected.Order(), left.Order()!);
    }
}
