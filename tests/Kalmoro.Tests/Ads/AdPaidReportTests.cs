/*
 * Follows paid events from two interstitial shows into analytics, through the wait for a login,
 * and on to the rows the backend stores. The scenario is disposed before the database file is
 * read.
 */
using Microsoft.Data.Sqlite;
using Quenzel.Platform;

namespace Kalmoro.Tests.Ads;

public class AdPaidReportTests
{
    [Fact]
    public void Paid_events_before_the_first_login_go_to_analytics_at_once_and_to_the_backend_after_it()
    {
        using var backend = Backend.Start();
        try
        {
            using (var s = new AdScenario(baseUrl: backend.BaseUrl))
            {
                s.UntilLoaded();
                for (var i = 0; i < 2; i++)
                {
                    var show = s.Show(AdType.Interstitial);
                    // The close button is inactive until this time has passed.
                    s.Host.RunSeconds(AdScreen.InterstitialCloseSeconds + 0.1);
                    s.Close(show);
                    // A shown ad is used up, so the next round needs the reload.
                    s.UntilLoaded();
                }

                Assert.Equal(2, AdScenario.Events("AdPaid").Count());
                Assert.Empty(backend.To("/Ads/Paid"));
                s.Host.SignIn();
                s.Host.WaitFor(() => backend.Server.CountReports("ad_revenue") == 2);
            }

            // Without pooling the file is released as soon as this connection is disposed.
            using var connection = new SqliteConnection("Data Source=" + Path.Combine(backend.Folder, "backend.db") + ";Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT ad_format, currency, price, precision_type, app_account_id FROM ad_revenue";
            using var rows = command.ExecuteReader();
            var read = new List<(long, string, double, long, bool)>();
            while (rows.Read())
                read.Add((rows.GetInt64(0), rows.GetString(1), rows.GetDouble(2), rows.GetInt64(3), !rows.IsDBNull(4)));
            // Format 0 is the interstitial; the last value says that an account id was stored.
            Assert.Equal([(0L, "USD", 0.0015, 3L, true), (0L, "USD", 0.0015, 3L, true)], read);
        }
        finally
        {
            // Pooled connections keep the database file open, so they are dropped before the
            // backend is disposed.
            SqliteConnection.ClearAllPools();
        }
    }
}
