using System.Collections;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.liveops.events;

/// <summary>
/// The time texts of the event widgets: a key that changes exactly when <see cref="QoEventDefinition.FormatTimeSpan"/>
/// would write another text, so that a widget writes its text only then (a steady frame makes no string).
/// </summary>
public static class EventTimeText
{
    public static long Key(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
        {
            span = TimeSpan.Zero;
        }
        if (span.Days >= 1)
        {
            return (4L * span.Days + 3) * 100 + span.Hours;
        }
        if (span.Hours >= 1)
        {
            return (4L * span.Hours + 2) * 100 + span.Minutes;
        }
        if (span.Minutes >= 1)
        {
            return (4L * span.Minutes + 1) * 100 + span.Seconds;
        }
        return 4L * 100 * span.Seconds + 1_000_000_000L;
    }

    /// <summary>A term with {0} the formatted span.</summary>
    public static string Format(string term, TimeSpan span) =>
        ScriptLocalization.Get(term).Replace("{0}", QoEventDefinition.FormatTimeSpan(span), StringComparison.Ordinal);
}

/// <summary>
/// The side button that advertises the live event in the camp, ordinary levels and the world map: the event's
/// icon with the time until it starts ("Before") or ends ("During", with its rays and the green timer back),
/// or the offline text while the clock has no server time. Hidden while no event is coming or running, while
/// the player may not see event popups, and inside the event's level while it is playable. It polls once a
/// second while enabled and once more the frame after the app resumes.
/// </summary>
public sealed class EventButton : Component
{
    public const string k_beforeTerm = "Script/Event_Camp_Side_Button_Before";
    public const string k_duringTerm = "Script/Event_Camp_Side_Button_During";
    public const string k_offlineTerm = "Script/Event_Camp_Side_Button_Offline";
    public const string k_timerBackgroundSprite = "timer_BG_green";
    public const float k_pollSeconds = 1f;

    public SceneObject? Button;
    public UiLabel? Label;
    public SceneObject? Rays;
    public UiPanel? TimerBackground;
    public UiImage? EventIcon;

    private Routine? m_poll;
    private bool m_visible;
    // Put away by the level's win (the win clears the display); the level's next scene makes a new button.
    private bool m_hiddenForWin;
    // What the label shows: 0 offline, 1 before, 2 during, and the time text's key.
    private int m_shownKind = -1;
    private long m_shownKey = long.MinValue;

    /// <summary>The tap, handled by the display that holds the button.</summary>
    public event Action? Clicked;

    /// <summary>The button's look beside the display's other side buttons, at <paramref name="position"/> from the screen's corner <paramref name="anchor"/>.</summary>
    public static EventButton Create(GameHost host, SceneObject root, Vector2 anchor, Vector2 position)
    {
        var holder = new SceneObject(host, "EventButtonHolder", root);
        holder.AddComponent<UiRect>().SetStretch();
        var widget = holder.AddComponent<EventButton>();
        var buttonObj = new SceneObject(host, "EventButton", holder);
        UiButton button = buttonObj.AddComponent(new UiButton { Color = new Color(200, 80, 160), CornerRadius = 12f });
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.Position = position;
        button.Size = new Vector2(150f, 72f);
        button.Clicked += _ => widget.Clicked?.Invoke();
        var rays = new SceneObject(host, "Rays", buttonObj);
        rays.AddComponent(new UiRays { Color = new Color(255, 226, 120, 120), RayCount = 12, RaycastTarget = false }).SetCentered(120f, 120f, -44f, 0f);
        widget.Rays = rays;
        rays.SetActive(false);
        widget.EventIcon = new SceneObject(host, "EventIcon", buttonObj).AddComponent(new UiImage { RaycastTarget = false });
        widget.EventIcon.SetRect(6f, 6f, 60f, 60f);
        var timer = new SceneObject(host, "TimerBackground", buttonObj);
        widget.TimerBackground = timer.AddComponent(new UiPanel { Color = new Color(20, 24, 36, 200), CornerRadius = 8f, RaycastTarget = false });
        widget.TimerBackground.SetRect(68f, 8f, 78f, 56f);
        widget.Label = new SceneObject(host, "Label", timer).AddComponent(new UiLabel { FontSize = 14f, Color = Color.White, Wrap = true, RaycastTarget = false });
        widget.Label.SetStretch(3f);
        widget.Button = buttonObj;
        buttonObj.SetActive(false);
        return widget;
    }

    protected override void Awake() => Button?.SetActive(false);

    protected override void OnEnable()
    {
        m_poll = StartRoutine(Poll());
        Host.PauseChanged += OnPauseChanged;
    }

    protected override void OnDisable()
    {
        StopRoutine(m_poll);
        m_poll = null;
        Host.PauseChanged -= OnPauseChanged;
    }

    private void OnPauseChanged(bool paused)
    {
        if (!paused && IsActiveAndEnabled)
        {
            StartRoutine(UpdateNextFrame());
        }
    }

    private IEnumerator UpdateNextFrame()
    {
        yield return null;
        UpdateState();
    }

    private IEnumerator Poll()
    {
        WaitInstruction beat = Wait.Seconds(k_pollSeconds);
        while (true)
        {
            yield return beat;
            UpdateState();
        }
    }

    /// <summary>Whether the button is up.</summary>
    public bool Visible => m_visible;

    /// <summary>The level's win clears the display: the button goes and stays down for the rest of the level.</summary>
    public void HideForWin()
    {
        m_hiddenForWin = true;
        m_visible = false;
        Button?.SetActive(false);
    }

    /// <summary>Recomputes the button: whether it shows, its icon, its text and its effect.</summary>
    public void UpdateState()
    {
        QoEventDefinition? ev = QoEventManager.eventDefinition;
        EventState state = ev?.GetEventState() ?? EventState.Pending;
        bool visible = !m_hiddenForWin && ev != null && QoEventManager.IsEventLoaded() && state is EventState.Countdown or EventState.Live
            && QoEventManager.CanSeeEventPopup()
            && !QoEventManager.IsPlayerInEventLevelAndEventIsPlayable(Game.Instance?.CurrentLevel?.ID);
        if (visible && !m_visible)
        {
            QoAnalyticsHelper.SendEventFunnelEvent(ev!.GetEventName(), "visible");
        }
        m_visible = visible;
        if (Button != null && Button.ActiveSelf != visible)
        {
            Button.SetActive(visible);
        }
        if (!visible)
        {
            return;
        }
        SetIcon(ev!);
        if (!QoEventManager.IsServerTimeConfirmed())
        {
            SetText(0, 0, k_offlineTerm, TimeSpan.Zero);
            SetEventActiveEffect(false);
            return;
        }
        if (state == EventState.Countdown)
        {
            SetEventActiveEffect(false);
            TimeSpan left = ev!.GetTimeUntilEventStarts();
            SetText(1, EventTimeText.Key(left), k_beforeTerm, left);
        }
        else
        {
            SetEventActiveEffect(true);
            TimeSpan left = ev!.GetTimeUntilEventEnds();
            SetText(2, EventTimeText.Key(left), k_duringTerm, left);
        }
    }

    private void SetIcon(QoEventDefinition ev)
    {
        // The event's own resource sprite stands for its downloaded button picture.
        string sprite = ev.GetEventResourceIconSpriteName();
        if (EventIcon != null && !string.Equals(EventIcon.Sprite, sprite, StringComparison.Ordinal))
        {
            EventIcon.Sprite = string.IsNullOrEmpty(sprite) ? null : sprite;
        }
    }

    private void SetText(int kind, long key, string term, TimeSpan left)
    {
        if (Label == null || (kind == m_shownKind && key == m_shownKey))
        {
            return;
        }
        m_shownKind = kind;
        m_shownKey = key;
        Label.Text = kind == 0 ? ScriptLocalization.Get(term) : EventTimeText.Format(term, left);
    }

    /// <summary>The running event's look: rays (not in an away level) and the green timer back.</summary>
    public void SetEventActiveEffect(bool on)
    {
        bool rays = on && !Game.InAwayLevel;
        if (Rays != null && Rays.ActiveSelf != rays)
        {
            Rays.SetActive(rays);
        }
        if (TimerBackground != null && TimerBackground.Sprite != k_timerBackgroundSprite)
        {
            TimerBackground.Sprite = k_timerBackgroundSprite;
            TimerBackground.Color = Color.White;
        }
    }
}

/// <summary>The event level's clock: the time until the event ends, written when its text changes; empty without an event.</summary>
public sealed class HUD_EventCountdown : Component
{
    public UiLabel? Label;
    private long m_shownKey = long.MinValue;

    public void Init()
    {
        m_shownKey = long.MinValue;
        RefreshText();
    }

    protected override void Update() => RefreshText();

    public void RefreshText()
    {
        if (Label == null)
        {
            return;
        }
        if (QoEventManager.eventDefinition is not { } ev)
        {
            if (m_shownKey != long.MaxValue)
            {
                m_shownKey = long.MaxValue;
                Label.Text = "";
            }
            return;
        }
        TimeSpan left = ev.GetTimeUntilEventEnds();
        long key = EventTimeText.Key(left);
        if (key != m_shownKey)
        {
            m_shownKey = key;
            Label.Text = EventTimeText.Format(EventButton.k_duringTerm, left);
        }
    }
}

/// <summary>
/// The event level's mission bar: goals completed over goals in all the level's chains, with a chest icon
/// until all are done and the completion icon then. A later completed goal (not the level's first) opens the
/// final mission reward dialog until it has shown once; all goals done give the final mission reward once (a
/// level without goals gives nothing). A tap on the bar opens the dialog.
/// </summary>
public sealed class HUD_EventMissionProgressBar : Component
{
    public const float k_pollSeconds = 1f;

    public SceneObject? Bar;
    public UiImage? ProgressBar;
    public UiLabel? Label;
    public SceneObject? ChestIcon, CompleteIcon;

    /// <summary>Goals completed at the last poll; -1 before the first.</summary>
    public int _lastProgress = -1;

    private Routine? m_poll;
    private (int, int) m_shown = (-1, -1);

    /// <summary>The bar under the event bar in the bottom middle, hidden until it polls in an event level.</summary>
    public static HUD_EventMissionProgressBar Create(GameHost host, SceneObject root)
    {
        var holder = new SceneObject(host, "HUD_EventMissionProgressBarHolder", root);
        holder.AddComponent<UiRect>().SetStretch();
        var widget = holder.AddComponent<HUD_EventMissionProgressBar>();
        var bar = new SceneObject(host, "HUD_EventMissionProgressBar", holder);
        UiButton back = bar.AddComponent(new UiButton { Color = new Color(28, 34, 52, 220), CornerRadius = 10f });
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(0.5f, 0f);
        back.Position = new Vector2(0f, 66f);
        back.Size = new Vector2(300f, 38f);
        back.Clicked += _ => widget.OnClick();
        widget.ProgressBar = new SceneObject(host, "Fill", bar).AddComponent(new UiImage { Color = new Color(110, 200, 255), FillMethod = UiFillMethod.Horizontal, RaycastTarget = false });
        widget.ProgressBar.SetRect(5f, 5f, 250f, 28f);
        widget.Label = new SceneObject(host, "Label", bar).AddComponent(new UiLabel { FontSize = 18f, Color = Color.White, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        widget.Label.SetRect(5f, 5f, 250f, 28f);
        widget.ChestIcon = new SceneObject(host, "ChestIcon", bar);
        widget.ChestIcon.AddComponent(new UiImage { Sprite = "Chest_Wood_1", RaycastTarget = false }).SetRect(258f, -4f, 44f, 44f);
        widget.CompleteIcon = new SceneObject(host, "CompleteIcon", bar);
        widget.CompleteIcon.AddComponent(new UiImage { Sprite = "Icon_Check", RaycastTarget = false }).SetRect(260f, -2f, 40f, 40f);
        widget.CompleteIcon.SetActive(false);
        widget.Bar = bar;
        bar.SetActive(false);
        return widget;
    }

    protected override void OnEnable()
    {
        Bar?.SetActive(false);
        m_poll = StartRoutine(Poll());
    }

    protected override void OnDisable()
    {
        StopRoutine(m_poll);
        m_poll = null;
    }

    private IEnumerator Poll()
    {
        WaitInstruction beat = Wait.Seconds(k_pollSeconds);
        while (true)
        {
            yield return beat;
            if (!PollOnce())
            {
                yield break;
            }
        }
    }

    /// <summary>One poll of the bar; false when the polls end (outside an event level, or every goal done).</summary>
    public bool PollOnce()
    {
        if (!Game.InAnEventArea || Game.Instance?.CurrentLevel is not { } level)
        {
            Bar?.SetActive(false);
            return false;
        }
        int c = level.Data.GoalsCompleteInAllChains;
        int t = level.Data.GoalChainTotalCount;
        MissionStep step = Decide(c, t, _lastProgress, QoEventManager.RewardPopupAutoShown);
        if (step == MissionStep.Hide)
        {
            // A level without goals has no missions: nothing to show, nothing to give.
            Bar?.SetActive(false);
            return false;
        }
        if (Bar != null && !Bar.ActiveSelf)
        {
            Bar.SetActive(true);
        }
        ShowProgress(c, t);
        bool done = step == MissionStep.AllDone;
        CompleteIcon?.SetActive(done);
        if (ChestIcon != null && ChestIcon.ActiveSelf == done)
        {
            ChestIcon.SetActive(!done);
        }
        if (done)
        {
            if (QoEventManager.TryGiveEndMissionReward())
            {
                ShowDialog();
            }
            return false;
        }
        if (step == MissionStep.ShowDialog)
        {
            ShowDialog();
        }
        _lastProgress = c;
        return true;
    }

    /// <summary>The fill and "c/t", written only when they change.</summary>
    public void ShowProgress(int c, int t)
    {
        if (m_shown == (c, t) || t <= 0)
        {
            return;
        }
        m_shown = (c, t);
        if (ProgressBar != null)
        {
            ProgressBar.FillAmount = c / (float)t;
        }
        if (Label != null)
        {
            Label.Text = c.ToString(CultureInfo.InvariantCulture) + "/" + t.ToString(CultureInfo.InvariantCulture);
        }
    }

    public enum MissionStep
    {
        /// <summary>No goals: the bar hides and its polls end.</summary>
        Hide,
        /// <summary>Goals left, nothing to open.</summary>
        Progress,
        /// <summary>A later goal done while the dialog has never shown itself: it opens.</summary>
        ShowDialog,
        /// <summary>Every goal done: the final mission reward is given (once per event) and the polls end.</summary>
        AllDone,
    }

    /// <summary>
    /// What a poll does with <paramref name="c"/> of <paramref name="t"/> goals done, the goals done at the last
    /// poll (-1 before the first) and whether the dialog has ever shown itself.
    /// </summary>
    public static MissionStep Decide(int c, int t, int lastProgress, bool autoShown)
    {
        if (t <= 0)
        {
            return MissionStep.Hide;
        }
        if (c >= t)
        {
            return MissionStep.AllDone;
        }
        return lastProgress >= 1 && c > lastProgress && !autoShown ? MissionStep.ShowDialog : MissionStep.Progress;
    }

    public void OnClick() => ShowDialog();

    public static bool CurrentEventHasRewards() => true;

    private static void ShowDialog() =>
        PopupManager.Show(ModalDialogDefinition.Create(Modal_FinalEventMissionReward.k_template), PopupAdditionMode.STACK);
}

/// <summary>
/// The event offer's button with the time left: up while the event is live and its offer not bought, in the
/// event's level, or in the camp once the event was started when no offer item is meant for the event level
/// (event points aside). A tap opens the timed-offer dialog. It polls once a second while enabled.
/// </summary>
public sealed class HUD_EventOfferButton : Component
{
    public const float k_pollSeconds = 1f;
    public const string k_offerTemplate = "ModalTimedOffer";

    public SceneObject? Button;
    public UiLabel? TimeLabel;
    public string? _currentSpriteName;

    private Routine? m_poll;
    private long m_shownKey = long.MinValue;

    /// <summary>The button in a side column at <paramref name="position"/> from the screen's corner <paramref name="anchor"/>.</summary>
    public static HUD_EventOfferButton Create(GameHost host, SceneObject root, Vector2 anchor, Vector2 position)
    {
        var holder = new SceneObject(host, "HUD_EventOfferButtonHolder", root);
        holder.AddComponent<UiRect>().SetStretch();
        var widget = holder.AddComponent<HUD_EventOfferButton>();
        var buttonObj = new SceneObject(host, "HUD_EventOfferButton", holder);
        UiButton button = buttonObj.AddComponent(new UiButton { Color = new Color(232, 140, 40), CornerRadius = 12f, FontSize = 18f, Text = ScriptLocalization.Get("Script/HUD_EventOffer") });
        button.AnchorMin = button.AnchorMax = button.Pivot = anchor;
        button.Position = position;
        button.Size = new Vector2(150f, 64f);
        button.Clicked += _ => widget.OnClick();
        widget.TimeLabel = new SceneObject(host, "TimeLabel", buttonObj).AddComponent(new UiLabel { FontSize = 14f, Color = Color.White, Effect = UiLabelEffect.Shadow, RaycastTarget = false });
        widget.TimeLabel.SetRect(4f, 40f, 142f, 22f);
        widget.Button = buttonObj;
        buttonObj.SetActive(false);
        return widget;
    }

    protected override void OnEnable()
    {
        SetActiveState(false);
        m_poll = StartRoutine(Poll());
    }

    protected override void OnDisable()
    {
        StopRoutine(m_poll);
        m_poll = null;
    }

    private IEnumerator Poll()
    {
        WaitInstruction beat = Wait.Seconds(k_pollSeconds);
        while (true)
        {
            yield return beat;
            Refresh();
        }
    }

    /// <summary>One poll: the button follows <see cref="ShouldAppear"/>, with its time.</summary>
    public void Refresh()
    {
        bool show = ShouldAppear;
        SetActiveState(show);
        if (show)
        {
            UpdateTime();
        }
    }

    public void SetActiveState(bool active)
    {
        if (Button != null && Button.ActiveSelf != active)
        {
            Button.SetActive(active);
        }
    }

    public void UpdateTime()
    {
        if (TimeLabel == null || QoEventManager.eventDefinition is not { } ev)
        {
            return;
        }
        TimeSpan left = ev.GetTimeUntilEventEnds();
        long key = EventTimeText.Key(left);
        if (key != m_shownKey)
        {
            m_shownKey = key;
            TimeLabel.Text = QoEventDefinition.FormatTimeSpan(left);
        }
    }

    /// <summary>The id the offer's purchase is kept under: one per event run.</summary>
    public static string UniqueOfferId(QoEventDefinition ev) => QoTimedEventOfferManager.GetUniqueEventIdForTimedOffer(ev);

    public static bool ShouldAppear
    {
        get
        {
            if (Game.NoPurchaseModeOn || QoEventManager.eventDefinition is not { } ev || QoTimedEventOfferManager.GetCurrentOffer() is not { Count: > 0 } items)
            {
                return false;
            }
            if (Game.Instance?.CurrentLevel?.ID is not { Length: > 0 } levelId || !QoEventManager.AreEventsUnlockedForPlayer()
                || !QoEventManager.IsEventLoaded() || ev.GetEventState() != EventState.Live
                || ShopSaveManager.DidPurchaseEventTimedOffer(UniqueOfferId(ev)))
            {
                return false;
            }
            if (levelId == ev.GetLevelId())
            {
                return true;
            }
            if (!Game.InHomeCampArea || !QoEventManager.HasEventBeenStarted(ev))
            {
                return false;
            }
            foreach (QoEventRewardItem item in items)
            {
                if (item.isInEventLevel && !item.IsEventCurrency)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void OnClick()
    {
        QoAnalyticsHelper.SendStoreFunnelEvent("event_offer", "storeOpen", null, -1, Game.InAHomeArea ? "camp" : "event");
        PopupManager.Show(ModalDialogDefinition.Create(k_offerTemplate), PopupAdditionMode.STACK);
    }
}
