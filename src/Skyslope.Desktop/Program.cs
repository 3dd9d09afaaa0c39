/*
 * Assembles the command line from the game's hooks and the tools' builders, then runs it.
 */
using Skyslope.Desktop.Cli;
using Skyslope.Desktop.Game;

namespace Skyslope.Desktop;

/// <summary>The <c>skyslope</c> executable.</summary>
public static class Program
{
    /// <summary>
    /// Every builder runs on each start, before Run gets the arguments; Run's result is the exit
    /// code.
    /// </summary>
    public static int Main(string[] args) =>
        SkyslopeCli.Run(SkyslopeCli.Build(GameHooks.Create(), SimulateCli.Build(), ValidateCli.Build(), StatsCli.Build(), MapCli.Build(), ReplayCli.Build(), MergeCli.Build()), args);
}
