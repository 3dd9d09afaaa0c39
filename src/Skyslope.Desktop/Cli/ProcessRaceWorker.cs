using System.Diagnostics;
using System.Globalization;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// A race worker in a process of its own: this executable's <c>simulate --worker</c>, fed one race a line on its
/// standard input, answering each with the race's JSON line. A process keeps its races apart from other workers'
/// (its own collector, its own physics library state) and can be stopped when a race hangs inside a frame,
/// which no thread can be.
/// </summary>
public sealed class ProcessRaceWorker : IRaceWorker
{
    /// <summary>Lines of the worker's standard error kept to explain a worker that died.</summary>
    const int KeptErrorLines = 8;

    /// <summary>The line a worker writes once it has loaded the game's content and waits for races.</summary>
    public const string ReadyLine = "ready";

    /// <summary>Wall-clock time a worker may take to start and load the content, apart from any race's allowance.</summary>
    static readonly TimeSpan StartAllowance = TimeSpan.FromSeconds(120);

    const string CallCountingDelay = "DOTNET_TC_CallCountingDelayMs";

    readonly Process _process;
    readonly TimeSpan _allowance;
    readonly Queue<string> _errors = new();
    bool _usable = true;
    bool _ready;

    /// <param name="workerArguments">The <c>simulate</c> options for the worker (after <c>simulate --worker</c>).</param>
    /// <param name="allowance">Wall-clock time a race may take before the worker counts as hung and is stopped.</param>
    public ProcessRaceWorker(IEnumerable<string> workerArguments, TimeSpan allowance)
    {
        ArgumentNullException.ThrowIfNull(workerArguments);
        _allowance = allowance;
        var psi = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run the same executable the same way: the app host directly, or the dotnet host with this assembly.
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("the path of this executable is unknown");
        psi.FileName = host;
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(ProcessRaceWorker).Assembly.Location);
        // The runtime waits for start-up to go quiet before it counts calls towards optimised code; a worker's
        // start-up is short and then races for a long time, so counting at once makes its first races markedly
        // faster (measured: first race of level 7 about 540 ms instead of 1,100, later ones 200 instead of 250).
        if (Environment.GetEnvironmentVariable(CallCountingDelay) == null) psi.Environment[CallCountingDelay] = "0";
        psi.ArgumentList.Add("simulate");
        psi.ArgumentList.Add("--worker");
        foreach (var a in workerArguments) psi.ArgumentList.Add(a);
        _process = Process.Start(psi) ?? throw new InvalidOperationException("could not start a worker process");
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The worker's warnings are the command's own (a corrupt settings file, a refused force).
            Console.Error.WriteLine(e.Data);
            lock (_errors)
            {
                _errors.Enqueue(e.Data);
                if (_errors.Count > KeptErrorLines) _errors.Dequeue();
            }
        };
        _process.BeginErrorReadLine();
    }

    public bool IsUsable => _usable;

    public RaceResult Run(RaceJob job)
    {
        var watch = Stopwatch.StartNew();
        string? line;
        try
        {
            if (!_ready)
            {
                // Start-up (process, runtime, content) is not the race's time: a loaded machine may take a while.
                var started = _process.StandardOutput.ReadLineAsync();
                if (!started.Wait(StartAllowance))
                {
                    Stop();
                    return RaceResult.Broken(job, RaceOutcome.Error, $"the worker process did not start within {StartAllowance.TotalSeconds:0} s" + LastErrors(), watch.ElapsedMilliseconds);
                }
                if (started.Result != ReadyLine) return Ended(job, watch, started.Result);
                _ready = true;
                watch.Restart();
            }
            _process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{job.Race} {job.Seed}"));
            _process.StandardInput.Flush();
            var read = _process.StandardOutput.ReadLineAsync();
            if (!read.Wait(_allowance))
            {
                Stop();
                return RaceResult.Broken(job, RaceOutcome.Hung, $"no result within {_allowance.TotalSeconds:0} s of wall-clock time; the race was stopped", watch.ElapsedMilliseconds);
            }
            line = read.Result;
        }
        catch (IOException e)
        {
            _usable = false;
            return RaceResult.Broken(job, RaceOutcome.Error, "the worker process could not be reached: " + e.Message + LastErrors(), watch.ElapsedMilliseconds);
        }
        if (line == null) return Ended(job, watch, null);
        var result = RaceResultJson.Read(line);
        if (result == null || result.Race != job.Race || result.Seed != job.Seed)
        {
            Stop();
            return RaceResult.Broken(job, RaceOutcome.Error, "the worker process answered something else: " + line, watch.ElapsedMilliseconds);
        }
        return result;
    }

    // The worker ended (or said something other than it should have at start-up): the race cannot be run on it.
    RaceResult Ended(RaceJob job, Stopwatch watch, string? line)
    {
        if (line != null)
        {
            Stop();
            return RaceResult.Broken(job, RaceOutcome.Error, "the worker process answered something else: " + line, watch.ElapsedMilliseconds);
        }
        _usable = false;
        _process.WaitForExit(1000);
        string exit = _process.HasExited ? $" (exit code {_process.ExitCode})" : "";
        return RaceResult.Broken(job, RaceOutcome.Error, "the worker process ended" + exit + LastErrors(), watch.ElapsedMilliseconds);
    }

    string LastErrors()
    {
        lock (_errors) return _errors.Count == 0 ? "" : ": " + string.Join(" / ", _errors);
    }

    void Stop()
    {
        _usable = false;
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try
            {
                // End of input ends the worker; one that does not go within a few seconds is stopped.
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000)) Stop();
            }
            catch (IOException) { Stop(); }
        }
        _process.Dispose();
    }
}
