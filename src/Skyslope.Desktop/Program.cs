using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Showcase;

namespace Skyslope.Desktop;

/// <summary>The <c>skyslope</c> executable.</summary>
public static class Program
{
    /// <summary>What the window plays. The game's scene plugs in here when it exists; until then the renderer's showcase.</summary>
    static readonly PlayHooks Hooks = new(ShowcaseScene.Recipe);

    public static int Main(string[] args) => SkyslopeCli.Run(SkyslopeCli.Build(Hooks), args);
}
