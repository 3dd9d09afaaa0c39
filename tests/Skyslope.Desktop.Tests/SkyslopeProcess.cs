using System.Diagnostics;

namespace Skyslope.Desktop.Tests;

/// <summary>Runs the built <c>skyslope</c> executable, under a virtual display when one is needed.</summary>
public static class SkyslopeProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    static string Executable => Path.Combine(AppContext.BaseDirectory, "skyslope.dll");

    /// <summary>How to reach a display: "xvfb" (a fresh virtual one per run), "display" (the one in DISPLAY), or null when none can be had.</summary>
    public static string? DisplayMode
    {
        get
        {
            if (OnPath("xvfb-run") && OnPath("Xvfb")) return "xvfb";
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "display";
            return null;
        }
    }

    /// <summary>True when the environment says this is a CI run, where a window test that cannot run is a fault.</summary>
    static bool OnCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && ci != "false" && ci != "0";

    /// <summary>
    /// Goes on when a display can be had. Otherwise the calling test is reported skipped, not passed; under CI it
    /// fails instead, so a CI machine that lost its virtual display cannot go green without the window tests.
    /// </summary>
    public static void RequireDisplay() =>
        RequireOrSkip(DisplayMode != null, "no display for the window tests: install xvfb, xauth and libgl1-mesa-dri (the CI script does) or set DISPLAY");

    /// <summary>As <see cref="RequireDisplay"/>, and the pointer and keys can be driven too (xdotool in a virtual display).</summary>
    public static void RequirePointer()
    {
        RequireDisplay();
        RequireOrSkip(PointerAvailable, "no xdotool in a virtual display: the window tests that press keys or the mouse need it");
    }

    static void RequireOrSkip(bool available, string reason)
    {
        if (available) return;
        if (OnCi) Assert.Fail(reason);
        Assert.Skip(reason);
    }

    public static Result Run(IEnumerable<string> args, bool window, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        bool virtualDisplay = window && DisplayMode == "xvfb";
        if (virtualDisplay)
        {
            // xvfb-run answers with its own code when its clean-up fails on a loaded machine (5), hiding the game's:
            // the game's own code is passed on through standard error.
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 2048x2048x24", "sh", "-c", $"dotnet \"$@\"; code=$?; echo \"{ExitMarker}$code\" >&2; exit $code", "sh" })
                psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!window) psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"skyslope {string.Join(' ', args)} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return virtualDisplay ? GameExit(p.ExitCode, stdout.Result, stderr.Result) : new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    const string ExitMarker = "skyslope-test-exit-code=";

    // The game's exit code as the wrapping shell reported it, and standard error without that line.
    static Result GameExit(int wrapperCode, string stdout, string stderr)
    {
        int at = stderr.LastIndexOf(ExitMarker, StringComparison.Ordinal);
        if (at < 0) return new Result(wrapperCode, stdout, stderr);
        int end = stderr.IndexOf('\n', at);
        var code = stderr[(at + ExitMarker.Length)..(end < 0 ? stderr.Length : end)].Trim();
        var rest = stderr[..at] + (end < 0 ? "" : stderr[(end + 1)..]);
        return new Result(int.Parse(code, System.Globalization.CultureInfo.InvariantCulture), stdout, rest);
    }

    /// <summary>True when the pointer can be driven in the virtual display (xdotool is installed).</summary>
    public static bool PointerAvailable => DisplayMode == "xvfb" && OnPath("xdotool");

    /// <summary>
    /// Runs the window in a fresh virtual display and, once the window is up, drives the pointer with
    /// <paramref name="pointerScript"/> (xdotool commands; <c>$W</c> is the window).
    /// </summary>
    public static Result RunWithPointer(IEnumerable<string> args, string pointerScript, int timeoutSeconds = 120)
    {
        var command = new System.Text.StringBuilder("dotnet ").Append(Quote(Executable));
        foreach (var a in args) command.Append(' ').Append(Quote(a));
        string script = $"{command} & app=$!; W=$(xdotool search --sync --onlyvisible --name '^Skyslope$' | head -n 1); {pointerScript}; wait $app; code=$?; echo \"{ExitMarker}$code\" >&2; exit $code";
        var psi = new ProcessStartInfo
        {
            FileName = "xvfb-run",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 2048x2048x24", "sh", "-c", script }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xvfb-run");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"skyslope with pointer script did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return GameExit(p.ExitCode, stdout.Result, stderr.Result);
    }

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    static bool OnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }
}
