using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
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
    public const string k_chaliceVideoTag = "chalice";
    public const string k_chaliceFunnel = "精力广告";

    public UiButton? rewardedVideoButton { get; private set; }
    public SceneObject? watchVideoForChalicePopup { get; private set; }
    public SceneObject? gotChaliceRewardPopup { get; private set; }
    public UiLabel? GotChaliceRewardLabel { get; private set; }
    public UiButton? CloudButton { get; private set; }
    /// <summary>The live-event side button (it polls the event once a second).</summary>
    public Orrowin.liveops.events.EventButton? EventSideButton { get; private set; }

    /// <summary>The rewarded-funnel steps sent for the energy video, in order (logged; kept for the screen's read-outs).</summary>
    public static readonly List<string> RewardedFunnelSteps = new();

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
        rewardedVideoButton.Position = new Vector2(-HUD_CurrencyBars.k_margin, HUD_CurrencyBars.k_margin + HUD_CurrencyBars.k_barHeight + 8f);
        rewardedVideoButton.Size = new Vector2(HUD_CurrencyBars.k_barWidth, 42f);
        rewardedVideoButton.Clicked += _ => WatchRewardedVideoButtonClicked();
        rewardedVideoButton.SceneObject.SetActive(false);

        watchVideoForChalicePopup = Popup(host, root, "WatchVideoForChalicePopup", ScriptLocalization.Get("Script/Dialog_WatchVideoForChalice_Body"), out _);
        UiButton confirm = PopupButton(host, watchVideoForChalicePopup, "WatchVideoConfirm", ScriptLocalization.Get("Script/Button_WatchVideo"), new Color(70, 170, 90), 40f);
        confirm.Clicked += _ => WatchRewardedVideoConfirmed();
        UiButton cancel = PopupButton(host, watchVideoForChalicePopup, "WatchVideoCancel", ScriptLocalization.Script.Button_Cancel, new Color(190, 90, 70), 240f);
        cancel.Clicked += _ => WatchRewardedVideoCancelled();

        gotChaliceRewardPopup = Popup(host, root, "GotChaliceRewardPopup", "", out UiLabel got);
        GotChaliceRewardLabel = got;
        UiButton close = PopupButton(host, gotChaliceRewardPopup, "GotChaliceClose", ScriptLocalization.Get("Script/Button_Okay"), new Color(70, 130, 220), 140f);
        close.Clicked += _ => CloseGotChalicePopup();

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

    private static SceneObject Popup(GameHost host, SceneObject root, string name, string text, out UiLabel label)
    {
        var popup = new SceneObject(host, name, root);
        popup.AddComponent(new Component_WUI_IsModal());
        popup.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 245), CornerRadius = 16f, RaycastTarget = true }).SetCentered(440f, 220f);
        label = new SceneObject(host, "Body", popup).AddComponent(new UiLabel { Text = text, FontSize = 22f, Color = Color.White, Wrap = true });
        label.SetRect(20f, 20f, 400f, 110f);
        popup.SetActive(false);
        return popup;
    }

    private static UiButton PopupButton(GameHost host, SceneObject popup, string name, string text, Color color, float x)
    {
        UiButton button = new SceneObject(host, name, popup).AddComponent(new UiButton { Text = text, Color = color, FontSize = 22f, CornerRadius = 10f });
        button.SetRect(x, 146f, 160f, 52f);
        return button;
    }

    // ---- the energy video ----

    /// <summary>The energy a video gives (the settings' value; 1 while the settings store is not up).</summary>
    public static int ChaliceReward
    {
        get
        {
            try
            {
                return ReraderIppConfig.RV_CHALICE_REWARD;
            }
            catch (Orrowin.foundation.framework.QoException)
            {
                return 1;
            }
        }
    }

    /// <summary>Energy at or above its cap.</summary>
    public static bool IsChaliceFull() => Currencies.Energy >= Currencies.GetCap(CurrencyID.Energy);

    public static bool IsChaliceUnderThreshold(int amount) => amount < Currencies.GetCap(CurrencyID.Energy);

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
            RewardedFunnel("显示");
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
    }

    public void WatchRewardedVideoButtonClicked() => watchVideoForChalicePopup?.SetActive(true);

    public void WatchRewardedVideoCancelled()
    {
        watchVideoForChalicePopup?.SetActive(false);
        RewardedFunnel("取消");
    }

    public void WatchRewardedVideoConfirmed()
    {
        RewardedFunnel("确认");
        watchVideoForChalicePopup?.SetActive(false);
        QoAds.ShowRewardedVideo(k_chaliceVideoTag, OnChaliceVideoRewarded);
    }

    /// <summary>The video's reward: energy up to its cap, the watch counted and saved at once.</summary>
    public void OnChaliceVideoRewarded(string tag)
    {
        if (tag != k_chaliceVideoTag)
        {
            return;
        }
        watchVideoForChalicePopup?.SetActive(false);
        int reward = ChaliceReward;
        int overflow = Currencies.Credit(CurrencyID.Energy, reward, EnumEconEarnType.REWARDED);
        if (GotChaliceRewardLabel != null)
        {
            GotChaliceRewardLabel.Text = ScriptLocalization.Get("Script/Dialog_GotChalice_Body").Replace("{0}", (reward - overflow).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        gotChaliceRewardPopup?.SetActive(true);
        Game.Instance?.player.IncrementRvChaliceCount();
        UpdateRewardedVideoButton();
        QoSaveLoad.SaveEssentials();
        RewardedFunnel("成功");
        Orrowin.services.analytics.QoAnalyticsHelper.SendEconEarnEvent(CurrencyID.Energy, EnumEconEarnType.REWARDED, Game.Instance?.CurrentLevel?.ID ?? "",
            null, -1, reward - overflow, null, null);
    }

    public void CloseGotChalicePopup() => gotChaliceRewardPopup?.SetActive(false);

    private static void RewardedFunnel(string step)
    {
        RewardedFunnelSteps.Add(step);
        Orrowin.services.analytics.QoAnalyticsHelper.SendRewardedFunnelEvent(k_chaliceFunnel, step);
    }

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

    public static void ResetStaticFields() => RewardedFunnelSteps.Clear();
}
