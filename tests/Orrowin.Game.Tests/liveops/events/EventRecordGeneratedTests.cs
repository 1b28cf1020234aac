/*
 * Feeds randomly damaged copies of a shipped event record through reading, building and writing
 * back. Mutate damages the text, Parse may refuse it with a JSON or format error, and what it
 * accepts goes on to TryInit and TryCreate. Any other exception escapes and fails the test.
 */
using System.Text;
using System.Text.Json;
using Orrowin.liveops.events;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>
/// Mutations of the shipped Frost record (truncations, flipped characters, forged numbers and names, dropped
/// and doubled members) give a record or the reader's documented errors, and a record read is either built or
/// refused with the fetch's line: nothing else is thrown. A few hundred cases; ORROWIN_FUZZ_ITER runs more.
/// </summary>
public sealed class EventRecordGeneratedTests
{
    /// <summary>
    /// An unset, unreadable, zero or negative value falls back to 300.
    /// </summary>
    private static readonly long s_iter = long.TryParse(Environment.GetEnvironmentVariable("ORROWIN_FUZZ_ITER"), out long n) && n > 0 ? n : 300;

    /// <summary>
    /// Numbers just past the int and long ranges or too big for a double, values of the wrong type,
    /// and names of odd form or length.
    /// </summary>
    private static readonly string[] s_forged =
    [
        "-1", "0", "2147483648", "-2147483649", "9223372036854775808", "1e400", "1.5", "null", "true", "\"\"", "\"x\"", "[]", "{}",
        "\"Level_Home\"", "\"../x\"", "\"Dragons\"", "99", "\"" + new string('a', 70) + "\"",
    ];

    /// <summary>
    /// Applies one to three rounds of damage, and stops early once the text is empty, since there
    /// is no character left to pick.
    /// </summary>
    private static string Mutate(string seed, Random random)
    {
        var sb = new StringBuilder(seed);
        int rounds = random.Next(1, 4);
        for (int r = 0; r < rounds && sb.Length > 0; r++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(5))
            {
                case 0:
                    sb.Length = at;
                    break;
                case 1:
                    sb[at] = (char)random.Next(32, 127);
                    break;
                case 2:
                    // A value after a colon replaced by a forged one.
                    int colon = sb.ToString().IndexOf(':', at);
                    if (colon > 0)
                    {
                        string text = sb.ToString();
                        // The value runs to the next comma or closing bracket, with no regard for
                        // strings or nesting: in "a":[1,2] just "[1" is replaced and ",2]" stays,
                        // which breaks the structure as well.
                        int end = colon + 1;
                        while (end < text.Length && text[end] is not (',' or '}' or ']'))
                        {
                            end++;
                        }
                        sb.Remove(colon + 1, end - colon - 1).Insert(colon + 1, s_forged[random.Next(s_forged.Length)]);
                    }
                    break;
                case 3:
                    int from = random.Next(sb.Length);
                    sb.Remove(Math.Min(at, from), Math.Abs(at - from));
                    break;
                default:
                    int start = random.Next(sb.Length);
                    // Copies up to 199 characters, cut at the end of the text.
                    int length = Math.Min(random.Next(1, 200), sb.Length - start);
                    sb.Insert(at, sb.ToString(start, length));
                    break;
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void Mutated_records_are_read_or_refused_and_never_crash()
    {
        string seed = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "events", "Frost.json"));
        int read = 0;
        for (long i = 0; i < s_iter; i++)
        {
            // The iteration number is the seed, so a failing case can be repeated.
            var random = new Random((int)i);
            string text = Mutate(seed, random);
            QoLiveEventResponse record;
            try
            {
                record = QoLiveEventJson.Parse(text);
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                continue;
            }
            read++;
            // The result is dropped because either answer is allowed; it just must not throw.
            _ = record.TryInit(out _);
            if (QoEventDefinition.TryCreate(record, null, out QoEventDefinition? def, out string error, EventRecords.At(0)))
            {
                Assert.True(def!.GetMaxLevel() >= QoLiveEventRules.k_minTiers, text);
                _ = def.GetEventState();
                _ = def.GetEventProgress(int.MaxValue);
                // What Write gives for an accepted record must be readable again.
                _ = QoLiveEventJson.Parse(QoLiveEventJson.Write(record));
            }
            else
            {
                Assert.StartsWith(QoEventDefinition.k_failedToParsePrefix, error);
            }
        }
        // Had Parse refused every mutation, the checks above would never have run.
        Assert.True(read > 0);
    }
}
