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
        if (DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _firstRunDate))
        {
            // The fixed form.
        }
        else if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out _firstRunDate))
        {
            // Stored by an earlier version in the device's own date format: kept, and stored anew in the fixed form.
            PrefsStore.SetString(FirstRunDateKey, Format(_firstRunDate));
        }
        else
        {
            // Neither form (written in another culture's format before the form was fixed): the stored day is
            // lost, so this run counts as the first from now on.
            Debug.LogWarning($"the stored first-run date \"{text}\" ({FirstRunDateKey}) cannot be read; counting from today");
            _firstRunDate = _now();
            PrefsStore.SetString(FirstRunDateKey, Format(_firstRunDate));
        }
        if (_firstRunDate > _now().AddDays(1))
        {
            // The first run cannot lie ahead (a day of slack covers clocks moved for summer time or a journey); a date
            // near the end of the calendar would not even survive the day arithmetic below.
            Debug.LogWarning($"the stored first-run date \"{text}\" ({FirstRunDateKey}) lies in the future; counting from today");
            _firstRunDate = _now();
            PrefsStore.SetString(FirstRunDateKey, Format(_firstRunDate));
        }
        DetectRetention();
    }

    // Local date and time in one fixed form, whatever the device's culture, so a change of language keeps the day.
    const string StoredFormat = "yyyy-MM-dd'T'HH:mm:ss";

    static string Format(DateTime moment) => moment.ToString(StoredFormat, CultureInfo.InvariantCulture);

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
