using System.Text.Json;

namespace Skyslope.Game;

// The optional `theme` field: the name of one of the game's themes.
public static partial class LevelReader
{
    static LevelTheme ReadTheme(JsonFieldReader reader, Dictionary<string, JsonElement> fields)
    {
        if (!fields.TryGetValue("theme", out var value)) return LevelThemes.Default;
        string? name = reader.Text(value, "theme");
        if (name is null) return LevelThemes.Default;
        if (LevelThemes.TryGet(name, out var theme)) return theme;
        // A long name is cut in the message: the file is the reader's to fix, not the console's to flood.
        string shown = name.Length <= 40 ? name : name[..40] + "...";
        reader.Report("theme", "must name a theme (" + ThemeNames() + "), not \"" + shown + "\"");
        return LevelThemes.Default;
    }

    static string ThemeNames()
    {
        var names = new string[LevelThemes.All.Length];
        for (int i = 0; i < names.Length; i++) names[i] = LevelThemes.All[i].Name;
        return string.Join(", ", names);
    }
}
