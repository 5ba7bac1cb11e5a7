using System.Globalization;
using System.Text;
using Kalmoro;

namespace Quenzel.TestSupport;

/// <summary>Leaderboard answers no backend of ours sends: very many records, very long names.</summary>
public static class HostileRanking
{
    public const string MyName = "Me";

    /// <summary>
    /// The decrypted "/Leaderboard/Get" answer with <paramref name="count"/> records ranked from 1 (each with a
    /// nested member the client does not know), then <c>Payload1</c> and <c>MyRecord</c> after the list.
    /// </summary>
    public static string Answer(int count, Func<int, string>? name = null, Func<int, string>? country = null)
    {
        var text = new StringBuilder("{\"Payload\":{\"Leaderboard\":[");
        for (var i = 1; i <= count; i++)
        {
            if (i > 1) text.Append(',');
            text.Append(CultureInfo.InvariantCulture,
                $"{{\"Country\":{WireJson.Serialize(country?.Invoke(i) ?? "US")},\"AppAccountProfile\":{{\"Name\":{WireJson.Serialize(name?.Invoke(i) ?? "p" + i)}}},")
                .Append(CultureInfo.InvariantCulture, $"\"RecordValue\":{count - i},\"Rank\":{i},\"Extra\":[{{\"a\":[1,{{\"b\":null}}]}},\"]\"]}}");
        }
        text.Append(CultureInfo.InvariantCulture, $"],\"Payload1\":\"after\",\"MyRecord\":{{\"AppAccountProfile\":{{\"Name\":\"{MyName}\"}},\"Rank\":{count}}}}}}}");
        return text.ToString();
    }
}
