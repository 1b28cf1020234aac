using System.Globalization;
using System.Reflection;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.data;

/// <summary>One kind of board object, read from one row of the object sheet (or of the dragon and enemy sheets).</summary>
public partial class MatchObjectDefinition
{
    public string m_locKey_Name = "";
    public string m_locKey_NamePlural = "";
    public string m_locKey_Description = "";
    public string m_locKey_Chain = "";
    public string m_locKey_Action = "";
    public string m_locKey_Text2 = "";
    public MatchObjectDefinitionTypeID Type = MatchObjectDefinitionTypeID.Base;
    public int WidthInTiles = 1;
    public int HeightInTiles = 1;
    public bool EverTapped;
    public bool ShowTapArrowBeforeFirstTap;
    public bool CanSpawnDirectly = true;
    public float ZPush;
    public int DragonPower;
    public string EnglishChainName = "";
    public int ChainPosition = -1;
    public bool HasChain;
    public DiscoveryChain? ChainObj;
    public DiscoveryItemStateID m_discoveryState = DiscoveryItemStateID.Undiscovered;
    public DiscoveryItemStateID m_discoveryStateInExcel = DiscoveryItemStateID.Undiscovered;
    public string EnglishName = "";
    public bool Saves;
    public bool CanTakeHome;
    public bool TrackCreationInHomeLevels;
    public int TakeHomeCost;
    public bool ForceIntoTakeHomeList;
    public MonsterTypeID RequiredMonsterForAction;
    public string LEVEL_EGG_HomeProxy = "";
    public string LEVEL_EGG_HomeProxy_Tier2 = "";
    public int LEVEL_EGG_Proxy_MinDragonPower;
    public Rarity? Rarity;
    public string PrefabName = "";
    public bool IsEgg;
    public bool IsFog;
    public bool IsDeadThing;
    public int ItemLevel = 1;
    public int VisibleLevel = -1;
    public int DiscoveryRewardLevel;
    public int m_baseSellValue = -1;
    public int m_eventBaseSellValue = -1;
    public bool m_preventTrashInEvent;
    public bool ConfirmSell;
    public CategoryID PreventSellIfLastInThisCategory;
    public bool Draggable;
    public bool Selectable;
    public bool HideInfoAndHighlight;
    public bool Stealable;
    public bool EnemyBreakable;
    public bool DragonBreakable;
    public LootTableRef? _breaksIntoRef;
    public RangeI? BreakIntoCountRange;
    public string DieVFXPrefabName = "";
    public MatchRecipe? MatchRecipe;
    public int MaxConcurrentHarvesters = 1;
    public bool PreventHomeAutonomyHarvest;
    public bool RequiresCellPlacement = true;
    public bool CanDropFarOutOfBounds;
    public bool KeepAtBirthPoint;
    public bool SpawnAtSpawnersRoot;
    public OnTapBehaviorDefinition? TapBehavior;
    public RangeI NumTaps = new(0, 0);
    public int TapRechargeMax;
    public bool InfiniteTaps;
    public bool ImmuneToDeathComponent;
    public LootTableRef? _harvestLootRef;
    public float HarvestSeconds;
    public float HarvestTimeoutSeconds;
    public int HarvestCharges;
    public bool HarvestRequiresDeadLand;
    public bool ShrinkWithHarvest;
    public float BuildTime_NonCatalog;
    public SpawnBehaviorDefinition? SpawnDefinition;
    public RangeF? LifetimeRange;
    public string ExtraLootID = "";
    public RangeF? ExtraTime;
    public bool InstaDeathOnDie;
    public LootTableRef? _deathLootTableRef;
    public LootTableRef? _transformOnLevelWinLootTableRef;
    public float Strength;
    public int AdsCount;
    public string AdsLootID = "";
    public bool AdsAutoDie;
    public float FloatRegister2;
    public float FloatRegister3;
    public bool UsesDynamicStrength;
    public int CreationScore;
    public LootTableRef? _chainBonusLootTableRef;
    public AudioClipRef? _sfxUniqueAppearByMatchingRef;
    public Action<DrawnObject>? Event_CreatedFunction;
    public Func<DrawnObject, bool>? InterceptTapFunc;
    public string WorkID = "";
    public Action<DrawnObject>? Event_WorkCompleteFunction;
    public string GiftId = "";
    public Action<DrawnObject>? Event_DestroyedFunction;
    public Action<DrawnObject>? Event_AdjacentTileRestored;
    public CurrencyID CurrencyTypeStored;
    public int StartingHP = -1;
    public ProjectileDefinition? ProjectileDef_BasicAttack;
    public float AttackInitiationRange;
    public RangeF? AttackDistanceRange;
    public AudioClipBundleRef? _sfxDestroyedRef;

    /// <summary>The object's own appear clip; none without one.</summary>
    public Orrowin.Engine.Audio.AudioClip? SFX_UniqueAppearByMatchingSound => _sfxUniqueAppearByMatchingRef?.AudioClip;

    /// <summary>The destroyed sound as one clip; none without one or when it names a bundle.</summary>
    public Orrowin.Engine.Audio.AudioClip? SFX_Destroyed => _sfxDestroyedRef?.AudioClip;

    /// <summary>The destroyed sound as a bundle of clips; none without one or when it names a single clip.</summary>
    public Orrowin.Engine.Audio.AudioClip[]? SFX_Bundle_Destroyed => _sfxDestroyedRef?.AudioBundleClip;
    public LootTableRef? _onDefeated_Loot1Ref;
    public LootTableRef? _onDefeated_Loot2Ref;
    public RangeI? OnDefeated_Loot2CountRange;
    public List<CategoryID>? Categories;
    public string OnCreatedDialogID = "";
    /// <summary>Win proxy template name, as the sheet gives it.</summary>
    public string _winProxyPrefabName = "";
    public PrefabRef? _winProxyPrefabRef;
    public string Selected_GameTip = "";
    public bool DisallowAsPrefabLoot;
    public int CollectionBookSortOrder;
    public bool ConfirmOnTap;
    public float TimedUnlockSeconds = -1f;
    public int OnTapGemCost;
    public bool IsUIKindOfObject;
    public float m_eventDupeChance;
    public float m_dupeChance;
    public int m_dupeCostGems;
    public int m_eventDupeCostGems;
    public int bringHomeMagic;
    public int bringHomeGold;
    public int bringHomeStone;
    public int bringHomeAds;
    public bool hasRarity;
    public int destructionTime;
    public string destructionAdsLoot = "";
    public int version;
    public bool CanNotDestruction;
    public bool DontNeedConfirm;
    public List<string>? RegisterStrings;

    public bool DisableInactivation { get; set; }

    /// <summary>Category texts of this row, joined to the category table once the definition is registered.</summary>
    internal List<string>? m_categoryTexts;

    private Prefab? m_prefab;

    // --- texts (each read follows the current language) ---

    public string Name => Translate(m_locKey_Name);
    public string ChainName => Translate(m_locKey_Chain);
    public string ActionText => Translate(m_locKey_Action);
    public string Text2 => Translate(m_locKey_Text2);

    /// <summary>The plural name; the singular (reported) when the row has no plural key.</summary>
    public string NamePlural
    {
        get
        {
            if (m_locKey_NamePlural.Length == 0)
            {
                GuiManager.ErrorMessage("尝试获取该物品的复数形式,但是没有在物品表中定义: " + Name);
                return Name;
            }
            string plural = ScriptLocalization.Get(m_locKey_NamePlural);
            if (plural.Length > 0)
            {
                return plural;
            }
            GuiManager.ErrorMessage("道具:[" + PrefabName + "]的复数名字[" + m_locKey_NamePlural
                + "]在翻译表中为空字符串,但是代码中尝试使用它.\n***请检查道具配置表的===[Key - Name - Plural]===字段的配置,或者本地化翻译表中====["
                + m_locKey_NamePlural + "]===是否为空字符串!***");
            return "";
        }
    }

    /// <summary>The information panel's headline: the name, and its level when it shows one.</summary>
    public virtual string InfoPanelHeadlineText => VisibleLevel < 1
        ? Name
        : Name + " - " + ScriptLocalization.Script.ObjectLevelLabel + " " + VisibleLevel.ToString(CultureInfo.InvariantCulture);

    public string DescriptionShort_Base
    {
        get
        {
            if (m_locKey_Description.Length == 0)
            {
                return "";
            }
            if (ReraderIppConfig.MANUAL_WAKE_SLEEP_ENABLED && m_locKey_Description.Contains("Desc/MonsterHouse_", StringComparison.Ordinal))
            {
                return ScriptLocalization.Get("Script/Home_Description_WakeTest");
            }
            return ScriptLocalization.Get(m_locKey_Description);
        }
    }

    public string GetVisibleLevelText => VisibleLevelText(ScriptLocalization.Script.ObjectLevelLabel_WithNumber);

    public string GetVisibleLevelTextShortParenthetical => VisibleLevelText(ScriptLocalization.Script.ObjectLevelLabel_WithNumber_Short);

    private string VisibleLevelText(string term) =>
        VisibleLevel < 1 ? "" : term.Replace("{0}", VisibleLevel.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string Translate(string key) => key.Length == 0 ? "" : ScriptLocalization.Get(key);

    // --- templates ---

    /// <summary>The object template of this definition; none (reported, tried again next time) when there is none.</summary>
    public Prefab? Prefab
    {
        get
        {
            if (m_prefab is { IsDestroyed: false })
            {
                return m_prefab;
            }
            m_prefab = PrefabDB.GetPrefab(PrefabName);
            if (m_prefab == null)
            {
                GuiManager.ErrorMessage("Failed to load a prefab with name: " + PrefabName);
            }
            return m_prefab;
        }
    }

    public Prefab? WinProxyPrefab => _winProxyPrefabRef?.Prefab;

    // --- queries ---

    public int AreaInTiles => WidthInTiles * HeightInTiles;
    public MonsterDefinition? AsMonsterDef => this as MonsterDefinition;
    public bool IsAMonsterDef => this is MonsterDefinition;
    public bool HasDragonPower => DragonPower > 0;
    public string ChainLocID => m_locKey_Chain;
    public bool HasVisibleLevel => VisibleLevel > 0;
    public bool HasDiscoveryBonus => DiscoveryRewardLevel > 0;
    public LootTable? BreaksInto => _breaksIntoRef?.LootTable;
    public LootTable? HarvestLoot => _harvestLootRef?.LootTable;
    public LootTable? DeathLootTable => _deathLootTableRef?.LootTable;
    public LootTable? TransformOnLevelWinLootTable => _transformOnLevelWinLootTableRef?.LootTable;
    public LootTable? ChainBonusLootTable => _chainBonusLootTableRef?.LootTable;
    public LootTable? OnDefeated_Loot1 => _onDefeated_Loot1Ref?.LootTable;
    public LootTable? OnDefeated_Loot2 => _onDefeated_Loot2Ref?.LootTable;
    public bool IsDecayObject => _transformOnLevelWinLootTableRef?.LootTable != null;
    public bool Matchable => MatchRecipe != null;
    public bool HarvestIsExhaustible => HarvestCharges > 0;
    public bool SpawnsObjects => SpawnDefinition != null;
    public bool DiesAfterTimeout => LifetimeRange != null;
    public bool HasHP => StartingHP > 0;
    public bool Shoots => ProjectileDef_BasicAttack != null;
    public bool IsWonder => VisibleLevel < 1 && ChainPosition > 4;
    public float GetStrength => Strength;
    public bool CanDisplayMagNet => Draggable && RequiresCellPlacement && !IsAMonsterDef;
    public bool CanDisplayInactivation => !DisableInactivation && CanDisplayMagNet;

    /// <summary>
    /// Whether the object can be sold where the player is: never a dead thing while the current level is a
    /// level (a camp, the world map and no game at all are not), else when the area's base value is 0 or more.
    /// </summary>
    public bool GetIsSellable(bool eventMode)
    {
        if (IsDeadThing && Game.InAwayLevel)
        {
            return false;
        }
        return (eventMode ? m_eventBaseSellValue : m_baseSellValue) >= 0;
    }

    /// <summary>The area's base sell value where the object can be sold there, else 0.</summary>
    public int GetSellValue(bool eventMode) =>
        GetIsSellable(eventMode) ? (eventMode ? m_eventBaseSellValue : m_baseSellValue) : 0;

    public float GetDupeChance(bool eventMode)
    {
        float c = eventMode ? m_eventDupeChance : m_dupeChance;
        if (c <= 0f)
        {
            return 0f;
        }
        return m_discoveryState == DiscoveryItemStateID.Undiscovered ? Math.Min(1f, c + k_firstTimeDupeChanceBonus) : c;
    }

    public bool HasDupeChance(bool eventMode) => (eventMode ? m_eventDupeChance : m_dupeChance) > 0f;

    public int GetDupeCostGems(bool eventMode) => eventMode ? m_eventDupeCostGems : m_dupeCostGems;

    public bool HasCategory(CategoryID category) => Categories != null && Categories.Contains(category);

    public bool IsSameSize(MatchObjectDefinition other) => WidthInTiles == other.WidthInTiles && HeightInTiles == other.HeightInTiles;

    public void ResetDefState() => m_discoveryState = m_discoveryStateInExcel;

    /// <summary>The template names one merge of this object makes; none (reported) when it cannot merge.</summary>
    public List<string?>? GetMatchOutputList()
    {
        if (MatchRecipe != null)
        {
            return MatchRecipe.GetPrefabsOfOutputs();
        }
        GuiManager.ErrorMessage("Trying to create a match output from an object that isn't matchable: " + PrefabName);
        return null;
    }

    public static List<MatchObjectDefinition> GetDefinitionsForCategories(IEnumerable<string> categories)
    {
        var result = new List<MatchObjectDefinition>();
        foreach (string text in categories)
        {
            if (CategoryObjects.TryGetValue(text, out List<MatchObjectDefinition>? list))
            {
                result.AddRange(list);
            }
        }
        return result;
    }

    /// <summary>
    /// The public static method of the hook class with exactly that name (case counts), as a hook on the board
    /// object; none when no method has the name. A hook that answers a flag is bound too, its answer dropped.
    /// </summary>
    public static Action<DrawnObject>? BindHook(string name)
    {
        MethodInfo? method = FindHookMethod(name);
        if (method == null)
        {
            return null;
        }
        if (method.ReturnType == typeof(void))
        {
            return method.CreateDelegate<Action<DrawnObject>>();
        }
        Func<DrawnObject, bool> answering = method.CreateDelegate<Func<DrawnObject, bool>>();
        return o => answering(o);
    }

    /// <summary>The intercept-tap hook of that name: true means the tap was handled. A hook without an answer never handles it.</summary>
    public static Func<DrawnObject, bool>? BindInterceptHook(string name)
    {
        MethodInfo? method = FindHookMethod(name);
        if (method == null)
        {
            return null;
        }
        if (method.ReturnType == typeof(bool))
        {
            return method.CreateDelegate<Func<DrawnObject, bool>>();
        }
        Action<DrawnObject> plain = method.CreateDelegate<Action<DrawnObject>>();
        return o =>
        {
            plain(o);
            return false;
        };
    }

    private sealed class UnknownHookNames
    {
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    }

    /// <summary>The unknown hook names this game has reported (each once per game).</summary>
    private static HashSet<string> s_unknownHookNames => GameContext.Current.Get<UnknownHookNames>().Reported;

    /// <summary>The unknown hook names already reported are forgotten (a new data load).</summary>
    private static void ForgetReportedHookNames() => GameContext.Current.Renew<UnknownHookNames>();

    /// <summary>
    /// The hook method of that name. Two public methods of one name make the lookup fail (the row's reading ends);
    /// a method that does not take exactly the board object, or answers something other than nothing or a flag,
    /// is reported and left unbound.
    /// </summary>
    private static MethodInfo? FindHookMethod(string name)
    {
        MethodInfo? method = typeof(CustomCalls).GetMethod(name, BindingFlags.Public | BindingFlags.Static);
        if (method == null)
        {
            // A misspelt hook would otherwise do nothing without a word; each unknown name is reported once.
            lock (s_unknownHookNames)
            {
                if (s_unknownHookNames.Add(name))
                {
                    GuiManager.ErrorMessage("Script hook " + name + " names no hook method; the column stays empty.");
                }
            }
            return null;
        }
        ParameterInfo[] parameters = method.GetParameters();
        if (parameters.Length != 1 || parameters[0].ParameterType != typeof(DrawnObject)
            || (method.ReturnType != typeof(void) && method.ReturnType != typeof(bool)))
        {
            GuiManager.ErrorMessage("Script hook " + name + " does not take just the board object; it stays unbound.");
            return null;
        }
        return method;
    }
}
