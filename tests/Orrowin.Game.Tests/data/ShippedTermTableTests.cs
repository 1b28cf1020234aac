using System.Reflection;
using System.Text;

namespace Orrowin.Game.Tests.data;

/// <summary>The term tables built into the game: a key given twice silently loses one of its texts; every English text is written.</summary>
[Collection(RunsBeside.Others + nameof(ShippedTermTableTests))]
public sealed class ShippedTermTableTests
{
    [Fact]
    public void No_shipped_term_table_gives_a_key_twice()
    {
        Assembly game = typeof(Orrowin.data.LocalizationPackage).Assembly;
        var repeats = new List<string>();
        foreach (string resource in game.GetManifestResourceNames().Where(r => r.StartsWith("terms/", StringComparison.Ordinal)))
        {
            using var reader = new StreamReader(game.GetManifestResourceStream(resource)!, Encoding.UTF8);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (string line in reader.ReadToEnd().Split('\n'))
            {
                int tab = line.IndexOf('\t');
                if (line.Length > 0 && line[0] != '#' && tab > 0 && !seen.Add(line[..tab]))
                {
                    repeats.Add(resource + ": " + line[..tab]);
                }
            }
        }
        Assert.Empty(repeats);
    }

    [Fact]
    public void Every_english_text_is_written_out_and_none_is_chinese()
    {
        // A text that only repeats its key ("Purchase Fail Title") was never written; a Chinese one was never translated.
        List<string> faults = Orrowin.Game.Tests.Driver.PlayerTexts.English
            .Where(t => Orrowin.Game.Tests.Driver.PlayerTexts.IsPlaceholderText(t.Key, t.Value) || t.Value.Any(c => c is >= '\u4e00' and <= '\u9fff'))
            .Select(t => t.Key + "\t" + t.Value).ToList();
        Assert.Empty(faults);
    }
}
