using System.Text;

namespace Skyslope.Platform;

/// <summary>
/// Breaks text into lines no wider than a width, at spaces where it can and inside a word (a long path) where it
/// must. Labels draw their lines as given, so text that may run long is wrapped with this before it is set.
/// </summary>
public static class TextWrap
{
    /// <summary>
    /// Width of one line of text at a font size, in interface units; the window sets it to its own font's measure.
    /// Without it (headless) widths are estimated on the wide side, so wrapped text still fits the window's font.
    /// </summary>
    public static Func<string, float, float>? Measure { get; set; }

    /// <summary>Width of <paramref name="line"/> at <paramref name="fontSize"/>, in interface units.</summary>
    public static float WidthOf(string line, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(line);
        return Measure?.Invoke(line, fontSize) ?? Estimate(line, fontSize);
    }

    /// <summary>
    /// The lines of <paramref name="text"/> (its own line breaks kept) at most <paramref name="width"/> wide, by
    /// <paramref name="measure"/> or else <see cref="WidthOf"/>.
    /// </summary>
    public static List<string> Lines(string text, float fontSize, float width, Func<string, float, float>? measure = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        measure ??= WidthOf;
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                string joined = line.Length == 0 ? word : line + " " + word;
                if (measure(joined, fontSize) <= width)
                {
                    line.Clear().Append(joined);
                    continue;
                }
                if (line.Length > 0) lines.Add(line.ToString());
                line.Clear();
                // A word wider than the whole line is cut where it reaches the edge.
                string rest = word;
                while (rest.Length > 1 && measure(rest, fontSize) > width)
                {
                    int fits = 1;
                    while (fits < rest.Length && measure(rest[..(fits + 1)], fontSize) <= width) fits++;
                    lines.Add(rest[..fits]);
                    rest = rest[fits..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    // Widths in ems of the interface's rounded font, each rounded up: thin marks, wide letters, capitals, the rest.
    static float Estimate(string line, float fontSize)
    {
        float ems = 0f;
        foreach (char c in line)
        {
            ems += c switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or '(' or ')' or '[' or ']' => 0.36f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.98f,
                _ when char.IsUpper(c) => 0.82f,
                _ => 0.64f,
            };
        }
        return ems * fontSize;
    }
}
