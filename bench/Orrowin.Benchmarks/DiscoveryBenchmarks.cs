using BenchmarkDotNet.Attributes;
using Orrowin.data;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.Benchmarks;

/// <summary>
/// The discovery list on the camp's map: the check every new board object makes for a member already known (goal:
/// no allocation), the discovery record gathered over 2,000 definitions (the shipped ones and made-up members to
/// reach that many), and opening the menu on a chain of 12 members (the items made, laid out, then cleared).
/// </summary>
[MemoryDiagnoser]
public class DiscoveryBenchmarks
{
    private const int k_definitions = 2000;
    private const int k_chainSize = 12;
    private const string k_chainName = "Chain/BenchDiscovery";

    private HudBench m_bench = null!;
    private DrawnObject m_known = null!;
    private Menu_ItemsDiscovered m_menu = null!;
    private MatchObjectDefinition m_chainHead = null!;

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        MatchObjectDefinition known = MatchObjectDefinition.Definitions["Dreamflower_1"];
        known.m_discoveryState = DiscoveryItemStateID.Discovered;
        m_known = DrawnObject.Create(known, CreateReason.Default);

        for (int i = MatchObjectDefinition.Definitions.Count; i < k_definitions; i++)
        {
            string name = "BenchDiscovery_" + i;
            MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition
            {
                PrefabName = name,
                HasChain = true,
                m_discoveryState = (i % 3) switch { 0 => DiscoveryItemStateID.Discovered, 1 => DiscoveryItemStateID.JustDiscoveredAndUnlockable, _ => DiscoveryItemStateID.Undiscovered },
            };
        }

        // A chain of 12 members shown with the shipped flowers' pictures, the first ones known, one waiting.
        var chain = new DiscoveryChain();
        for (int i = 1; i <= k_chainSize; i++)
        {
            var member = new MatchObjectDefinition
            {
                PrefabName = "Dreamflower_" + ((i - 1) % 5 + 1),
                HasChain = true,
                EnglishChainName = k_chainName + DiscoveryChain.k_englishSuffix,
                ChainPosition = i,
                VisibleLevel = i,
                m_discoveryState = i < 4 ? DiscoveryItemStateID.Discovered : i == 4 ? DiscoveryItemStateID.JustDiscoveredAndUnlockable : DiscoveryItemStateID.Undiscovered,
            };
            chain.Add(member);
            if (i == 4)
            {
                m_chainHead = member;
            }
        }
        DiscoveryChain.DiscoveryChains[k_chainName + DiscoveryChain.k_englishSuffix] = chain;
        m_menu = InLevel_UIEventHandler.Current?.DiscoveryMenu ?? Menu_ItemsDiscovered.Create(m_bench.Host, null);
        m_bench.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();

    /// <summary>1,000 creations of a known member asking whether they are a discovery.</summary>
    [Benchmark]
    public void TryItemDiscovered_KnownObject()
    {
        for (int i = 0; i < 1000; i++)
        {
            Menu_ItemsDiscovered.TryItemDiscovered(m_known);
        }
    }

    /// <summary>The lazy file's record: every definition's state read once.</summary>
    [Benchmark]
    public SaveData_ObjectDefState LazyRecord_2000Definitions() => Menu_ItemsDiscovered.itemsDiscoveredLazySave.GetSaveData();

    /// <summary>The menu opened on the 12-member chain, two frames for its layout and focus, then closed and cleared.</summary>
    [Benchmark]
    public int OpenChainMenu_12Members()
    {
        m_menu.ShowFor(m_chainHead, DiscoveryMenuTypeID.ChainInfo);
        m_bench.Frame();
        m_bench.Frame();
        int shown = m_menu.GridChildren.Count;
        m_menu.CloseAndClear();
        return shown;
    }
}
