using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.ui;

/// <summary>
/// The live-event dialogs in their plain form: the teaser ("ModalEventEntry"), the live-event dialog
/// ("ModalDialog_LiveEvent", whose button enters the event level), the end-of-event notice that settles an
/// over event's offer, and the final mission reward notice. The two templates fill themselves from the current
/// event whoever opens them (the level's display, the world map's event button).
/// </summary>
public static class EventDialogs
{
    public const string k_teaserTemplate = "ModalEventEntry";
    public const string k_liveEventTemplate = "ModalDialog_LiveEvent";

    /// <summary>The event's title in the player's language; its internal name when the record has none.</summary>
    public static string Title(QoEventDefinition? ev)
    {
        if (ev == null)
        {
            return ScriptLocalization.Get("Script/Event_Title");
        }
        string title = ev.EventName;
        return string.IsNullOrEmpty(title) ? ev.GetEventName() : title;
    }

    public static string Format(string term, params object[] args) => string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(term), args);

    /// <summary>
    /// The notice that an event is over, with the tiers its record reached: closing it settles the record's
    /// up-sell (or double-reward) offer, once, and saves. Without a record it only tells.
    /// </summary>
    public static ModalDialogDefinition EndOfEventNotice(bool upsell, SaveData_Event? data)
    {
        string offer = ScriptLocalization.Get(upsell ? "Script/EventPopup_EventEndReward_UPSELL" : "Script/EventPopup_EventEndReward_DOUBLE_REWARD");
        string body = data == null ? offer
            : Format("Script/EventPopup_EndOfEvent_Tiers", QoEventManager.TiersReached(data), data.m_rewardProgressThresholds?.Length ?? 0) + "\n" + offer;
        ModalGeneric1ButtonDefinition notice = ModalGeneric1ButtonDefinition.Create()
            .SetTexts(ScriptLocalization.Get("Script/EventPopup_EndOfEvent_Title"), body)
            .SetConfirmLabel(ScriptLocalization.Get("Script/Button_Okay"));
        notice.SetExternalTapClose(false);
        notice.SetCallbacks(null, data == null ? null : () => QoEventManager.MarkEndOfEventPopupHandled(data, upsell));
        return notice;
    }

    /// <summary>The notice that every mission of the event is done and its rewards were given; it marks that the reward dialog showed itself.</summary>
    public static ModalDialogDefinition FinalMissionRewardNotice(QoEventDefinition ev)
    {
        QoEventManager.RewardPopupAutoShown = true;
        return ModalGeneric1ButtonDefinition.Presets.Simple1Button(Title(ev), Format("Script/EventPopup_FinalMission_Body", Title(ev)),
            ScriptLocalization.Get("Script/Button_Okay"));
    }
}

/// <summary>
/// The base of the two event dialogs: the definition the queue hands over carries no texts, so the dialog
/// shows its own, made from the current event, and keeps the opener's callbacks.
/// </summary>
public abstract class Component_WUI_ModalEventDialog : Component_WUI_ModalDialog1ButtonPlain
{
    private int m_shownSecond = int.MinValue;

    /// <summary>The event shown, or none (the dialog then only tells that there is none).</summary>
    protected QoEventDefinition? Event { get; private set; }

    public override void InitFromDefinition(ModalDialogDefinition definition)
    {
        Event = QoEventManager.CurrentDefinition;
        m_shownSecond = SecondShown();
        var filled = new ModalGeneric1ButtonDefinition(definition.PrefabName)
        {
            ObscureScreen = definition.ObscureScreen,
            CloseWithExternalTap = definition.CloseWithExternalTap,
            Persist = definition.Persist,
        };
        filled.SetTexts(EventDialogs.Title(Event), Body());
        filled.SetConfirmLabel(ConfirmLabel());
        OnOpened();
        filled.SetCallbacks(() =>
        {
            definition.ConfirmCallback?.Invoke();
            OnConfirmed();
        }, () =>
        {
            OnClosed();
            definition.CloseCallback?.Invoke();
        });
        base.InitFromDefinition(filled);
    }

    /// <summary>The body, with the time it counts down.</summary>
    protected abstract string Body();

    protected virtual string ConfirmLabel() => ScriptLocalization.Get("Script/Button_Okay");

    protected virtual void OnOpened()
    {
    }

    protected virtual void OnConfirmed()
    {
    }

    protected virtual void OnClosed()
    {
    }

    /// <summary>The whole second the body's countdown shows; the body is written again only when it changes.</summary>
    protected virtual int SecondShown() => 0;

    protected override void Update()
    {
        int second = SecondShown();
        if (second != m_shownSecond && m_bodyLabel != null)
        {
            m_shownSecond = second;
            m_bodyLabel.Text = Body();
        }
    }

    protected static int WholeSeconds(TimeSpan span) => (int)Math.Clamp(Math.Floor(span.TotalSeconds), int.MinValue, int.MaxValue);
}

/// <summary>"ModalEventEntry": the coming event's teaser, with the time until it begins.</summary>
public sealed class Component_WUI_ModalEventEntry : Component_WUI_ModalEventDialog
{
    protected override string Body() => Event == null
        ? ScriptLocalization.Get("Script/EventPopup_ModalEventEntry")
        : EventDialogs.Format("Script/EventPopup_Teaser_Body", EventDialogs.Title(Event), QoEventDefinition.FormatTimeSpan(Event.GetTimeUntilEventStarts()));

    protected override int SecondShown() => Event == null ? 0 : WholeSeconds(Event.GetTimeUntilEventStarts());
}

/// <summary>
/// "ModalDialog_LiveEvent": the running event, how it is played, the time left, the tier reached, and the
/// dragon power it needs. Its button reads "Play" and enters the event level when the player has that power
/// and is not in the event level already; otherwise "Okay" only closes it. Leaving without it is the
/// "confirm_cancel" funnel step.
/// </summary>
public sealed class Component_WUI_ModalLiveEvent : Component_WUI_ModalEventDialog
{
    private bool m_confirmed;

    /// <summary>Whether the button enters the event: the dragon power is met and the player is elsewhere.</summary>
    public bool CanEnter => Event != null && QoEventManager.AreEventsUnlockedForPlayer()
        && Game.Instance?.CurrentLevel?.ID != Event.GetLevelId();

    protected override string ConfirmLabel() => ScriptLocalization.Get(CanEnter ? "Script/Level_Play" : "Script/Button_Okay");

    protected override void OnOpened() => m_confirmed = false;

    protected override void OnConfirmed()
    {
        m_confirmed = true;
        if (CanEnter)
        {
            QoEventManager.EnterEvent();
        }
    }

    protected override void OnClosed()
    {
        if (!m_confirmed && Event != null)
        {
            EngineLog.Log("[analytics] event_funnel " + Event.GetEventName() + " confirm_cancel");
        }
    }

    protected override int SecondShown() => Event == null ? 0 : WholeSeconds(Event.GetTimeUntilEventEnds());

    protected override string Body()
    {
        if (Event == null)
        {
            return ScriptLocalization.Get("Script/EventPopup_ModalDialog_LiveEvent");
        }
        string howTo = Event.liveEventResponse.GetLocalization("desc", LanguageManager.CurrentLangaugeCode);
        if (howTo.Length == 0)
        {
            howTo = Event.GetEventType() switch
            {
                QoEventType.Merge5 => ScriptLocalization.Get("Script/Event_HowTo_Merge5"),
                QoEventType.MergeCombo => ScriptLocalization.Get("Script/Event_HowTo_MergeCombo"),
                _ => ScriptLocalization.Get("Script/Event_HowTo_Grind"),
            };
        }
        var lines = new List<string>(4)
        {
            howTo,
            EventDialogs.Format("Script/EventPopup_Live_TimeLeft", QoEventDefinition.FormatTimeSpan(Event.GetTimeUntilEventEnds())),
        };
        int tiers = Event.GetMaxLevel();
        if (Event.GetEventProgress(QoEventManager.GetCurrentEventCurrency()) is { } progress && tiers > 0)
        {
            lines.Add(progress.level >= tiers ? ScriptLocalization.Get("Script/EventPopup_Live_AllTiers")
                : EventDialogs.Format("Script/EventPopup_Live_Progress", progress.level, tiers, progress.progressInCurrentTier, progress.pointsInCurrentTier));
        }
        if (!QoEventManager.AreEventsUnlockedForPlayer())
        {
            lines.Add(EventDialogs.Format("Script/Event_Popup_Requirements_Not_Met", Event.GetDragonPowerThreshold()));
        }
        return string.Join("\n", lines);
    }
}

public static partial class DialogTemplates
{
    /// <summary>The teaser and the live-event dialog: the one-button dialog (its close box declines) with their own controllers.</summary>
    private static void RegisterEventDialogs()
    {
        PrefabDB.RegisterResource(EventDialogs.k_teaserTemplate, (host, parent) => BuildDialog(host, parent, EventDialogs.k_teaserTemplate, false, false, k_dialogSize,
            oneButtonController: static d => d.AddComponent<Component_WUI_ModalEventEntry>()));
        PrefabDB.RegisterResource(EventDialogs.k_liveEventTemplate, (host, parent) => BuildDialog(host, parent, EventDialogs.k_liveEventTemplate, false, false, k_scrollableDialogSize,
            confirmColor: k_greenButtonColor, oneButtonController: static d => d.AddComponent<Component_WUI_ModalLiveEvent>()));
    }
}
