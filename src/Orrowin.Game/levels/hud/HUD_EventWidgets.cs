using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;
using static Orrowin.levels.hud.InLevel_UIEventHandler;

namespace Orrowin.levels.hud;

public enum LiveEventStateID
{
    Pending = 0,
    Countdown = 1,
    Live = 2,
    Finished = 3,
}

/// <summary>
/// What the display asks of the live-event service: the current event with its state, title and healed-cell
/// thresholds, whether the player stands in its level, its gacha and timed offer, the popups that are due, and
/// the server-time state. The live-event service keeps one view per event (<see cref="Source"/>).
/// </summary>
public sealed class HudLiveEvent
{
    /// <summary>The current event's view, or none (no live event).</summary>
    public static HudLiveEvent? Current => Source();

    /// <summary>Where the view comes from (installed by the game root: the live-event service).</summary>
    public static Func<HudLiveEvent?> Source { get => s_sourceHook.Value; set => s_sourceHook.Value = value; }
    private static readonly Hook<Func<HudLiveEvent?>> s_sourceHook = new("HudLiveEvent.Source");

    public string Name = "UNDEFINED";
    public string Title = "";
    public LiveEventStateID State = LiveEventStateID.Live;
    public bool PlayerInEventLevel;
    public bool Started;
    public int ShopUnlockThreshold, GachaUnlockThreshold, OfferNotificationThreshold;
    public bool HasGacha, HasTimedOffer, OfferShown;
    public bool UpsellDue, DoubleRewardDue, TeaserDue, PromotionDue;
    public bool ServerTimeConfirmed = true;
    public int ServerTimeRetries;

    /// <summary>What the event bar reads: the title with the points of the current tier.</summary>
    public string ProgressText = "";

    /// <summary>Run once when the player first plays the event's level (the service marks its record).</summary>
    public Action? StartedHandler;

    /// <summary>The player plays the event's level: remembered once.</summary>
    public void MarkStarted()
    {
        if (Started)
        {
            return;
        }
        Started = true;
        StartedHandler?.Invoke();
    }

    /// <summary>Whether the player is in the event's level and the event is live.</summary>
    public bool IsPlayerInEventLevelAndEventIsPlayable => PlayerInEventLevel && State == LiveEventStateID.Live;
}

/// <summary>
/// The live-event side of the level's display and its repeating routines: the event popups (home areas), the
/// event status check every second (the event layout, shop and gacha unlocks as land heals, the event-over and
/// offline dialogs), and the land offer's countdown while the "XMas" map is open.
/// </summary>
public sealed class HUD_EventWidgets
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_EventWidgets(InLevel_UIEventHandler hud) => m_hud = hud;

    public const float k_eventStatusSeconds = 1f;
    public const float k_eventPopupSeconds = 1f;
    public const float k_landOfferSeconds = 1f;
    public const string k_xmasMapName = "XMas";
    public const string k_offlineLogLine = "检测到活动地图,触发网络中断";

    /// <summary>Whether the display shows the live-event layout.</summary>
    public bool _isEvent;

    public static readonly Vector2 k_eventBarSize = new(440f, 72f);

    public SceneObject? EventProgressBar, CountdownClock;
    /// <summary>The event bar's tiers, points and rewards, on <see cref="EventProgressBar"/>.</summary>
    public Orrowin.liveops.events.Component_WUI_EventBar? EventBar;
    public UiLabel? EventProgressLabel, CountdownLabel;
    public UiButton? GachaButton;
    public UiButton? Land2TimedOfferButton;
    public UiLabel? Land2TimedOfferLabel;

    /// <summary>The event's side button (camp and ordinary levels), the event level's clock, mission bar and offer button.</summary>
    public EventButton? EventSideButton;
    public HUD_EventCountdown? EventCountdown;
    public HUD_EventMissionProgressBar? EventMissionBar;
    public HUD_EventOfferButton? EventOfferButton;

    // In the left column between the goal buttons and the settings button (the right one holds the shop, gacha,
    // land offer and daily pass); the offsets are from the bottom left corner.
    public static readonly System.Numerics.Vector2 k_eventButtonPosition = new(18f, -248f);
    public static readonly System.Numerics.Vector2 k_eventOfferButtonPosition = new(18f, -176f);

    /// <summary>The dialogs the routines put up, by name, oldest first (the developer's log, tests).</summary>
    public readonly List<string> EventDialogsShown = new();

    /// <summary>The time left on an event map ("XMas"): zero unless the server-corrected time lies inside it (the event maps' windows).</summary>
    public static Func<string, TimeSpan> EventMapTimeLeft { get => s_eventMapTimeLeftHook.Value; set => s_eventMapTimeLeftHook.Value = value; }
    private static readonly Hook<Func<string, TimeSpan>> s_eventMapTimeLeftHook = new("InLevel_UIEventHandler.EventMapTimeLeft");

    /// <summary>Whether the player is in the level of a live event that is running (none while there is no event).</summary>
    public static bool IsPlayerInEventLevelAndEventIsPlayable() => HudLiveEvent.Current?.IsPlayerInEventLevelAndEventIsPlayable ?? false;

    internal void Build(GameHost host, SceneObject root)
    {
        EventProgressBar = new SceneObject(host, "HUD_EventProgressBar", root);
        UiPanel bar = EventProgressBar.AddComponent(new UiPanel { Color = new Color(80, 40, 120, 220), CornerRadius = 14f, RaycastTarget = false });
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0.5f, 0f);
        bar.Position = new Vector2(0f, 110f);
        bar.Size = new Vector2(k_eventBarSize.X, k_eventBarSize.Y);
        EventProgressLabel = Label(host, EventProgressBar, "Label", "", 16f, k_textColor);
        EventProgressLabel.SetRect(50f, 3f, k_eventBarSize.X - 116f, 20f);
        EventBar = Orrowin.liveops.events.Component_WUI_EventBar.Build(host, EventProgressBar, k_eventBarSize.X, k_eventBarSize.Y, 0);
        EventProgressBar.SetActive(false);

        CountdownClock = new SceneObject(host, "HUD_EventCountdown", root);
        UiPanel clock = CountdownClock.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 12f, RaycastTarget = false });
        clock.AnchorMin = clock.AnchorMax = clock.Pivot = new Vector2(1f, 0f);
        clock.Position = new Vector2(-18f, 150f);
        clock.Size = new Vector2(160f, 40f);
        CountdownLabel = Label(host, CountdownClock, "Label", "", 18f, k_goldColor);
        CountdownLabel.SetStretch(4f);
        EventCountdown = CountdownClock.AddComponent(new HUD_EventCountdown { Label = CountdownLabel });
        CountdownClock.SetActive(false);

        EventSideButton = EventButton.Create(host, root, new System.Numerics.Vector2(0f, 1f), k_eventButtonPosition);
        EventSideButton.Clicked += EventButtonClicked;
        EventMissionBar = HUD_EventMissionProgressBar.Create(host, root);
        EventOfferButton = HUD_EventOfferButton.Create(host, root, new System.Numerics.Vector2(0f, 1f), k_eventOfferButtonPosition);

        GachaButton = CornerButton(host, root, "HUD_GachaButton", ScriptLocalization.Get("Script/HUD_Gacha"), new Vector2(1f, 1f), new Vector2(-18f, -150f), new Color(200, 80, 160));
        GachaButton.Clicked += _ => m_hud.GachaButton_Pressed();
        // The gacha's "free" badge on the button's corner, shown while the free draw is due.
        var gachaFree = new SceneObject(host, "HUD_GachaFree", GachaButton.SceneObject);
        UiPanel badge = gachaFree.AddComponent(new UiPanel { Color = new Color(70, 168, 84), CornerRadius = 10f, RaycastTarget = false });
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.Zero;
        badge.Position = new Vector2(-14f, -14f);
        badge.Size = new Vector2(96f, 28f);
        Label(host, gachaFree, "Label", ScriptLocalization.Get("Script/Event_Gacha_Free_Label"), 16f, Color.White).SetStretch(2f);
        gachaFree.SetActive(false);
        GachaButton.SceneObject.AddComponent(new Orrowin.ui.Component_WUI_GachaFree { GachaFreeUIContainer = gachaFree });
        GachaButton.SceneObject.SetActive(false);

        Land2TimedOfferButton = CornerButton(host, root, "HUD_LandOfferButton", "", new Vector2(1f, 1f), new Vector2(-18f, -216f), new Color(60, 150, 110));
        Land2TimedOfferButton.Clicked += _ => m_hud.ShowPremiumLand2TimedOffer(true);
        Land2TimedOfferLabel = Label(host, Land2TimedOfferButton.SceneObject, "Label", "", 18f, Color.White);
        Land2TimedOfferLabel.SetStretch(4f);
        Land2TimedOfferButton.SceneObject.SetActive(false);
    }

    /// <summary>Switches the event layout when the event state changed (always with <paramref name="force"/>).</summary>
    public void UpdateEventUIState(bool force)
    {
        bool isEvent = IsPlayerInEventLevelAndEventIsPlayable();
        if (isEvent == _isEvent && !force)
        {
            return;
        }
        _isEvent = isEvent;
        if (m_hud.LevelWon)
        {
            return;
        }
        EventProgressBar?.SetActive(isEvent);
        // The gacha button shows with the event's layout once the land has unlocked it (it does not flash up first).
        GachaButton?.SceneObject.SetActive(isEvent && IsGachaUnlocked(Orrowin.board.Board.Instance?.GetHealedCellCount() ?? 0));
        CountdownClock?.SetActive(isEvent);
        if (isEvent)
        {
            EventCountdown?.Init();
        }
        m_hud.Obj_ChalicesEnergy?.SetActive(!isEvent);
        m_hud.ScoreLabel?.SceneObject.SetActive(!isEvent);
        if (isEvent && HudLiveEvent.Current is { } live)
        {
            live.MarkStarted();
            Game.Log("event_funnel " + live.Name + " success");
            Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(live.Name, "success");
            SetText(EventProgressLabel, live.Title);
            QoEventManager.ShowOnEventBar(EventBar);
        }
    }

    /// <summary>Every second, in every level: the event's unlocks and dialogs, and the layout following the event.</summary>
    public IEnumerator EventStatusChecker()
    {
        // One wait, begun again every cycle: the steady display allocates nothing.
        WaitInstruction beat = Wait.Seconds(k_eventStatusSeconds);
        while (true)
        {
            yield return beat;
            if (HudLiveEvent.Current is not { } live)
            {
                continue;
            }
            if (live.IsPlayerInEventLevelAndEventIsPlayable)
            {
                CheckHealedCellsTriggers(m_hud._initialCheck);
                m_hud._initialCheck = false;
            }
            if (_isEvent && live.State == LiveEventStateID.Finished)
            {
                ShowEventOverDialog(live);
            }
            Level? level = Game.Instance?.CurrentLevel;
            if (level?.Data.EventType == EventTypeID.Type1_ResourceCollection && !live.ServerTimeConfirmed && live.ServerTimeRetries >= 1)
            {
                ShowEventDialog("EventOffline", live, "Script/Event_Offline_Popup_Desc", ReturnToWorldMap);
                Game.Log(k_offlineLogLine);
                Game.Log("event_funnel " + live.Name + " offline");
                Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(live.Name, "offline");
                yield break;
            }
            UpdateEventUIState(false);
        }
    }

    private void ShowEventOverDialog(HudLiveEvent live)
    {
        bool eventLevel = Game.Instance?.CurrentLevel?.Data is not { EventType: EventTypeID.NONE };
        ShowEventDialog("EventOver", live, "Script/Event_Event_Over_Popup_Desc", eventLevel ? ReturnToWorldMap : null);
    }

    private static void ReturnToWorldMap() => Game.Instance?.Request_LoadWorldMap(true);

    /// <summary>The one-button event dialog: the event's title as header, a body term, OK (its closing runs <paramref name="onClose"/>).</summary>
    private void ShowEventDialog(string name, HudLiveEvent live, string bodyTerm, Action? onClose)
    {
        EventDialogsShown.Add(name);
        var dialog = ModalGeneric1ButtonDefinition.Create();
        dialog.SetTexts(ScriptLocalization.Get("Script/Event_Title").Replace("{0}", live.Title, StringComparison.Ordinal), ScriptLocalization.Get(bodyTerm));
        dialog.SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"));
        dialog.SetObscureScreen(true);
        dialog.SetCallbacks(null, onClose);
        PopupManager.Show(dialog, PopupAdditionMode.STACK);
    }

    // ---- event button ----

    /// <summary>
    /// The event button: a notice while the clock has no server time (or when this version lacks the event's
    /// level); during the countdown the teaser, while live the live-event dialog, once over the over note.
    /// </summary>
    public void EventButtonClicked()
    {
        if (QoEventManager.CurrentDefinition is not { } ev)
        {
            return;
        }
        if (!ServiceLocator.Instance.HasService<ITimerService>() || QoServices.GetTimerService().IsRemoteTimeDirty())
        {
            EventButtonNote("Script/Event_Offline_Popup_Desc");
            return;
        }
        if (!LevelDataManager.LevelData.ContainsKey(ev.GetLevelId()))
        {
            EventButtonNote("Script/EventStage_Update");
            return;
        }
        Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(ev.GetEventName(), "click");
        switch (ev.GetEventState())
        {
            case EventState.Countdown:
                Orrowin.services.analytics.QoAnalyticsHelper.SendEventFunnelEvent(ev.GetEventName(), "pre_event");
                EventDialogsShown.Add(EventDialogs.k_teaserTemplate);
                PopupManager.Show(ModalDialogDefinition.Create(EventDialogs.k_teaserTemplate).SetExternalTapClose(false), PopupAdditionMode.STACK);
                break;
            case EventState.Live:
                Game.TriggeredEventEntryPopup = true;
                EventDialogsShown.Add(EventDialogs.k_liveEventTemplate);
                // Kept between openings: the next one refills its texts and keeps its reward discs.
                PopupManager.Show(ModalDialogDefinition.Create(EventDialogs.k_liveEventTemplate).SetExternalTapClose(false).SetPersist(true), PopupAdditionMode.STACK);
                break;
            case EventState.Finished:
                EventButtonNote("Script/Event_Event_Over_Popup_Desc");
                break;
        }
    }

    private static void EventButtonNote(string bodyTerm) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(EventDialogs.Title(QoEventManager.CurrentDefinition), ScriptLocalization.Get(bodyTerm),
            ScriptLocalization.Get("Script/Button_Okay")), PopupAdditionMode.STACK);

    // ---- healed cells ----

    public static bool IsShopUnlocked(int healed) => HudLiveEvent.Current is { } live && healed > live.ShopUnlockThreshold;

    public static bool IsGachaUnlocked(int healed) => HudLiveEvent.Current is { HasGacha: true } live && healed > live.GachaUnlockThreshold;

    public static bool ShouldEventNotificationShow(int healed, int healedAtLoad) =>
        HudLiveEvent.Current is { HasTimedOffer: true } live && healed >= healedAtLoad + live.OfferNotificationThreshold;

    /// <summary>
    /// The event's unlocks as land heals: the shop button, the gacha button (its dialog opens by itself when it
    /// unlocks during play, not on the first check), and the timed offer once enough land has healed since load.
    /// </summary>
    public void CheckHealedCellsTriggers(bool isInitialSetup)
    {
        if (Orrowin.board.Board.Instance is not { } board)
        {
            return;
        }
        int healed = board.GetHealedCellCount();
        m_hud.UberShopButton?.SceneObject.SetActive(IsShopUnlocked(healed));
        bool gachaWasHidden = GachaButton is not { SceneObject.ActiveSelf: true };
        bool gacha = IsGachaUnlocked(healed);
        GachaButton?.SceneObject.SetActive(gacha);
        if (gachaWasHidden && gacha && !isInitialSetup)
        {
            OpenGacha();
            return;
        }
        if (HudLiveEvent.Current is { OfferShown: false } live && !QoTimedEventOfferManager.CurrentOfferShown && ShouldEventNotificationShow(healed, board.GetInitialHealedCellCount()))
        {
            live.OfferShown = true;
            if (QoTimedEventOfferManager.ShowOfferDialog())
            {
                EventDialogsShown.Add(QoTimedEventOfferManager.k_templateName);
            }
        }
    }

    /// <summary>The event gacha's screen.</summary>
    public void OpenGacha()
    {
        EventDialogsShown.Add(Orrowin.liveops.QoGachaManager.k_templateName);
        PopupManager.Show(ModalDialogDefinition.Create(Orrowin.liveops.QoGachaManager.k_templateName), PopupAdditionMode.STACK);
    }

    // ---- event popups ----

    /// <summary>The popup flags of this display while the live-event service publishes no event (an earlier event's end may still be due).</summary>
    private readonly HudLiveEvent m_popupsDue = new();

    /// <summary>
    /// Home areas: once a second, when no dialog shows, the first popup that is due (up-sell, double reward,
    /// teaser, promotion): the live-event service's decisions raise the flags, each dialog once.
    /// </summary>
    public IEnumerator CheckEventPopups()
    {
        WaitInstruction beat = Wait.Seconds(k_eventPopupSeconds);
        while (true)
        {
            yield return beat;
            if (PopupManager.ModalDialogs.Count > 0)
            {
                continue;
            }
            HudLiveEvent live = HudLiveEvent.Current ?? m_popupsDue;
            QoEventManager.RaiseDuePopupFlag(live);
            string? popup = null;
            ModalDialogDefinition? dialog = null;
            if (live.UpsellDue)
            {
                live.UpsellDue = false;
                dialog = EndOfEventDialog(EventRewardPopupDefinition.Type.UPSELL, QoEventManager.TakeDueEndOfEventRecord(true));
                popup = dialog?.PrefabName;
            }
            else if (live.DoubleRewardDue)
            {
                live.DoubleRewardDue = false;
                dialog = EndOfEventDialog(EventRewardPopupDefinition.Type.DOUBLE_REWARD, QoEventManager.TakeDueEndOfEventRecord(false));
                popup = dialog?.PrefabName;
            }
            else if (live.TeaserDue)
            {
                live.TeaserDue = false;
                popup = EventDialogs.k_teaserTemplate;
                dialog = ModalDialogDefinition.Create(popup).SetExternalTapClose(false);
            }
            else if (live.PromotionDue)
            {
                live.PromotionDue = false;
                Game.TriggeredEventEntryPopup = true;
                popup = EventDialogs.k_liveEventTemplate;
                // Kept between openings: the next one refills its texts and keeps its reward discs.
                dialog = ModalDialogDefinition.Create(popup).SetExternalTapClose(false).SetPersist(true);
            }
            if (popup == null || dialog == null)
            {
                continue;
            }
            EventDialogsShown.Add(popup);
            PopupManager.Show(dialog, PopupAdditionMode.ENQUEUE);
        }
    }

    /// <summary>The up-sell or double-items dialog of the over event's record, not closed by an outside tap; none without a record.</summary>
    private static ModalDialogDefinition? EndOfEventDialog(EventRewardPopupDefinition.Type type, Orrowin.save.records.SaveData_Event? record) =>
        record == null ? null : EventRewardPopupDefinition.Create(type, record).SetExternalTapClose(false);

    // ---- land offer ----

    /// <summary>Home areas: every second the land offer's button follows the "XMas" map's time left, with the time on it.</summary>
    public IEnumerator TryToStartLandOfferChecker()
    {
        if (!Game.InAHomeArea)
        {
            yield break;
        }
        (int, int) shown = (-1, -1);
        WaitInstruction beat = Wait.Seconds(k_landOfferSeconds);
        while (true)
        {
            yield return beat;
            TimeSpan left = EventMapTimeLeft(k_xmasMapName);
            bool show = left > TimeSpan.Zero;
            KeepXMasEntrance(left);
            if (Land2TimedOfferButton != null && Land2TimedOfferButton.SceneObject.ActiveSelf != show)
            {
                Land2TimedOfferButton.SceneObject.SetActive(show);
            }
            // The text is made only when what it shows changes.
            if (show && EventTimeParts(left) is var parts && parts != shown)
            {
                shown = parts;
                SetText(Land2TimedOfferLabel, FormatEventTime(left));
            }
        }
    }

    /// <summary>The two numbers the time format shows, the first tagged with its unit, to tell when the text would change.</summary>
    private static (int, int) EventTimeParts(TimeSpan t) =>
        t.TotalDays >= 1 ? ((int)t.TotalDays * 4 + 3, t.Hours)
        : t.TotalHours >= 1 ? ((int)t.TotalHours * 4 + 2, t.Minutes)
        : t.TotalMinutes >= 1 ? ((int)t.TotalMinutes * 4 + 1, t.Seconds)
        : (Math.Max(0, (int)Math.Ceiling(t.TotalSeconds)) * 4, 0);

    /// <summary>The live events' time format: days and hours, hours and minutes, minutes and seconds, or seconds.</summary>
    public static string FormatEventTime(TimeSpan t)
    {
        if (t.TotalDays >= 1)
        {
            return ScriptLocalization.GetUnit("Day", (int)t.TotalDays) + " " + ScriptLocalization.GetUnit("Hour", t.Hours);
        }
        if (t.TotalHours >= 1)
        {
            return ScriptLocalization.GetUnit("Hour", (int)t.TotalHours) + " " + ScriptLocalization.GetUnit("Minute", t.Minutes);
        }
        if (t.TotalMinutes >= 1)
        {
            return ScriptLocalization.GetUnit("Minute", (int)t.TotalMinutes) + " " + ScriptLocalization.GetUnit("Second", t.Seconds);
        }
        return ScriptLocalization.GetUnit("Second", Math.Max(0, (int)Math.Ceiling(t.TotalSeconds)));
    }
}
