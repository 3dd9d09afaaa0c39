/*
 * Runs a private copy of the program against assets whose access rights have been taken away. The
 * constructor copies the build into _app, a test calls Lock on one asset folder, and
 * RunUnprivileged then starts the copy and returns its exit code and combined output. Dispose
 * gives the rights back before it deletes the copy, so the order is copy, lock, run, restore,
 * delete.
 */
using System.Diagnostics;

namespace Skyslope.Desktop.Tests;

/// <summary>
/// Content folders the player may not read: each gives one message naming the folder or file and the reason, never a
/// stack trace and never "no such file". Run as an unprivileged user, since the superuser reads every folder.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnreadableContentTests : IDisposable
{
    readonly string _app = Directory.CreateTempSubdirectory("skyslope-app-").FullName;

    public UnreadableContentTests()
    {
        // A copy of the executable and its assets, so that its assets can be locked without touching the build.
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file);
            // Besides the libraries this takes files of other types that begin with the program's
            // names, such as the runtime configuration that "dotnet skyslope.dll" needs beside it.
            // Other loose files of the test build are left behind.
            if (name.StartsWith("skyslope", StringComparison.Ordinal) || name.StartsWith("Skyslope.Game", StringComparison.Ordinal)
                || name.StartsWith("Skyslope.Platform", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(_app, name));
        }
        CopyTree(Path.Combine(from, "assets"), Path.Combine(_app, "assets"));
        // The bits are rwxr-xr-x (octal 755). A new temporary folder is open to its owner alone,
        // so without this the user "nobody" could not even enter it, and the test would fail for
        // the wrong reason.
        File.SetUnixFileMode(_app, (UnixFileMode)0b111_101_101);
    }

    public void Dispose()
    {
        // A folder with no rights cannot be listed by an ordinary user, so the recursive delete
        // would fail on the locked one.
        foreach (string dir in Directory.GetDirectories(Path.Combine(_app, "assets"))) File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        Directory.Delete(_app, recursive: true);
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    (int ExitCode, string Output) RunUnprivileged(params string[] args)
    {
        // The child starts in the temporary folder, since the test's own working directory may be
        // closed to the unprivileged user.
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        if (Environment.IsPrivilegedProcess)
        {
            // The superuser reads every folder: the command runs as "nobody" instead.
            bool setpriv = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "setpriv")));
            Assert.SkipUnless(setpriv, "running as the superuser, and no setpriv to run the command as an unprivileged user");
            psi.FileName = "setpriv";
            // setpriv changes the user and group and drops the supplementary groups, so no right
            // inherited from the superuser opens the folder. "dotnet" is the command it then runs,
            // and the arguments added below go to that.
            foreach (string a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", "dotnet"]) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(Path.Combine(_app, "skyslope.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        // The superuser's home may be closed to "nobody", so both home variables point at the
        // temporary folder.
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        // Both streams are read while the child runs. If one were left unread, its pipe could fill
        // up, the child would block on writing, and the wait below would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("skyslope " + string.Join(' ', args) + " did not finish within 120 s");
        }
        p.WaitForExit();
        // Each result waits for the end of its stream, so the text is complete. Standard error is
        // put after standard output, and the tests search both at once.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Takes the rights from the owner too, so the lock also holds when the tests run as an
    /// ordinary user who owns the copy.
    /// </summary>
    void Lock(string folder) => File.SetUnixFileMode(Path.Combine(_app, "assets", folder), UnixFileMode.None);

    [Theory]
    [InlineData("riders", "riders: the riders folder cannot be read")]
    [InlineData("levels", "levels.json: cannot be read: Access to the path")]
    public void Simulate_NamesTheFolderThatCannotBeRead_WithoutAStackTrace(string folder, string expected)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "locked folders are tried on Linux");
        Lock(folder);

        // One race of at most one second keeps the run short should the program get past the
        // locked folder.
        var (exitCode, output) = RunUnprivileged("simulate", "--races", "1", "--max-seconds", "1");

        Assert.Equal(2, exitCode);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        // File.Exists answers false for a file in a folder that may not be searched, so a program
        // relying on it alone would wrongly report the file as missing.
        Assert.DoesNotContain("no such file", output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_SaysALevelInAFolderItMayNotSearchCannotBeRead_NotThatItIsMissing()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "locked folders are tried on Linux");
        Lock("levels");

        // The file is there, but its folder has no search right, so even asking about the file is
        // refused.
        var (exitCode, output) = RunUnprivileged("validate", Path.Combine(_app, "assets", "levels", "01-first-descent.json"));

        Assert.Equal(2, exitCode);
        Assert.Contains("01-first-descent.json: cannot be read: Access to the path", output, StringComparison.Ordinal);
    }
}
