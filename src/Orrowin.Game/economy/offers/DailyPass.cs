using System.Globalization;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.economy.offers;

/// <summary>
/// The daily pass (the month card): a subscription pack that gives its gems once per UTC calendar date for its
/// days. Buying it creates the pass and gives the first day at once; the player collects each later date's gems
/// with the heads-up button. Days not collected are written off when the pass loads. Saved in the shop record.
/// </summary>
public sealed class DailyPass
{
    public const string k_serverPackId = "Google_MonCard";
    public const string k_gemIcon = "Premium_1_Root";
    public const string k_purchasedWhileRunning = "New Daily Pass purchased while there is an existing one still. This should not be possible.";
    public const string k_notSubscription = "Trying to init a Daily Pass with a PremiumCurrencyDef that isn't a subscription.";
    public const string k_serverNoPack = "月卡奖励定义为空";
    public const string k_crmNoPack = "Trying to credit a Daily Gems Pack, but could not find the definition.";
    public const string k_collectLine = "领取每日月卡奖励->";
    public const string k_noPassTerm = "Script/NoMonCardTips";
    public const int k_crmDays = 30;
    public const int k_crmCap = 60;

    /// <summary>The daily pass of one game's player.</summary>
    private sealed class State
    {
        public DailyPass? Instance;
        public event Action? Changed;

        public void Raise() => Changed?.Invoke();
    }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>The player's pass; none without one.</summary>
    public static DailyPass? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>Raised after the pass was created, extended or collected.</summary>
    public static event Action? Changed { add => S.Changed += value; remove => S.Changed -= value; }

    public int GemsPerDay;
    public int TotalDaysStartedWith;
    public int DaysCollected;
    public int DaysLeftToCollect;
    public DateTime CreationTime;
    public DateTime LastCollectedTime;
    public DateTime LastUpdatedTime;

    public DailyPass() { }

    public DailyPass(PremiumCurrencyPackDefinition pack)
    {
        GemsPerDay = pack.NumberOfGems;
        TotalDaysStartedWith = DaysLeftToCollect = pack.SubscriptionDays;
        CreationTime = LastUpdatedTime = QoDate.UtcNow;
    }

    public int DaysMissed => TotalDaysStartedWith - DaysCollected - DaysLeftToCollect;

    /// <summary>
    /// Gems were collected on today's UTC date, or on a date that is still to come (the device clock was set back):
    /// a pass pays only on a UTC date later than its last collection.
    /// </summary>
    public bool CollectedToday => DaysCollected > 0 && QoDate.UtcNow.Date <= LastCollectedTime.Date;

    /// <summary>A pass with days still to collect; a second purchase is refused while one runs.</summary>
    public static bool IsRunning => Instance is { DaysLeftToCollect: > 0 };

    public static bool HasGemsToCollectToday() => Instance is { CollectedToday: false, DaysLeftToCollect: > 0 };

    // ---- creation ----

    /// <summary>
    /// The pass after a store purchase: created, the first day given and the dialog shown. One arriving while a pass
    /// runs (the store reported an order made before the running one) extends that pass by its days, so nothing
    /// the player paid for is lost.
    /// </summary>
    public static void NewDailyPassPurchased(PremiumCurrencyPackDefinition pack)
    {
        if (IsRunning)
        {
            GuiManager.ErrorMessage(k_purchasedWhileRunning);
            Extend(Instance!, pack.SubscriptionDays);
        }
        else
        {
            if (!pack.IsSubscription)
            {
                GuiManager.ErrorMessage(k_notSubscription);
            }
            Instance = new DailyPass(pack);
        }
        S.Raise();
        ShowDailyGemsCollectedDialogAndTryGiveGems();
    }

    /// <summary>A pass sent by the publisher's server: it extends a pass that exists, else it is created; today's gems are given.</summary>
    public static void GiveDailyGemPackFromServer(PremiumCurrencyPackDefinition? pack)
    {
        if (pack == null)
        {
            GuiManager.ErrorMessage(k_serverNoPack);
            return;
        }
        if (Instance is { } pass)
        {
            Extend(pass, pack.SubscriptionDays);
        }
        else
        {
            Instance = new DailyPass(pack);
        }
        S.Raise();
        TryGiveTodaysGems();
    }

    /// <summary>The customer offer's pass: the first 30-day subscription pack, capped at 60 days in all.</summary>
    public static void CRM_CreditDailyGemPack()
    {
        PremiumCurrencyPackDefinition? pack = PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.IsSubscription && p.SubscriptionDays == k_crmDays);
        if (pack == null)
        {
            GuiManager.ErrorMessage(k_crmNoPack);
            return;
        }
        if (Instance is { } pass)
        {
            if (pass.TotalDaysStartedWith + pack.SubscriptionDays >= k_crmCap)
            {
                pass.TotalDaysStartedWith = k_crmCap;
                pass.DaysLeftToCollect = k_crmCap;
                pass.DaysCollected = 0;
            }
            else
            {
                Extend(pass, pack.SubscriptionDays);
            }
        }
        else
        {
            Instance = new DailyPass(pack);
        }
        S.Raise();
        TryGiveTodaysGems();
    }

    public static void RewardFullDailyPass(PremiumCurrencyPackDefinition pack)
    {
        if (Instance == null)
        {
            NewDailyPassPurchased(pack);
        }
    }

    private static void Extend(DailyPass pass, int days)
    {
        pass.DaysLeftToCollect += days;
        pass.TotalDaysStartedWith += days;
    }

    // ---- collecting ----

    /// <summary>Gives today's gems when they are due; true when given.</summary>
    public static bool TryGiveTodaysGems()
    {
        if (!HasGemsToCollectToday())
        {
            return false;
        }
        DailyPass pass = Instance!;
        if (AudioManagerOrNull() is { } audio)
        {
            audio.Play(audio.SFX_CollectDailyGems, 1f);
        }
        int overflow = Currencies.Credit(CurrencyID.Premium, pass.GemsPerDay, EnumEconEarnType.DAILY);
        pass.DaysCollected += 1;
        pass.DaysLeftToCollect -= 1;
        pass.LastCollectedTime = pass.LastUpdatedTime = QoDate.UtcNow;
        Logger.LogNetwork(k_collectLine + overflow.ToString(CultureInfo.InvariantCulture));
        S.Raise();
        return true;
    }

    private static shell.audio.AudioManager? AudioManagerOrNull() => shell.audio.AudioManager.Instance;

    /// <summary>The heads-up button: today's gems when due, then the daily gems dialog; without a pass a short note.</summary>
    public static void ShowDailyGemsCollectedDialogAndTryGiveGems()
    {
        if (Instance == null)
        {
            ToastMgr.Instance?.Toast(ScriptLocalization.Get(k_noPassTerm));
            return;
        }
        bool given = TryGiveTodaysGems();
        if (Game.GameState is GameStateID.WorldMap or GameStateID.InLevel)
        {
            Component_WUI_ModalCollectDailyGems.Show(given);
        }
    }

    /// <summary>
    /// Writes off the days missed since the last count: whole 24-hour periods less the one that may still be
    /// collected. Run once when the pass is loaded; a count time after now (clock set back) writes off nothing.
    /// </summary>
    public void UpdateMissedDays()
    {
        int n = Globals.DaysAgo(LastUpdatedTime, QoDate.UtcNow);
        if (n - 1 > 0)
        {
            DaysLeftToCollect -= n - 1;
            LastUpdatedTime = QoDate.UtcNow;
        }
    }

    // ---- saving ----

    /// <summary>The pass for the shop record; none without one or once it is used up (it is dropped at the next save).</summary>
    public static SaveData_DailyPass? GetSaveDataObject() => Instance is not { DaysLeftToCollect: >= 1 } pass ? null : new SaveData_DailyPass
    {
        GemsPerDay = pass.GemsPerDay,
        TotalDaysStartedWith = pass.TotalDaysStartedWith,
        DaysCollected = pass.DaysCollected,
        DaysLeftToCollect = pass.DaysLeftToCollect,
        CreationTime = pass.CreationTime,
        LastCollectedTime = pass.LastCollectedTime,
        LastUpdatedTime = pass.LastUpdatedTime,
    };

    public static void InitFromSaveData(SaveData_DailyPass? record)
    {
        if (record == null)
        {
            return;
        }
        Instance = new DailyPass
        {
            GemsPerDay = record.GemsPerDay,
            TotalDaysStartedWith = record.TotalDaysStartedWith,
            DaysCollected = record.DaysCollected,
            DaysLeftToCollect = record.DaysLeftToCollect,
            CreationTime = record.CreationTime,
            LastCollectedTime = record.LastCollectedTime,
            LastUpdatedTime = record.LastUpdatedTime,
        };
        Instance.UpdateMissedDays();
    }

    // ---- debug ----

    public static void Debug_ClearDailyPass() => Instance = null;

    public static void Debug_SetTodayAsNotCollected()
    {
        if (Instance is { } pass && !HasGemsToCollectToday())
        {
            pass.LastCollectedTime = QoDate.UtcNow.AddDays(-1);
        }
    }

    public static void Debug_SetDaysLeft(int days)
    {
        if (Instance is { } pass)
        {
            pass.DaysLeftToCollect = days;
        }
    }

    /// <summary>
    /// The month-card reward as the publisher's server would send it (debug command): the pack "Google_MonCard" when
    /// the pack table holds it, else the first subscription pack.
    /// </summary>
    public static bool Debug_SendMonthCard()
    {
        PremiumCurrencyPackDefinition? pack = PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.EngineID == k_serverPackId)
            ?? PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.IsSubscription);
        GiveDailyGemPackFromServer(pack);
        return pack != null;
    }
}

/// <summary>The confirmation of a pass purchase: what it gives a day and for how many days; Okay goes to the store.</summary>
public static class Component_WUI_ModalDailyPassConfirm
{
    public const string k_bodyTerm = "Script/Dialog_DailyGems_Confirm_Body";
    public const string k_titleTerm = "Script/Dialog_DailyGems_Confirm_Title";
    public const string k_screenName = "DailyPassConfirm";

    public static void ShowForSubscription(PremiumCurrencyPackDefinition pack)
    {
        string body = ScriptLocalization.Get(k_bodyTerm)
            .Replace("{0}", pack.NumberOfGems.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", pack.SubscriptionDays.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        MatchObjectDefinition.Definitions.TryGetValue(DailyPass.k_gemIcon, out MatchObjectDefinition? gem);
        ModalGeneric2ButtonDefinition dialog = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(k_titleTerm), body,
            ScriptLocalization.Get("Script/Button_Okay"), ScriptLocalization.Get("Script/Button_Cancel"),
            () => Okay(pack), () => Cancel(pack), null, false, true, gem, false);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }

    private static void Okay(PremiumCurrencyPackDefinition pack)
    {
        QoAnalyticsHelper.SendUIEvent(k_screenName, "Okay");
        Billing.TryMakePurchase(pack);
    }

    private static void Cancel(PremiumCurrencyPackDefinition pack)
    {
        QoAnalyticsHelper.SendUIEvent(k_screenName, "Cancel");
        QoAnalyticsHelper.SendStoreFunnelIAPEvent("iap", "cancel", pack, Game.InWorld ? "map" : "in_game");
    }
}

/// <summary>
/// The daily gems dialog: days collected, missed and left, the gems a day, and the time until the next UTC date
/// (or that the pass is complete).
/// </summary>
public sealed class Component_WUI_ModalCollectDailyGems : ModalGeneric1ButtonDefinition
{
    public const string k_titleTerm = "Script/Dialog_CollectDailyGems_Title";
    public const string k_bodyTerm = "Script/Dialog_CollectDailyGems_Body";
    public const string k_plusGemsTerm = "Script/Dialog_CollectDailyGems_PlusGems";
    public const string k_countdownTerm = "Script/MonCardTimeTips";
    public const string k_comeBackTerm = "Script/Dialog_CollectDailyGems_ComeBackTomorrow";
    public const string k_completeTerm = "Script/Dialog_CollectDailyGems_Complete";
    public const string k_noPass = "Trying to set info for a Daily Dragon Gems collect window, but DailyPass.Instance is null.";
    public const string k_screenName = "CollectDaily";

    public string Label_PlusGems = "";
    public string Label_Countdown = "";
    public bool Label_ComeBackTomorrow;
    public bool Label_CollectionComplete;
    public bool GemsGiven;

    private Component_WUI_ModalCollectDailyGems() : base(PrefabDB.kPrefabName_Modal_1Button) { }

    /// <summary>Fills the dialog from the pass and shows it; when gems were just given the heads-up buttons are updated.</summary>
    public static void Show(bool given)
    {
        PopupManager.Show(For(given), PopupAdditionMode.STACK);
        if (given)
        {
            levels.hud.InLevel_UIEventHandler.Current?.UpdateDailyPassButton();
        }
    }

    /// <summary>The dialog filled from the pass as it stands.</summary>
    public static Component_WUI_ModalCollectDailyGems For(bool given)
    {
        var dialog = new Component_WUI_ModalCollectDailyGems { GemsGiven = given };
        dialog.SetTexts(ScriptLocalization.Get(k_titleTerm), "").SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"));
        MatchObjectDefinition.Definitions.TryGetValue(DailyPass.k_gemIcon, out MatchObjectDefinition? gem);
        dialog.SetFocalObject(gem, given);
        dialog.Fill();
        dialog.SetCallbacks(static () => QoAnalyticsHelper.SendUIEvent(k_screenName, "Okay"));
        return dialog;
    }

    private void Fill()
    {
        if (DailyPass.Instance is not { } pass)
        {
            GuiManager.ErrorMessage(k_noPass);
            return;
        }
        string body = ScriptLocalization.Get(k_bodyTerm)
            .Replace("{0}", pass.DaysCollected.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", pass.DaysMissed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{2}", pass.DaysLeftToCollect.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Label_PlusGems = ScriptLocalization.Get(k_plusGemsTerm).Replace("{0}", pass.GemsPerDay.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        DateTime now = QoDate.UtcNow;
        Label_Countdown = ScriptLocalization.Get(k_countdownTerm)
            .Replace("{0}", liveops.events.QoEventDefinition.FormatTimeSpan(now.Date.AddDays(1) - now), StringComparison.Ordinal);
        Label_CollectionComplete = pass.DaysLeftToCollect < 1;
        Label_ComeBackTomorrow = !Label_CollectionComplete;
        string tail = Label_CollectionComplete ? ScriptLocalization.Get(k_completeTerm) : ScriptLocalization.Get(k_comeBackTerm) + " " + Label_Countdown;
        BodyText = body + "\n" + Label_PlusGems + "\n" + tail;
    }
}

/// <summary>The daily gems button of the screen on show.</summary>
public static class Component_WUI_DailyPassHudButton
{
    /// <summary>The world map's button on the world map, the level screen's in a level or the camp, else none.</summary>
    public static Engine.SceneObject? DailyPassButtonObj => Game.GameState switch
    {
        GameStateID.WorldMap => levels.worldmap.WorldMapManager.Instance?.Hud?.DailyPassHudButton?.SceneObject,
        GameStateID.InLevel => levels.hud.InLevel_UIEventHandler.Current?.DailyPassHudButton?.SceneObject,
        _ => null,
    };
}
