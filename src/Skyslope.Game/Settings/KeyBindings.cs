using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>
/// The keys of each race action: two slots an action, a key in one slot at most. Escape (pause and back), F12
/// (screenshot), G and H (fast and normal time) and M (mute) keep their own meaning and cannot be bound.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();

    /// <summary>Every action, in the order the settings screen lists them.</summary>
    public static ReadOnlySpan<InputAction> Actions => AllActions;

    readonly KeyCode[] _keys = new KeyCode[AllActions.Length * Slots];

    public KeyBindings() => ResetToDefaults();

    /// <summary>The key in <paramref name="slot"/> (0 or 1) of <paramref name="action"/>, or <see cref="KeyCode.None"/>.</summary>
    public KeyCode Get(InputAction action, int slot) => _keys[Index(action, slot)];

    /// <summary>The default key of a slot.</summary>
    public static KeyCode Default(InputAction action, int slot) => (action, slot) switch
    {
        (InputAction.Start, 0) => KeyCode.Space,
        (InputAction.SteerLeft, 0) => KeyCode.Left,
        (InputAction.SteerLeft, 1) => KeyCode.A,
        (InputAction.SteerRight, 0) => KeyCode.Right,
        (InputAction.SteerRight, 1) => KeyCode.D,
        (InputAction.Glide, 0) => KeyCode.Up,
        (InputAction.Glide, 1) => KeyCode.W,
        (InputAction.Land, 0) => KeyCode.Down,
        (InputAction.Land, 1) => KeyCode.S,
        (InputAction.Pause, 0) => KeyCode.P,
        _ => KeyCode.None,
    };

    public void ResetToDefaults()
    {
        foreach (var action in AllActions)
            for (int slot = 0; slot < Slots; slot++) _keys[Index(action, slot)] = Default(action, slot);
    }

    /// <summary>Keys with a fixed meaning of their own.</summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.None or KeyCode.Escape or KeyCode.F12 or KeyCode.G or KeyCode.H or KeyCode.M;

    /// <summary>
    /// Puts <paramref name="key"/> into a slot; a slot elsewhere that held it is emptied, so one key never does two
    /// things. Returns the action that lost the key, or null. Reserved keys are refused.
    /// </summary>
    public InputAction? Bind(InputAction action, int slot, KeyCode key)
    {
        if (IsReserved(key)) throw new ArgumentException($"{key} cannot be bound: it keeps its own meaning", nameof(key));
        InputAction? lost = null;
        foreach (var other in AllActions)
            for (int s = 0; s < Slots; s++)
            {
                int i = Index(other, s);
                if (_keys[i] != key || (other == action && s == slot)) continue;
                _keys[i] = KeyCode.None;
                if (other != action) lost = other;
            }
        _keys[Index(action, slot)] = key;
        Compact(action);
        if (lost is InputAction l) Compact(l);
        return lost;
    }

    /// <summary>Copies the slots of every action from <paramref name="source"/>.</summary>
    internal void CopyFrom(KeyBindings source)
    {
        Array.Copy(source._keys, _keys, _keys.Length);
    }

    public bool IsHeld(InputState input, InputAction action)
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            var key = _keys[Index(action, slot)];
            if (key != KeyCode.None && input.GetKey(key)) return true;
        }
        return false;
    }

    public bool WentDown(InputState input, InputAction action)
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            var key = _keys[Index(action, slot)];
            if (key != KeyCode.None && input.GetKeyDown(key)) return true;
        }
        return false;
    }

    /// <summary>Whether any slot of any action holds <paramref name="key"/>.</summary>
    public bool IsBound(KeyCode key)
    {
        if (key == KeyCode.None) return false;
        for (int i = 0; i < _keys.Length; i++) if (_keys[i] == key) return true;
        return false;
    }

    /// <summary>The stored form of an action's keys: names joined by commas ("Left,A").</summary>
    public string Format(InputAction action)
    {
        var first = Get(action, 0);
        var second = Get(action, 1);
        if (second == KeyCode.None) return first == KeyCode.None ? "" : first.ToString();
        return first.ToString() + "," + second.ToString();
    }

    /// <summary>Reads a stored form (empty for no keys); false with the problem when a name is unknown, reserved, repeated or there are too many.</summary>
    public static bool TryParse(string text, out KeyCode first, out KeyCode second, out string problem)
    {
        first = second = KeyCode.None;
        problem = "";
        // An action whose keys all went to other actions is stored empty.
        if (text.Trim().Length == 0) return true;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > Slots)
        {
            problem = $"needs one or two key names separated by a comma, not \"{text}\"";
            return false;
        }
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Enum.TryParse<KeyCode>(parts[i], ignoreCase: false, out var key) || !Enum.IsDefined(key) || int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                problem = $"names an unknown key \"{parts[i]}\"";
                return false;
            }
            if (IsReserved(key))
            {
                problem = $"names {key}, which cannot be bound";
                return false;
            }
            if (i == 0) first = key;
            else if (key == first)
            {
                problem = $"names {key} twice";
                return false;
            }
            else second = key;
        }
        problem = "";
        return true;
    }

    /// <summary>Sets both slots of an action from a stored form already checked with <see cref="TryParse"/>, taking its keys from other actions.</summary>
    internal void SetBoth(InputAction action, KeyCode first, KeyCode second)
    {
        for (int slot = 0; slot < Slots; slot++) _keys[Index(action, slot)] = KeyCode.None;
        if (first != KeyCode.None) Bind(action, 0, first);
        if (second != KeyCode.None) Bind(action, 1, second);
    }

    /// <summary>The key as the interface names it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "-",
        KeyCode.Left => "\u2190",
        KeyCode.Right => "\u2192",
        KeyCode.Up => "\u2191",
        KeyCode.Down => "\u2193",
        KeyCode.Space => "SPACE",
        KeyCode.Enter => "ENTER",
        KeyCode.Backspace => "BACKSPACE",
        KeyCode.LeftShift => "L-SHIFT",
        KeyCode.RightShift => "R-SHIFT",
        KeyCode.LeftControl => "L-CTRL",
        KeyCode.RightControl => "R-CTRL",
        KeyCode.LeftAlt => "L-ALT",
        KeyCode.RightAlt => "R-ALT",
        KeyCode.PageUp => "PAGE UP",
        KeyCode.PageDown => "PAGE DOWN",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Apostrophe => "'",
        KeyCode.Minus => "-",
        KeyCode.Equal => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        KeyCode.Grave => "`",
        KeyCode.KeypadEnter => "PAD ENTER",
        >= KeyCode.Digit0 and <= KeyCode.Digit9 => ((char)('0' + (key - KeyCode.Digit0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "PAD " + (char)('0' + (key - KeyCode.Keypad0)),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>An action's keys as the interface names them ("\u2190 / A").</summary>
    public string Describe(InputAction action)
    {
        var first = Get(action, 0);
        var second = Get(action, 1);
        if (second == KeyCode.None) return KeyName(first);
        if (first == KeyCode.None) return KeyName(second);
        return KeyName(first) + " / " + KeyName(second);
    }

    // A lone key always sits in the first slot, so the screen and the stored form read the same.
    void Compact(InputAction action)
    {
        int a = Index(action, 0), b = Index(action, 1);
        if (_keys[a] == KeyCode.None && _keys[b] != KeyCode.None)
        {
            _keys[a] = _keys[b];
            _keys[b] = KeyCode.None;
        }
    }

    static int Index(InputAction action, int slot)
    {
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot), slot, "an action has two slots, 0 and 1");
        return (int)action * Slots + slot;
    }
}
