using System.Globalization;

namespace Vorthane.Services;

/// <summary>
/// The calendar the game reads. The daily unlock compares dates, so tests must be able to say what
/// day it is; everything that asks for "today" goes through here.
/// </summary>
public static class GameClock
{
    /// <summary>The source of the current time: the system clock when a host starts; tests put their own in after.</summary>
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>Today's local date, at midnight.</summary>
    public static DateTime Today => Provider.GetLocalNow().DateTime.Date;

    /// <summary>
    /// A day as text: the date-and-time of that day's midnight in the invariant culture, so a change
    /// of the system's language between two starts cannot make the same day compare unequal.
    /// </summary>
    public static string DayText(DateTime day) => day.Date.ToString(CultureInfo.InvariantCulture);
}
