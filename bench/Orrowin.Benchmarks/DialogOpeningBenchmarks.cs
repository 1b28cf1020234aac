using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.dragonbook;
using Orrowin.liveops.events;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.Benchmarks;

/// <summary>
/// The main dialogs opened over the camp-sized level the way the game opens them: the energy dialog made from
/// its template, filled, laid out and drawn for one frame, then closed; the settings and the live-event dialog
/// (the shipped Desert event with 12 tiers) kept between openings as the game keeps them, shown, filled again
/// and laid out. "SettingsFresh" is the settings dialog made from its template at every opening, as it was. The
/// combined shop opens on its remembered tab and closes from its close button; the dragon book (the shipped
/// breeds) is kept like the settings; Zore's quest dialog, the world map's level panel (the camp's first level)
/// and the gem pack screen (the shipped store packs) are built once with their scene and shown, filled and hidden.
/// Each opening is its frame with the dialog up and the frame after it closed. The job "First" times the first opening of a process (each launch a new process, so the code runs as
/// the game's first opening finds it); "Later" the openings after it. Goal: every opening under 1 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "First")]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, id: "Later")]
public class DialogOpeningBenchmarks
{
    private static readonly string[] s_rewards = ["Chest_Wood_1", "Magic_Coin_3_Root", "Egg_Crimson", "Chest_Wood_2", "Egg_Azure"];

    private HudBench m_bench = null!;
    private SceneObject m_canvas = null!;
    private Component_WUI_ModalLiveEvent? m_live;
    private Component_WUI_ModalSettings? m_settings;
    private DragonBookView? m_book;
    private Component_WUI_LevelInfoPanel m_levelPanel = null!;
    private DailyQuestManager m_quests = null!;

    [Params("Settings", "SettingsFresh", "LiveEvent", "Energy", "Shop", "DragonBook", "DailyQuest", "LevelPanel", "GemPack")]
    public string Dialog { get; set; } = "Settings";

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));
        }
        SaveDialogTemplates.Register();
        EventDialogViews.Register();
        EnergyViews.Register();
        Currencies.Init();
        CurrentDesertEvent();
        m_canvas = new SceneObject(m_bench.Host, "DialogCanvas");
        m_canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        // The breed table and the level sheet are read by their own data-load steps, which the bench does not run.
        GameData.breeds = DragonBreedLoader.Load();
        if (!LevelDataManager.LevelData.ContainsKey("Level_Start_1"))
        {
            LevelDataManager.LoadSheet();
        }
        DragonBookView.Register();
        if (PremiumCurrencyPackDefinition.Definitions.Count == 0)
        {
            PremiumCurrencyPackDefinition.LoadDefinitions();
        }
        if (BuildMenu_ItemDefinition.MenuItemDefinitions.Count == 0)
        {
            BuildMenu_ItemDefinition.MenuItemDefinitions.Add(new BuildMenu_ItemDefinition { SaveID = "bench", CurrencyType = CurrencyID.Emblems, BaseCost = 10, ShowInHomeMenu = true });
        }
        m_levelPanel = Component_WUI_LevelInfoPanel.Create(m_bench.Host, m_canvas);
        m_quests = new DailyQuestManager();
        m_quests.quest.isEnabled = true;
        m_quests.quest.playerHasLookedAtQuest = true;
        m_quests.quest.lastRefreshTime = DateTime.UtcNow;
        m_quests.quest.activeQuestInfo = new DailyQuestActiveInfo
        {
            questId = "DQ_Bench",
            questTextKey = DailyQuestManager.QUEST_TEXT_KEYS[0],
            requestedItemId = "Dreamflower_1",
            requestedItemCount = 50,
            collectedItemCount = 3,
            rewardedItemId = "Magic_Coin_1_Root",
            rewardItemCount = 3,
        };
        m_bench.Frame();
    }

    private static void CurrentDesertEvent()
    {
        QoLiveEventResponse record = QoEventContent.GetLocalEvent("Desert") ?? throw new InvalidOperationException("no shipped Desert record");
        long start = QoEventManager.ServerNowSeconds() - 3600;
        record.TeaserStartDateTimestamp += start;
        record.StartDateTimestamp += start;
        record.EndDateTimestamp += start;
        record.RewardData = new LiveEventRewardRO("bench", Enumerable.Range(0, 12).Select(i => new LiveEventRewardTierRO(100 * (i + 1), s_rewards[i % s_rewards.Length])).ToList());
        if (!QoEventDefinition.TryCreate(record, null, out QoEventDefinition? definition, out string error))
        {
            throw new InvalidOperationException(error);
        }
        QoEventManager.CurrentDefinition = definition;
        QoEventManager.SaveEventData(record, record.CustomParameters!, definition!);
        QoEventManager.GetEventSaveDataForCurrentEvent()!.m_eventProgress = 230;
    }

    [Benchmark]
    public void Open()
    {
        switch (Dialog)
        {
            case "Settings":
                {
                    m_settings ??= Orrowin.data.PrefabDB.GetPrefab(Modal_Settings.k_templateName)!.Instantiate(m_canvas).GetComponent<Component_WUI_ModalSettings>()!;
                    m_settings.SceneObject.SetActive(true);
                    m_settings.InitFromDefinition(ModalDialogDefinition.Create(Modal_Settings.k_templateName).SetPersist(true));
                    m_bench.Frame();
                    m_settings.SceneObject.SetActive(false);
                    break;
                }
            case "SettingsFresh":
                {
                    SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(Modal_Settings.k_templateName)!.Instantiate(m_canvas);
                    dialog.GetComponent<Component_WUI_ModalSettings>()!.InitFromDefinition(ModalDialogDefinition.Create(Modal_Settings.k_templateName));
                    m_bench.Frame();
                    dialog.Destroy();
                    break;
                }
            case "Energy":
                {
                    SceneObject dialog = Orrowin.data.PrefabDB.GetPrefab(ModalEnergyInfoDefinition.k_template)!.Instantiate(m_canvas);
                    dialog.GetComponent<Component_WUI_ModalEnergyInfo>()!.InitFromDefinition(new ModalEnergyInfoDefinition());
                    m_bench.Frame();
                    dialog.Destroy();
                    break;
                }
            case "Shop" or "DragonBook" or "DailyQuest" or "LevelPanel" or "GemPack":
                {
                    ShowKept();
                    m_bench.Frame();
                    CheckKeptDialogIsUp();
                    HideKept();
                    break;
                }
            default:
                {
                    m_live ??= Orrowin.data.PrefabDB.GetPrefab(EventDialogViews.k_liveEventTemplate)!.Instantiate(m_canvas).GetComponent<Component_WUI_ModalLiveEvent>()!;
                    m_live.SceneObject.SetActive(true);
                    m_live.InitFromDefinition(ModalDialogDefinition.Create(EventDialogViews.k_liveEventTemplate).SetPersist(true));
                    m_bench.Frame();
                    m_live.SceneObject.SetActive(false);
                    break;
                }
        }
        m_bench.Frame();
    }

    /// <summary>Opens one of the dialogs its scene builds once (or keeps after its first opening), filled for now.</summary>
    private void ShowKept()
    {
        switch (Dialog)
        {
            case "Shop":
                InLevel_UIEventHandler.Current!.ShowUberShop();
                break;
            case "DragonBook":
                m_book ??= Orrowin.data.PrefabDB.GetPrefab(DragonBookView.k_prefabName)!.Instantiate(m_canvas).GetComponent<DragonBookView>()!;
                m_book.SceneObject.SetActive(true);
                m_book.InitFromDefinition(ModalDialogDefinition.Create(DragonBookView.k_prefabName).SetPersist(true));
                break;
            case "DailyQuest":
                InLevel_UIEventHandler.Current!.DailyQuestModal!.Show(m_quests);
                break;
            case "LevelPanel":
                m_levelPanel.ShowForLevel("Level_Start_1", 0);
                break;
            default:
                Component_WUI_PremiumCurrencyMenu.OpenForReadyStore(false);
                break;
        }
    }

    /// <summary>Closes it the way its close button does.</summary>
    private void HideKept()
    {
        switch (Dialog)
        {
            case "Shop":
                Component_WUI_UberShop.Current!.CloseShopClicked();
                break;
            case "DragonBook":
                m_book!.SceneObject.SetActive(false);
                break;
            case "DailyQuest":
                InLevel_UIEventHandler.Current!.DailyQuestModal!.SceneObject.SetActive(false);
                break;
            case "LevelPanel":
                m_levelPanel.Hide();
                break;
            default:
                Component_WUI_PremiumCurrencyMenu.HideMenu();
                break;
        }
    }

    /// <summary>What is measured must be the dialog up with its contents, not an opening that did nothing (a few reads).</summary>
    private void CheckKeptDialogIsUp()
    {
        bool up = Dialog switch
        {
            "Shop" => Component_WUI_UberShop.Current is { Showing: true },
            "DragonBook" => m_book is { SceneObject.ActiveSelf: true } book && book.GetTabs().Length > 0,
            "DailyQuest" => InLevel_UIEventHandler.Current!.DailyQuestShowing,
            "LevelPanel" => m_levelPanel.IsShowingFor("Level_Start_1") && m_levelPanel.Label_LevelName!.Text.Length > 0,
            _ => Component_WUI_PremiumCurrencyMenu.IsShowing && Component_WUI_PremiumCurrencyMenu.WUI_MenuItems.Count > 0,
        };
        if (!up)
        {
            throw new InvalidOperationException("the " + Dialog + " dialog did not open with its contents" + (Dialog == "DragonBook" ? " (breeds " + GameData.breeds.Length + ", tabs " + m_book!.GetTabs().Length + ", active " + m_book.SceneObject.ActiveSelf + ")" : ""));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_bench.Dispose();
    }
}
