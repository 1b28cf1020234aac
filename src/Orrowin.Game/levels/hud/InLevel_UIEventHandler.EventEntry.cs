using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.levels.hud;

// The event button's tap in the camp and the ordinary levels: what it opens.
public sealed partial class InLevel_UIEventHandler
{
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
}
