/*
 * Plays three small dialog flows in a booted game by clicking named buttons, stepping frames and
 * reading the game's state back. Tests that follow a link pass Settings to Boot, so the page
 * addresses are on disk before the game starts, and then look for the opened address in the game's
 * log. Shown gives the current popup's template and drives most waits, while CloseDialog and
 * LeaveEndOfEventDialog differ in what they wait for after the click. Each test must call Boot
 * before it uses a helper that reads m_game.
 */
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.liveops.popups;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.hud;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.platform;
using Orrowin.services.ads;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The rating dialog after the novice event, the camp's discuss button and the
/// video button's notice, through the whole game.
/// </summary>
public sealed class SmallDialogsDriverTests : RealContentGameTestBase
{
    /// <summary>
    /// The {0} is filled with the package identifier before the page is opened; the rating test
    /// expects the finished address in the log.
    /// </summary>
    private const string k_storePage = "https://store.orrowin.example/app/{0}";
    private const string k_discussPage = "https://discuss.orrowin.example/players";

    /// <summary>
    /// Runs as BeforeBoot, once the data folder is known. The JSON is joined by hand without
    /// escaping, so a page address must hold no quote or backslash.
    /// </summary>
    private static Action<GameDriver> Settings() => d =>
        File.WriteAllText(Path.Combine(d.DataFolder, EditionSettings.k_fileName),
            "{\"" + EditionSettings.StorePage + "\": \"" + k_storePage + "\", \"" + EditionSettings.DiscussPage + "\": \"" + k_discussPage + "\"}");

    /// <summary>
    /// Pass the log's count taken before an action as from, so that only lines written after it can
    /// match; 0 searches the whole log.
    /// </summary>
    private bool Logged(string text, int from = 0) => m_game.Log.Skip(from).Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    private bool Active(string name) => m_game.Read(() => m_game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));

    /// <summary>
    /// Null while no popup is current. Each use reads the game anew, so it can stand inside a
    /// wait's condition.
    /// </summary>
    private string? Shown => m_game.Read(() => PopupManager.CurrentDefinition?.PrefabName);

    /// <summary>
    /// Waits until no dialog at all is left, so it suits only a dialog that nothing follows; where
    /// another comes up next, use LeaveEndOfEventDialog.
    /// </summary>
    private void CloseDialog(string button)
    {
        m_game.Frames(60);
        m_game.Click(button);
        m_game.Until(() => m_game.Read(() => PopupManager.ModalDialogs.Count == 0 && PopupManager.CurrentDefinition == null), "the dialog closed");
    }

    // An end-of-event dialog is left by its close box and the question that follows.
    private void LeaveEndOfEventDialog()
    {
        // Kept before the clicks because the wait ends on any change: another template or none.
        // Two dialogs of the same template in a row would not count as a change.
        string? left = Shown;
        m_game.Frames(60);
        m_game.Click("CloseBox");
        m_game.Frames(60);
        m_game.Click("BlueButton");
        m_game.Until(() => Shown != left, "the dialog left");
    }

    [Fact]
    public void After_the_novice_events_double_step_the_world_map_asks_for_a_rating_once_and_three_stars_open_the_store_page()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, SkipInitialEvent = true, BeforeBoot = Settings() });
        m_game.UntilInLevel();
        // Server time, so that the event's times are offsets from the clock the event manager
        // reads: with now + 2 it ends two seconds on.
        long now = m_game.Read(QoEventManager.ServerNowSeconds);
        m_game.Do(() =>
        {
            // The novice event's record (a stand-in for its fetch), over in two seconds, 4 of its tiers reached.
            QoEventDefinition ev = EventInstall.Frost(now - 7200, now - 3600, now + 2, id: QoLiveEventResponse.k_noviceEventId);
            // Set while the event still runs, before the clock is stepped past its end.
            QoEventManager.GetEventSaveData(ev)!.m_eventProgress = 300;
        });
        // 4.2 seconds carries the clock past the end at now + 2, with 2.2 to spare.
        m_game.Seconds(4.2);
        m_game.Until(() => Shown != null, "the up-sell dialog");
        LeaveEndOfEventDialog();
        m_game.Until(() => Shown != null, "the double-items dialog");
        // Leaving the first dialog must not ask for the rating yet; the flag turns true only once
        // the second is left.
        Assert.False(m_game.Read(() => WorldMap_UIEventHandler.needShowRate));
        LeaveEndOfEventDialog();
        Assert.True(m_game.Read(() => WorldMap_UIEventHandler.needShowRate));

        m_game.ToWorldMap();
        m_game.Until(() => m_game.Read(() => WorldMap_UIEventHandler.Current?.Modal_RateApp?.Showing == true), "the rating dialog");
        // Showing the rating dialog has used up the flag, so a later visit to the map finds
        // nothing pending.
        Assert.False(m_game.Read(() => WorldMap_UIEventHandler.needShowRate));
        m_game.Frames(30);
        // Yes without a star asks for one first and keeps the rating dialog.
        m_game.Click("RateYesButton");
        m_game.Until(() => Shown != null, "the ask for stars");
        m_game.Frames(30);
        Assert.Equal(m_game.Read(() => Orrowin.data.ScriptLocalization.Get(Component_WUI_ModalRateApp.k_noneTerm)),
            m_game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText));
        CloseDialog("BlueButton");
        Assert.True(m_game.Read(() => WorldMap_UIEventHandler.Current!.Modal_RateApp!.Showing));

        // Counted before the star is clicked, so both addresses checked below come from this
        // answer.
        int lines = m_game.Log.Count;
        m_game.Click("Star2");
        m_game.Click("RateYesButton");
        m_game.Until(() => Logged("Opened address: https://store.orrowin.example/app/" + Orrowin.foundation.presentation.QoUtils.k_packageIdentifier, lines), "the store page");
        // The market address is logged as well as the store page, and both carry the same package
        // identifier.
        Assert.True(Logged("market://details?id=" + Orrowin.foundation.presentation.QoUtils.k_packageIdentifier, lines));
        m_game.Frames(30);
        Assert.False(m_game.Read(() => WorldMap_UIEventHandler.Current!.Modal_RateApp!.Showing));

        // Asked once: after a restart the map does not ask again.
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Seconds(3.1);
        m_game.ToWorldMap();
        m_game.Seconds(1);
        Assert.False(m_game.Read(() => WorldMap_UIEventHandler.Current!.Modal_RateApp!.Showing));
    }

    [Fact]
    public void In_the_camp_the_discuss_button_opens_the_discussion_page()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, SkipInitialEvent = true, BeforeBoot = Settings() });
        m_game.UntilInLevel();
        m_game.Seconds(1.1);

        // The discuss button: the page is set, so it shows; it asks, and the confirm opens the page.
        Assert.True(Active(Discuss_Button.k_buttonName));
        m_game.Click(Discuss_Button.k_buttonName);
        m_game.Until(() => Shown != null, "the discuss question");
        // Taken with the question open but unanswered, so the address must come from the confirm.
        int lines = m_game.Log.Count;
        CloseDialog("BlueButton");
        Assert.True(Logged("Opened address: " + k_discussPage, lines));
    }

    [Fact]
    public void A_video_offer_shows_only_while_a_video_can_play_and_the_button_goes_with_its_object()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, SkipInitialEvent = true });
        m_game.UntilInLevel();
        DrawnObject chest = CampPlacement.Own(m_game, "VideoChest_1");
        WatchVideoAds ads = m_game.Read(() => chest.SceneObject.GetComponent<WatchVideoAds>()!);

        // The ad service has no video now: a tap offers none.
        m_game.Do(() => QoAds.ReplaceService(new Orrowin.Game.Tests.services.ads.ScriptedAds { Available = false }));
        m_game.Do(() => chest.TriggerTapBehavior());
        m_game.Frames(2);
        Assert.False(m_game.Read(() => ads.ButtonShowing));
        // The same chest gets a service that has a video, so availability is what differs between
        // the two taps.
        m_game.Do(() => QoAds.ReplaceService(new Orrowin.Game.Tests.services.ads.ScriptedAds()));

        m_game.Do(() => chest.TriggerTapBehavior());
        m_game.Frames(2);
        Assert.True(m_game.Read(() => ads.ButtonShowing));
        Component_VideoButton button = m_game.Read(() => ads.VideoButton!);
        // The button hangs under the board's in-world UI root and not under the chest, so
        // destroying the chest does not remove it through the hierarchy; the last check covers
        // that it still goes.
        Assert.Same(m_game.Read(() => Orrowin.board.Board.InWorldUIRoot), m_game.Read(() => button.SceneObject.Parent));
        Assert.Equal(1, m_game.Read(() => ads.adsLeftCount));

        m_game.Do(() => chest.SceneObject.Destroy());
        m_game.Frames(2);
        Assert.True(m_game.Read(() => button.SceneObject.IsDestroyed));
    }
}
