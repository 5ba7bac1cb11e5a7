/*
 * Appends client reports to one table per kind and counts them. Each Add method names its table,
 * its own columns and their values, and the private Insert adds what the tables share: account,
 * app account and time. Rows are only added here, never merged or changed.
 */
namespace Quenzel.LocalBackend.Data;

/// <summary>What clients report: events, heartbeats, install referrers, ad revenue and attribution.</summary>
internal sealed class ReportStore(BackendDatabase database, TimeProvider clock)
{
    /// <summary>
    /// The placeholders $1, $2 and so on must stand in the same order as the column list, since
    /// Insert pairs them by position.
    /// </summary>
    public void AddEvent(Caller caller, string name, string? message) => Insert(caller,
        "events", "name, message", ("$1", name), ("$2", message));

    public void AddHeartbeat(Caller caller, int sessionPlayTime, int totalPlayTime) => Insert(caller,
        "heartbeats", "session_play_time, total_play_time", ("$1", sessionPlayTime), ("$2", totalPlayTime));

    public void AddInstallReferrer(Caller caller, string referrer) => Insert(caller,
        "install_referrers", "referrer", ("$1", referrer));

    public void AddAdRevenue(Caller caller, int adFormat, string? currency, double price, int precisionType) => Insert(caller,
        "ad_revenue", "ad_format, currency, price, precision_type", ("$1", adFormat), ("$2", currency), ("$3", price), ("$4", precisionType));

    public void AddAttribution(Caller caller, string attribution) => Insert(caller,
        "attribution_reports", "attribution", ("$1", attribution));

    /// <summary>The number of rows in one of the report tables.</summary>
    public long Count(string table) => database.Run(c =>
    {
        // A table name cannot be a SQL parameter and is put into the text below, so only these
        // exact names pass. A new report table has to be added here before it can be counted.
        if (table is not ("events" or "heartbeats" or "install_referrers" or "ad_revenue" or "attribution_reports"))
            throw new ArgumentException("Unknown report table.", nameof(table));
        using var command = c.Command($"SELECT COUNT(*) FROM {table}");
        return (long)command.ExecuteScalar()!;
    });

    // The table and column names are fixed by the callers above; only values are parameters.
    private void Insert(Caller caller, string table, string columns, params (string Name, object? Value)[] values)
    {
        var names = string.Join(", ", values.Select(v => v.Name));
        // A caller without an app account gives a null id, which is stored as NULL; the column
        // allows it.
        var parameters = values
            .Append(("$account", caller.AccountId))
            .Append(("$app", caller.AppAccount?.Id))
            .Append(("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()))
            .ToArray();
        // For a heartbeat the text becomes INSERT INTO heartbeats (account_id, app_account_id,
        // session_play_time, total_play_time, created_ms) VALUES ($account, $app, $1, $2, $now).
        database.Run(c => c.Execute(
            $"INSERT INTO {table} (account_id, app_account_id, {columns}, created_ms) VALUES ($account, $app, {names}, $now)",
            parameters));
    }
}
