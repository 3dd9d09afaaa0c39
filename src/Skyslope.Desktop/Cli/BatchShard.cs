using System.Globalization;
using Skyslope.Game;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// The K-th of N slices of a batch of races (K from 1), for batches spread over machines by a job scheduler: slices
/// are contiguous runs of race numbers, as equal as whole races allow, and together they are the whole batch.
/// </summary>
public sealed record BatchShard(int Index, int Count)
{
    /// <summary>Variables through which schedulers number the jobs of an indexed batch, and the first number each uses.</summary>
    static readonly (string Name, string? First)[] IndexVariables =
    [
        ("JOB_COMPLETION_INDEX", null),              // Kubernetes indexed Job: 0 to completions − 1
        ("SLURM_ARRAY_TASK_ID", "SLURM_ARRAY_TASK_MIN"), // Slurm job array: from the array's own first index
    ];

    /// <summary>The first and last race numbers (from 1) of this slice of <paramref name="races"/>; first > last when it is empty.</summary>
    public (int First, int Last) Races(int races)
    {
        long first = (long)(Index - 1) * races / Count + 1;
        long last = (long)Index * races / Count;
        return ((int)first, (int)last);
    }

    /// <summary>How many of <paramref name="races"/> this slice holds.</summary>
    public int Size(int races)
    {
        var (first, last) = Races(races);
        return Math.Max(0, last - first + 1);
    }

    /// <summary>Reads <c>K/N</c>, or <c>N</c> with K taken from a scheduler's job index.</summary>
    public static bool TryParse(string text, Func<string, string?> environment, out BatchShard shard, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(environment);
        shard = null!;
        string[] parts = text.Split('/');
        if (parts.Length > 2 || !TryCount(parts[^1], out int count))
        {
            problem = $"--shard {text}: expected K/N (the K-th of N slices, K from 1) or N with the job index in JOB_COMPLETION_INDEX or SLURM_ARRAY_TASK_ID";
            return false;
        }
        int index;
        if (parts.Length == 2)
        {
            if (!TryCount(parts[0], out index))
            {
                problem = $"--shard {text}: K must be a whole number from 1 to {count}";
                return false;
            }
        }
        else if (!TryIndexFromScheduler(environment, out index, out problem))
        {
            problem = $"--shard {text}: {problem}";
            return false;
        }
        if (index > count)
        {
            problem = $"--shard {index}/{count}: K must be from 1 to {count}";
            return false;
        }
        shard = new BatchShard(index, count);
        problem = "";
        return true;
    }

    static bool TryIndexFromScheduler(Func<string, string?> environment, out int index, out string problem)
    {
        foreach (var (name, firstName) in IndexVariables)
        {
            string? value = environment(name);
            if (string.IsNullOrEmpty(value)) continue;
            int first = 0;
            if (firstName != null && environment(firstName) is { Length: > 0 } firstText && !int.TryParse(firstText, NumberStyles.None, CultureInfo.InvariantCulture, out first))
            {
                (index, problem) = (0, $"{firstName} is \"{firstText}\", not a job index");
                return false;
            }
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int job) || job < first)
            {
                (index, problem) = (0, $"{name} is \"{value}\", not a job index");
                return false;
            }
            (index, problem) = (job - first + 1, "");
            return true;
        }
        (index, problem) = (0, "no slice named and no job index set (JOB_COMPLETION_INDEX, SLURM_ARRAY_TASK_ID)");
        return false;
    }

    const string BatchRacesField = "batchRaces";

    /// <summary>
    /// A race of a shard as merge reads it: its line with its trace, and the size of the whole batch, so that a merge
    /// missing the last shards knows the races it lacks.
    /// </summary>
    public static string Line(RaceResult race, int batchRaces) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"{BatchRacesField}\":{batchRaces},") + RaceResultJson.Write(race, withTrace: true)[1..];

    /// <summary>The batch size a shard's line gives; null when it gives none (a line of simulate --json), false when it is not a whole number.</summary>
    public static bool TryBatchRaces(string line, out int? races)
    {
        races = null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object || !doc.RootElement.TryGetProperty(BatchRacesField, out var value)) return true;
            if (!value.TryGetInt32(out int n) || n < 1) return false;
            races = n;
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value is >= 1 and <= 100_000;
}
