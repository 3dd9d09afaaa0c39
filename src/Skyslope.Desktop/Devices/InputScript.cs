using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Desktop.Devices;

/// <summary>
/// A frame-indexed input script read from a text file, played in the window instead of the devices: what a test
/// presses, and when, in frames of the game rather than moments of the wall clock.
/// </summary>
/// <remarks>
/// One action a line; <c>#</c> starts a comment. A line starts with a frame (the first frame is 1) or a span
/// <c>FROM-TO</c>, then a verb:
/// <code>
/// 40 down X Y            the pointer goes down at X Y
/// 50 move X Y            the pointer is at X Y, held or not
/// 60 up [X Y]            the pointer goes up (where it is, or at X Y)
/// 40-90 hold X Y         pressed at X Y in 40, let go in 90
/// 40-52 drag X1 Y1 X2 Y2 pressed at X1 Y1, moved a step a frame, let go at X2 Y2
/// 100 key Space          a key goes down and is let go the frame after (names as KeyCode: Escape, Enter, Left, A...)
/// 100-160 key Right      held from 100, let go in 160
/// 200-230 pad A+Start    gamepad buttons held (the pad counts as plugged in)
/// 240 stick X Y          the left stick from then on (-1..1, y down)
/// 250 pad off            the pad is pulled out (on plugs it in)
/// 260 focus off          the window loses the keyboard focus (on gives it back)
/// </code>
/// Positions are window pixels from the top left, as screenshots and the X server count them.
/// </remarks>
public sealed class InputScript : IInputSource
{
    readonly ScriptedInput _script;
    readonly Func<int> _height;

    InputScript(ScriptedInput script, Func<int> height)
    {
        _script = script;
        _height = height;
    }

    /// <summary>The last frame with an action, or 0 for a script without any.</summary>
    public int LastFrame => _script.LastFrame;

    public void Poll(InputState state, Clock clock)
    {
        _script.Poll(state, clock);
        // The script counts from the top like the window; the engine from the bottom.
        var p = state.PointerPosition;
        state.PointerPosition = new Vec2(p.X, _height() - p.Y);
    }

    /// <summary>Reads the script at <paramref name="path"/>; the window's height turns its positions to the engine's.</summary>
    /// <exception cref="InvalidDataException">A line the script cannot take, named by file and line.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static InputScript Load(string path, Func<int> windowHeight)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path}: cannot read the input script: {e.Message}", e);
        }
        return Parse(lines, path, windowHeight);
    }

    /// <summary>Reads script <paramref name="lines"/>; <paramref name="name"/> is the file the messages name.</summary>
    /// <exception cref="InvalidDataException">A line the script cannot take.</exception>
    public static InputScript Parse(IReadOnlyList<string> lines, string name, Func<int> windowHeight)
    {
        var script = new ScriptedInput();
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string? problem = Add(script, words);
            if (problem != null) throw new InvalidDataException($"{name}:{i + 1}: {problem}");
        }
        return new InputScript(script, windowHeight);
    }

    // One line's action, or what is wrong with it.
    static string? Add(ScriptedInput s, string[] w)
    {
        if (!TryFrames(w[0], out int from, out int? to)) return $"'{w[0]}' is not a frame (1 or more) or a span of frames FROM-TO with TO after FROM";
        if (w.Length < 2) return "a frame with no action after it";
        string verb = w[1];
        var args = w.AsSpan(2);
        switch (verb)
        {
            case "down" or "move":
                if (to != null) return $"'{verb}' takes one frame, not a span";
                if (!Numbers(args, 2, out var p)) return $"'{verb}' needs X Y in pixels";
                if (verb == "down") s.Down(from, p[0], p[1]);
                else s.Move(from, p[0], p[1]);
                return null;
            case "up":
                if (to != null) return "'up' takes one frame, not a span";
                if (args.Length == 0) s.Up(from);
                else if (Numbers(args, 2, out var u)) s.Up(from, u[0], u[1]);
                else return "'up' takes nothing or X Y in pixels";
                return null;
            case "hold":
                if (to is not int holdEnd) return "'hold' needs a span of frames FROM-TO";
                if (!Numbers(args, 2, out var h)) return "'hold' needs X Y in pixels";
                s.Hold(from, holdEnd, new Vec2(h[0], h[1]));
                return null;
            case "drag":
                if (to is not int dragEnd) return "'drag' needs a span of frames FROM-TO";
                if (!Numbers(args, 4, out var d)) return "'drag' needs X1 Y1 X2 Y2 in pixels";
                s.Drag(from, dragEnd, new Vec2(d[0], d[1]), new Vec2(d[2], d[3]));
                return null;
            case "key":
                if (args.Length != 1) return "'key' needs one key name";
                if (!char.IsLetter(args[0][0]) || !Enum.TryParse<KeyCode>(args[0], ignoreCase: false, out var key) || key == KeyCode.None || !Enum.IsDefined(key))
                    return $"'{args[0]}' is not a key (names as the game's key codes: Space, Enter, Escape, Left, A, Digit1...)";
                s.KeyHold(from, to ?? from + 1, key);
                return null;
            case "pad":
                if (args.Length != 1) return "'pad' needs buttons joined with + (A+Start), or on or off";
                if (args[0] is "on" or "off")
                {
                    if (to != null) return "'pad on' and 'pad off' take one frame, not a span";
                    s.PadConnected(from, args[0] == "on");
                    return null;
                }
                var buttons = GamepadButtons.None;
                foreach (var part in args[0].Split('+'))
                {
                    if (part.Length == 0 || !char.IsLetter(part[0]) || !Enum.TryParse<GamepadButtons>(part, ignoreCase: false, out var b) || b == GamepadButtons.None || !Enum.IsDefined(b))
                        return $"'{part}' is not a gamepad button (A, B, X, Y, DPadUp, Start, LeftBumper...)";
                    buttons |= b;
                }
                s.PadHold(from, to ?? from + 1, buttons);
                return null;
            case "stick":
                if (to != null) return "'stick' takes one frame, not a span";
                if (!Numbers(args, 2, out var k) || Math.Abs(k[0]) > 1 || Math.Abs(k[1]) > 1) return "'stick' needs X Y, each from -1 to 1";
                s.PadStick(from, k[0], k[1]);
                return null;
            case "focus":
                if (to != null) return "'focus' takes one frame, not a span";
                if (args.Length != 1 || args[0] is not ("on" or "off")) return "'focus' needs on or off";
                s.Focus(from, args[0] == "on");
                return null;
            default:
                return $"'{verb}' is not an action (down, move, up, hold, drag, key, pad, stick, focus)";
        }
    }

    static bool TryFrames(string word, out int from, out int? to)
    {
        to = null;
        int dash = word.IndexOf('-');
        if (dash < 0) return Frame(word, out from);
        if (!Frame(word[..dash], out from) || !Frame(word[(dash + 1)..], out int end) || end <= from) return false;
        to = end;
        return true;
    }

    static bool Frame(string word, out int frame) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 1;

    static bool Numbers(ReadOnlySpan<string> words, int count, out float[] values)
    {
        values = new float[count];
        if (words.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return false;
        return true;
    }
}
