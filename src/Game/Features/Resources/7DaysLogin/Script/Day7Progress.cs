using System.Globalization;
using Quenzel.Engine;

/// <summary>
/// Where the seven-day reward stands, shared by both seven-day views: the row due now and whether today's row
/// is already claimed. Kept in the day index (0 to 6) and the day of the year of the last claim, and beside them
/// the full local date of the last claim, so that a clock set back never makes a new day.
/// </summary>
public static class Day7Progress
{
    public const string TotalKey = "day7_total";
    public const string DaysKey = "day7_days";
    public const string DateKey = "day7_date";
    public const string DateFormat = "yyyy-MM-dd";
    public const int DayCount = 7;

    /// <summary>The state on the device's current local date.</summary>
    public static Day7State Read() => At(Time.Now);

    /// <summary>The state on a given local date.</summary>
    public static Day7State At(DateTime today)
    {
        // Nothing claimed yet: Day 1 is due, whatever the date.
        if (!Prefs.HasKey(DaysKey)) return new Day7State(0, false);

        var total = Prefs.GetInt(TotalKey);
        if (total < 0)
        {
            // No claim stores a row below Day 1: the save is damaged, and the sequence starts again.
            DamagedPrefs.Warn(TotalKey, string.Format(CultureInfo.InvariantCulture,
                "holds {0}, before Day 1; the seven days start again at Day 1.", total));
            return new Day7State(0, false);
        }
        if (LastClaimDate() is { } last)
        {
            // A day on or before the last claim's date is that claim's day: the clock went back, not on.
            var days = today.Date.Subtract(last).TotalDays;
            return days <= 0 ? new Day7State(total, true) : days == 1 ? Next(total) : new Day7State(0, false);
        }

        // Saves from before the full date was kept: only the day numbers.
        var lastDay = Prefs.GetInt(DaysKey);
        var day = today.DayOfYear;
        if (day == lastDay) return new Day7State(total, true);
        return IsNextDay(day, lastDay, today.Year) ? Next(total) : new Day7State(0, false);
    }

    /// <summary>Records a claim of the row with that index on the device's current local date.</summary>
    public static void Claim(int dayIndex)
    {
        var today = Time.Now;
        Prefs.SetInt(TotalKey, dayIndex);
        Prefs.SetInt(DaysKey, today.DayOfYear);
        Prefs.SetString(DateKey, today.ToString(DateFormat, CultureInfo.InvariantCulture));
    }

    private static Day7State Next(int total) => new(total + 1 > DayCount - 1 ? 0 : total + 1, false);

    // Written culture-independent, so a change of the device's region format cannot make it unreadable; a text
    // that still does not read leaves the day numbers alone to decide.
    private static DateTime? LastClaimDate() =>
        Prefs.HasKey(DateKey) && DateTime.TryParseExact(Prefs.GetString(DateKey), DateFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.None, out var date) ? date : null;

    // Only day numbers are stored, so the day after a claim is the next number, or 1 January after a claim on the
    // last day of the year before.
    private static bool IsNextDay(int day, int last, int year) =>
        day - last == 1 || (day == 1 && last == (DateTime.IsLeapYear(year - 1) ? 366 : 365));
}

/// <summary>The row due now (<see cref="Current"/>, 0 to 6) and whether it was claimed today.</summary>
public readonly record struct Day7State(int Current, bool ClaimedToday)
{
    public bool CanClaim(int dayIndex) => !ClaimedToday && dayIndex == Current;

    public bool IsClaimed(int dayIndex) => dayIndex < Current || (ClaimedToday && dayIndex == Current);
}
