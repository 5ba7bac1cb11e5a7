/*
 * Checks that the client reads an answer of exactly ApiManager.MaxAnswerBytes and fails the call
 * on a longer one. Each test has a CannedBackend serve an oversized or padded answer on the
 * leaderboard route, starts the library against it through Get, and compares the exact failure
 * text. FailedGet ties the exception to the log line, so both must carry the same message. With a
 * Content-Length the message names the real size; without one it can say no more than "over" the
 * limit.
 */
using System.Globalization;
using System.Text;
using Quenzel.Engine;

namespace Kalmoro.Tests;

/// <summary>Answers longer than the client reads, from a loopback server, with and without a Content-Length.</summary>
public class AnswerLimitTests
{
    private const string Route = WireRoutes.LeaderboardGet;
    /// <summary>
    /// The small valid answer for requests other than the ranking, so that start-up does not run
    /// into the limit itself.
    /// </summary>
    private static readonly string Ok = CannedBackend.Seal("{\"Payload\":{}}");

    private static string Limit => ApiManager.MaxAnswerBytes.ToString(CultureInfo.InvariantCulture);

    private static (int, string) Answer(string path, string ranking) => (200, path == Route ? ranking : Ok);

    private static LeaderboardGetResponseApiModel? Get(HeadlessHost host, CannedBackend canned)
    {
        Sdk.Start(host, canned.BaseUrl);
        return host.Await(() => KalmoroSdk.Instance.LeaderboardGet(3, null, LeaderboardTimeType.AllTime, LeaderboardRankType.Global, 50));
    }

    // The failure, and the one line the client logs about the answer.
    private static string FailedGet(HeadlessHost host, CannedBackend canned)
    {
        // ThrowsAny also accepts derived exceptions; the error code below is what tells this
        // failure from other HTTP failures.
        var failure = Assert.ThrowsAny<HttpRequestException>(() => Get(host, canned));
        Assert.Equal(HttpRequestError.ConfigurationLimitExceeded, failure.HttpRequestError);
        // The request's own log line names the route too and is left out, so Single proves that
        // the failure was logged exactly once.
        var logged = Assert.Single(host.LogTexts, t => t.Contains(" " + Route + " ", StringComparison.Ordinal) && !t.Contains("ApiRequest: ", StringComparison.Ordinal));
        Assert.Equal("[ApiManager] - " + failure.Message, logged);
        return failure.Message;
    }

    // A three-record ranking envelope, padded with blanks after its JSON to exactly the given size.
    private static string PaddedRanking(int bytes)
    {
        // A blank is one byte in UTF-8, so the missing bytes equal the blanks to add: a 400-byte
        // envelope padded to 1000 gets 600. An envelope already longer than the target would make
        // the string constructor throw.
        var envelope = CannedBackend.Seal(HostileRanking.Answer(3));
        return envelope + new string(' ', bytes - Encoding.UTF8.GetByteCount(envelope));
    }

    /// <summary>
    /// A null size means the answer must be read. Otherwise it is a format for the size in the
    /// message: {0} is the limit, for an answer without a length, and {1} the real byte count, for
    /// one with it.
    /// </summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(0, true, null)]
    [InlineData(1, false, "over {0}")]
    [InlineData(1, true, "{1}")]
    public void An_answer_of_the_limit_is_read_and_one_byte_more_fails_the_call(int pastLimit, bool sendLength, string? size)
    {
        var bytes = ApiManager.MaxAnswerBytes + pastLimit;
        var ranking = PaddedRanking(bytes);
        using var canned = new CannedBackend(path => Answer(path, ranking), sendLength);
        using var host = new HeadlessHost();

        if (size is null)
        {
            Assert.Equal([1, 2, 3], Get(host, canned)!.Leaderboard!.Select(r => r.Rank));
            return;
        }
        var expected = "Answer too large: " + Route + " " + string.Format(CultureInfo.InvariantCulture, size, Limit, bytes) + " bytes, limit " + Limit;
        Assert.Equal(expected, FailedGet(host, canned));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ranking_of_a_hundred_thousand_records_fails_the_call_with_its_size(bool sendLength)
    {
        var ranking = CannedBackend.Seal(HostileRanking.Answer(100_000));
        using var canned = new CannedBackend(path => Answer(path, ranking), sendLength);
        using var host = new HeadlessHost();

        var size = sendLength ? Encoding.UTF8.GetByteCount(ranking).ToString(CultureInfo.InvariantCulture) : "over " + Limit;
        Assert.Equal("Answer too large: " + Route + " " + size + " bytes, limit " + Limit, FailedGet(host, canned));
        // The refused answer must not be counted as an answer received.
        Assert.Equal(0, host.CountAnswers(Route));
    }

    [Fact]
    public void A_chunked_answer_without_end_is_read_no_further_than_the_limit()
    {
        // 256 MiB, far more than a client that stops at the limit would take.
        const long bodyBytes = 256L * 1024 * 1024;
        using var canned = CannedBackend.Endless(Route, bodyBytes, path => (200, Ok));
        using var host = new HeadlessHost();

        Assert.Equal("Answer too large: " + Route + " over " + Limit + " bytes, limit " + Limit, FailedGet(host, canned));
        // The client hangs up; what the server got out before that is the limit and the sockets' buffers.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!canned.ClientLeft && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.True(canned.ClientLeft);
        // The client must have been sent at least the limit to notice the excess. The upper bound,
        // 64 MiB, leaves room for socket buffers yet shows that the body was not read to its end.
        Assert.InRange(canned.BytesSent, ApiManager.MaxAnswerBytes, bodyBytes / 4);
    }
}
