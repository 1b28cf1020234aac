using System.Globalization;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;
using T = Orrowin.shell.GlobalTuning;

namespace Orrowin.economy.wallet;

/// <summary>
/// Why currency was earned; the name goes into the gem lines of the currency log, the value picks the
/// "econ_earn" type text. The values from 13 up are the game's own reasons that the analytics report as empty.
/// </summary>
public enum EnumEconEarnType
{
    NONE = -1,
    COLLECT = 0,
    SELL = 1,
    IAP = 2,
    DAILY = 3,
    TIME_PASS = 4,
    BUY_ENERGY = 5,
    BUY_STONE = 6,
    BUY_COIN = 7,
    CRM_CODE_REDEEM = 8,
    CRM_GIFT_REDEEM = 8,
    REWARDED = 9,
    CRM_OFFER = 10,
    BRING_HOME_CANCEL = 11,
    STARTER_PACK = 12,
    LEVEL_REWARD = 13,
    CHEST = 14,
    GIFT = 15,
    EVENT = 16,
    DEBUG = 17,
}

/// <summary>
/// Why currency was spent; the name goes into the gem lines, the value picks the "econ_spend" type text.
/// NONE (1) and DEBUG have no text.
/// </summary>
public enum EnumEconSpendType
{
    SPEEDUP = 0,
    NONE = 1,
    UNLOCK = 2,
    LEVEL_REWARD = 3,
    WAKE_UP = 4,
    BUY_ENERGY = 5,
    BUY_STONE = 6,
    BUY_COIN = 7,
    BUY_ITEM = 8,
    PLAY_LEVEL = 9,
    BUY_GACHA = 10,
    BUY_TIME = 11,
    DOUBLE_REWARD = 12,
    DUPLICATE = 13,
    SPIN = 14,
    RESPIN = 15,
    EVENT_FINAL_ITEM = 16,
    BUY_HEART = 17,
    PLAY_SCORE_ATTACK = 18,
    BOOSTER_PURCHASE = 19,
    SPINNER_STANDARD = 20,
    SPINNER_PREMIUM = 21,
    BUY_BUNDLE = 22,
    BUY_ITEM_ZORE = 23,
    UPGRADE_ZEN_TEMPLE = 24,
    EGG_BANK = 25,
    CODE_RETURN = 26,
    SKIP_GOAL = 27,
    BRING_HOME_ITEM = 28,
    UNLOCK_FOG_PLUS = 29,
    SPEEDUP_CHEST = 30,
    BRING_HOME_FROM_ITEM = 31,
    UNLOCK_LEVEL_INDEX = 32,
    DEBUG = 100,
}

/// <summary>
/// The wallet: how much of each currency the player holds, how much they may hold, what a new game starts
/// with and which template draws each currency. Every payment and earning of the game goes through here.
/// Amounts and deltas are worked in 64 bits and kept within 0 to int.MaxValue.
/// </summary>
public static partial class Currencies
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool DebugCapUpdateMessages;
        public bool DebugSaveLoadMessages;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_newGameCoins = 95;
    public const int k_newGameStone = 30;
    public const int k_newGameGems = 200;
    public const string k_initialGemAmountKey = "sttg/initialgemamount";

    /// <summary>Cost colours of shop rows (red, green, blue, alpha): affordable and not.</summary>
    public static readonly System.Numerics.Vector4 Color_CurrencyText = new(1f, 0.929f, 0.353f, 1f);
    public static readonly System.Numerics.Vector4 Color_CurrencyTextUnaffordable = new(1f, 0.075f, 0.129f, 1f);

    /// <summary>Developer switches: log new-game amounts and cap moves.</summary>
    public static bool DebugSaveLoadMessages { get => F.DebugSaveLoadMessages; set => F.DebugSaveLoadMessages = value; }
    public static bool DebugCapUpdateMessages { get => F.DebugCapUpdateMessages; set => F.DebugCapUpdateMessages = value; }

    /// <summary>The wallet of one game: its amounts and caps, the refill time, the shop recount, the gem log.</summary>
    private sealed class State
    {
        public readonly UberDictionary<CurrencyID, int> CurrencyCaps = new("CurrencyCaps", "Currencies", 8);
        public readonly UberDictionary<CurrencyID, int> CurrencyAmounts = new("CurrencyAmounts", "Currencies", 8);
        public readonly UberDictionary<CurrencyID, int> CurrencyNewGameAmounts = new("CurrencyNewGameAmounts", "Currencies", 8);
        public readonly UberDictionary<CurrencyID, string> CurrencyIconPrefabs = new("CurrencyIconPrefabs", "Currencies", 5);
        public readonly List<string> GemLog = new();
        public bool Loaded;
        public bool OpenUberShopAfterComplete;
        public bool OpenCRMOfferAfterComplete;
        public ulong NextEnergyTime;
        public bool ShopPipsDirty;
    }

    private static State S => GameContext.Current.Get<State>();

    public static UberDictionary<CurrencyID, int> CurrencyCaps => S.CurrencyCaps;
    public static UberDictionary<CurrencyID, int> CurrencyAmounts => S.CurrencyAmounts;
    public static UberDictionary<CurrencyID, int> CurrencyNewGameAmounts => S.CurrencyNewGameAmounts;
    public static UberDictionary<CurrencyID, string> CurrencyIconPrefabs => S.CurrencyIconPrefabs;

    /// <summary>
    /// The picture beside a price: the currency's own icon in its bar's colour (the coin, the stone, the pink gem),
    /// which reads at a price's small size where the currency's board object would be a speck.
    /// </summary>
    public static string PriceIconSprite(CurrencyID currency) => k_priceIconPrefix + currency;

    public const string k_priceIconPrefix = "Icon_Currency_";

    public static bool loaded { get => S.Loaded; set => S.Loaded = value; }
    public static bool _openUberShopAfterComplete { get => S.OpenUberShopAfterComplete; set => S.OpenUberShopAfterComplete = value; }
    public static bool _openCRMOfferAfterComplete { get => S.OpenCRMOfferAfterComplete; set => S.OpenCRMOfferAfterComplete = value; }

    /// <summary>When the next energy comes in (Unix seconds); 0 while no refill runs.</summary>
    public static ulong s_nextEnergyTime { get => S.NextEnergyTime; set => S.NextEnergyTime = value; }

    /// <summary>The wallet's clock (UTC): the game's injectable clock; tests pin it.</summary>
    public static Func<DateTime> UtcNow { get => s_utcNowHook.Value; set => s_utcNowHook.Value = value; }
    private static readonly Hook<Func<DateTime>> s_utcNowHook = new("Currencies.UtcNow");

    /// <summary>The initial gem amount of the settings context, when it holds one.</summary>
    public static Func<int?> InitialGemSetting { get => s_initialGemSettingHook.Value; set => s_initialGemSettingHook.Value = value; }
    private static readonly Hook<Func<int?>> s_initialGemSettingHook = new("Currencies.InitialGemSetting");

    /// <summary>
    /// Recounts what the player can afford in the item shop, build menu and timed shop: the level's heads-up
    /// display answers it while it is up; without one nothing is recounted.
    /// </summary>
    public static Action? ShopPipsRefresh { get => s_shopPipsRefreshHook.Value; set => s_shopPipsRefreshHook.Value = value; }
    private static readonly Hook<Action> s_shopPipsRefreshHook = new("Currencies.ShopPipsRefresh");

    /// <summary>Shows the spend banner of the egg (coins) or build (stone) button of the level screen.</summary>
    public static Action<CurrencyID>? ShowSpendBanner { get => s_showSpendBannerHook.Value; set => s_showSpendBannerHook.Value = value; }
    private static readonly Hook<Action<CurrencyID>> s_showSpendBannerHook = new("Currencies.ShowSpendBanner");

    /// <summary>Opens the gem pack screen after the not-enough-gems dialog (the gem pack screen's own opening).</summary>
    public static Action<bool, bool>? OpenGemPackScreen { get => s_openGemPackScreenHook.Value; set => s_openGemPackScreenHook.Value = value; }
    private static readonly Hook<Action<bool, bool>> s_openGemPackScreenHook = new("Currencies.OpenGemPackScreen");

    /// <summary>Gem lines of the currency log, also kept here for the developer (last 50).</summary>
    public static List<string> GemLog => S.GemLog;

    private static readonly CurrencyID[] k_walletCurrencies =
    {
        CurrencyID.Emblems, CurrencyID.Stone, CurrencyID.Premium, CurrencyID.Energy, CurrencyID.Life,
        CurrencyID.Booster_Shovel, CurrencyID.Booster_Bomb, CurrencyID.Booster_Swapper,
    };

    public static void ResetStaticFields()
    {
        GameContext.Current.Renew<State>();
        InnerMetrics.Reset();
    }

    /// <summary>Fills the tables once from the global tuning values (data-load step "Currencies").</summary>
    public static void Init()
    {
        if (loaded)
        {
            return;
        }
        UberDictionary<CurrencyID, int> storage = Globals.CurrencyBaseStorageAmounts;
        CurrencyCaps[CurrencyID.Emblems] = storage[CurrencyID.Emblems];
        CurrencyCaps[CurrencyID.Stone] = storage[CurrencyID.Stone];
        CurrencyCaps[CurrencyID.Premium] = storage[CurrencyID.Premium];
        CurrencyCaps[CurrencyID.Energy] = ChaliceTestManager.GetChaliceCap();
        for (CurrencyID c = CurrencyID.Life; c <= CurrencyID.Booster_Swapper; c++)
        {
            CurrencyCaps[c] = storage[c];
        }
        CurrencyNewGameAmounts[CurrencyID.Emblems] = k_newGameCoins;
        CurrencyNewGameAmounts[CurrencyID.Stone] = k_newGameStone;
        CurrencyNewGameAmounts[CurrencyID.Premium] = InitialGemSetting() ?? k_newGameGems;
        CurrencyNewGameAmounts[CurrencyID.Energy] = ChaliceTestManager.GetChaliceStartingCount();
        CurrencyNewGameAmounts[CurrencyID.Life] = storage[CurrencyID.Life];
        CurrencyNewGameAmounts[CurrencyID.Booster_Shovel] = T.Currencies.k_Booster_Initial_Value_Shovel;
        CurrencyNewGameAmounts[CurrencyID.Booster_Bomb] = T.Currencies.k_Booster_Initial_Value_Bomb;
        CurrencyNewGameAmounts[CurrencyID.Booster_Swapper] = T.Currencies.k_Booster_Initial_Value_Swapper;
        foreach (CurrencyID c in k_walletCurrencies)
        {
            CurrencyAmounts[c] = 0;
        }
        CurrencyIconPrefabs[CurrencyID.Emblems] = "Magic_Coin_1_Root";
        CurrencyIconPrefabs[CurrencyID.Stone] = "Stone_1_Root";
        CurrencyIconPrefabs[CurrencyID.Premium] = "Premium_1_Root";
        CurrencyIconPrefabs[CurrencyID.Energy] = "Energy_1";
        CurrencyIconPrefabs[CurrencyID.Life] = "Icon_Currency_Life";
        CheckEnergyTuning();
        loaded = true;
    }

    internal static int? ReadInitialGemSetting()
    {
        try
        {
            object? value = Context.GetInstance().GetData(ContextInitializer.k_settingsContext, k_initialGemAmountKey);
            return value == null ? null : Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            GuiManager.ErrorMessage("The setting " + k_initialGemAmountKey + " is not a whole number; new games start with " + k_newGameGems + " gems.");
            return null;
        }
    }

    /// <summary>A new game: every currency gets its new-game amount, then the energy refill starts.</summary>
    public static void SetNewGameData()
    {
        if (DebugSaveLoadMessages)
        {
            EngineLog.Log("Setting New Game Data for all currencies.");
        }
        foreach (CurrencyID c in k_walletCurrencies)
        {
            UpdateCurrencyAmount(c, CurrencyNewGameAmounts[c], true);
        }
        s_nextEnergyTime = (ulong)Math.Max(0L, (long)(UtcNow() - foundation.time.QoDate.Epoch).TotalSeconds + T.Currencies.k_energyEveryNSeconds);
    }

    public static void SetNewGameData_IndividualCurrency(CurrencyID currency)
    {
        int amount = CurrencyNewGameAmounts[currency];
        if (DebugSaveLoadMessages)
        {
            EngineLog.Log("Setting New Game Data for: " + currency + " --> " + amount);
        }
        UpdateCurrencyAmount(currency, amount, false);
    }

    private static bool HasEntry(CurrencyID currency) => currency is >= CurrencyID.Emblems and <= CurrencyID.Booster_Swapper;

    public static int GetCurrencyAmount(CurrencyID currency)
    {
        if (!HasEntry(currency))
        {
            GuiManager.ErrorMessage("Unhandled Currency type in Currencies::GetCurrencyAmount() >> " + currency);
            return 0;
        }
        return CurrencyAmounts.TryGetValue(currency, out int amount) ? amount : 0;
    }

    public static int GetCap(CurrencyID currency) => CurrencyCaps.TryGetValue(currency, out int cap) ? cap : 0;

    public static int Emblems { get => GetCurrencyAmount(CurrencyID.Emblems); set => SetCurrencyAmount(CurrencyID.Emblems, value, true); }
    public static int Stone { get => GetCurrencyAmount(CurrencyID.Stone); set => SetCurrencyAmount(CurrencyID.Stone, value, true); }
    public static int Premium { get => GetCurrencyAmount(CurrencyID.Premium); set => SetCurrencyAmount(CurrencyID.Premium, value, true); }
    public static int Energy { get => GetCurrencyAmount(CurrencyID.Energy); set => SetCurrencyAmount(CurrencyID.Energy, value, true); }
    public static int Life { get => GetCurrencyAmount(CurrencyID.Life); set => SetCurrencyAmount(CurrencyID.Life, value, true); }
    public static int Booster_Shovel { get => GetCurrencyAmount(CurrencyID.Booster_Shovel); set => SetCurrencyAmount(CurrencyID.Booster_Shovel, value, true); }
    public static int Booster_Bomb { get => GetCurrencyAmount(CurrencyID.Booster_Bomb); set => SetCurrencyAmount(CurrencyID.Booster_Bomb, value, true); }
    public static int Booster_Swapper { get => GetCurrencyAmount(CurrencyID.Booster_Swapper); set => SetCurrencyAmount(CurrencyID.Booster_Swapper, value, true); }

    public static int LifeDepleted => GetCap(CurrencyID.Life) - Life;

    public static void UpdateLifeFromAppointment() => EngineLog.Warning("'Life' currency is deprecated!");

    /// <summary>Sets an amount directly: negative becomes 0, above the cap raises the gem cap or, without overflow, is cut to the cap.</summary>
    public static void SetCurrencyAmount(CurrencyID currency, int amount, bool allowOverflowOfCap)
    {
        if (!HasEntry(currency))
        {
            GuiManager.ErrorMessage("Unhandled Currency type in Currencies::GetCurrencyAmount() >> " + currency);
            return;
        }
        if (amount < 0)
        {
            GuiManager.ErrorMessage("Can't have a negative amount of currency: " + currency + " value requested: " + amount);
            amount = 0;
        }
        int cap = GetCap(currency);
        if (amount > cap)
        {
            if (currency == CurrencyID.Premium)
            {
                CurrencyCaps[currency] = amount;
            }
            else if (!allowOverflowOfCap)
            {
                amount = cap;
                GuiManager.ErrorMessage("Requesting a currency amount of : " + currency + " that exceeds the current cap: " + cap);
            }
        }
        CurrencyAmounts[currency] = amount;
        Refresh();
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    /// <summary>Adds a signed delta under the cap rules; returns the part of a positive delta that did not fit.</summary>
    public static int UpdateCurrencyAmount(CurrencyID currency, long delta, bool isNewGame)
    {
        if (!HasEntry(currency))
        {
            GuiManager.ErrorMessage("Unhandled Currency type in Currencies::GetCurrencyAmount() >> " + currency);
            return 0;
        }
        int old = GetCurrencyAmount(currency);
        int cap = GetCap(currency);
        bool energyStart = currency == CurrencyID.Energy && isNewGame;
        if (delta >= 1 && currency != CurrencyID.Premium && !energyStart && old >= cap)
        {
            return Clamp(delta);
        }
        long next = Math.Clamp(old + delta, 0L, int.MaxValue);
        int overflow = 0;
        if (delta <= 0 || next <= cap)
        {
            CurrencyAmounts[currency] = (int)next;
        }
        else if (currency == CurrencyID.Premium)
        {
            CurrencyCaps[currency] = (int)next;
            CurrencyAmounts[currency] = (int)next;
        }
        else if (energyStart)
        {
            CurrencyAmounts[currency] = (int)next;
        }
        else
        {
            CurrencyAmounts[currency] = cap;
            overflow = Clamp(next - cap);
        }
        try
        {
            Refresh();
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Refreshing the shop after a change of " + currency + " failed");
        }
        return overflow;
    }

    /// <summary>Adds a delta; returns the overflow. A negative delta is refused: reported, nothing changes, 0 back.</summary>
    public static int Credit(CurrencyID currency, long delta)
    {
        if (delta < 0)
        {
            GuiManager.ErrorMessage("Refused a negative credit of " + delta + " " + currency + "; charges go through Charge.");
            return 0;
        }
        return UpdateCurrencyAmount(currency, delta, false);
    }

    /// <summary>The credit of play: the short credit, the level statistics and, for gems, the currency log line.</summary>
    public static int Credit(CurrencyID currency, long delta, EnumEconEarnType earnType, objects.DrawnObject? source = null,
        PremiumCurrencyPackDefinition? pack = null, object? product = null, MatchObjectDefinition? definition = null)
    {
        if (delta < 0)
        {
            GuiManager.ErrorMessage("Refused a negative credit of " + delta + " " + currency + "; charges go through Charge.");
            return 0;
        }
        int overflow = Credit(currency, delta);
        LevelStats stats = LevelUtils.levelStats;
        switch (currency)
        {
            case CurrencyID.Emblems: stats.coinsEarned++; break;
            case CurrencyID.Stone: stats.stonesEarned++; break;
            case CurrencyID.Life: stats.lifeEarned++; break;
            case CurrencyID.Premium: stats.gemsEarned++; break;
        }
        if (currency == CurrencyID.Premium)
        {
            string item = "";
            MatchObjectDefinition? def = definition ?? source?.MatchDefinition;
            if (def != null)
            {
                item = ",相关物品:" + def.PrefabName;
            }
            if (source != null)
            {
                item += "-GUID:" + source.m_guid.ToString(CultureInfo.InvariantCulture);
            }
            string packPart = pack != null ? ",相关商品:" + pack.EngineID : "";
            LogGems(string.Format(CultureInfo.InvariantCulture, "<span class=\"credit\">获得金叶{0}</span> Reason:{1}{2}{3}{4},剩余:{5}",
                delta, earnType, item, LevelPart(), packPart, Premium));
        }
        return overflow;
    }

    /// <summary>
    /// Takes a delta off. Refused (false, nothing changes) for a negative delta or one above the amount held;
    /// gems spent add to the metrics.
    /// </summary>
    public static bool Charge(CurrencyID currency, long delta)
    {
        if (delta < 0)
        {
            GuiManager.ErrorMessage("Refused a negative charge of " + delta + " " + currency + ".");
            return false;
        }
        int held = GetCurrencyAmount(currency);
        if (delta > held)
        {
            GuiManager.ErrorMessage("Refused a charge of " + delta + " " + currency + " with only " + held + " held.");
            return false;
        }
        UpdateCurrencyAmount(currency, -delta, false);
        // A free charge spends nothing: it is no spend to date.
        if (currency == CurrencyID.Premium && delta > 0)
        {
            InnerMetrics.GemsSpent = (int)Math.Min(int.MaxValue, InnerMetrics.GemsSpent + delta);
            InnerMetrics.MostRecentSpend = UtcNow();
        }
        return true;
    }

    /// <summary>The charge of a purchase: the short charge, the gem log line and the "econ_spend" event.</summary>
    public static bool Charge(CurrencyID currency, long delta, EnumEconSpendType spendType, MatchObjectDefinition? source = null,
        long itemId = -1, string? objectName = null, string? objectId = null)
    {
        if (!Charge(currency, delta))
        {
            return false;
        }
        if (delta == 0)
        {
            // Nothing was spent: no gem line and no spend event.
            return true;
        }
        string levelId = Game.Instance?.CurrentLevel?.ID ?? "";
        if (currency == CurrencyID.Premium)
        {
            string item = source != null ? ",相关物品:" + source.PrefabName : "";
            LogGems(string.Format(CultureInfo.InvariantCulture, "<span class=\"charge\">花费金叶{0}</span> Reason:{1}{2}{3},剩余:{4}",
                delta, spendType, item, LevelPart(), Premium));
        }
        services.analytics.QoAnalyticsHelper.SendEconSpendEvent(currency, spendType, levelId, source, itemId, delta, objectName, objectId);
        return true;
    }

    private static string LevelPart() =>
        Game.Instance?.CurrentLevel?.ID is { Length: > 0 } id ? ",相关关卡:" + id : "";

    private static void LogGems(string line)
    {
        LoggerManager.Logger?.LogDebug(LoggerManager.NetWorkCurrencyID, line);
        GemLog.Add(line);
        if (GemLog.Count > 50)
        {
            GemLog.RemoveAt(0);
        }
    }

    /// <summary>Gems are never affordable while purchases are off (child mode, no-purchase mode).</summary>
    public static bool CanAfford(CurrencyID currency, long cost)
    {
        if (cost < 0)
        {
            GuiManager.ErrorMessage("Asked whether a negative cost of " + cost + " " + currency + " is affordable.");
            return false;
        }
        if (currency == CurrencyID.Premium && !Game.CanMakePurchase)
        {
            return false;
        }
        return GetCurrencyAmount(currency) >= cost;
    }

    public static bool IsFull(CurrencyID currency) => GetCurrencyAmount(currency) >= GetCap(currency);

    public static int GetNumOfLeftToFill(CurrencyID currency) => Math.Max(0, GetCap(currency) - GetCurrencyAmount(currency));

    public static void Fill(CurrencyID currency)
    {
        int left = GetNumOfLeftToFill(currency);
        if (left > 0)
        {
            Credit(currency, left);
        }
    }

    public static void Fill(CurrencyID currency, EnumEconEarnType earnType, objects.DrawnObject? source)
    {
        int left = GetNumOfLeftToFill(currency);
        if (left > 0)
        {
            Credit(currency, left, earnType, source);
        }
    }

    public static void MakeSureCapIsAtLeast(CurrencyID currency, int cap)
    {
        if (GetCap(currency) < cap)
        {
            CurrencyCaps[currency] = cap;
        }
    }

    /// <summary>Moves a cap (storage buildings); never below the base storage, the amount cut only with the flag.</summary>
    public static void UpdateCurrencyCap(CurrencyID currency, long delta, bool decreaseCurrencyIfCapSinksBelowIt)
    {
        int old = GetCap(currency);
        long newCap = old + delta;
        int baseStorage = Globals.CurrencyBaseStorageAmounts.TryGetValue(currency, out int b) ? b : 0;
        if (newCap < baseStorage)
        {
            GuiManager.ErrorMessage("Trying to reduce currency cap below the base starting value: " + currency + ". Request cap: " + newCap);
            newCap = baseStorage;
        }
        int cap = Clamp(newCap);
        if (currency != CurrencyID.Premium && delta < 0 && decreaseCurrencyIfCapSinksBelowIt && cap < GetCurrencyAmount(currency))
        {
            CurrencyCaps[currency] = cap;
            SetCurrencyAmount(currency, cap, false);
        }
        if (DebugCapUpdateMessages)
        {
            EngineLog.Log(currency + " >> Old Cap: " + old + " New Cap: " + cap);
        }
        CurrencyCaps[currency] = cap;
    }

    public static void DEBUG_CheatCapTo(CurrencyID currency, int cap)
    {
        CurrencyCaps[currency] = cap;
        if (currency != CurrencyID.Premium && GetCurrencyAmount(currency) > cap)
        {
            SetCurrencyAmount(currency, cap, false);
        }
    }

    /// <summary>The not-enough-gems dialog, stacked over the current one; the child dialog when purchases are off.</summary>
    public static void ShowNotEnoughPremiumCurrency(bool openUberShop, bool openOffer)
    {
        _openUberShopAfterComplete = openUberShop;
        _openCRMOfferAfterComplete = openOffer;
        ModalDialogDefinition dialog;
        if (Game.CanMakePurchase)
        {
            dialog = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_NotEnoughGems_Title,
                ScriptLocalization.Script.Dialog_NotEnoughGems_Body, ScriptLocalization.Script.Button_Hail, true);
            dialog.SetCallbacks(null, static () => OpenGemPackScreen?.Invoke(_openUberShopAfterComplete, _openCRMOfferAfterComplete));
        }
        else
        {
            dialog = ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Script.Dialog_CannotSpendGemsChild_Title,
                ScriptLocalization.Script.Dialog_CannotSpendGemsChild_Body);
        }
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }

    private static void Refresh()
    {
        UpdateShopPips();
        UpdateShopBanners();
    }


    /// <summary>Asks for the shop recount; it runs once at the next frame (<see cref="FlushShopPips"/>), however many changes came.</summary>
    public static void UpdateShopPips()
    {
        if (!Game.InLevelOrHome || Game.Instance?.CurrentLevel?.m_state == LevelStateID.Complete || Game.InWorld)
        {
            return;
        }
        S.ShopPipsDirty = true;
    }

    /// <summary>Runs the shop recount asked for since the last frame (the board screens' heads-up display calls it once a frame).</summary>
    public static void FlushShopPips()
    {
        if (!S.ShopPipsDirty)
        {
            return;
        }
        S.ShopPipsDirty = false;
        ShopMenu_ItemDefinition.CostBatch(s_recount);
    }

    private static readonly Action s_recount = Recount;

    /// <summary>The timed shop's counts, then the other shops' (the heads-up display's pips, which count the build menu too).</summary>
    private static void Recount()
    {
        if (Game.InLevelOrHome)
        {
            Component_WUI_TimedShopMenu.RefreshCountButtonAndPips();
        }
        ShopPipsRefresh?.Invoke();
    }

    public static bool ShopPipsPending => S.ShopPipsDirty;

    public static void UpdateShopBanners()
    {
        if (!Game.InLevelOrHome || Game.Instance?.CurrentLevel?.m_state == LevelStateID.Complete || !Game.InAHomeArea)
        {
            return;
        }
        if (IsFull(CurrencyID.Emblems))
        {
            ShowSpendBanner?.Invoke(CurrencyID.Emblems);
        }
        if (IsFull(CurrencyID.Stone))
        {
            ShowSpendBanner?.Invoke(CurrencyID.Stone);
        }
    }

    /// <summary>Greedy decomposition of an amount into templates, largest value first; values of 0 or less are skipped (reported).</summary>
    public static List<string> GetCurrencyRewards(Dictionary<int, string> valueToTemplate, long target)
    {
        var result = new List<string>();
        foreach (int value in valueToTemplate.Keys.OrderByDescending(v => v))
        {
            if (target <= 0)
            {
                break;
            }
            if (value <= 0)
            {
                GuiManager.ErrorMessage("GetCurrencyRewards() skipped the value " + value + " of " + valueToTemplate[value] + "; values must be positive.");
                continue;
            }
            long count = target / value;
            for (long i = 0; i < count; i++)
            {
                result.Add(valueToTemplate[value]);
            }
            target %= value;
        }
        return result;
    }

    /// <summary>The definition of largest strength not above the amount (the first met on a tie); strength 0 or less never fits.</summary>
    public static MatchObjectDefinition? GetCurrencyObjectEqualToOrLessThan(IReadOnlyList<MatchObjectDefinition> definitions, long amount)
    {
        MatchObjectDefinition? best = null;
        foreach (MatchObjectDefinition def in definitions)
        {
            if (def.Strength < 1f || def.Strength > amount)
            {
                continue;
            }
            if (best == null || def.Strength > best.Strength)
            {
                best = def;
            }
        }
        return best;
    }

    /// <summary>The templates of coin or stone objects that add up to the amount; strength-0 objects are skipped (reported).</summary>
    public static List<string> DecomposeCurrency(CurrencyID currency, long amount)
    {
        var picked = new List<string>();
        CategoryID category = currency == CurrencyID.Emblems ? CategoryID.Coins : CategoryID.StoneBricks;
        var defs = new List<MatchObjectDefinition>();
        foreach (MatchObjectDefinition def in MatchObjectDefinition.Definitions.Values)
        {
            if (!def.HasCategory(category))
            {
                continue;
            }
            if (def.Strength < 1f)
            {
                GuiManager.ErrorMessage("CreateCurrencyInCamp() skipped " + def.PrefabName + ": its strength " + def.Strength + " adds nothing.");
                continue;
            }
            defs.Add(def);
        }
        while (GetCurrencyObjectEqualToOrLessThan(defs, amount) is { } fit)
        {
            picked.Add(fit.PrefabName);
            amount -= (long)fit.Strength;
        }
        return picked;
    }

    /// <summary>Turns coins or stone into objects: one loot orb in the camp, else bring-home rewards.</summary>
    public static void CreateCurrencyInCamp(CurrencyID currency, long amount)
    {
        if (amount <= 0)
        {
            GuiManager.ErrorMessage("CreateCurrencyInCamp() has requested value of " + amount);
            return;
        }
        if (currency is not (CurrencyID.Emblems or CurrencyID.Stone))
        {
            GuiManager.ErrorMessage("Only Coins and Stone are supported by CreateCurrencyInCamp()");
            return;
        }
        List<string> picked = DecomposeCurrency(currency, amount);
        if (picked.Count == 0)
        {
            return;
        }
        if (Game.InAHomeArea)
        {
            System.Numerics.Vector3 centre = GuiManager.GetScreenCenterInWorldSpace();
            objects.DrawnObject.CreateLootOrbHoldingAt(picked, new System.Numerics.Vector2(centre.X, centre.Y), objects.CreateReason.Default);
            return;
        }
        foreach (string name in picked)
        {
            BringHomeRewards.AddItemToSavedBringHomeRewards(name, BringHomeRewards.k_typeLevel, objects.CreateReason.Default);
        }
    }
}

/// <summary>
/// The player's inner metrics (saved as "_InnerMetrics"): the live record the wallet counts into, taken from
/// the stored one at data-load step 25. SEAM: the outside-services metrics (purchases, ads, milestones) count
/// into the same record once they are built.
/// </summary>
public static class InnerMetrics
{
    /// <summary>The metrics of one game.</summary>
    private sealed class State
    {
        public save.records.SaveData_InnerMetrics Data = new();
        public bool Loaded;
    }

    private static State S => GameContext.Current.Get<State>();

    public static save.records.SaveData_InnerMetrics Data { get => S.Data; set => S.Data = value; }

    /// <summary>Whether step 25 has taken the stored record (until then the file is not written over).</summary>
    public static bool Loaded { get => S.Loaded; private set => S.Loaded = value; }

    public static int GemsSpent { get => Data.GemsSpent; set => Data.GemsSpent = value; }
    public static int GemsPurchased { get => Data.GemsPurchased; set => Data.GemsPurchased = value; }
    public static int NumPurchasesMade { get => Data.NumPurchasesMade; set => Data.NumPurchasesMade = value; }
    public static int NumAdsWatched { get => Data.NumAdsWatched; set => Data.NumAdsWatched = value; }
    public static int DollarsSpent { get => Data.DollarsSpent; set => Data.DollarsSpent = value; }
    public static int DollarsSpentVerified { get => Data.DollarsSpentVerified; set => Data.DollarsSpentVerified = value; }

    /// <summary>The player's metrics switch (on for a new record).</summary>
    public static bool MetricsOn { get => Data.MetricsOn; set => Data.MetricsOn = value; }

    /// <summary>When the player's first session began (set when the record was created).</summary>
    public static foundation.time.TimeStamp FirstSession
    {
        get => StampOf(Data.TimeStamp_FirstSession);
        set => Data.TimeStamp_FirstSession = new save.records.SaveData_TimeStamp { m_timestamp = value.m_timestamp };
    }

    /// <summary>When the heads-up ad button was last pressed.</summary>
    public static foundation.time.TimeStamp MostRecentAdDialog
    {
        get => StampOf(Data.TimeStamp_MostRecentAdDialog);
        set => Data.TimeStamp_MostRecentAdDialog = new save.records.SaveData_TimeStamp { m_timestamp = value.m_timestamp };
    }

    /// <summary>Chests opened with gems, all time.</summary>
    public static int ChestOpenWithGem { get => Data.chestOpenWithGem; set => Data.chestOpenWithGem = value; }

    public static bool eventSentDay7 { get => Data.eventSentDay7; set => Data.eventSentDay7 = value; }
    public static bool eventSentDay30 { get => Data.eventSentDay30; set => Data.eventSentDay30 = value; }
    public static bool eventSentFirstPurchase { get => Data.eventSentFirstPurchase; set => Data.eventSentFirstPurchase = value; }
    public static bool eventSentLevel1Complete { get => Data.eventSentLevel1Complete; set => Data.eventSentLevel1Complete = value; }
    public static bool eventSentLevel5Complete { get => Data.eventSentLevel5Complete; set => Data.eventSentLevel5Complete = value; }
    public static bool eventSentLevel10Complete { get => Data.eventSentLevel10Complete; set => Data.eventSentLevel10Complete = value; }
    public static bool eventSentLevel20Complete { get => Data.eventSentLevel20Complete; set => Data.eventSentLevel20Complete = value; }
    public static bool eventSentLevel30Complete { get => Data.eventSentLevel30Complete; set => Data.eventSentLevel30Complete = value; }
    public static bool eventSentLevel100Complete { get => Data.eventSentLevel100Complete; set => Data.eventSentLevel100Complete = value; }
    public static bool eventSentHomeUnlocked { get => Data.eventSentHomeUnlocked; set => Data.eventSentHomeUnlocked = value; }
    public static bool EventSent5PlusChestsOpenedWithGem { get => Data.eventSent5PlusChestsOpenedWithGem; set => Data.eventSent5PlusChestsOpenedWithGem = value; }
    public static bool EventSent7PlusChestsOpenedWithGem { get => Data.eventSent7PlusChestsOpenedWithGem; set => Data.eventSent7PlusChestsOpenedWithGem = value; }

    private static foundation.time.TimeStamp StampOf(save.records.SaveData_TimeStamp? stamp) =>
        new(stamp ?? new save.records.SaveData_TimeStamp());

    /// <summary>When gems were last spent or bought, kept in the record (UTC, whole seconds; the default time when never).</summary>
    public static DateTime MostRecentSpend
    {
        get => Data.TimeStamp_MostRecentSpend is { } spent ? DateTime.UnixEpoch.AddSeconds(spent.m_timestamp) : default;
        set => Data.TimeStamp_MostRecentSpend = new save.records.SaveData_TimeStamp
        {
            m_timestamp = (ulong)Math.Max(0L, new DateTimeOffset(DateTime.SpecifyKind(value, DateTimeKind.Utc)).ToUnixTimeSeconds()),
        };
    }

    /// <summary>Takes the stored record (its text), or a new one when there is none; a text that is no record fails naming it.</summary>
    public static void Init(string? stored)
    {
        Data = stored == null ? new save.records.SaveData_InnerMetrics() : save.records.SaveData_InnerMetrics.FromJson(stored);
        Loaded = true;
    }

    public static save.records.SaveData_InnerMetrics GetSaveDataObject() => Data;

    public static void Reset() => GameContext.Current.Renew<State>();
}

/// <summary>
/// The rewards that wait for the player in the camp: each goes into the bring-home file (when a save store
/// runs) and is noted here in the order it was added.
/// </summary>
public static class BringHomeRewards
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly List<(string PrefabName, int Type, objects.CreateReason Reason)> Rewards = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const int k_typeLevel = 1;
    public const int k_typePurchase = 5;

    public static List<(string PrefabName, int Type, objects.CreateReason Reason)> Rewards => F.Rewards;

    public static void AddItemToSavedBringHomeRewards(string prefabName, int bringHomeType, objects.CreateReason reason)
    {
        Rewards.Add((prefabName, bringHomeType, reason));
        if (save.storage.QoSyncManager.instance != null && Orrowin.Engine.GameHost.HasCurrent)
        {
            save.storage.SaveLoad.AddItemToSavedBringHomeRewards(prefabName, (save.storage.SaveLoad.BringHomeType)bringHomeType, reason);
        }
    }

    /// <summary>
    /// Adds the rewards and saves them in one batch with the records given alongside (the list that consumes
    /// their source), so a kill between the two can neither pay twice nor lose the rewards.
    /// </summary>
    public static void AddAndSaveWith(IReadOnlyList<string> prefabNames, int bringHomeType, objects.CreateReason reason,
        params KeyValuePair<string, save.records.IBinarySerialization>[] alongside)
    {
        var batch = new List<KeyValuePair<string, save.records.IBinarySerialization>>(alongside);
        if (prefabNames.Count > 0)
        {
            batch.Insert(0, new KeyValuePair<string, save.records.IBinarySerialization>(save.records.SaveData_BringHome.k_saveFileName,
                AddToRecord(prefabNames, bringHomeType, reason)));
        }
        save.storage.QoSaveLoad.Save(batch);
    }

    /// <summary>The saved bring-home record with the rewards added, for the caller to write in its own batch.</summary>
    public static save.records.SaveData_BringHome AddToRecord(IReadOnlyList<string> prefabNames, int bringHomeType, objects.CreateReason reason)
    {
        save.records.SaveData_BringHome record = save.storage.QoSaveLoad.LoadBringHomeRecord() ?? new save.records.SaveData_BringHome();
        record.m_drawnObjectsData ??= new List<save.records.SaveData_DrawnObject>();
        foreach (string name in prefabNames)
        {
            // Noted here only: the file is written by the caller, in its one batch (not first in a save of its own).
            Rewards.Add((name, bringHomeType, reason));
            // The file keys its objects by id: each reward takes an id of its own, or only one would be kept.
            record.m_drawnObjectsData.Add(new save.records.SaveData_DrawnObject
            {
                m_guid = objects.DrawnObject.s_guidCounter++,
                m_prefabName = name,
                m_bringHomeType = (save.storage.SaveLoad.BringHomeType)bringHomeType,
            }.SetPrevention(true));
        }
        return record;
    }

    public static void Reset() => Rewards.Clear();
}
