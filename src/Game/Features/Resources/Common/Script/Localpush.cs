using Quenzel.Engine;

/// <summary>Local notifications; the desktop build schedules none.</summary>
public class Localpush : Component
{
    private string title = "Break the brick with joy!";
    private string contents = "Play right now!";

    /// <summary>The text of the reminder this component would schedule.</summary>
    public string Reminder => title + " " + contents;

    public void Init_Notification()
    {
    }

    public void SetNotification(string title, string body, int second)
    {
    }

    public void CancelAllNotification()
    {
    }

    /// <summary>The time from now to the start of the next day in UTC.</summary>
    public TimeSpan GetLeftTimeDay()
    {
        var now = Time.UtcNow;
        return now.Date.AddDays(1) - now;
    }
}
