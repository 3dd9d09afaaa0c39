using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game;

/// <summary>Remembers the first run's date and logs a line when the game starts one, three or seven days after it.</summary>
public sealed class RetentionAnalytics : Behaviour
{
    public const string FirstRunDateKey = "FirstRunDate";

    // Local date and time of the first run, read when the component starts.
    DateTime _firstRunDate;

    /// <summary>The local clock; tests set another.</summary>
    internal Func<DateTime> _now = static () => DateTime.Now;

    protected override void Start()
    {
        var text = PrefsStore.GetString(FirstRunDateKey, "");
        if (string.IsNullOrEmpty(text))
        {
            text = Format(_now());
            PrefsStore.SetString(FirstRunDateKey, text);
        }
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out _firstRunDate))
        {
            // Written under another date format (the device's culture changed): the stored day is lost,
            // so this run counts as the first from now on.
            Debug.LogWarning($"the stored first-run date \"{text}\" ({FirstRunDateKey}) cannot be read in the current culture; counting from today");
            _firstRunDate = _now();
            PrefsStore.SetString(FirstRunDateKey, Format(_firstRunDate));
        }
        else if (_firstRunDate > _now().AddDays(1))
        {
            // The first run cannot lie ahead (a day of slack covers clocks moved for summer time or a journey); a date
            // near the end of the calendar would not even survive the day arithmetic below.
            Debug.LogWarning($"the stored first-run date \"{text}\" ({FirstRunDateKey}) lies in the future; counting from today");
            _firstRunDate = _now();
            PrefsStore.SetString(FirstRunDateKey, Format(_firstRunDate));
        }
        DetectRetention();
    }

    // The device's general format: short date and long time of its current culture.
    static string Format(DateTime moment) => moment.ToString("G", CultureInfo.CurrentCulture);

    internal void DetectRetention()
    {
        CheckRetentionForDay(1);
        CheckRetentionForDay(3);
        CheckRetentionForDay(7);
    }

    internal void CheckRetentionForDay(int day)
    {
        var now = _now();
        int elapsedDays = (now - _firstRunDate).Days;
        if (elapsedDays >= day + 1) return;
        if (_firstRunDate.AddDays(day).Day == now.Day)
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Day {0} Retention", day));
    }
}
