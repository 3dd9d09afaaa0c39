using System.Globalization;

namespace Skyslope.Game;

/// <summary>A place as the game writes it everywhere, on the race screen and the results board alike: 1st, 2nd, 3rd, 4th.</summary>
public static class PlaceText
{
    static readonly string[] Made = MakeSmall();

    static string[] MakeSmall()
    {
        var made = new string[65];
        for (int place = 0; place < made.Length; place++) made[place] = place.ToString(CultureInfo.InvariantCulture) + Suffix(place);
        return made;
    }

    /// <summary>The place with its suffix; made once for the places a race can show, so shown places allocate nothing.</summary>
    public static string Of(int place) =>
        place >= 0 && place < Made.Length ? Made[place] : place.ToString(CultureInfo.InvariantCulture) + Suffix(place);

    /// <summary>
    /// The game's one suffix rule: "st", "nd" and "rd" for 1, 2 and 3 alone, "th" for every other place (21th too; a
    /// race has five riders, so the screens never meet one).
    /// </summary>
    public static string Suffix(int place) => place switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };
}
