/*
 * Runs the client library against the embedded backend in a temporary data folder, then reads the
 * backend's SQLite file directly to see what was stored. The backend must start first, because its
 * URL becomes the library's host setting; the library is then started on the host's main thread. A
 * second test takes the same steps with no backend and expects no URL, no database file and an
 * uninitialised library.
 */
using Kalmoro;
using Microsoft.Data.Sqlite;
using Quenzel.Desktop;
using Quenzel.Desktop.Options;
using Quenzel.Engine;

namespace Quenzel.Desktop.Tests.Unit;

public class ClientLibraryStartupTests
{
    /// <summary>
    /// Opens an unpooled connection for each count, so disposing it lets go of the file. SQLite
    /// returns COUNT(*) as a 64-bit integer, hence the cast to long; a missing table throws instead
    /// of counting as zero.
    /// </summary>
    private static long Count(string database, string table)
    {
        using var connection = new SqliteConnection("Data Source=" + database + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void The_embedded_backend_holds_the_devices_account_app_account_and_events_after_a_run()
    {
        using var folder = new TempFolder("quenzel-wiring-");
        var dataDir = folder.Path;
        var database = Path.Combine(dataDir, ClientLibraryStartup.DatabaseFileName);
        try
        {
            // The startup is disposed before the host, and both before the final counts, which
            // therefore read what remains in the file after shutdown.
            using (var host = new HeadlessHost(dataDir))
            using (var startup = new ClientLibraryStartup(new DesktopOptions { DataDirectory = dataDir }, "utm_source=desktop"))
            {
                startup.StartBackend();
                Assert.StartsWith("http://127.0.0.1:", startup.BackendUrl, StringComparison.Ordinal);
                host.OnMain(startup.StartClientLibrary);
                Assert.True(KalmoroSdk.Instance.IsInit);
                Assert.Equal(startup.BackendUrl, KalmoroSdk.Instance.KalmoroConfig!.SdkHost);
                Assert.False(KalmoroSdk.Instance.KalmoroConfig.IsDebug);

                host.Run(() => UserManager.Instance.FirstLoginTask, TimeSpan.FromSeconds(20), advanceTime: false);
                host.Run(() => KalmoroSdk.Instance.LogEvent("DesktopRun"), TimeSpan.FromSeconds(20), advanceTime: false);
                // Polls for the rows themselves, since they may be written after the calls above
                // have finished.
                host.WaitFor(() => Count(database, "events") >= 2 && Count(database, "install_referrers") >= 1);
            }

            Assert.Equal(1, Count(database, "accounts"));
            Assert.Equal(1, Count(database, "app_accounts"));
            Assert.True(Count(database, "events") >= 2);
            Assert.Equal(1, Count(database, "install_referrers"));
        }
        finally
        {
            // Pooled connections hold the database open; the folder can go only after they close.
            SqliteConnection.ClearAllPools();
        }
    }

    [Fact]
    public void With_no_backend_the_library_stays_unstarted()
    {
        using var host = new HeadlessHost();
        using var startup = new ClientLibraryStartup(new DesktopOptions { DataDirectory = host.DataDir, Backend = BackendChoice.None });

        startup.StartBackend();
        host.OnMain(startup.StartClientLibrary);

        Assert.Null(startup.BackendUrl);
        Assert.False(KalmoroSdk.Instance.IsInit);
        Assert.False(File.Exists(Path.Combine(host.DataDir, ClientLibraryStartup.DatabaseFileName)));
    }
}
