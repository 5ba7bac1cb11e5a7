/*
 * Stores one best value per leaderboard and app account, and computes rankings in SQL at read
 * time, so no rank is ever stored. Submit is an upsert that lets only a higher value through. Get
 * turns the time type into a lower bound on the record's time, picks a player or country ranking,
 * and splits the rows into the top list and the caller's own row. Both come from a single query,
 * so they agree with each other.
 */
using Kalmoro;
using Microsoft.Data.Sqlite;

namespace Quenzel.LocalBackend.Data;

/// <summary>Leaderboard records per leaderboard id: each app account's best value, ranked from 1.</summary>
internal sealed class LeaderboardStore(BackendDatabase database, TimeProvider clock)
{
    public const int TopCount = 50;
    private const int RecentDays = 7;

    /// <summary>Keeps the higher of the stored and the submitted value.</summary>
    public void Submit(int leaderboardId, int appAccountId, double value)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // With 120 stored, a submitted 90 or 120 changes nothing, while 150 replaces both value
        // and time. The time therefore says when the best value was reached, which decides ties
        // and the time windows. Comparing inside the statement spares a separate read.
        database.Run(c => c.Execute(
            "INSERT INTO leaderboard_records (leaderboard_id, app_account_id, value, updated_ms) VALUES ($l, $a, $v, $now) " +
            "ON CONFLICT (leaderboard_id, app_account_id) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms " +
            "WHERE excluded.value > leaderboard_records.value",
            ("$l", leaderboardId), ("$a", appAccountId), ("$v", value), ("$now", now)));
    }

    /// <summary>The top rows of a ranking and the caller's own row (null when the caller has none).</summary>
    public LeaderboardGetResponseApiModel Get(int leaderboardId, string? country, LeaderboardTimeType timeType,
        LeaderboardRankType rankType, AppAccountRow? me)
    {
        var since = Since(timeType);
        // A country ranking uses the requested country, else the caller's own; with neither there
        // is nothing to filter by and the list is empty. A null country passed to RankPlayers
        // means no filter.
        var rows = rankType switch
        {
            LeaderboardRankType.Global => RankPlayers(leaderboardId, since, null, me?.Id),
            LeaderboardRankType.Country when (country ?? me?.Country) is { } c => RankPlayers(leaderboardId, since, c, me?.Id),
            LeaderboardRankType.Country => [],
            _ => RankCountries(leaderboardId, since, me?.Country),
        };
        // Country rows carry no app account id, so the caller's row is found by country there and
        // by id elsewhere.
        var mine = rankType == LeaderboardRankType.ByCountry
            ? rows.FirstOrDefault(r => r.Country == me?.Country)
            : rows.FirstOrDefault(r => me != null && r.AppAccountId == me.Id);
        // The query also returns the caller's row from below the top. A caller ranked 73 yields 51
        // rows: 50 go into the list and the last only into MyRecord. A caller ranked 3 appears in
        // both.
        return new LeaderboardGetResponseApiModel
        {
            Leaderboard = rows.Where(r => r.Rank <= TopCount).ToArray(),
            MyRecord = mine,
        };
    }

    /// <summary>
    /// Gives the earliest update time, in Unix milliseconds, that still counts. Monthly starts at
    /// 00:00 UTC on the 1st, so on the 17th it spans a little over 16 days; Recently slides with
    /// the clock. The minimum value lets every record through.
    /// </summary>
    private long Since(LeaderboardTimeType timeType)
    {
        var now = clock.GetUtcNow();
        return timeType switch
        {
            LeaderboardTimeType.Monthly => new DateTimeOffset(now.Year, now.Month, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            LeaderboardTimeType.Recently => now.AddDays(-RecentDays).ToUnixTimeMilliseconds(),
            _ => long.MinValue,
        };
    }

    private List<AppLeaderboardRecord> RankPlayers(int leaderboardId, long since, string? country, int? me) => database.Run(c =>
    {
        // Filters apply before ROW_NUMBER, so ranks start at 1 within the chosen country and
        // window. Equal values get distinct ranks, the earlier one first: 90, 90, 80 rank 1, 2, 3.
        // A null $me matches no row, because a comparison with NULL is not true in SQL.
        using var command = c.Command("""
            WITH ranked AS (
                SELECT r.app_account_id, r.value, a.name, a.avatar_url, a.country,
                       ROW_NUMBER() OVER (ORDER BY r.value DESC, r.updated_ms ASC, r.app_account_id ASC) AS rank
                FROM leaderboard_records r JOIN app_accounts a ON a.id = r.app_account_id
                WHERE r.leaderboard_id = $l AND r.updated_ms >= $since AND ($country IS NULL OR a.country = $country))
            SELECT app_account_id, value, name, avatar_url, country, rank FROM ranked
            WHERE rank <= $top OR app_account_id = $me ORDER BY rank
            """, ("$l", leaderboardId), ("$since", since), ("$country", country), ("$top", TopCount), ("$me", me));
        return ReadAll(command, r =>
        {
            var id = r.GetInt32(0);
            return new AppLeaderboardRecord
            {
                AppAccountId = id,
                AppAccountProfile = new AppAccountProfile
                {
                    AppAccountId = id,
                    Name = r.GetString(2),
                    AvatarUrl = r.IsDBNull(3) ? null : r.GetString(3),
                },
                Country = r.GetString(4),
                RecordValue = r.GetDouble(1),
                Rank = r.GetInt32(5),
            };
        });
    });

    // One row per country with the sum of its players' values.
    private List<AppLeaderboardRecord> RankCountries(int leaderboardId, long since, string? myCountry) => database.Run(c =>
    {
        // Sums are formed per country before the window function ranks them: players with 100 and
        // 50 give their country 150, ahead of a single player's 140 elsewhere. Equal sums are
        // ordered by country text, so the order stays stable between calls.
        using var command = c.Command("""
            WITH ranked AS (
                SELECT a.country, SUM(r.value) AS value,
                       ROW_NUMBER() OVER (ORDER BY SUM(r.value) DESC, a.country ASC) AS rank
                FROM leaderboard_records r JOIN app_accounts a ON a.id = r.app_account_id
                WHERE r.leaderboard_id = $l AND r.updated_ms >= $since
                GROUP BY a.country)
            SELECT country, value, rank FROM ranked WHERE rank <= $top OR country = $mine ORDER BY rank
            """, ("$l", leaderboardId), ("$since", since), ("$top", TopCount), ("$mine", myCountry));
        return ReadAll(command, r => new AppLeaderboardRecord
        {
            Country = r.GetString(0),
            RecordValue = r.GetDouble(1),
            Rank = r.GetInt32(2),
        });
    });

    /// <summary>
    /// Copies the rows into a list while the database lock is still held, so nothing lazy leaves
    /// Run. The read function picks columns by position and must follow the order of the SELECT.
    /// </summary>
    private static List<T> ReadAll<T>(SqliteCommand command, Func<SqliteDataReader, T> read)
    {
        using var reader = command.ExecuteReader();
        var list = new List<T>();
        while (reader.Read())
            list.Add(read(reader));
        return list;
    }
}
