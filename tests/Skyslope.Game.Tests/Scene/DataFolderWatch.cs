namespace Skyslope.Game.Tests;

/// <summary>Tells whether any file in a data folder was written since the last look (new, longer, shorter or newer).</summary>
internal sealed class DataFolderWatch(string folder)
{
    readonly Dictionary<string, (long Length, DateTime Written)> _seen = Look(folder);

    public bool Changed()
    {
        var now = Look(folder);
        bool changed = now.Count != _seen.Count;
        foreach (var (path, stamp) in now)
            if (!_seen.TryGetValue(path, out var was) || was != stamp) changed = true;
        _seen.Clear();
        foreach (var (path, stamp) in now) _seen[path] = stamp;
        return changed;
    }

    static Dictionary<string, (long, DateTime)> Look(string folder)
    {
        var stamps = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
            stamps[file.FullName] = (file.Length, file.LastWriteTimeUtc);
        return stamps;
    }
}
