using System.Globalization;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.services.ads;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects.components;

// Tap scripts that open the widget of a feature over its object, or hand the tap to a feature's own panel.
public partial class Component_OnTapBehavior
{
    public const string k_harvestTimeWidget = Component_WUI_InWorld_Adapter.k_tapGetItemsTemplate;
    public const string k_xmasWidget = Component_WUI_InWorld_Adapter.k_xmasMapTemplate;
    public const string k_noVideoComponentError = "预制体没有组件<WatchVideoAds> ?";

    // The widgets' time texts, one delegate each so that an unchanged second writes nothing.
    private static readonly Func<long, string> s_timeSpanText = static seconds => Component_WUI_LevelTimer.FormatTimeSpan(seconds);

    /// <summary>An object whose taps come back over time shows when the next one is due, or hides that again.</summary>
    public void CustomCall_HarvestTime()
    {
        DrawnObject? obj = m_drawnObject;
        if (obj == null || !obj.InRecharging || Behavior is not { RechargeTapEveryNSeconds: > 0f } behavior || obj.m_tapRechargeTimer == null)
        {
            return;
        }
        float full = behavior.RechargeTapEveryNSeconds;
        Component_WUI_InWorld_Adapter.Toggle(k_harvestTimeWidget, obj, (meter, _) =>
        {
            if (!obj.InRecharging || obj.m_tapRechargeTimer is not { } timer)
            {
                Component_WUI_InWorld_Adapter.HideFor(k_harvestTimeWidget, obj.SceneObject);
                return;
            }
            int left = (int)timer.TimeLeft;
            meter.SetValue(left / full);
            if (left >= 0)
            {
                meter.SetTimeSeconds(left, s_timeSpanText);
            }
        });
    }

    /// <summary>The Christmas map entrance shows its time left, with the button that opens the Christmas map.</summary>
    public void CustomCall_XMasEntrance()
    {
        DrawnObject? obj = m_drawnObject;
        // A tap on the widget's own button (it stands over the entrance) is the button's, not a second tap on the entrance.
        if (obj == null || Orrowin.shell.input.InputManager.SceneObjectUnderCursor?.GetComponent<WorldButton>() is { } button
            && Component_WUI_InWorld_Adapter.Shown(k_xmasWidget)?.Meter?.SpeedUpButton == button)
        {
            return;
        }
        LifeTimer? life = obj.SceneObject.GetComponent<LifeTimer>();
        Component_WUI_InWorld_Adapter.Toggle(k_xmasWidget, obj, (meter, _) =>
        {
            bool running = life is { IsExecuting: true };
            meter.SetValue(running ? (float)life!.Value : 0f);
            meter.SetTimeSeconds(running ? (long)Math.Ceiling(life!.TimeRemaining) : 0, s_timeSpanText);
        }, static () =>
        {
            if (InLevel_UIEventHandler.Current is { } hud)
            {
                FeatureHookSeams.OpenXmasWorldMap(hud);
            }
        });
    }

    /// <summary>An object that pays for a watched video shows its video button, or hides it.</summary>
    public void CustomCall_VideoReward()
    {
        if (m_drawnObject?.SceneObject.GetComponent<WatchVideoAds>() is not { } ads)
        {
            EngineLog.Error(k_noVideoComponentError);
            return;
        }
        // A tap on the video button (it stands over the object) is the button's, not a second tap on the object.
        if (ads.Button is { } button && Orrowin.shell.input.InputManager.SceneObjectUnderCursor?.GetComponent<WorldButton>() == button)
        {
            return;
        }
        if (ads.ButtonShowing)
        {
            ads.HideButton();
        }
        else if (ads.adsLeftCount >= 1 && QoAds.CanShowRewardedVideo)
        {
            ads.ShowButton();
        }
    }

    /// <summary>The alarm-bonus object offers its alarm clock for the time it has left.</summary>
    public void CustomCall_OnTapAlarmBonus()
    {
        if (m_drawnObject != null && Component_AlarmBonus.Of(m_drawnObject) is { alarmClock: { } clock } bonus)
        {
            FeatureHookSeams.ShowTimedBonusObjectOffer(clock, bonus.GetTimeRemaining());
        }
    }

    /// <summary>A tapped fog area indicator: the area's own tap (clear it, or show its goal).</summary>
    public void CustomCall_FogAreaTapped()
    {
        if (m_drawnObject is { } obj && FogAreaOf(obj) is { } area)
        {
            area.Tapped();
        }
    }

    /// <summary>The fog area under the object's cell.</summary>
    private static Component_FogArea? FogAreaOf(DrawnObject obj)
    {
        if (!Board.Exists || Board.Instance!.GetCell(obj.Position2D.X, obj.Position2D.Y) is not { } cell)
        {
            return null;
        }
        return Board.Instance.m_fogMap?.FogAreas.GetValueOrDefault(cell.FogGroup);
    }

    /// <summary>A tapped cloud dungeon marker tells how the dungeon opens.</summary>
    public void CustomCall_FogAreaTapped_CloudDungeon() => CloudDungeon.ShowLockInfo();

    /// <summary>A tapped key indicator tells what its key opens.</summary>
    public void CustomCall_KeyTapped_CloudDungeon() => m_drawnObject?.SceneObject.GetComponent<Component_KeyIndicator>()?.ShowInfoPopup();

    public void CustomCall_OnTapZoreShip() => FeatureHookSeams.OpenDailyQuests();

    public void CustomCall_TomeTipTapped() => FeatureHookSeams.TomeTipObjectTapped(m_drawnObject);

    /// <summary>A nest is told how many taps it has left (this one taken), then flashes white.</summary>
    public void CustomCall_EggNestTapped()
    {
        if (m_drawnObject is not { } obj)
        {
            return;
        }
        Component_Nest.Of(obj)?.Tapped(obj.m_tapsLeft);
        Flasher.FlashWhite(obj.SceneObject);
    }

    public void CustomCall_Gift() => FeatureHookSeams.ShowGiftIapPanel(m_drawnObject);

    public void CustomCall_ProgressionDupeDialogOpen() => FeatureHookSeams.ProgressionDupeDialogOpen(m_drawnObject);

    public void CustomCall_ProgressionDupePurchasedTap() => FeatureHookSeams.ProgressionDupePurchasedTap(m_drawnObject);

    /// <summary>The daily chest plinth: a due chest (and the eggs rolled with it) comes out; before that nothing happens.</summary>
    public void CustomCall_OnDailyChestPlinthTapped() => economy.loot.QoDailyChestView.PlinthTapped(m_drawnObject);
}

/// <summary>
/// The panels of features the tap hooks hand over to; the composition root joins each to its feature
/// (<c>GameRoot.InstallFeatureHooks</c>).
/// </summary>
public static class FeatureHookSeams
{
    public static Action<InLevel_UIEventHandler> OpenXmasWorldMap { get => s_openXmasWorldMapHook.Value; set => s_openXmasWorldMapHook.Value = value; }
    private static readonly Hook<Action<InLevel_UIEventHandler>> s_openXmasWorldMapHook = new("FeatureHookSeams.OpenXmasWorldMap");
    public static Action<liveops.QoAlarmClock, float> ShowTimedBonusObjectOffer { get => s_showTimedBonusObjectOfferHook.Value; set => s_showTimedBonusObjectOfferHook.Value = value; }
    private static readonly Hook<Action<liveops.QoAlarmClock, float>> s_showTimedBonusObjectOfferHook = new("FeatureHookSeams.ShowTimedBonusObjectOffer");
    public static Action OpenDailyQuests { get => s_openDailyQuestsHook.Value; set => s_openDailyQuestsHook.Value = value; }
    private static readonly Hook<Action> s_openDailyQuestsHook = new("FeatureHookSeams.OpenDailyQuests");
    public static Action<DrawnObject?> TomeTipObjectTapped { get => s_tomeTipObjectTappedHook.Value; set => s_tomeTipObjectTappedHook.Value = value; }
    private static readonly Hook<Action<DrawnObject?>> s_tomeTipObjectTappedHook = new("FeatureHookSeams.TomeTipObjectTapped");
    public static Action<DrawnObject?> ShowGiftIapPanel { get => s_showGiftIapPanelHook.Value; set => s_showGiftIapPanelHook.Value = value; }
    private static readonly Hook<Action<DrawnObject?>> s_showGiftIapPanelHook = new("FeatureHookSeams.ShowGiftIapPanel");
    public static Action<DrawnObject?> ProgressionDupeDialogOpen { get => s_progressionDupeDialogOpenHook.Value; set => s_progressionDupeDialogOpenHook.Value = value; }
    private static readonly Hook<Action<DrawnObject?>> s_progressionDupeDialogOpenHook = new("FeatureHookSeams.ProgressionDupeDialogOpen");
    public static Action<DrawnObject?> ProgressionDupePurchasedTap { get => s_progressionDupePurchasedTapHook.Value; set => s_progressionDupePurchasedTapHook.Value = value; }
    private static readonly Hook<Action<DrawnObject?>> s_progressionDupePurchasedTapHook = new("FeatureHookSeams.ProgressionDupePurchasedTap");
}
