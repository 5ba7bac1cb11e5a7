using System.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Game.Tests;

/// <summary>
/// The level checker and the level loader on thousands of broken copies of committed levels: the checker never
/// throws, the loader throws only <see cref="InvalidDataException"/>, a file the checker passes always loads, a
/// level the checker passes is never refused, the two refuse the same levels, and no case takes long or much memory. The seed is fixed, so a failure names a case that can be run again.
/// </summary>
public class LevelFileFuzzTests
{
    private const int Seed = 20261227;
    private const int Cases = 3000;

    private static readonly string[] Values =
    [
        "null", "0", "-1", "1", "2147483647", "-2147483648", "2147483648", "99999999999999999999999", "1e400", "0.5", "-0.0",
        "\"\"", "\"a\"", "\"ab\"", "\"A\"", "\"across\"", "\"down\"", "[]", "[null]", "[[]]", "{}", "{\"a\":1}", "true", "/*c*/ 1",
    ];

    private static readonly string[] Fragments = ["{", "}", "[", "]", ",", ":", "\"", "/*", "*/", "//", "\n", "\\u0000", "e", "-", "."];

    [Fact]
    public void Broken_copies_of_committed_levels_are_reported_or_loaded_never_thrown_past_the_contract()
    {
        var levels = JObject.Parse(File.ReadAllText(Path.Combine(Puzzle.PuzzleContent.GameRoot, "Features/Resources/GameConfig/quenzel.json")))
            .Properties().ToList();
        var random = new Random(Seed);
        for (var n = 0; n < Cases; n++)
        {
            var start = random.Next(levels.Count - 3);
            var file = new JObject(levels.Skip(start).Take(1 + random.Next(3)).Select(p => new JProperty(p)));
            var text = random.Next(2) == 0 ? MutateTree(file, random) : MutateText(file.ToString(Formatting.None), random);

            var clock = Stopwatch.StartNew();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var errors = Record(n, text, () => LevelFileValidator.Validate(text));
            LevelFile? loaded = null;
            Exception? refusal = null;
            try
            {
                loaded = LevelCatalogue.Read(text);
            }
            catch (Exception e)
            {
                refusal = e;
            }
            clock.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            Assert.True(refusal is null or InvalidDataException, $"case {n}: the loader threw {refusal}\n{text}");
            Assert.True(errors.Count > 0 || loaded is not null, $"case {n}: the checker passed a file the loader refuses: {refusal?.Message}\n{text}");
            // The loader refuses the whole file exactly when the checker finds it no object of levels (a doubled key
            // or no level at all still loads).
            var fileFaults = errors.Where(e => e.LevelIndex < 0 && !e.Message.StartsWith("duplicate key", StringComparison.Ordinal)
                && e.Message != "the level file holds no levels").ToList();
            Assert.True(refusal is null == (fileFaults.Count == 0), $"case {n}: the loader says {refusal?.Message ?? "nothing"}, the checker {string.Join("; ", fileFaults)}\n{text}");
            if (loaded is not null)
            {
                // A level the checker passes plays; one the loader refuses is one the checker faults too, and the
                // levels the checker marks refused are exactly those the loader refuses.
                var faulted = errors.Select(e => e.LevelIndex).ToHashSet();
                Assert.True(loaded.Problems.Keys.All(faulted.Contains), $"case {n}: the loader refuses a level the checker passes: {string.Join("; ", loaded.Problems.Values)}\n{text}");
                var refused = errors.Where(e => e.Refused).Select(e => e.LevelIndex).Distinct().Order();
                Assert.True(refused.SequenceEqual(loaded.Problems.Keys.Order()), $"case {n}: the checker refuses {string.Join(",", refused)}, the loader {string.Join(",", loaded.Problems.Keys.Order())}\n{text}");
                Assert.Equal(Enumerable.Range(0, loaded.Levels.Count), loaded.Levels.Select(l => l.lvIndex));
            }
            // Generous bounds for a shared machine: one case takes a few milliseconds and allocates a few hundred
            // kilobytes; the benchmarks hold the exact figures.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"case {n} took {clock.Elapsed}\n{text}");
            Assert.True(allocated < 64L * 1024 * 1024, $"case {n} allocated {allocated:N0} bytes\n{text}");
        }
    }

    private static IReadOnlyList<LevelFileValidator.LevelError> Record(int n, string text, Func<IReadOnlyList<LevelFileValidator.LevelError>> check)
    {
        try
        {
            return check();
        }
        catch (Exception e)
        {
            Assert.Fail($"case {n}: the checker threw {e}\n{text}");
            throw;
        }
    }

    // One to three changes to the parsed levels: a value replaced, a member dropped or doubled, a list shortened.
    private static string MutateTree(JObject file, Random random)
    {
        for (var changes = 1 + random.Next(3); changes > 0; changes--)
        {
            var tokens = file.DescendantsAndSelf().Where(t => t is not JProperty && t.Parent is not null).ToList();
            if (tokens.Count == 0) break;
            var token = tokens[random.Next(tokens.Count)];
            switch (random.Next(4))
            {
                case 0:
                    token.Replace(JToken.Parse(Values[random.Next(Values.Length)].Replace("/*c*/ ", "", StringComparison.Ordinal)));
                    break;
                case 1 when token.Parent is JProperty member:
                    member.Remove();
                    break;
                case 2 when token.Parent is JArray list:
                    list.Add(token.DeepClone());
                    break;
                case 3 when token is JContainer { Count: > 0 } container:
                    container.Last!.Remove();
                    break;
                default:
                    token.Replace(JToken.Parse(Values[random.Next(Values.Length)].Replace("/*c*/ ", "", StringComparison.Ordinal)));
                    break;
            }
        }
        var text = file.ToString(Formatting.None);
        // Sometimes a comment before a value, which both readers skip.
        return random.Next(4) == 0 ? InsertAt(text, text.IndexOf(':', random.Next(text.Length)), ": /*c*/") : text;
    }

    // One to three changes to the text: a span cut out or doubled, a JSON fragment or value put in, the end cut off.
    private static string MutateText(string text, Random random)
    {
        for (var changes = 1 + random.Next(3); changes > 0 && text.Length > 0; changes--)
        {
            var at = random.Next(text.Length);
            var span = Math.Min(text.Length - at, 1 + random.Next(12));
            text = random.Next(5) switch
            {
                0 => text.Remove(at, span),
                1 => text.Insert(at, text.Substring(at, span)),
                2 => text.Insert(at, Fragments[random.Next(Fragments.Length)]),
                3 => text.Insert(at, Values[random.Next(Values.Length)]),
                _ => text[..at],
            };
        }
        return text;
    }

    private static string InsertAt(string text, int colon, string replacement) =>
        colon < 0 ? text : text[..colon] + replacement + text[(colon + 1)..];
}
