using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.ui;
using Orrowin.ui.tips;

namespace Orrowin.levels.hud;

/// <summary>
/// The clock of a challenge level: it counts down while the level plays, stands still while the level does
/// not, sells more time for gems (the first extra time of a player's life is free, then 50, 100, 200, 200 …
/// within a level), shows the shop tutorial once per player from 30 % of the time left, and when time runs
/// out shows its banner and offers more time; declining then loses the challenge.
/// </summary>
public sealed class QoChallengeLevelController : Singleton<QoChallengeLevelController>
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool HasReceivedFreeTimeBoost;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public enum LevelState { Intro = 0, Running = 1, Paused = 2, Finished = 3, Disabled = 4 }

    public enum TutorialState { ShowingGameTip = 0, ShowShopButton = 1, ShopIsOpen = 2, Disabled = 3 }

    public const string k_shopTutorialTip = "Tip_Challenge_Levels_Shop";
    public const float k_shopTutorialShare = 0.3f;
    public const float k_timeUpThreshold = 0.2f;
    public const int k_basePrice = 50;

    /// <summary>The crossed-out price beside the free badge; the widget kit has no strike-through, so it is greyed.</summary>
    public const string k_struckPriceFormat = "[8a8f9a]{0}[-]";

    /// <summary>The player has used the free extra time (once per player, across all challenge levels; kept in the player record).</summary>
    public static bool HasReceivedFreeTimeBoost { get => F.HasReceivedFreeTimeBoost; set => F.HasReceivedFreeTimeBoost = value; }

    public TutorialState ShopTutorialState = TutorialState.Disabled;
    public LevelState levelState = LevelState.Intro;
    public float totalTimeInSeconds;
    public float timeLeftInSeconds = -1f;
    public int numPurchasesMade;

    public Component_WUI_LevelTimer? LevelTimer;
    public SceneObject? TimeUpBanner;
    public SceneObject? ModalChallengeLevelsShopTutorial;

    private InLevel_UIEventHandler? m_hud;
    private Level? m_level;
    // The host time the time-up banner came up at, -1 while it is not up: the clock's own update holds it for its
    // second and then offers more time (a routine of its own made the routine, its wait and its stack each time).
    private double m_timeUpShownAt = -1;
    private const double k_timeUpBannerSeconds = 1.0;
    private const string k_timeUpLine = Game.k_logPrefix + "Showing time up banner";

    /// <summary>The challenge funnel steps sent (for the log and tests).</summary>
    public readonly List<string> FunnelSteps = new();

    public float TimeLeftInSeconds => timeLeftInSeconds;
    public int NumPurchasesMade => numPurchasesMade;
    public float TotalTimeTaken => totalTimeInSeconds - timeLeftInSeconds;

    /// <summary>The controller of the scene without the missing-instance report.</summary>
    public static QoChallengeLevelController? Current => Exists ? Instance : null;

    /// <summary>While the shop tutorial runs or a shop is open the level stands still, and with it the clock.</summary>
    public static bool HoldsTheLevel =>
        Current is { } c && c.levelState != LevelState.Disabled && (c.ShopTutorialState != TutorialState.Disabled || InLevel_UIEventHandler.IsAnyShopShowing());

    public static QoChallengeLevelController Create(GameHost host, SceneObject hudRoot, InLevel_UIEventHandler hud)
    {
        // The clock runs on its own object; its widgets are the display's and hide with it (a cinematic hides the display).
        var controller = new SceneObject(host, "QoChallengeLevelController").AddComponent<QoChallengeLevelController>();
        SceneObject obj = hudRoot;
        controller.m_hud = hud;
        controller.LevelTimer = Component_WUI_LevelTimer.Create(host, obj);
        controller.LevelTimer.BuyTimeRequested = controller.ShowBuyTimePopup;
        var banner = new SceneObject(host, "TimeUpBanner", obj);
        banner.AddComponent(new UiPanel { Color = new Color(170, 40, 40, 235), CornerRadius = 14f, RaycastTarget = false }).SetCentered(560f, 90f, 0f, -150f);
        HudWidgets.Label(host, banner, "Label", ScriptLocalization.Get("Script/Challenge_TimeUp"), 40f, Color.White).SetStretch();
        banner.SetActive(false);
        controller.TimeUpBanner = banner;
        var tutorial = new SceneObject(host, "ModalChallengeLevelsShopTutorial", obj);
        tutorial.AddComponent(new UiPanel { Color = new Color(6, 8, 18, 150), RaycastTarget = true }).SetStretch();
        UiButton open = new SceneObject(host, "HUD_ShopTutorialOpenShop", tutorial).AddComponent(new UiButton
        {
            Color = DialogTemplates.k_orangeButtonColor,
            Text = ScriptLocalization.Get("Script/Challenge_ShopTutorial"),
            FontSize = 22f,
            CornerRadius = 12f,
        });
        open.SetCentered(420f, 70f);
        open.Clicked += _ => hud.ButtonHandler.ChallengeLevel_ShopTutorialButton_Pressed();
        tutorial.SetActive(false);
        controller.ModalChallengeLevelsShopTutorial = tutorial;
        return controller;
    }

    // ---- set-up ----

    /// <summary>The clock of a challenge level as the level becomes ready: the saved time when resumed, else the full limit.</summary>
    public void SetUpForLevel(Level level)
    {
        m_level = level;
        if (level.SavedChallengeTime is (float left, int purchases))
        {
            SetSavedData(left, purchases);
        }
        // A challenge won three times has no tier left to play: it plays without a clock.
        if (level.Data.GetChallengeV2Data() is not { } tier)
        {
            Deactivate();
            return;
        }
        Init(tier.TimeLimit);
        Funnel("start");
    }

    public void Init(float total)
    {
        totalTimeInSeconds = total;
        if (timeLeftInSeconds < 0f)
        {
            timeLeftInSeconds = total;
        }
        LevelTimer?.SceneObject.SetActive(true);
        LevelTimer?.PrepareTexts(Math.Max(total, timeLeftInSeconds));
        // The tips' state the shop tip asks about halfway through is read now, not in that otherwise steady frame.
        _ = TomeTip.WasShown(k_shopTutorialTip);
        // So is the display's list of sounds played, which the time-up's sound adds to (made by a game's first sound).
        _ = HudSound.Played;
        levelState = LevelState.Running;
    }

    public void SetSavedData(float timeLeft, int purchases)
    {
        timeLeftInSeconds = timeLeft;
        numPurchasesMade = purchases;
    }

    public void SetPaused(bool paused)
    {
        if (levelState is LevelState.Finished or LevelState.Disabled)
        {
            return;
        }
        levelState = paused ? LevelState.Paused : LevelState.Running;
    }

    public void Deactivate()
    {
        LevelTimer?.SceneObject.SetActive(false);
        levelState = LevelState.Disabled;
    }

    public void SetAsDisabled() => levelState = LevelState.Disabled;

    public void StartTimer() => levelState = LevelState.Running;

    public void AwardMoreTime(float seconds)
    {
        levelState = LevelState.Running;
        timeLeftInSeconds += seconds;
    }

    public bool IsTimeUp => timeLeftInSeconds < k_timeUpThreshold;

    /// <summary>The gem price of the next extra time: free until the player's free one is used, then 50 × 2^min(n, 2).</summary>
    public int GetTimeBoostCost() => !HasReceivedFreeTimeBoost ? 0 : k_basePrice << Math.Min(numPurchasesMade, 2);

    public float GetTimeAwarded() => m_level?.Data.ChallengeTimeLimitSecondsPurchase ?? 0f;

    public static void SetFreeTimeBoostUsed()
    {
        HasReceivedFreeTimeBoost = true;
        ShopSaveManager.SavePlayerData();
    }

    // ---- per frame ----

    protected override void Update()
    {
        Step(Host.Time.DeltaTime);
        HoldTimeUpBanner();
    }

    /// <summary>One frame of the clock (the frame's time step).</summary>
    public void Step(float dt)
    {
        switch (levelState)
        {
            case LevelState.Disabled:
                return;
            case LevelState.Paused:
                if (ShopTutorialState == TutorialState.ShowingGameTip)
                {
                    UpdateShopTutorial();
                }
                break;
            case LevelState.Running:
                timeLeftInSeconds -= dt;
                if (totalTimeInSeconds * k_shopTutorialShare >= timeLeftInSeconds)
                {
                    ShowShopTutorial();
                }
                if (timeLeftInSeconds < 0f)
                {
                    ShowTimeUpBanner();
                    levelState = LevelState.Finished;
                }
                timeLeftInSeconds = Math.Max(timeLeftInSeconds, 0f);
                break;
        }
        LevelTimer?.SetTimerValue(timeLeftInSeconds, totalTimeInSeconds, levelState == LevelState.Paused);
        if (ShopTutorialState == TutorialState.ShopIsOpen && !InLevel_UIEventHandler.IsAnyShopShowing())
        {
            ShopTutorialState = TutorialState.Disabled;
            // The tutorial's own rows leave the shop's tabs.
            Orrowin.economy.shops.Component_WUI_ShopMenu.ClearGrid();
        }
    }

    // ---- shop tutorial ----

    private bool LevelPlaysFreely => m_level is { } l && l.ActivePausers.Count == 0 && l.m_state == LevelStateID.Playing;

    public void ShowShopTutorial()
    {
        if (TomeTip.WasShown(k_shopTutorialTip) || ShopTutorialState != TutorialState.Disabled)
        {
            return;
        }
        // A refused tip (tutorials off) holds nothing: the level plays on without the shop tutorial.
        if (LevelPlaysFreely && TomeTip.ShowGameTip(k_shopTutorialTip))
        {
            ShopTutorialState = TutorialState.ShowingGameTip;
        }
    }

    public void UpdateShopTutorial()
    {
        if (TomeTip.WasShown(k_shopTutorialTip) && LevelPlaysFreely)
        {
            ShopTutorialState = TutorialState.ShowShopButton;
            ModalChallengeLevelsShopTutorial?.SetActive(true);
        }
    }

    /// <summary>The shop opened: from the tutorial's background it hides it and the tutorial waits for the shop to close.</summary>
    public void ShopOpenedFromTutorial()
    {
        if (ShopTutorialState == TutorialState.ShowShopButton)
        {
            HideShopTutorialBackground();
            ShopTutorialState = TutorialState.ShopIsOpen;
        }
    }

    public void HideShopTutorialBackground() => ModalChallengeLevelsShopTutorial?.SetActive(false);

    // ---- time up and extra time ----

    /// <summary>Shows the time-up banner, which stays up for a second of game time and then gives way to the offer of more time.</summary>
    public void ShowTimeUpBanner()
    {
        Game.LogLine(k_timeUpLine);
        TimeUpBanner?.SetActive(true);
        HudSound.Play("SFX_Challenge_OutOfTime");
        MusicManager.AudioPlayer?.FadeOut(1f);
        m_timeUpShownAt = Host.Time.Time;
    }

    /// <summary>Whether the time-up banner is in its second on screen.</summary>
    public bool HoldsTimeUpBanner => m_timeUpShownAt >= 0;

    // The banner's second is over once as much scaled time has passed, by the routines' wait's measure (with its
    // slack for float sums of frame times): outside a challenge area it is simply left up.
    private void HoldTimeUpBanner()
    {
        if (m_timeUpShownAt < 0 || Host.Time.Time - m_timeUpShownAt + 1e-6 < k_timeUpBannerSeconds)
        {
            return;
        }
        m_timeUpShownAt = -1;
        if (!Game.InAChallengeArea)
        {
            return;
        }
        TimeUpBanner?.SetActive(false);
        if (m_level?.m_state == LevelStateID.Playing)
        {
            ShowBuyTimePopup();
        }
    }

    /// <summary>Offers more time: its gem price (free the first time) and the seconds it adds.</summary>
    public void ShowBuyTimePopup()
    {
        if (m_hud is not { isChallengeLevel: true })
        {
            return;
        }
        int cost = GetTimeBoostCost();
        int seconds = (int)GetTimeAwarded();
        string price = (Component_WUI_ModalBuyTime.ShowsFreeBadge(cost) ? ScriptLocalization.Get("Script/BuyTime_Free") + " " : "") + Component_WUI_ModalBuyTime.GemCostText(cost);
        var dialog = new ModalGeneric2ButtonDefinition(PrefabDB.kPrefabName_Modal_2Button);
        dialog.SetTexts(ScriptLocalization.Get("Script/BuyTime_Title"),
            ScriptLocalization.Get("Script/BuyTime_Body").Replace("{0}", Component_WUI_ModalBuyTime.TimeAddedText(seconds), StringComparison.Ordinal).Replace("{1}", price, StringComparison.Ordinal));
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/BuyTime_Confirm"));
        dialog.SetDeclineLabel(ScriptLocalization.Get("Script/Button_Cancel"));
        dialog.SetCallbacks(OnExtraTimePurchased);
        dialog.SetDeclineCallback(OnExtraTimeCancelled);
        dialog.SetExternalTapClose(false);
        BuyTimeDialog = dialog;
        BuyTimeOffers++;
        PopupManager.Show(dialog);
        Funnel("add_time");
    }

    /// <summary>The buy-time dialog showing now, or the last one shown.</summary>
    public ModalGeneric2ButtonDefinition? BuyTimeDialog { get; private set; }

    public int BuyTimeOffers { get; private set; }

    public void OnExtraTimePurchased()
    {
        int cost = GetTimeBoostCost();
        float seconds = GetTimeAwarded();
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            // The offer stays: it comes back once the shortage dialog has gone.
            Game.Instance?.RunNextFrame(ShowBuyTimePopup);
            return;
        }
        if (HasReceivedFreeTimeBoost)
        {
            numPurchasesMade++;
        }
        else
        {
            SetFreeTimeBoostUsed();
        }
        Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.BUY_TIME);
        timeLeftInSeconds += seconds;
        levelState = LevelState.Running;
        HudSound.Play("SFX_Challenge_TimeAdded");
        MusicManager.AudioPlayer?.FadeIn(1f);
        if (m_level is { } level)
        {
            level.Data.TimesExitedWithoutEnd++;
            QoSaveLoad.RequestSave(SaveReason.ChallengeTimeBought, level);
        }
        Game.Log("econ_spend Premium BUY_TIME " + (m_level?.ID ?? "") + " " + cost);
    }

    /// <summary>Declined: with the time up the challenge is lost (the level resets); before that the offer only closes.</summary>
    public void OnExtraTimeCancelled()
    {
        if (timeLeftInSeconds < k_timeUpThreshold && m_level is { } level)
        {
            level.SetState(LevelStateID.Resetting);
        }
    }

    /// <summary>Sends one step of the challenge funnel with the level and the time left.</summary>
    public void Funnel(string step)
    {
        FunnelSteps.Add(step);
        Orrowin.services.analytics.QoAnalyticsHelper.SendChallengeFunnelEvent(m_level?.ID ?? "", step, timeLeftInSeconds,
            Orrowin.foundation.config.ReraderIppConfig.CHALLENGE_LEVELS_OPTIONAL);
        Game.Log("challenge_funnel " + (m_level?.ID ?? "") + " " + step + " " + timeLeftInSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + " optional=" + Orrowin.foundation.config.ReraderIppConfig.CHALLENGE_LEVELS_OPTIONAL);
    }

    // ---- the player record ----

    public static void OnSave(SaveData_PlayerData record) => record.HasReceivedFreeTimeBoost = HasReceivedFreeTimeBoost;

    public static void OnLoad(SaveData_PlayerData record) => HasReceivedFreeTimeBoost = record.HasReceivedFreeTimeBoost;
}
