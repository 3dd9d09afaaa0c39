using System.Diagnostics;

namespace Skyslope.Desktop.Tests;

/// <summary>Runs the built <c>skyslope</c> executable, under a virtual display when one is needed.</summary>
public static class SkyslopeProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    static string Executable => Path.Combine(AppContext.BaseDirectory, "skyslope.dll");

    /// <summary>How to reach a display: "xvfb" (a virtual one of each run's own), "display" (the one in DISPLAY), or null when none can be had.</summary>
    public static string? DisplayMode
    {
        get
        {
            if (OnPath("Xvfb")) return "xvfb";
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

    /// <summary>Runs <c>skyslope</c> with <paramref name="args"/>; with <paramref name="window"/>, on a virtual display of its own when one can be had.</summary>
    /// <param name="environment">Variables set for the game's process only (XDG_DATA_HOME, say), or null.</param>
    public static Result Run(IEnumerable<string> args, bool window, int timeoutSeconds = 120, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            FileName = "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!window) psi.Environment.Remove("DISPLAY");
        if (environment != null) foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var display = window && DisplayMode == "xvfb" ? VirtualDisplay.Start() : null;
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        return Finish(psi, timeoutSeconds, $"skyslope {string.Join(' ', args)}");
    }

    /// <summary>
    /// Runs the window in the fixed-step mode: every frame one sixtieth of a second of game time however fast the
    /// machine draws, input from the frame-indexed <paramref name="inputScript"/> (lines as the game's input
    /// scripts take them; null for none) and no device read, so the run is the same on a quiet machine and a busy one.
    /// </summary>
    public static Result RunFixedStep(IEnumerable<string> args, IEnumerable<string>? inputScript = null, int timeoutSeconds = 180)
    {
        var all = args.ToList();
        all.Add("--fixed-step");
        string? file = null;
        if (inputScript != null)
        {
            file = Path.Combine(Path.GetTempPath(), "skyslope-script-" + Guid.NewGuid().ToString("N") + ".txt");
            File.WriteAllLines(file, inputScript);
            all.Add("--input-script");
            all.Add(file);
        }
        try
        {
            return Run(all, window: true, timeoutSeconds);
        }
        finally
        {
            if (file != null) File.Delete(file);
        }
    }

    static Result Finish(ProcessStartInfo psi, int timeoutSeconds, string what)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{what} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>True when the pointer can be driven in the virtual display (xdotool is installed).</summary>
    public static bool PointerAvailable => DisplayMode == "xvfb" && OnPath("xdotool");

    /// <summary>
    /// Runs the window in a virtual display of its own and, once the window is up, drives the real pointer and keys
    /// with <paramref name="pointerScript"/> (xdotool commands; <c>$W</c> is the window, <c>$app</c> the game's process).
    /// </summary>
    public static Result RunWithPointer(IEnumerable<string> args, string pointerScript, int timeoutSeconds = 120)
    {
        var command = new System.Text.StringBuilder("dotnet ").Append(Quote(Executable));
        foreach (var a in args) command.Append(' ').Append(Quote(a));
        string script = $"{command} & app=$!; W=$(xdotool search --sync --onlyvisible --name '^Skyslope$' | head -n 1); {pointerScript}; wait $app";
        var psi = new ProcessStartInfo
        {
            FileName = "sh",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        using var display = VirtualDisplay.Start();
        psi.Environment["DISPLAY"] = display.Name;
        return Finish(psi, timeoutSeconds, "skyslope with pointer script");
    }

    /// <summary>
    /// Shell functions for a pointer script that waits on the game's frames, through its state log (a line every 30
    /// frames), never on the clock, so a busy machine only makes it slower: <c>w PATTERN</c> waits for a line matching,
    /// <c>line</c> for the next line, <c>k KEY</c> presses a key (in the focused window) and waits a line, <c>click X Y</c> holds the button
    /// at a window position for two lines (a frame is sure to see it down), lets go and waits a line.
    /// </summary>
    public static string StateLogPrelude(string stateLog) =>
        $"LOG={Quote(stateLog)}; " +
        "lines() { cat \"$LOG\" 2>/dev/null | wc -l; }; " +
        "w() { while ! grep -q \"$1\" \"$LOG\" 2>/dev/null; do kill -0 $app 2>/dev/null || return 1; sleep 0.05; done; }; " +
        "line() { n=$(lines); while [ \"$(lines)\" -le \"$n\" ]; do kill -0 $app 2>/dev/null || return 1; sleep 0.05; done; }; " +
        "k() { xdotool key $1; line; }; " +
        "click() { xdotool mousemove --window $W $1 $2 mousedown 1; line; line; xdotool mouseup 1; line; }; ";

    static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    static bool OnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return true;
        return false;
    }
}
