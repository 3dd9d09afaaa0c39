using System.Globalization;

namespace Skyslope.Desktop.Cli;

/// <summary>
/// A fault put into one race of a batch on purpose (<c>--fault RACE:throw|hang</c>), so that tests can show the
/// batch reports it and goes on: the race throws, or stops answering, two seconds of game time in.
/// </summary>
public sealed record RaceFault(int Race, bool Hang)
{
    const long AtFrame = 120;

    public static RaceFault? Parse(string? text)
    {
        if (text == null) return null;
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int race) || race < 1) return null;
        return text[(colon + 1)..] switch
        {
            "throw" => new RaceFault(race, Hang: false),
            "hang" => new RaceFault(race, Hang: true),
            _ => null,
        };
    }

    public void AfterFrame(long frame)
    {
        if (frame != AtFrame) return;
        if (Hang) Thread.Sleep(Timeout.Infinite);
        throw new InvalidOperationException($"fault put into race {Race} on purpose");
    }
}
