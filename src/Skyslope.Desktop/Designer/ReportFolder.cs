namespace Skyslope.Desktop.Designer;

/// <summary>The folder a report goes to, checked before any race is run so a long batch never ends in a refusal.</summary>
public static class ReportFolder
{
    /// <summary>Makes the folder if missing and proves it writable; otherwise one message naming it and false.</summary>
    public static bool TryPrepare(string path, TextWriter errors, out string fullPath, string option = "--report")
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            errors.WriteLine($"skyslope: {option}: no folder given");
            return false;
        }
        try
        {
            fullPath = Path.GetFullPath(path);
            if (File.Exists(fullPath))
            {
                errors.WriteLine($"skyslope: {option} {path}: is a file, not a folder");
                return false;
            }
            Directory.CreateDirectory(fullPath);
            string probe = Path.Combine(fullPath, ".skyslope-write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"skyslope: {option} {path}: cannot write there: {e.Message}");
            return false;
        }
    }
}
