using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.liveops.popups;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The live-event dialogs the camp puts up by itself, through the whole game: the teaser once in the
/// countdown, the promotion once when the event goes live (its button enters the event), the end-of-event
/// dialogs once. The event is installed by <see cref="EventInstall"/>, a stand-in for the fetch, again after
/// every restart as a fetch would.
/// </summary>
public sealed class EventPopupsDriverTests : RealContentGameTestBase
{
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private static InLevel_UIEventHandler Hud => InLevel_UIEventHandler.Current!;

    private void BootCamp()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, BeforeBoot = m_analytics.Join });
        m_game.UntilInLevel();
    }

    private List<string> Shown() => m_game.Read(() => Hud.EventDialogsShown.ToList());

    private string Label(string name) => m_game.Read(() =>
        m_game.Host.FindAll<UiLabel>().First(l => l.SceneObject.Name == name && l.SceneObject.ActiveInHierarchy).Text);

    private void CloseDialog(string button = "BlueButton")
    {
        // Once it has come in fully (a dialog on its way in takes no presses).
        m_game.Frames(60);
        m_game.Click(button);
        m_game.Until(() => m_game.Read(() => PopupManager.ModalDialogs.Count == 0), "the dialog closed");
    }

    /// <summary>An end-of-event offer left by its close box and the exit question's okay.</summary>
    private void Leave()
    {
        m_game.Frames(60);
        m_game.Click("CloseBox");
        CloseDialog();
    }

    /// <summary>Dragons the player has raised in the camp, enough for the event's dragon power (Frost asks 25).</summary>
    private void RaiseCampDragons()
    {
        m_game.Do(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10 + 2 * i, 10), false, CreateReason.Default);
            }
        });
        m_game.Frames(3);
        Assert.True(m_game.Read(() => DrawnObject.GetCampDragonPower()) >= 25);
    }

    private bool EnteredEvent(int fromLine) => m_game.Log.Skip(fromLine).Any(l => l.Text.Contains("[EVENT]", StringComparison.Ordinal));

    [Fact]
    public void The_camp_teases_the_coming_event_once_promotes_it_once_when_live_and_the_promos_button_enters_it()
    {
        BootCamp();
        RaiseCampDragons();
        long now = m_game.Read(QoEventManager.ServerNowSeconds);
        // It runs a day, an hour and a half: the live dialog's time left is "1 day, 1 hour".
        (long teaser, long start, long end) = (now - 60, now + 40, now + 40 + 86_400 + 5_400);
        QoEventDefinition ev = m_game.Read(() => EventInstall.Frost(teaser, start, end, teaserPicture: false));

        // In the countdown, but its picture has not arrived: nothing.
        m_game.Seconds(2.1);
        Assert.Empty(Shown());
        m_game.Do(() => ev.SetEventTeaserTexture(new object()));
        m_game.Seconds(1.05);
        Assert.Equal([EventDialogs.k_teaserTemplate], Shown());
        m_game.Frames(30);
        Assert.Equal("Frost Festival", Label("Header"));
        Assert.Equal("Frost Festival is coming soon!", Label("EventDescription"));
        Assert.NotEmpty(Label("TimeLabel"));
        CloseDialog();
        m_game.Seconds(2.1);
        Assert.Single(Shown());

        // After a restart the teaser was seen: the countdown brings nothing more.
        m_game.Restart();
        m_game.UntilInLevel();
        RaiseCampDragons();
        ev = m_game.Read(() => EventInstall.Frost(teaser, start, end));
        m_game.Seconds(2.1);
        Assert.Empty(Shown());

        // Live: the promotion once, with the button that plays it.
        m_game.Until(() => m_game.Read(() => ev.GetEventState()) == EventState.Live, "the event going live", limit: 60 * 60);
        m_game.Seconds(1.05);
        Assert.Equal([EventDialogs.k_liveEventTemplate], Shown());
        m_game.Frames(30);
        Assert.Equal("1 day, 1 hour", Label("TimeLeft"));
        Assert.Equal(m_game.Read(() => Orrowin.data.ScriptLocalization.Get("Script/Level_Play")),
            m_game.Read(() => m_game.Host.FindAll<UiButton>().First(b => b.SceneObject.Name == "BlueButton" && b.SceneObject.ActiveInHierarchy).Text));
        m_game.Frames(20);
        int lines = m_game.Log.Count;
        m_game.Click("BlueButton");
        // The button enters the event (the event level's entry, or its not-yet-built line).
        m_game.Until(() => EnteredEvent(lines) || m_game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == ev.GetLevelId(), "the event entered");
        Assert.True(m_game.Read(() => QoEventManager.GetEventSaveData(ev)!.m_hasEventStartedBeenShown));

        m_game.Restart();
        m_game.UntilInLevel();
        RaiseCampDragons();
        m_game.Do(() => EventInstall.Frost(teaser, start, end));
        m_game.Seconds(3.1);
        Assert.Empty(Shown());
    }

    [Fact]
    public void Below_the_events_dragon_power_the_live_dialog_of_the_world_maps_button_only_closes()
    {
        BootCamp();
        // One dragon: enough for the event's button (above the popups' floor), not for the event's 25.
        m_game.Do(() => DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10, 10), false, CreateReason.Default));
        m_game.Frames(3);
        Assert.InRange(m_game.Read(() => DrawnObject.GetCampDragonPower()), QoEventManager.k_minDragonPowerForPopups + 1, 24);
        m_game.Do(() => EventInstall.FrostFromNow(-7200, -10, 86_400));
        m_game.ToWorldMap();
        m_game.Seconds(1);
        // The map opens on a level's panel, which lies over the event button: the player closes it first.
        if (m_game.Read(() => m_game.Host.FindAll<UiButton>().Any(w => w.SceneObject.Name == "CloseButton" && w.SceneObject.ActiveInHierarchy)))
        {
            m_game.Click("CloseButton");
            m_game.Frames(30);
        }
        m_game.Click("EventButton");
        m_game.Frames(60);
        Assert.Equal("You need 25 dragon power in your camp to join.", Label("EntryRequirementLabel"));
        Assert.Equal("Okay", m_game.Read(() => m_game.Host.FindAll<UiButton>().First(b => b.SceneObject.Name == "BlueButton" && b.SceneObject.ActiveInHierarchy).Text));
        int lines = m_game.Log.Count;
        m_game.Click("CloseBox");
        m_game.Until(() => m_game.Read(() => PopupManager.ModalDialogs.Count == 0), "the dialog closed");
        m_game.Frames(30);
        Assert.Contains(m_analytics.Named("event_funnel", "step", "confirm_cancel"), e => e["event_name"].Contains("Level_Event_Frost", StringComparison.Ordinal));
        Assert.False(EnteredEvent(lines));
        Assert.Equal(GameStateID.WorldMap, m_game.State);
    }

    [Fact]
    public void An_over_events_offers_come_up_once_each_and_stay_settled_across_a_restart()
    {
        BootCamp();
        long now = m_game.Read(QoEventManager.ServerNowSeconds);
        m_game.Do(() =>
        {
            QoEventDefinition ev = EventInstall.Frost(now - 7200, now - 3600, now + 2);
            // Points the player earned in the event (a stand-in for its scoring): 4 of its 6 tiers.
            QoEventManager.GetEventSaveData(ev)!.m_eventProgress = 300;
        });
        m_game.Seconds(1.05);
        Assert.Empty(Shown());

        // Over: the up-sell, then the double items, each settled when the player leaves it.
        m_game.Seconds(3.1);
        Assert.Equal([EventRewardPopupDefinition.k_upsellTemplate], Shown());
        m_game.Frames(30);
        Assert.Equal("50/150", Label("ProgressLabel"));
        m_game.Seconds(2.1);
        Assert.Single(Shown());
        Leave();
        SaveData_Event record = m_game.Read(() => QoEventManager.GetEventSaveDataByID("Frost_1")!);
        Assert.True(record.m_hasUserSeenEventUpSellPopup);
        m_game.Seconds(1.05);
        Assert.Equal([EventRewardPopupDefinition.k_upsellTemplate, EventRewardPopupDefinition.k_doubleItemsTemplate], Shown());
        Leave();
        Assert.True(record.m_hasUserSeenDoubleOffer);

        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Seconds(3.1);
        Assert.Empty(Shown());
        record = m_game.Read(() => QoEventManager.GetEventSaveDataByID("Frost_1")!);
        Assert.True(record.m_hasUserSeenEventUpSellPopup && record.m_hasUserSeenDoubleOffer);
        Assert.Equal(300, record.m_eventProgress);
    }
}
