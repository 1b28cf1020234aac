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
/// The live-event dialogs' names and texts: the teaser ("ModalEventEntry") and the live-event dialog
/// ("ModalDialog_LiveEvent", ui/dialogs), and the final mission reward notice. The two templates fill themselves
/// from the current event whoever opens them (the level's display, the world map's event button).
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

    /// <summary>The notice that every mission of the event is done and its rewards were given; it marks that the reward dialog showed itself.</summary>
    public static ModalDialogDefinition FinalMissionRewardNotice(QoEventDefinition ev)
    {
        QoEventManager.RewardPopupAutoShown = true;
        return ModalGeneric1ButtonDefinition.Presets.Simple1Button(Title(ev), Format("Script/EventPopup_FinalMission_Body", Title(ev)),
            ScriptLocalization.Get("Script/Button_Okay"));
    }
}

public static partial class DialogTemplates
{
    /// <summary>The teaser and the live-event dialog, with their own controllers.</summary>
    private static void RegisterEventDialogs() => dialogs.EventDialogViews.Register();
}
