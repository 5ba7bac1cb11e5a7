using Quenzel.Engine;

/// <summary>
/// Where the seven-day reward stands, shared by both seven-day views: the row due now and whether today's row
/// is already claimed. Kept in two keys: the day index (0 to 6) and the day of the year of the last claim.
/// </summary>
public static class Day7Progress
{
    public const string TotalKey = "day7_total";
    public const string DaysKey = "day7_days";
    public const int DayCount = 7;

    /// <summary>The state on the device's current local date.</summary>
    public static Day7State Read() => At(Time.Now);

    /// <summary>The state on a given local date.</summary>
    public static Day7State At(DateTime today)
    {
        // Nothing claimed yet: Day 1 is due, whatever the date.
        if (!Prefs.HasKey(DaysKey)) return new Day7State(0, false);

        var total = Prefs.GetInt(TotalKey);
        var last = Prefs.GetInt(DaysKey);
        var day = today.DayOfYear;
        if (day == last) return new Day7State(total, true);
        return IsNextDay(day, last, today.Year) ? new Day7State(total + 1 > DayCount - 1 ? 0 : total + 1, false) : new Day7State(0, false);
    }

    /// <summary>Records a claim of the row with that index on the device's current local date.</summary>
    public static void Claim(int dayIndex)
    {
        Prefs.SetInt(TotalKey, dayIndex);
        Prefs.SetInt(DaysKey, Time.Now.DayOfYear);
    }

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
