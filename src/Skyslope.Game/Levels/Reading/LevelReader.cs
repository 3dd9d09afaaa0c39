using System.Collections.Immutable;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// Reads level files and the level list in the format the game and its tools share, checking every rule of it.
/// Never throws on bad input: each fault becomes a <see cref="LevelProblem"/>.
/// </summary>
public static partial class LevelReader
{
    /// <summary>Reads a level from UTF-8 JSON; <paramref name="file"/> names it in the problems.</summary>
    public static LevelReadResult<LevelFile> ReadLevel(string file, ReadOnlyMemory<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(file);
        var reader = new JsonFieldReader(file);
        var level = ReadLevel(reader, utf8);
        if (level != null) level = level with { ContentHash = HashOf(utf8.Span) };
        return new LevelReadResult<LevelFile>(reader.ProblemCount == 0 ? level : null, [.. reader.Problems]);
    }

    /// <summary>The hash a level's records and ghost keep of the bytes it was read from: SHA-256, in lowercase hex.</summary>
    public static string HashOf(ReadOnlySpan<byte> utf8) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(utf8));

    /// <summary>Reads a level list from UTF-8 JSON; its entries must name files in <paramref name="folder"/>.</summary>
    public static LevelReadResult<LevelListFile> ReadList(string file, ReadOnlyMemory<byte> utf8, string folder)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(folder);
        var reader = new JsonFieldReader(file);
        var list = ReadList(reader, utf8, folder);
        return new LevelReadResult<LevelListFile>(reader.ProblemCount == 0 ? list : null, [.. reader.Problems]);
    }

    /// <summary>
    /// Reads a level list without looking for its entries' files: the catalog reads each entry itself and leaves
    /// out the ones it cannot use, instead of giving up the whole list.
    /// </summary>
    internal static LevelReadResult<LevelListFile> ReadListWithoutFiles(string file, ReadOnlyMemory<byte> utf8)
    {
        var reader = new JsonFieldReader(file);
        var list = ReadList(reader, utf8, folder: null);
        return new LevelReadResult<LevelListFile>(reader.ProblemCount == 0 ? list : null, [.. reader.Problems]);
    }

    /// <summary>Reads a level file from disk; a file that cannot be read gives one problem marked unreadable.</summary>
    public static LevelReadResult<LevelFile> ReadLevelFile(string path, string file)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(file);
        if (!TryReadBytes(path, file, out var bytes, out var problem))
            return new LevelReadResult<LevelFile>(null, [problem]);
        return ReadLevel(file, bytes);
    }

    /// <summary>
    /// Reads the file's bytes; on failure gives the reason as an unreadable problem. I/O faults are expected here
    /// (a missing file, a folder in its place, no permission) and must reach the author as a message.
    /// </summary>
    public static bool TryReadBytes(string path, string file, out byte[] bytes, out LevelProblem problem)
    {
        problem = default;
        if (StoredFile.TryReadAll(path, LevelLimits.MaxFileBytes, out bytes, out string reason)) return true;
        problem = new LevelProblem(file, "", reason, IsUnreadable: true);
        return false;
    }

    static ImmutableArray<T> ToImmutable<T>(List<T> items) => [.. items];
}
