using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.worldmap;

// The map's offer buttons: energy for a rewarded video (its offer and its "energy received" note), the cloud
// button and the live-event button.
public sealed partial class WorldMap_UIEventHandler
{
    public const string k_chaliceVideoTag = SceneVideoReward.k_videoTag;
    public const string k_chaliceFunnel = SceneVideoReward.k_funnel;

    public UiButton? rewardedVideoButton { get; private set; }

    /// <summary>The energy video of the map: the same offer, video and pay as the level scene's.</summary>
    public SceneVideoReward? ChaliceVideo { get; private set; }

    public SceneObject? watchVideoForChalicePopup => ChaliceVideo?.watchVideoForChalicePopup;
    public SceneObject? gotChaliceRewardPopup => ChaliceVideo?.gotChaliceRewardPopup;
    public UiLabel? GotChaliceRewardLabel => ChaliceVideo?.GotChaliceRewardLabel;
    public UiButton? CloudButton { get; private set; }
    /// <summary>The live-event side button (it polls the event once a second).</summary>
    public Orrowin.liveops.events.EventButton? EventSideButton { get; private set; }

    /// <summary>The rewarded-funnel steps sent for the energy video, in order (the map's and the level scene's).</summary>
    public static List<string> RewardedFunnelSteps => SceneVideoReward.RewardedFunnelSteps;

    public bool RewardedVideoButtonShowing => rewardedVideoButton is { } b && b.SceneObject.ActiveSelf;

    private void BuildOfferButtons(GameHost host, SceneObject root)
    {
        // Under the energy bar, which is the last of the currency bars along the top right.
        rewardedVideoButton = new SceneObject(host, "RewardedVideoButton", root).AddComponent(new UiButton
        {
            Color = new Color(255, 196, 60),
            TextColor = new Color(60, 40, 10),
            CornerRadius = 10f,
            FontSize = 18f,
            Text = "\u25B6 +" + ChaliceReward.ToString(CultureInfo.InvariantCulture) + " " + ScriptLocalization.Get("Object/Energy_1"),
        });
        rewardedVideoButton.AnchorMin = rewardedVideoButton.AnchorMax = rewardedVideoButton.Pivot = new Vector2(1f, 0f);
        // Below the energy bar's countdown (22 high under the bar), not over it.
        rewardedVideoButton.Position = new Vector2(-HUD_CurrencyBars.k_margin, HUD_CurrencyBars.k_margin + HUD_CurrencyBars.k_barHeight + 2f + 22f + 6f);
        rewardedVideoButton.Size = new Vector2(HUD_CurrencyBars.k_barWidth, 42f);
        rewardedVideoButton.Clicked += _ => WatchRewardedVideoButtonClicked();
        rewardedVideoButton.SceneObject.SetActive(false);

        ChaliceVideo = SceneVideoReward.Create(host, root);
        ChaliceVideo.Rewarded += UpdateRewardedVideoButton;

        // Beside the guide's button in the bottom right.
        CloudButton = new SceneObject(host, "CloudButton", root).AddComponent(new UiButton { Color = new Color(80, 120, 180), CornerRadius = 12f, FontSize = 20f, Text = ScriptLocalization.Get("Settings/CloudMode") });
        CloudButton.AnchorMin = CloudButton.AnchorMax = CloudButton.Pivot = new Vector2(1f, 1f);
        CloudButton.Position = new Vector2(-86f, -18f);
        CloudButton.Size = new Vector2(120f, 56f);
        CloudButton.Clicked += _ => CloudButtonClicked();
        CloudSaveDialogTemplates.AttachMarks(host, CloudButton);

        EventSideButton = Orrowin.liveops.events.EventButton.Create(host, root, new Vector2(1f, 1f), new Vector2(-18f, -86f));
        EventSideButton.Clicked += EventButtonClicked;
    }

    // ---- the energy video ----

    /// <summary>The energy a video gives (the settings' value; 1 while the settings store is not up).</summary>
    public static int ChaliceReward => SceneVideoReward.ChaliceReward;

    /// <summary>Energy at or above its cap.</summary>
    public static bool IsChaliceFull() => Currencies.Energy >= Currencies.GetCap(CurrencyID.Energy);

    public static bool IsChaliceUnderThreshold(int amount) => SceneVideoReward.IsChaliceUnderThreshold(amount);

    /// <summary>The video button was hidden for the level panel.</summary>
    private bool m_videoButtonAside;

    private static bool VideoButtonWanted => !IsChaliceFull() && QoAds.CanShowRewardedVideo;

    /// <summary>The video button shows exactly while energy is below its cap and a video can be shown.</summary>
    public void UpdateRewardedVideoButton()
    {
        if (rewardedVideoButton == null || !ReraderIppConfig.REWARDED_VIDEO_ENABLED)
        {
            return;
        }
        bool show = VideoButtonWanted;
        if (show && !rewardedVideoButton.SceneObject.ActiveSelf)
        {
            SceneVideoReward.RewardedFunnel("显示");
        }
        rewardedVideoButton.SceneObject.SetActive(show);
    }

    protected override void Update()
    {
        UpdateRateButtonState();
        if (RewardedVideoButtonShowing && !VideoButtonWanted)
        {
            rewardedVideoButton!.SceneObject.SetActive(false);
        }
        // The level panel takes the right side (and offers the video itself when energy is short): the button
        // steps aside while it shows and comes back after.
        bool panel = WorldMapManager.Instance?.LevelInfoPanelScript?.Showing == true;
        if (panel && RewardedVideoButtonShowing)
        {
            rewardedVideoButton!.SceneObject.SetActive(false);
            m_videoButtonAside = true;
        }
        else if (!panel && m_videoButtonAside)
        {
            m_videoButtonAside = false;
            UpdateRewardedVideoButton();
        }
    }

    public void WatchRewardedVideoButtonClicked() => ChaliceVideo?.WatchRewardedVideoButtonClicked();

    public void WatchRewardedVideoCancelled() => ChaliceVideo?.WatchRewardedVideoCancelled();

    public void WatchRewardedVideoConfirmed() => ChaliceVideo?.WatchRewardedVideoConfirmed();

    /// <summary>The video's reward: energy up to its cap, the watch counted and saved at once.</summary>
    public void OnChaliceVideoRewarded(string tag, object? data) => ChaliceVideo?.OnChaliceVideoRewarded(tag, data);

    public void CloseGotChalicePopup() => ChaliceVideo?.CloseGotChalicePopup();

    // ---- cloud and live event ----

    /// <summary>The cloud button opens the cloud-save settings (the cloud-mode dialog stays in the settings' save section).</summary>
    public void CloudButtonClicked() => Modal_CloudSaveSettings.Show();

    /// <summary>The live-event button follows the event at once (it polls once a second after that).</summary>
    public void UpdateEventButton() => EventSideButton?.UpdateState();

    /// <summary>
    /// The live-event button: offline while the server time is unknown; the update note when the level table
    /// lacks the event's level; else by the event's state (the teaser, the live dialog, or the over note).
    /// </summary>
    public void EventButtonClicked()
    {
        if (QoEventManager.CurrentDefinition is not { } ev)
        {
            return;
        }
        string title = ScriptLocalization.Get("Script/Event_Title");
        void Note(string bodyKey) => PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(title, ScriptLocalization.Get(bodyKey),
            ScriptLocalization.Get("Script/Button_Okay")), PopupAdditionMode.STACK);
        if (!Orrowin.foundation.framework.ServiceLocator.Instance.HasService<Orrowin.foundation.time.ITimerService>() || QoServices.GetTimerService().IsRemoteTimeDirty())
        {
            Note("Script/Event_Offline_Popup_Desc");
            return;
        }
        if (!LevelDataManager.LevelData.ContainsKey(ev.GetLevelId()))
        {
            Note("Script/EventStage_Update");
            return;
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(ev.GetEventName(), "click");
        switch (ev.GetEventState())
        {
            case EventState.Countdown:
                Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(ev.GetEventName(), "pre_event");
                PopupManager.Show(ModalDialogDefinition.Create(k_eventEntryDialog).SetExternalTapClose(false), PopupAdditionMode.STACK);
                break;
            case EventState.Live:
                Game.TriggeredEventEntryPopup = true;
                PopupManager.Show(ModalDialogDefinition.Create(k_liveEventDialog).SetExternalTapClose(false), PopupAdditionMode.STACK);
                break;
            case EventState.Finished:
                Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(ev.GetEventName(), "over");
                Note("Script/Event_Event_Over_Popup_Desc");
                break;
        }
    }

    public const string k_eventEntryDialog = "ModalEventEntry";
    public const string k_liveEventDialog = "ModalDialog_LiveEvent";

}
