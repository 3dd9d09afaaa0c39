/*
 * Runs one level file with no data folder named and checks two things: nothing is written to the
 * player's usual folder, and the folder announced in the output is a temporary one holding the
 * log.
 */
namespace Skyslope.Desktop.Tests;

/// <summary>A level file raced alone keeps off the player's own data folder unless one is named.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelFileDataFolderTests
{
    [Fact]
    public void LevelFile_WithoutADataFolder_PlaysAndLogsInAFreshTemporaryOne()
    {
        SkyslopeProcess.RequireDisplay();
        string home = Directory.CreateTempSubdirectory("skyslope-xdg-").FullName;
        try
        {
            string level = Path.Combine(AppContext.BaseDirectory, "assets", "levels", "01-first-descent.json");
            // XDG_DATA_HOME points at an empty folder, so a write to the player's usual place
            // shows up there and real saves stay untouched.
            var r = SkyslopeProcess.Run(["play", "--level-file", level, "--frames", "60", "--width", "640", "--height", "360"], window: true,
                environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = home });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\nstdout: {r.StdOut}\nstderr: {r.StdErr}");

            string own = Path.Combine(home, "skyslope");
            Assert.False(Directory.Exists(own) && Directory.EnumerateFileSystemEntries(own).Any(),
                $"the player's data folder was written: {string.Join(", ", Directory.Exists(own) ? Directory.GetFileSystemEntries(own) : [])}");
            var line = Assert.Single((r.StdOut + r.StdErr).Split('\n'), l => l.Contains("data folder ", StringComparison.Ordinal));
            // Takes the rest of the line after the marker; Trim also drops a trailing carriage
            // return.
            string folder = line[(line.IndexOf("data folder ", StringComparison.Ordinal) + "data folder ".Length)..].Trim();
            Assert.StartsWith(Path.GetTempPath(), folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folder, "skyslope.log")), $"no log in {folder}");
            // This folder lies outside home, so the cleanup below would not reach it.
            Directory.Delete(folder, recursive: true);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
