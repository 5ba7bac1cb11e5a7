using Microsoft.Data.Sqlite;
using Quenzel.Desktop.Startup;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>
/// The client library as the program starts it: from the lobby, against the loopback backend the program starts,
/// with an attribution window, link data, a deep link and an install referrer. What reaches the backend is read
/// from its database in the data folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClientLibraryWindowTests : IDisposable
{
    // Every install takes part in attribution and starts its session after one second of use.
    private const string AttributionWindowConfig = """
        { "app": {}, "branch": { "RententionDay": 7, "ConversionRate": 100, "DelaySec": 1 } }
        """;

    private const string LinkData = """{"~channel":"desktop-test","~campaign":"launch","+clicked_branch_link":true}""";

    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-library-window-");

    public ClientLibraryWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    private string DataDir => Path.Combine(folder.Path, "data");
    private string Database => Path.Combine(DataDir, BackendStart.DatabaseFileName);

    private long Scalar(string sql)
    {
        if (!File.Exists(Database)) return 0;
        using var connection = new SqliteConnection("Data Source=" + Database + ";Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        try
        {
            return (long)command.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return 0; // tables not made yet
        }
    }

    private long Events(string name) => Scalar($"SELECT COUNT(*) FROM events WHERE name = '{name}'");

    [Fact]
    public void A_start_signs_in_reports_the_referrer_starts_the_attribution_session_and_posts_it_once_without_a_BeginException()
    {
        var config = Path.Combine(folder.Path, "remote-config.json");
        File.WriteAllText(config, AttributionWindowConfig);
        using var p = DesktopProcess.Start(display.Name, "--data-dir", DataDir, "--backend-config", config,
            "--attribution-data", LinkData, "--deep-link", "https://quenzel.example/open?level=3",
            "--install-referrer", "utm_source=desktop&utm_medium=test");

        // Sign-in, the referrer, the session five seconds after one second of use, then the report.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Scalar("SELECT COUNT(*) FROM attribution_reports") == 0 && DateTime.UtcNow < deadline) Thread.Sleep(200);
        // A few seconds more: a second post or a late failure would show by now.
        Thread.Sleep(3000);
        p.Terminate();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)) == 0, p.Output + p.Errors);
        SqliteConnection.ClearAllPools();

        var output = p.Output + p.Errors;
        Assert.Empty(ProgramLog.Errors(output));
        Assert.DoesNotContain("off the main thread", output);
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM app_accounts"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM install_referrers"));
        Assert.Equal(0, Events("BeginException"));
        Assert.Equal(1, Events("BranchKickAttribution"));
        Assert.Equal(1, Events("BranchInit"));
        Assert.Equal(1, Events("BranchAttribution"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM attribution_reports"));
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM attribution_reports WHERE attribution LIKE '%desktop-test%'"));
        // The attribution service, which refuses calls off the main thread, started exactly one session.
        var serviceLog = File.ReadAllLines(Path.Combine(DataDir, "attribution-events.log"));
        Assert.Single(serviceLog, l => l.Contains(" session start ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }
}
