/*
 * Checks how RetentionAnalytics stores the date of the first run and which later starts log a
 * retention day. StartAt plays one start of the game under a chosen clock, culture and stored
 * text, and hands back the log messages with the text stored afterwards. A test that needs two
 * starts passes the text from the first into the second.
 */
using System.Globalization;
using Skyslope.Platform;

namespace Skyslope.Game.Tests;

public sealed class RetentionAnalyticsTests
{
    /// <summary>
    /// The late hour matters: less than three hours remain until midnight, so half a day later is
    /// already the next calendar day.
    /// </summary>
    static readonly DateTime FirstRun = new(2026, 3, 30, 21, 15, 42);

    // Starts the component once at `now` with the given stored text (null: nothing stored) and returns the log lines.
    static (List<string> lines, string stored) StartAt(DateTime now, string? stored, string culture = "en-US")
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var log = new MemoryLog();
            var host = new HeadlessHost(log);
            if (stored != null) PrefsStore.SetString(RetentionAnalytics.FirstRunDateKey, stored);
            var r = new GameObject("Retention").AddComponent<RetentionAnalytics>();
            // The clock must be replaced before the step, since the component does its work during
            // that step.
            r._now = () => now;
            host.Step();
            return (log.Lines.Select(l => l.Message).ToList(), PrefsStore.GetString(RetentionAnalytics.FirstRunDateKey));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when the start throws;
            // otherwise later tests on this thread would run under it.
            CultureInfo.CurrentCulture = previous;
        }
    }

    static string Stored(DateTime when) => when.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    // The form earlier versions stored: the general date format of the device's culture.
    static string OldForm(DateTime when, string culture = "en-US") => when.ToString("G", CultureInfo.GetCultureInfo(culture));

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")] // another calendar altogether
    public void FirstStart_StoresTheDateInOneFixedForm_WhateverTheCulture_AndLogsNothing(string culture)
    {
        var (lines, stored) = StartAt(FirstRun, null, culture);
        Assert.Empty(lines);
        Assert.Equal("2026-03-30T21:15:42", stored);
    }

    [Fact]
    public void StoredDate_KeepsItsDay_WhenTheCultureChanges()
    {
        var (_, stored) = StartAt(FirstRun, null, "de-DE");
        var (lines, after) = StartAt(FirstRun.AddDays(3), stored, "en-US");
        Assert.Equal(new[] { "Day 3 Retention" }, lines);
        Assert.Equal(stored, after);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void OldFormDate_IsStillRead_AndStoredAnewInTheFixedForm(string culture)
    {
        // The two cultures order the date differently, month first in en-US and day first in
        // de-DE, so the old text is read under the culture that wrote it.
        var (lines, stored) = StartAt(FirstRun.AddDays(7), OldForm(FirstRun, culture), culture);
        Assert.Equal(new[] { "Day 7 Retention" }, lines);
        Assert.Equal(Stored(FirstRun), stored);
    }

    [Theory]
    [InlineData(0.1, null)]
    [InlineData(0.5, "Day 1 Retention")] // the next calendar day, not yet a whole day on
    [InlineData(1, "Day 1 Retention")]
    [InlineData(1.2, null)] // two calendar days on
    [InlineData(2, null)]
    [InlineData(3, "Day 3 Retention")]
    [InlineData(7, "Day 7 Retention")]
    [InlineData(8, null)]
    [InlineData(32, null)] // a month on, on the day of the month after the first run
    public void LaterStart_LogsTheRetentionDay_ItFallsOn(double daysLater, string? expected)
    {
        // Calendar days are counted, not spans of 24 hours: 0.1 day on is 23:39 the same evening,
        // 0.5 is 09:15 on the 31st and logs day 1, while 1.2 is 02:03 on 1 April, two dates on,
        // and logs nothing.
        var (lines, stored) = StartAt(FirstRun.AddDays(daysLater), Stored(FirstRun));
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, lines);
        Assert.Equal(Stored(FirstRun), stored);
    }

    [Fact]
    public void UnreadableStoredDate_IsReported_AndTodayCountsAsTheFirstRun()
    {
        var (lines, stored) = StartAt(FirstRun, "not a date");
        // Exactly one line means the report comes alone, with no retention message for the day
        // that now counts as the first.
        var line = Assert.Single(lines);
        Assert.Contains("not a date", line);
        Assert.Contains(RetentionAnalytics.FirstRunDateKey, line);
        Assert.Equal(Stored(FirstRun), stored);
    }

    [Theory]
    [InlineData(9999, 12, 31)]
    [InlineData(2027, 1, 1)]
    public void StoredDateInTheFuture_IsReported_AndTodayCountsAsTheFirstRun(int year, int month, int day)
    {
        // The last second of 9999 lies at the very end of the DateTime range, where adding even
        // one day would overflow.
        var (lines, stored) = StartAt(FirstRun, Stored(new DateTime(year, month, day, 23, 59, 59)));

        var line = Assert.Single(lines);
        Assert.Contains("lies in the future", line);
        Assert.Equal(Stored(FirstRun), stored);
    }
}
