using Quenzel.Engine;

namespace Quenzel.Platform.Tests;

public class ServiceStandInTests
{
    public static TheoryData<string> OffMainCalls => ["analytics event", "user id", "attribution event", "session"];

    [Theory]
    [MemberData(nameof(OffMainCalls))]
    public void A_call_off_the_main_thread_is_refused_counted_and_logged(string call)
    {
        using var host = new HeadlessHost();
        Action action = call switch
        {
            "analytics event" => () => Analytics.LogEvent("E"),
            "user id" => () => Analytics.SetUserId("u"),
            "attribution event" => () => AttributionService.SendCustomEvent("E"),
            _ => () => AttributionService.InitSession((_, _, _) => { }),
        };

        // Recorded on the worker so that the exception does not end the process; Join makes sure
        // the value is set before it is read.
        Exception? error = null;
        var worker = new Thread(() => error = Record.Exception(action));
        worker.Start();
        worker.Join();

        Assert.IsType<InvalidOperationException>(error);
        // One service is called per case, so the two counters must add up to 1.
        Assert.Equal(1, Analytics.MainThreadRule.Violations + AttributionService.MainThreadRule.Violations);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("off the main thread", StringComparison.Ordinal));
        Assert.Empty(Analytics.Events);
        Assert.Empty(AttributionService.CustomEvents);
    }

    [Fact]
    public void Custom_events_are_recorded_and_written_one_line_each()
    {
        using var host = new HeadlessHost();
        host.OnMain(() =>
        {
            AttributionService.SendCustomEvent("GameStart");
            AttributionService.SendCustomEvent("odd\r\nname");
        });

        Assert.Equal(["GameStart", "odd\r\nname"], AttributionService.CustomEvents);
        var lines = File.ReadAllLines(Path.Combine(host.DataDir, AttributionService.LogFileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" custom-event GameStart", lines[0]);
        Assert.EndsWith(@" custom-event odd\u000d\u000aname", lines[1]);
    }

    public static TheoryData<string> Histories => ["analytics events", "attribution custom events"];

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_long_session_keeps_only_the_latest_calls_in_memory_oldest_first(string history)
    {
        using var host = new HeadlessHost();
        // Picks the limit, the sender and the reader of one history so that the same steps test
        // both. The casts give the lambdas of the first branch a type, which var could not infer.
        var (limit, send, read) = history == "analytics events"
            ? (Analytics.EventHistoryLimit, (Action<string>)(n => Analytics.LogEvent(n)), (Func<IReadOnlyList<string>>)(() => [.. Analytics.Events.Select(e => e.Name)]))
            : (AttributionService.CustomEventHistoryLimit, AttributionService.SendCustomEvent, () => AttributionService.CustomEvents);

        host.OnMain(() =>
        {
            // Sends three more than the limit, E0 to E(limit + 2). The three oldest, E0 to E2,
            // must fall out, leaving E3 first.
            for (var i = 0; i < limit + 3; i++) send("E" + i);
        });

        var kept = read();
        Assert.Equal(limit, kept.Count);
        Assert.Equal("E3", kept[0]);
        Assert.Equal("E" + (limit + 2), kept[^1]);
    }

    [Fact]
    public void A_service_record_is_written_through_one_open_file_whatever_the_rate()
    {
        // HandlesTo counts through /proc/self/fd, which Linux provides.
        if (!OperatingSystem.IsLinux()) return;
        // The test's own folder outlives the host, so a handle left open still names the file afterwards.
        using var folder = new TempFolder();
        var first = Path.Combine(folder.Path, Analytics.LogFileName);
        using (var host = new HeadlessHost(folder.Path))
        {
            host.OnMain(() =>
            {
                for (var i = 0; i < 2000; i++) Analytics.LogEvent("E" + i);
            });
            // Read while the host is still open, so the lines must have reached the file without
            // waiting for it to close. The handle count then shows that 2000 events shared one
            // open file.
            Assert.Equal(2000, File.ReadAllLines(first).Length);
            Assert.Equal(1, HandlesTo(first));

            // A record removed while the program runs is made again, not written into the removed file.
            File.Delete(first);
            host.OnMain(() => Analytics.LogEvent("after"));
            Assert.EndsWith(" event after {}", Assert.Single(File.ReadAllLines(first)));
        }

        Assert.True(File.Exists(first));
        // Disposing the host must close the record; the file itself remains because the folder is
        // the test's own.
        Assert.Equal(0, HandlesTo(first));

        // A new host has its own data folder, so its one event must land there and not follow the
        // path of the earlier record.
        using var next = new HeadlessHost();
        next.OnMain(() => Analytics.LogEvent("next"));
        Assert.Single(File.ReadAllLines(Path.Combine(next.DataDir, Analytics.LogFileName)));
    }

    // The open handles of this process on the file.
    private static int HandlesTo(string path) =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Count(fd =>
        {
            try
            {
                // An entry here is a symbolic link whose target is the path of the open file, so
                // this compares full path texts. For a removed file Linux adds " (deleted)" to the
                // target, so such a handle is not counted.
                return fd.LinkTarget == path;
            }
            catch (IOException)
            {
                return false; // the handle closed while it was read
            }
        });

    [Fact]
    public void Service_records_are_the_users_alone_and_one_that_cannot_be_written_costs_the_call_nothing()
    {
        // Unix file modes are not supported on Windows.
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var analytics = Path.Combine(host.DataDir, Analytics.LogFileName);
        File.WriteAllText(analytics, "");
        // The record already exists and is readable by others. Writing to it must narrow the mode
        // to the owner, not merely create new files that way.
        File.SetUnixFileMode(analytics, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        // A directory in the attribution record's place: every write to it fails.
        Directory.CreateDirectory(Path.Combine(host.DataDir, AttributionService.LogFileName));

        host.OnMain(() =>
        {
            Analytics.LogEvent("E");
            AttributionService.SendCustomEvent("A");
            AttributionService.SendCustomEvent("B");
        });

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(analytics));
        Assert.Equal(["A", "B"], AttributionService.CustomEvents);
        // Two writes fail but one warning is expected, so a lasting fault does not fill the log.
        // Both events are still kept in memory.
        Assert.Single(host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains(AttributionService.LogFileName, StringComparison.Ordinal));
    }

    [Fact]
    public void Sessions_answer_in_a_later_frame_on_the_main_thread_with_scripted_then_launch_data()
    {
        using var host = new HeadlessHost();
        LaunchOptions.Apply(null, @"{""~channel"":""ads"",""level"":4}");
        // One scripted result is queued. The first session uses it up, and the restart then falls
        // back to the launch data.
        AttributionService.ScriptSessions(AttributionSessionResult.Failure("offline"));
        var answers = new List<(string? Json, int Controls, string? Error, bool OnMain)>();
        // The count is -1 when no link properties are given, which keeps that case apart from an
        // empty set. The failed session below is expected to give 0, an empty set.
        void Callback(AttributionObject? a, LinkProperties? l, string? e) =>
            answers.Add((a?.ToJsonString(), l?.ControlParams.Count ?? -1, e, MainThread.IsCurrent));

        host.OnMain(() =>
        {
            AttributionService.InitSession(Callback);
            // Still inside the call's own frame: the callback must not run before InitSession has
            // returned and a frame has passed.
            Assert.Empty(answers);
        });
        host.Step();
        host.OnMain(() => AttributionService.ReInitSession(Callback));
        host.Step();

        Assert.Equal([(null, 0, "offline", true), (@"{""~channel"":""ads"",""level"":4}", 2, null, true)], answers);
        Assert.Equal((1, 1), (AttributionService.SessionStarts, AttributionService.SessionRestarts));
    }

    [Fact]
    public void Without_launch_data_a_desktop_session_finds_nothing()
    {
        using var host = new HeadlessHost();
        LinkProperties? found = null;
        // Starts with a text, so the null check below passes only if the callback ran and
        // overwrote it.
        string? error = "unset";
        host.OnMain(() => AttributionService.InitSession((_, l, e) => (found, error) = (l, e)));
        host.Step();

        Assert.Null(error);
        Assert.Empty(found!.ControlParams);
    }

    /// <summary>
    /// The rows are text that is no JSON, an array in place of an object, a repeated key, and
    /// content after the object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData(@"{""a"":1,""a"":2}")]
    [InlineData(@"{""a"":1} 2")]
    public void Bad_launch_options_are_reported_and_ignored(string attributionData)
    {
        using var host = new HeadlessHost();
        LaunchOptions.Apply("relative/path", attributionData);

        // The relative link and the attribution data are judged separately, one warning for each.
        // Start-up data that fails leaves no link to deliver and no control parameters.
        Assert.Equal(2, host.Logs.Count(l => l.Level == LogLevel.Warning));
        var received = new List<ReceivedLink>();
        DynamicLinks.LinkReceived += (_, e) => received.Add(e.ReceivedLink);
        LinkProperties? found = null;
        host.OnMain(() => AttributionService.InitSession((_, l, _) => found = l));
        host.Step();
        Assert.Empty(received);
        Assert.Empty(found!.ControlParams);
    }

    [Fact]
    public void A_link_given_before_anyone_listens_goes_to_the_first_handler_once()
    {
        using var host = new HeadlessHost();
        // Applied while nobody listens, so the link has to be held until a handler is added.
        LaunchOptions.Apply("quenzel://open?level=3", null);
        var first = new List<string>();
        var second = new List<string>();

        DynamicLinks.LinkReceived += (_, e) => first.Add(e.ReceivedLink.Url.OriginalString);
        DynamicLinks.LinkReceived += (_, e) => second.Add(e.ReceivedLink.Url.OriginalString);
        DynamicLinks.DeliverLink("https://quenzel.example/x");

        // The first handler receives the held link on subscribing and the later one as it comes.
        // The second was added after the held link had been handed over, so it sees just the later
        // one.
        Assert.Equal(["quenzel://open?level=3", "https://quenzel.example/x"], first);
        Assert.Equal(["https://quenzel.example/x"], second);
    }

    /// <summary>
    /// A reader that turned date-like texts into dates could lose the +02:00 offset, the seven
    /// fraction digits or the bare day form when writing them back. The JSON and the control
    /// parameter must both equal the input.
    /// </summary>
    [Theory]
    [InlineData(@"{""+click_timestamp"":""2025-01-01T10:00:00+02:00"",""~channel"":""ads""}", "+click_timestamp", "2025-01-01T10:00:00+02:00")]
    [InlineData(@"{""when"":""2025-06-30T23:59:59.1234567Z""}", "when", "2025-06-30T23:59:59.1234567Z")]
    [InlineData(@"{""day"":""2025-01-01""}", "day", "2025-01-01")]
    public void Link_data_keeps_date_like_texts_as_they_were_given(string json, string key, string text)
    {
        var result = AttributionSessionResult.FromJson(json);

        Assert.Equal(json, result.Attribution!.ToJsonString());
        Assert.Equal(text, result.LinkProperties.ControlParams[key]);
    }

    /// <summary>
    /// Content after the object is refused even when it is a second, empty object, and a comment in
    /// between does not hide it. A repeated key is refused too, so neither value is silently
    /// preferred.
    /// </summary>
    [Theory]
    [InlineData(@"[1]")]
    [InlineData(@"{""a"":1} x")]
    [InlineData(@"{""a"":1} {}")]
    [InlineData(@"{""a"":1} /* note */ {}")]
    [InlineData(@"{""a"":1,""a"":2}")]
    public void Link_data_that_is_not_one_JSON_object_alone_is_refused(string json)
    {
        Assert.Throws<FormatException>(() => AttributionSessionResult.FromJson(json));
    }

    [Fact]
    public void Link_data_may_end_with_comments()
    {
        // Comments are not content, so a block comment and a line comment that runs to the end of
        // the text are both accepted after the object.
        var result = AttributionSessionResult.FromJson(@"{""a"":""b""} /* one */ // two");

        Assert.Equal("b", result.LinkProperties.ControlParams["a"]);
    }
}
