using System.Diagnostics;
using System.Globalization;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// One line of progress on a terminal (races done, rate, time left), rewritten in place at most a few times a
/// second and wiped before anything else is written, so it never mixes with the results.
/// </summary>
public sealed class BatchProgress(int races, TextWriter terminal)
{
    static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    readonly Stopwatch _watch = Stopwatch.StartNew();
    TimeSpan _lastShown = TimeSpan.MinValue;
    int _width;

    public void Show(int done)
    {
        var now = _watch.Elapsed;
        if (now - _lastShown < Interval && done < races) return;
        _lastShown = now;
        double rate = done / Math.Max(now.TotalSeconds, 1e-3);
        string left = done == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", about {Math.Ceiling((races - done) / rate):0} s left");
        string line = string.Create(CultureInfo.InvariantCulture, $"simulate: {done} of {races} races, {rate:0.0} races/s{left}");
        terminal.Write('\r' + line.PadRight(_width));
        terminal.Flush();
        _width = Math.Max(_width, line.Length);
    }

    /// <summary>Wipes the line, if one is shown.</summary>
    public void Clear()
    {
        if (_width == 0) return;
        terminal.Write('\r' + new string(' ', _width) + '\r');
        terminal.Flush();
        _width = 0;
    }
}
