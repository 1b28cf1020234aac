/*
 * Times card draws for decision eggs from one category of 1,000 made-up definitions. Setup resets
 * the static data, registers the definitions and their category, loads a purchase history, and
 * only then makes the contents and slot rows that refer to the category by name. The draws go
 * through the static drop manager, directly for single cards and through the decision egg manager
 * for a choice of three.
 */
using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.eggbank;
using Orrowin.economy.shops;
using Orrowin.shell;

namespace Orrowin.Benchmarks;

/// <summary>
/// A decision egg's card over a category of 1,000 objects: a plain draw, a draw weighed by the purchase history
/// (half the objects bought), and the three cards of a fresh choice with their acceptability redraws.
/// </summary>
[MemoryDiagnoser]
public class EggBankBenchmarks
{
    private QoEggBankEggContentData m_plain = null!;
    private QoEggBankEggContentData m_weighted = null!;

    [GlobalSetup]
    public void Setup()
    {
        DesignData.ResetStaticFields();
        EconomyDataLoad.ResetStaticFields();
        // A fixed seed makes the random draws start from the same point in each run.
        Globals.Seed(7);
        var category = new List<MatchObjectDefinition>();
        var bought = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < 1000; i++)
        {
            var def = new MatchObjectDefinition { PrefabName = "Card_" + i };
            MatchObjectDefinition.Definitions[def.PrefabName] = def;
            category.Add(def);
            if (i % 2 == 0)
            {
                // Only even cards are bought, 1 to 7 times each: card 8 gets 1 + 8 % 7 = 2, and
                // card 7 has no entry.
                bought[def.PrefabName] = 1 + i % 7;
            }
        }
        MatchObjectDefinition.CategoryObjects["BenchCards"] = category;
        PurchaseHistoryManager.InitFromSaveData(bought);
        m_plain = new QoEggBankEggContentData("BenchCards", SpecialSelector.None, 1f);
        m_weighted = new QoEggBankEggContentData("BenchCards", SpecialSelector.PurchasedWeighted, 1f);
        foreach (EggContentSlot slot in new[] { EggContentSlot.Decision1, EggContentSlot.Decision2, EggContentSlot.Decision3 })
        {
            QoEggBankItemDropManager.AddContentRow(slot, "BenchCards", SpecialSelector.PurchasedWeighted, 1f);
        }
    }

    [Benchmark]
    public string? PlainDraw() => QoEggBankItemDropManager.ResolveContent(m_plain, true);

    [Benchmark]
    public string? WeightedDraw() => QoEggBankItemDropManager.ResolveContent(m_weighted, true);

    [Benchmark]
    public string? ThreeCardsOfAFreshChoice()
    {
        // Clears the manager's static state first, so that each invocation chooses its three cards
        // afresh.
        QoDecisionEggManager.ResetStaticFields();
        QoDecisionEggManager.GetEgg(EggContentSlot.Decision1);
        QoDecisionEggManager.GetEgg(EggContentSlot.Decision2);
        return QoDecisionEggManager.GetEgg(EggContentSlot.Decision3);
    }
}
