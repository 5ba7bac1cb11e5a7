/*
 * Fixes the exact message text that each LogEvent overload sends to the backend, and the typed
 * values that reach the analytics service. Each row of Cases pairs a kind with its expected text,
 * and Log turns that kind into a call, so a new row needs a matching arm in Log. The theory runs
 * under a German culture to show that number formatting does not depend on the current one.
 */
using System.Globalization;
using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Events;

public class MessageTextTests
{
    /// <summary>
    /// Doubles keep a decimal point or an exponent, so 2.0 stays distinct from the integer 2. The
    /// long fractions fit one rule: 15 significant digits if they parse back to the same value,
    /// otherwise 17. Thus 0.1 stays short, while 1.0 / 3 cut to 15 digits would be a different
    /// number and gets 17. In the string row the quote, backslash, newline and U+2028 are escaped
    /// but é is not. A call with a name only sends an empty text, whereas an empty array sends
    /// "{}".
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "string", @"{""K"":""a\""b\\c\n\u2028é""}" },
        { "null string", @"{""K"":null}" },
        { "long", @"{""K"":9223372036854775807}" },
        { "int", @"{""Score"":5}" },
        { "negative int", @"{""Score"":-5}" },
        { "double 2", @"{""Score"":2.0}" },
        { "double 0.5", @"{""Score"":0.5}" },
        { "double 1e20", @"{""Score"":1E+20}" },
        { "double 0.00001", @"{""Score"":1E-05}" },
        { "double 0.1+0.2", @"{""Score"":0.30000000000000004}" },
        { "double 1/3", @"{""Score"":0.33333333333333331}" },
        { "double 0.1+0.7", @"{""Score"":0.79999999999999993}" },
        { "double 0.1", @"{""Score"":0.1}" },
        { "double -0.0", @"{""Score"":-0.0}" },
        { "array double 1/3", @"{""Ratio"":0.33333333333333331}" },
        { "name only", "" },
        { "empty array", "{}" },
        { "array", @"{""Level"":3,""Score"":2.0,""Name"":""x""}" },
    };

    /// <summary>
    /// The kind is a key rather than the value itself because the argument's static type picks the
    /// overload. An unknown kind throws instead of quietly logging something else.
    /// </summary>
    private static Task Log(string kind) => kind switch
    {
        "string" => EventManager.Instance.LogEvent("E", "K", "a\"b\\c\n\u2028é"),
        "null string" => EventManager.Instance.LogEvent("E", "K", (string)null!),
        "long" => EventManager.Instance.LogEvent("E", "K", long.MaxValue),
        "int" => EventManager.Instance.LogEvent("E", "Score", 5),
        "negative int" => EventManager.Instance.LogEvent("E", "Score", -5),
        "double 2" => EventManager.Instance.LogEvent("E", "Score", 2.0),
        "double 0.5" => EventManager.Instance.LogEvent("E", "Score", 0.5),
        "double 1e20" => EventManager.Instance.LogEvent("E", "Score", 1e20),
        "double 0.00001" => EventManager.Instance.LogEvent("E", "Score", 0.00001),
        "double 0.1+0.2" => EventManager.Instance.LogEvent("E", "Score", 0.1 + 0.2),
        "double 1/3" => EventManager.Instance.LogEvent("E", "Score", 1.0 / 3),
        "double 0.1+0.7" => EventManager.Instance.LogEvent("E", "Score", 0.1 + 0.7),
        "double 0.1" => EventManager.Instance.LogEvent("E", "Score", 0.1),
        "double -0.0" => EventManager.Instance.LogEvent("E", "Score", -0.0),
        "array double 1/3" => EventManager.Instance.LogEvent("E", [new EventParameter("Ratio", 1.0 / 3)]),
        "name only" => EventManager.Instance.LogEvent("E"),
        "empty array" => EventManager.Instance.LogEvent("E", Array.Empty<EventParameter>()),
        "array" => EventManager.Instance.LogEvent("E",
            [new EventParameter("Level", 3), new EventParameter("Score", 2.0), new EventParameter("Name", "x")]),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_overload_sends_its_text_whatever_the_culture(string kind, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 0.5 as "0,5", which would break the JSON if the current culture were used.
        // The finally block restores the old culture even after a failed assertion.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var backend = Backend.Quiet();
            using var host = new HeadlessHost();
            Pipeline.Start(host, backend);
            host.SignIn();

            host.OnMain(() => Log(kind));
            host.WaitFor(() => backend.LoggedEvents().Count == 1);

            Assert.Equal(("E", expected), backend.LoggedEvents()[0]);
            host.WaitFor(() => Analytics.Events.Count == 1 && AttributionService.CustomEvents.Count == 1);
            Assert.Equal("E", Analytics.Events[0].Name);
            Assert.Equal(["E"], AttributionService.CustomEvents);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// No sign-in is needed here, since analytics receives events without one.
    /// </summary>
    [Fact]
    public void The_analytics_service_gets_the_same_parameters_with_ints_widened_to_64_bits()
    {
        using var backend = Backend.Quiet();
        using var host = new HeadlessHost();
        Pipeline.Start(host, backend);

        host.OnMain(() =>
        {
            EventManager.Instance.LogEvent("One", "Score", 5);
            EventManager.Instance.LogEvent("Two",
                [new EventParameter("Level", 3), new EventParameter("Big", long.MinValue), new EventParameter("Ratio", 0.25), new EventParameter("Name", "n")]);
        });
        host.WaitFor(() => Analytics.Events.Count == 2);

        var one = Analytics.Events.Single(e => e.Name == "One");
        // Boxed numbers are equal only if their types match, so 5L fails against a boxed int 5 and
        // the widening is really tested.
        Assert.Equal(("Score", (object?)5L), (one.Parameters[0].Name, one.Parameters[0].Value));
        var two = Analytics.Events.Single(e => e.Name == "Two");
        // Compares as a sequence, so parameters must also keep the order in which they were
        // passed.
        Assert.Equal(
            [("Level", (object?)3L), ("Big", long.MinValue), ("Ratio", 0.25), ("Name", "n")],
            two.Parameters.Select(p => (p.Name, p.Value)));
    }
}
