using System.Globalization;

namespace Skyslope.Game;

/// <summary>A place as the game writes it everywhere: 1st, 2nd, 3rd, 4th.</summary>
public static class PlaceText
{
    static readonly string[] Made = ["0th", "1st", "2nd", "3rd", "4th", "5th", "6th", "7th", "8th", "9th"];

    /// <summary>The place with its English suffix; made once for small places, so shown places allocate nothing.</summary>
    public static string Of(int place)
    {
        if (place >= 0 && place < Made.Length) return Made[place];
        int tens = place % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
