/*
 * Turns the progress of a game's data load into one fill value for the loading bar. A step's
 * report through IncLoadProgress builds the weighted list on first use, stores the share done and
 * hands the new sum to the GameLoader, if there is one. The list, its total weight and the built
 * flag are static in form but live in a State taken from the current game context.
 * CleanUpAfterLoad ends the sequence by filling the bar and dropping the list.
 */
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;

namespace Orrowin.shell;

/// <summary>
/// Keys of the load steps. Each value except NONE has a row in k_weights; a value without one is
/// reported as an error and adds nothing to the bar.
/// </summary>
public enum LoadScriptID
{
    NONE,
    ABTest,
    Events,
    Billing,
    Globals,
    LocText,
    TomeTips,
    PrimeTilesets,
    Currencies,
    LootTables,
    MatchRecipes,
    MatchObjectDefinitions,
    ProjectileDefinitions,
    MonsterDefinitions,
    EnemyDefinitions,
    BuildMenu_ItemDefinitions,
    ShopMenu_ItemDefinitions,
    EnemyScenarioDefinitions,
    LevelData,
    Goals,
    Shouts,
    EggNestChestMap,
    RetentionChests,
    MatchRecipeCleanup,
    LoadPlayerData,
    LoadSettings,
    LoadAllOwnedMonsters,
    LoadTutorial,
    LoadObjectDefState,
    LoadInnerMetrics,
    TimedShopMenu_ItemDefinitions,
    SleepingTimeData,
    CinematicsData,
    EggBankItemDropData,
    LoadAudioManager,
    LoadEggBank,
    LoadPurchaseHistory,
    LoadWorldMap,
    LoadBreeds,
    AssetMap,
    AssetBundles,
}

/// <summary>
/// One weighted step of the loading bar. The bar shows the sum of every step's done share times its part
/// of the whole; the weights say how long the steps take relative to each other.
/// </summary>
public sealed class LoadScript
{
    public LoadScriptID m_scriptID;
    public float m_loadWeight;
    /// <summary>
    /// This step's part of the whole bar, from 0 to 1: its weight divided by the sum of the
    /// weights.
    /// </summary>
    public float m_loadBarAmount;
    public float m_percentComplete;

    /// <summary>The load steps of one game's data load.</summary>
    private sealed class State
    {
        public List<LoadScript>? Scripts;
        public float TotalLoadWeight;
        public bool Initialized;
    }

    /// <summary>
    /// Looked up on every access, so the static members below follow whichever game context is
    /// current.
    /// </summary>
    private static State S => GameContext.Current.Get<State>();

    public static List<LoadScript>? Scripts { get => S.Scripts; set => S.Scripts = value; }
    public static float TotalLoadWeight { get => S.TotalLoadWeight; set => S.TotalLoadWeight = value; }
    public static bool m_initialized { get => S.Initialized; set => S.Initialized = value; }

    /// <summary>
    /// Only the ratios count. The weights add up to 47, so MatchObjectDefinitions with 6 fills
    /// about 12.8% of the bar, and a new or changed row shifts the share of every other step.
    /// </summary>
    private static readonly (LoadScriptID Id, float Weight)[] k_weights =
    {
        (LoadScriptID.ABTest, 1), (LoadScriptID.Events, 1), (LoadScriptID.Billing, 1), (LoadScriptID.Globals, 1),
        (LoadScriptID.LocText, 1), (LoadScriptID.TomeTips, 1), (LoadScriptID.PrimeTilesets, 1), (LoadScriptID.Currencies, 1),
        (LoadScriptID.LootTables, 2), (LoadScriptID.MatchRecipes, 2),
        (LoadScriptID.MatchObjectDefinitions, 6),
        (LoadScriptID.ProjectileDefinitions, 2),
        (LoadScriptID.MonsterDefinitions, 4),
        (LoadScriptID.EnemyDefinitions, 1), (LoadScriptID.EnemyScenarioDefinitions, 1),
        (LoadScriptID.LevelData, 3),
        (LoadScriptID.BuildMenu_ItemDefinitions, 1), (LoadScriptID.ShopMenu_ItemDefinitions, 1),
        (LoadScriptID.Goals, 3),
        (LoadScriptID.Shouts, 1), (LoadScriptID.RetentionChests, 1),
        (LoadScriptID.EggNestChestMap, 0.5f),
        (LoadScriptID.MatchRecipeCleanup, 1), (LoadScriptID.LoadPlayerData, 1),
        (LoadScriptID.LoadSettings, 0.2f),
        (LoadScriptID.LoadAllOwnedMonsters, 1),
        (LoadScriptID.LoadTutorial, 0.5f),
        (LoadScriptID.LoadObjectDefState, 2),
        (LoadScriptID.LoadInnerMetrics, 0.2f),
        (LoadScriptID.TimedShopMenu_ItemDefinitions, 1),
        (LoadScriptID.SleepingTimeData, 0.2f), (LoadScriptID.CinematicsData, 0.2f), (LoadScriptID.EggBankItemDropData, 0.2f),
        (LoadScriptID.LoadAudioManager, 0.2f), (LoadScriptID.LoadEggBank, 0.2f), (LoadScriptID.LoadPurchaseHistory, 0.2f),
        (LoadScriptID.LoadWorldMap, 0.2f), (LoadScriptID.LoadBreeds, 0.2f),
        (LoadScriptID.AssetMap, 1), (LoadScriptID.AssetBundles, 1),
    };

    /// <summary>
    /// A step of weight 6 that is half done gives 0.5 × 6/47, about 0.064.
    /// </summary>
    public float CurrentContributionToBarFill => m_percentComplete * m_loadBarAmount;

    private static void BuildIfNeeded()
    {
        if (m_initialized)
        {
            return;
        }
        m_initialized = true;
        Scripts = new List<LoadScript>(k_weights.Length);
        TotalLoadWeight = 0f;
        foreach ((LoadScriptID id, float weight) in k_weights)
        {
            Scripts.Add(new LoadScript { m_scriptID = id, m_loadWeight = weight });
            TotalLoadWeight += weight;
        }
        // A second pass is needed because the shares depend on the finished total.
        foreach (LoadScript s in Scripts)
        {
            s.m_loadBarAmount = s.m_loadWeight / TotalLoadWeight;
        }
    }

    /// <summary>Sets (never adds to) the done share of a step and moves the bar.</summary>
    public static void IncLoadProgress(LoadScriptID id, float fractionDone)
    {
        BuildIfNeeded();
        LoadScript? entry = Scripts?.Find(s => s.m_scriptID == id);
        if (entry == null)
        {
            GuiManager.ErrorMessage("Script not present in LoadScript: " + id);
        }
        else
        {
            // The clamp keeps a step within its own part of the bar: 1.5 counts as 1, and a
            // negative value as 0.
            entry.m_percentComplete = Math.Clamp(fractionDone, 0f, 1f);
        }
        // Also runs after an unknown id, sending the sum unchanged.
        GameLoader.Instance?.SetLoadProgressTo(GetTotalLoadProgress());
    }

    public static float GetTotalLoadProgress()
    {
        // Without a list, before the first report or after the clean-up, progress is 0.
        if (Scripts == null)
        {
            return 0f;
        }
        float total = 0f;
        foreach (LoadScript s in Scripts)
        {
            total += s.CurrentContributionToBarFill;
        }
        return total;
    }

    /// <summary>
    /// Sends the current sum again with the text, so the message changes without advancing any
    /// step.
    /// </summary>
    public static void AppendText(string text) => GameLoader.Instance?.SetLoadProgressTo(GetTotalLoadProgress(), text);

    /// <summary>
    /// Sets the bar to full directly, whatever the steps have reported.
    /// </summary>
    public static void FinishLoadProgress() => GameLoader.Instance?.SetLoadProgressTo(1f);

    /// <summary>
    /// Call after the last step report: the built flag stays set, so a later report does not build
    /// the list again.
    /// </summary>
    public static void CleanUpAfterLoad()
    {
        FinishLoadProgress();
        Scripts?.Clear();
        Scripts = null;
    }
}
