/*
 * Runs packaging/icons.py under python3 as a child process, writing out.ico and out.icns to a
 * temporary folder. Bad paths must give exit code 2 and a message naming the file, while the
 * shipped icon must give two files with the right leading bytes.
 */
using System.Diagnostics;
using Skyslope.Game.Tests;

namespace Skyslope.Desktop.Tests;

/// <summary>The release's icon maker answers bad input with one line naming the file, never a Python traceback or a hang.</summary>
public sealed class IconsScriptTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("skyslope-icons-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Found from the shipped levels folder: two levels up, then into packaging.
    /// </summary>
    static string Script => Path.GetFullPath(Path.Combine(ShippedLevels.Folder, "..", "..", "packaging", "icons.py"));

    (int Code, string Errors) Run(string icon, string? ico = null)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Script, icon, ico ?? Path.Combine(_folder, "out.ico"), Path.Combine(_folder, "out.icns") }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Reading starts before the wait, so a long error text cannot fill the pipe and block the
        // script.
        var errors = process.StandardError.ReadToEndAsync();
        // An endless input such as /dev/zero would show up here as a timeout after 30 seconds.
        Assert.True(process.WaitForExit(30_000), "icons.py did not finish");
        return (process.ExitCode, errors.Result);
    }

    [Theory]
    [InlineData("missing.png", null, "missing.png: no such file")]
    [InlineData("folder", null, "folder: is a folder, not a file")]
    [InlineData("/dev/zero", null, "/dev/zero: is not a file")]
    [InlineData("icon.png", "nofolder/out.ico", "out.ico: cannot be written")]
    public void BadFiles_AreNamed(string icon, string? ico, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "folder"));
        File.Copy(Path.Combine(ShippedLevels.Folder, "..", "icons", "skyslope.png"), Path.Combine(_folder, "icon.png"));
        // Absolute paths go in unchanged and the others are placed under the temporary folder. The
        // folder nofolder is never created, so that row's output has nowhere to go.
        var (code, errors) = Run(icon.StartsWith('/') ? icon : Path.Combine(_folder, icon), ico == null ? null : Path.Combine(_folder, ico));
        Assert.Equal(2, code);
        Assert.Contains(expected, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Traceback", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedIcon_MakesBothFiles()
    {
        var (code, errors) = Run(Path.Combine(ShippedLevels.Folder, "..", "icons", "skyslope.png"));
        Assert.True(code == 0, errors);
        // An ICO file opens with two zero bytes, then type 1 as a little-endian 16-bit number: 0,
        // 0, 1, 0.
        Assert.Equal("\0\0\u0001\0"u8.ToArray(), File.ReadAllBytes(Path.Combine(_folder, "out.ico"))[..4]);
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(Path.Combine(_folder, "out.icns"))[..4]);
    }
}
