using System.Text;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

/// <summary>A headless scene holding one built level, and the collectible pool its platforms need.</summary>
internal sealed class LevelScene
{
    public HeadlessHost Host { get; }
    public GameObject Root { get; private set; } = null!;
    public LevelEnvironment Environment { get; private set; } = null!;
    public LevelFile Level { get; }

    LevelScene(LevelFile level, Action<GameObject>? beforeFirstFrame)
    {
        Level = level;
        var template = LevelBuilder.Build(level);
        Host = new HeadlessHost(_ =>
        {
            var pool = new GameObject("Collectibles");
            pool.SetActive(false);
            pool.AddComponent<CollectibleManager>()._collectible = LevelBuilder.CollectibleTemplate;
            pool.SetActive(true);
            Root = Component.Instantiate(template);
            Environment = Root.GetComponent<LevelEnvironment>()!;
            Environment.CollectPlatforms();
            beforeFirstFrame?.Invoke(Root);
        });
    }

    public static LevelScene Load(string json, Action<GameObject>? beforeFirstFrame = null)
    {
        var result = LevelReader.ReadLevel("test.json", Encoding.UTF8.GetBytes(json));
        Assert.True(result.IsValid, string.Join("\n", result.Problems));
        return new LevelScene(result.Value!, beforeFirstFrame);
    }

    /// <summary>A scene of a level already read, as the game builds each level it loads again from the same file.</summary>
    public static LevelScene From(LevelFile level, Action<GameObject>? beforeFirstFrame = null) => new(level, beforeFirstFrame);

    public static LevelScene LoadShipped(string fileName, Action<GameObject>? beforeFirstFrame = null) =>
        Load(File.ReadAllText(Path.Combine(ShippedLevels.Folder, fileName)), beforeFirstFrame);

    public T[] All<T>(bool includeInactive = false) where T : class => Root.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The platform made from entry <paramref name="index"/> of the file (its own box; its steering sections are children).</summary>
    public PlatformController Platform(int index) => Root.transform.Find("Platform " + index)!.GetComponent<PlatformController>()!;

    /// <summary>One platform per entry of the file, in file order, without their steering sections.</summary>
    public List<PlatformController> Platforms()
    {
        var platforms = new List<PlatformController>();
        for (int i = 0; Root.transform.Find("Platform " + i) != null; i++) platforms.Add(Platform(i));
        return platforms;
    }
}
