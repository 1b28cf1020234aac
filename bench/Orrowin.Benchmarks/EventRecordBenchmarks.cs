using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.liveops.events;

namespace Orrowin.Benchmarks;

/// <summary>
/// Accepting a live-event record as a server sends it: a 30 KB record (six tiers, four gacha sizes with many
/// items, twenty points rules of five factors, texts in a dozen languages) parsed, checked and built into its
/// definition. Goal: well under a frame (a millisecond) on the main thread, where acceptance runs.
/// </summary>
[MemoryDiagnoser]
public class EventRecordBenchmarks
{
    private string m_text = "";

    /// <summary>The 30 KB record's text (after <see cref="Setup"/>), for the fetch's own benchmarks.</summary>
    internal string RecordText => m_text;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        sb.Append("{\"ID\":\"Bench_1\",\"Name\":\"Level_Event_Frost\",\"TeaserStartDateTimestamp\":1,\"StartDateTimestamp\":2,\"EndDateTimestamp\":3,");
        sb.Append("\"RewardData\":{\"Tiers\":[");
        for (int i = 0; i < 6; i++)
        {
            sb.Append(i > 0 ? "," : "").Append("{\"Tier\":").Append((i + 1) * 100).Append(",\"RewardObjectID\":\"Chest_Wood_1\"}");
        }
        sb.Append("]},\"GachaData\":{\"GachaTierMap\":{");
        string[] sizes = ["small", "medium", "large", "extra_large"];
        for (int s = 0; s < sizes.Length; s++)
        {
            sb.Append(s > 0 ? "," : "").Append('"').Append(sizes[s]).Append("\":{\"PrefabName\":\"Chest_Event_Small\",\"Cost\":10,\"MinResource\":1,\"MaxResource\":9,\"MinRewards\":1,\"MaxRewards\":3,\"Items\":[");
            for (int i = 0; i < 40; i++)
            {
                sb.Append(i > 0 ? "," : "").Append("{\"RewardId\":\"Magic_Coin_2_Root\",\"Weight\":").Append(i + 1).Append(",\"Quantity\":2}");
            }
            sb.Append("]}");
        }
        sb.Append("}},\"CurrencyToPrefabNameDict\":{\"1\":\"EventPoint_1\",\"5\":\"EventPoint_5\",\"25\":\"EventPoint_25\"},\"Localizations\":{");
        string[] langs = ["en", "de", "es", "fr", "it", "pt", "ru", "ja", "ko", "zh", "tr", "pl"];
        for (int k = 0; k < 8; k++)
        {
            sb.Append(k > 0 ? "," : "").Append("\"text_").Append(k).Append("\":{");
            for (int l = 0; l < langs.Length; l++)
            {
                sb.Append(l > 0 ? "," : "").Append('"').Append(langs[l]).Append("\":\"[63020B]Frost[-] festival text ").Append(k).Append(" with some words\"");
            }
            sb.Append('}');
        }
        sb.Append("},\"CustomParameters\":{\"levelName\":\"Level_Event_Frost\",\"actionRewards\":[");
        for (int r = 0; r < 20; r++)
        {
            sb.Append(r > 0 ? "," : "").Append("{\"Action\":\"Match\",\"Multipliers\":[");
            for (int m = 0; m < 5; m++)
            {
                sb.Append(m > 0 ? "," : "").Append("{\"Category\":\"Dragons\",\"BreedRarity\":\"Rare\",\"Level\":").Append(m).Append(",\"CurrencyMultiplier\":2}");
            }
            sb.Append("]}");
        }
        sb.Append("]}}");
        while (sb.Length < 30_000)
        {
            sb.Insert(1, "\"Padding" + sb.Length + "\":\"" + new string('x', 200) + "\",");
        }
        m_text = sb.ToString();
    }

    [Benchmark]
    public QoEventDefinition? Accept30KbRecord()
    {
        QoLiveEventResponse record = QoLiveEventJson.Parse(m_text);
        record.init();
        return QoEventDefinition.TryCreate(record, null, out QoEventDefinition? definition, out _, static () => DateTime.UnixEpoch) ? definition : null;
    }
}
