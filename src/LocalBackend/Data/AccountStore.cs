using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Quenzel.LocalBackend.Data;

/// <summary>An app account with its profile and its current session.</summary>
internal sealed record AppAccountRow(int Id, int AccountId, string Name, string? AvatarUrl, string Country, int SessionId);

/// <summary>Device accounts with their bearer tokens, and app accounts with sessions and profiles.</summary>
internal sealed class AccountStore(BackendDatabase database, TimeProvider clock, string defaultCountry)
{
    private const string AppAccountColumns = "id, account_id, name, avatar_url, country, session_id";

    /// <summary>Creates a device account and returns its id and its new random bearer token.</summary>
    public (int AccountId, string Token) Register(string deviceId, int os, string? osString)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var id = database.Run(c => c.Insert(
            "INSERT INTO accounts (device_id, os, os_string, token_hash, created_ms) VALUES ($d, $o, $s, $t, $now)",
            ("$d", deviceId), ("$o", os), ("$s", osString), ("$t", HashToken(token)), ("$now", NowMs())));
        return (checked((int)id), token);
    }

    /// <summary>The account a bearer token belongs to, or null.</summary>
    public int? FindAccount(string token) => database.Run(c =>
    {
        using var command = c.Command("SELECT id FROM accounts WHERE token_hash = $t", ("$t", HashToken(token)));
        return command.ExecuteScalar() is long id ? (int?)checked((int)id) : null;
    });

    /// <summary>
    /// Opens a new session on the account's app account for <paramref name="appKey"/>, creating it on the
    /// first request. A non-zero <paramref name="requestedId"/> must name that same app account.
    /// </summary>
    public AppAccountRow OpenSession(int accountId, string appKey, int requestedId, int platform, string? appVersion)
    {
        return database.Run(c =>
        {
            using var transaction = c.BeginTransaction();
            var row = QueryAppAccount(c, "account_id = $a AND app_key = $k", ("$a", accountId), ("$k", appKey));
            if (requestedId != 0 && row?.Id != requestedId)
                throw BackendError.AppAccountNotExists();
            var session = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            if (row == null)
            {
                var id = c.Insert(
                    "INSERT INTO app_accounts (account_id, app_key, name, country, session_id, platform, app_version, last_seen_ms) " +
                    "VALUES ($a, $k, '', $c, $s, $p, $v, $now)",
                    ("$a", accountId), ("$k", appKey), ("$c", defaultCountry), ("$s", session), ("$p", platform),
                    ("$v", appVersion), ("$now", NowMs()));
                c.Execute("UPDATE app_accounts SET name = $n WHERE id = $id", ("$n", "Player" + id), ("$id", id));
            }
            else
            {
                c.Execute(
                    "UPDATE app_accounts SET session_id = $s, platform = $p, app_version = $v, last_seen_ms = $now WHERE id = $id",
                    ("$s", session), ("$p", platform), ("$v", appVersion), ("$now", NowMs()), ("$id", row.Id));
            }
            row = QueryAppAccount(c, "account_id = $a AND app_key = $k", ("$a", accountId), ("$k", appKey))!;
            transaction.Commit();
            return row;
        });
    }

    /// <summary>
    /// The caller's app account: the one whose session the request names, else the account's most recently
    /// seen one (requests made before this process's account request carry session 0); null when it has none.
    /// </summary>
    public AppAccountRow? FindAppAccount(int accountId, int sessionId) => database.Run(c =>
        (sessionId != 0 ? QueryAppAccount(c, "account_id = $a AND session_id = $s", ("$a", accountId), ("$s", sessionId)) : null)
        ?? QueryAppAccount(c, "account_id = $a ORDER BY last_seen_ms DESC, id DESC LIMIT 1", ("$a", accountId)));

    public void SetName(int appAccountId, string name) =>
        database.Run(c => c.Execute("UPDATE app_accounts SET name = $n WHERE id = $id", ("$n", name), ("$id", appAccountId)));

    public void SetAvatarUrl(int appAccountId, string? avatarUrl) =>
        database.Run(c => c.Execute("UPDATE app_accounts SET avatar_url = $u WHERE id = $id", ("$u", avatarUrl), ("$id", appAccountId)));

    private static AppAccountRow? QueryAppAccount(SqliteConnection c, string where, params (string, object?)[] parameters)
    {
        using var command = c.Command($"SELECT {AppAccountColumns} FROM app_accounts WHERE {where}", parameters);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new AppAccountRow(
            reader.GetInt32(0), reader.GetInt32(1), reader.GetString(2),
            reader.IsDBNull(3) ? null : reader.GetString(3), reader.GetString(4), reader.GetInt32(5));
    }

    // Only a digest of each token is kept, so the database alone lets no one sign in.
    private static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private long NowMs() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
