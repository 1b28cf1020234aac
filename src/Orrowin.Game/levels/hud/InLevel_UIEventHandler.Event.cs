using System.Collections;
using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.liveops.events;

namespace Orrowin.levels.hud;

// The live-event side of the display (its own type, answered for here under its names): the event layout, its
// unlocks as land heals, the event popups and the land offer's countdown.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The event bar, clock, side and offer buttons, the gacha and land offer buttons, and their routines.</summary>
    public HUD_EventWidgets EventWidgets { get; }

    public const float k_eventStatusSeconds = HUD_EventWidgets.k_eventStatusSeconds;
    public const float k_eventPopupSeconds = HUD_EventWidgets.k_eventPopupSeconds;
    public const float k_landOfferSeconds = HUD_EventWidgets.k_landOfferSeconds;
    public const string k_xmasMapName = HUD_EventWidgets.k_xmasMapName;
    public const string k_offlineLogLine = HUD_EventWidgets.k_offlineLogLine;

    /// <summary>Whether the display shows the live-event layout.</summary>
    public bool _isEvent => EventWidgets._isEvent;

    public static Vector2 k_eventBarSize => HUD_EventWidgets.k_eventBarSize;
    public static Vector2 k_eventButtonPosition => HUD_EventWidgets.k_eventButtonPosition;
    public static Vector2 k_eventOfferButtonPosition => HUD_EventWidgets.k_eventOfferButtonPosition;

    public SceneObject? EventProgressBar => EventWidgets.EventProgressBar;
    public SceneObject? CountdownClock => EventWidgets.CountdownClock;
    public Component_WUI_EventBar? EventBar => EventWidgets.EventBar;
    public UiLabel? EventProgressLabel => EventWidgets.EventProgressLabel;
    public UiLabel? CountdownLabel => EventWidgets.CountdownLabel;
    public UiButton? GachaButton => EventWidgets.GachaButton;
    public UiButton? Land2TimedOfferButton => EventWidgets.Land2TimedOfferButton;
    public UiLabel? Land2TimedOfferLabel => EventWidgets.Land2TimedOfferLabel;
    public EventButton? EventSideButton => EventWidgets.EventSideButton;
    public HUD_EventCountdown? EventCountdown => EventWidgets.EventCountdown;
    public HUD_EventMissionProgressBar? EventMissionBar => EventWidgets.EventMissionBar;
    public HUD_EventOfferButton? EventOfferButton => EventWidgets.EventOfferButton;

    /// <summary>The dialogs the routines put up, by name, oldest first (the developer's log, tests).</summary>
    public List<string> EventDialogsShown => EventWidgets.EventDialogsShown;

    /// <summary>The time left on an event map ("XMas"): zero unless the server-corrected time lies inside it (the event maps' windows).</summary>
    public static Func<string, TimeSpan> EventMapTimeLeft { get => HUD_EventWidgets.EventMapTimeLeft; set => HUD_EventWidgets.EventMapTimeLeft = value; }

    /// <summary>Whether the player is in the level of a live event that is running (none while there is no event).</summary>
    public static bool IsPlayerInEventLevelAndEventIsPlayable() => HUD_EventWidgets.IsPlayerInEventLevelAndEventIsPlayable();

    private void BuildEventWidgets(GameHost host, SceneObject root) => EventWidgets.Build(host, root);

    /// <summary>Switches the event layout when the event state changed (always with <paramref name="force"/>).</summary>
    public void UpdateEventUIState(bool force) => EventWidgets.UpdateEventUIState(force);

    /// <summary>Every second, in every level: the event's unlocks and dialogs, and the layout following the event.</summary>
    public IEnumerator EventStatusChecker() => EventWidgets.EventStatusChecker();

    public static bool IsShopUnlocked(int healed) => HUD_EventWidgets.IsShopUnlocked(healed);

    public static bool IsGachaUnlocked(int healed) => HUD_EventWidgets.IsGachaUnlocked(healed);

    public static bool ShouldEventNotificationShow(int healed, int healedAtLoad) => HUD_EventWidgets.ShouldEventNotificationShow(healed, healedAtLoad);

    /// <summary>The event's unlocks as land heals: the shop and gacha buttons and the timed offer.</summary>
    public void CheckHealedCellsTriggers(bool isInitialSetup) => EventWidgets.CheckHealedCellsTriggers(isInitialSetup);

    /// <summary>The event gacha's screen.</summary>
    public void OpenGacha() => EventWidgets.OpenGacha();

    /// <summary>Home areas: once a second, when no dialog shows, the first event popup that is due.</summary>
    public IEnumerator CheckEventPopups() => EventWidgets.CheckEventPopups();

    /// <summary>Home areas: every second the land offer's button follows the "XMas" map's time left, with the time on it.</summary>
    public IEnumerator TryToStartLandOfferChecker() => EventWidgets.TryToStartLandOfferChecker();

    /// <summary>The live events' time format: days and hours, hours and minutes, minutes and seconds, or seconds.</summary>
    public static string FormatEventTime(TimeSpan t) => HUD_EventWidgets.FormatEventTime(t);
}
