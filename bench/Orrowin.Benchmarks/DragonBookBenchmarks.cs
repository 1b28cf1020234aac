using BenchmarkDotNet.Attributes;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.liveops.dragonbook;
using Orrowin.objects;

namespace Orrowin.Benchmarks;

/// <summary>
/// The dragon book over a crowded camp: 3,000 live dragons of the shipped kinds, 200 more held in homes and a
/// breed table of 150 breeds (the shipped ones first). Measured: building the book, a full refresh (every
/// item's merge information, each kind counted once through the cache), the badge's recount, and opening the
/// dialog with 60 tabs and a page of 40 cards. Goal: the refresh and the recount grow with the objects, not
/// with objects times kinds.
/// </summary>
[MemoryDiagnoser]
public class DragonBookBenchmarks
{
    private HudBench m_bench = null!;
    private DragonBook m_book = null!;
    private DragonBookView m_view = null!;
    private readonly ModalDialogDefinition m_definition = ModalDialogDefinition.Create(DragonBookView.k_prefabName);

    [GlobalSetup]
    public void Setup()
    {
        m_bench = new HudBench();
        MonsterDefinition[] kinds = MatchObjectDefinition.Definitions.Values.OfType<MonsterDefinition>().Where(d => d.m_locKey_Chain.StartsWith("Chain/Dragon_", StringComparison.Ordinal)).ToArray();
        for (int i = 0; i < 3000; i++)
        {
            DrawnObject dragon = DrawnObject.Create(kinds[i % kinds.Length], CreateReason.Default);
            dragon.SetRootPosition(new System.Numerics.Vector2(i % 60 * 0.2f, i / 60 * 0.2f));
            dragon.MainInitialization();
        }
        for (int i = 0; i < 200; i++)
        {
            ulong guid = 9_000_000UL + (ulong)i;
            Monster.InActiveMonsters[guid] = new MonsterInfo { Guid = guid, Definition = kinds[i % kinds.Length], State = MonsterStateID.Sleep };
        }
        m_bench.Frame();
        List<DragonBreed> breeds = GameData.breeds.ToList();
        for (int i = breeds.Count; i < 150; i++)
        {
            breeds.Add(new DragonBreed("Chain/Bench_" + i, "Builder", RarityID.Common, "Chain/Bench_" + i, 100 + i));
        }
        GameData.breeds = breeds.ToArray();
        m_book = DragonBookBuilder.BuildBook(null);

        // The dialog over 60 breeds, its open page holding 40 cards.
        var canvas = new SceneObject(m_bench.Host, "BookCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        DragonBookView.Register();
        GameData.breeds = breeds.Take(60).ToArray();
        SceneObject dialog = PrefabDB.GetPrefab(DragonBookView.k_prefabName)!.Instantiate(canvas);
        m_view = dialog.GetComponent<DragonBookView>()!;
        m_view.InitFromDefinition(m_definition);
        m_bench.Frame();
    }

    /// <summary>The book made from the owned objects (3,200) and the 150 breeds.</summary>
    [Benchmark]
    public DragonBook BuildBook() => DragonBookBuilder.BuildBook(null);

    /// <summary>A refresh of every tab and card: the cache emptied once, then each item's merge information.</summary>
    [Benchmark]
    public int FullRefresh()
    {
        DragonBook.ClearMergeInfoCache();
        int mergeable = 0;
        foreach (DragonBookItem item in m_book.itemsByGuid.Values)
        {
            mergeable += m_book.GetMergeInfo(item.prefab) != DragonBookItem.MergeInfo.None ? 1 : 0;
        }
        return mergeable;
    }

    /// <summary>The badge's count over the same camp (one recount, as a merge of 15 inputs asks for).</summary>
    [Benchmark]
    public int BadgeRecount() => DrawnObject.CountMergesForDragonBookPIP();

    /// <summary>Opening the dialog: 60 tabs filled and the open page's 40 cards made and filled, one frame.</summary>
    [Benchmark]
    public void OpenBook()
    {
        DragonBookTabView[] tabs = m_view.GetTabs();
        DragonBookController controller = m_view.Controller!;
        controller.UpdateTabViews(tabs, controller.book.GetBreeds());
        var items = controller.book.GetAllItems().Take(40).ToList();
        controller.UpdateItemViews(items, m_view.RefreshItems(items.Count), RarityID.Common);
        m_bench.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Monster.InActiveMonsters.Clear();
        m_bench.Dispose();
    }
}
