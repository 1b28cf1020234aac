/*
 * Boots the game and checks two popups: the rating dialog that the world map shows on request, and
 * the hype popup with its stored cap, segment and language texts. The rating tests raise the
 * static flag needShowRate, run frames until the map's handler has consumed it, and then click
 * stars and buttons. The hype tests create the popup on their own canvas and compare what Show
 * returns with the stored counter and the captured analytics. Both kinds rely on Run to let
 * dialogs open and close before they assert.
 */
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.worldmap;
using Orrowin.liveops.server;
using Orrowin.ui.dialogs;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.ui;

/// <summary>The world map's rating dialog in a booted game, and the hype popup's cap, segment and languages.</summary>
public sealed class RateAndHypeTests : BootedGameTestBase
{
    /// <summary>
    /// Counts calls to the store-page delegate that the boot helper installs.
    /// </summary>
    private int m_storeOpened;

    /// <summary>
    /// Leaves the rating dialog showing, the request flag cleared and the store page replaced by a
    /// counter, which the rating tests take as their starting point.
    /// </summary>
    private Component_WUI_ModalRateApp BootAndAskForRating()
    {
        Boot();
        G.OpenStorePage = () => m_storeOpened++;
        Run(0.5);
        // A request made while another map dialog is up is dropped, so the map must be free before
        // the flag is raised.
        Assert.Equal(0, G.NumModalsShowingOnWorldMap);
        WorldMap_UIEventHandler.needShowRate = true;
        Run(0.5);
        Component_WUI_ModalRateApp rate = WorldMap_UIEventHandler.Current!.Modal_RateApp!;
        Assert.True(rate.Showing);
        Assert.False(WorldMap_UIEventHandler.needShowRate);
        return rate;
    }

    /// <summary>
    /// Clicks the button component without a pointer. Single throws when the name is missing or
    /// occurs twice under the dialog, so a renamed button cannot pass unnoticed.
    /// </summary>
    private static void Press(Component_WUI_ModalRateApp rate, string button)
    {
        var buttons = new List<UiButton>();
        rate.SceneObject.GetComponentsInChildren(buttons, true);
        buttons.Single(b => b.SceneObject.Name == button).Click();
    }

    [Theory]
    // stars tapped (by index), whether the store page opens, the body of the dialog stacked (none: no dialog), the rating dialog still up
    [InlineData(new[] { 2 }, true, null, false)]
    [InlineData(new[] { 4 }, true, null, false)]
    [InlineData(new[] { 1 }, false, "Script/Dialog_Rate_Success_Body", false)]
    [InlineData(new[] { 3, 0 }, false, "Script/Dialog_Rate_Success_Body", false)]
    [InlineData(new int[0], false, "Script/Rate_none", true)]
    public void Yes_opens_the_store_from_three_stars_thanks_below_and_asks_for_stars_without_any(int[] taps, bool store, string? body, bool stillOpen)
    {
        Component_WUI_ModalRateApp rate = BootAndAskForRating();
        foreach (int star in taps)
        {
            rate.stars[star].Click();
        }
        // The last tap alone sets the rating, and indexes start at zero: taps 3 then 0 give 0 + 1
        // = 1 full star, while a single tap on index 2 gives three. No taps give none.
        int full = taps.Length == 0 ? 0 : taps[^1] + 1;
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < full ? Component_WUI_ModalRateApp.k_starFull : Component_WUI_ModalRateApp.k_starEmpty),
            rate.stars.Select(s => s.Sprite));

        Press(rate, "RateYesButton");
        Run(0.5);
        Assert.Equal(store ? 1 : 0, m_storeOpened);
        // Falls back to the head of the queue when no definition is current. Anything but a
        // one-button dialog becomes null, which matches the rows that expect no body.
        var shown = (PopupManager.CurrentDefinition ?? PopupManager.ModalDialogs.First?.Value) as ModalGeneric1ButtonDefinition;
        Assert.Equal(body == null ? null : ScriptLocalization.Get(body), shown?.BodyText);
        Assert.Equal(stillOpen, rate.Showing);
    }

    [Fact]
    public void No_later_and_the_close_box_only_close_and_the_rate_button_is_refused_off_the_world_map()
    {
        Component_WUI_ModalRateApp rate = BootAndAskForRating();
        foreach (string button in new[] { "RateNoButton", "RateRemindMeButton", "CloseBox" })
        {
            // Reopens the dialog that the previous button closed; in the first round it is already
            // showing.
            rate.Show();
            Run(0.5);
            // Five stars would open the store on a yes, so a store count of zero afterwards proves
            // that these buttons ignore the rating.
            rate.stars[4].Click();
            Press(rate, button);
            Run(0.5);
            Assert.False(rate.Showing);
        }
        Assert.Equal(0, m_storeOpened);
        Assert.Null(PopupManager.CurrentDefinition);

        // Compares counts before and after, so a message already in the log does not disturb the
        // check that this call on the world map adds none.
        int errors = m_engineLog.Count(l => l.Text.Contains("rate button was pressed outside", StringComparison.Ordinal));
        rate.HideRateButton();
        Assert.Equal(errors, m_engineLog.Count(l => l.Text.Contains("rate button was pressed outside", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_request_while_another_map_dialog_is_up_is_dropped_not_kept_for_later()
    {
        Boot();
        Run(0.5);
        // Occupies the map with another dialog before the request is made.
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button("Other", "Body"), PopupAdditionMode.STACK);
        Run(0.5);
        Assert.True(G.NumModalsShowingOnWorldMap > 0);
        WorldMap_UIEventHandler.needShowRate = true;
        Run(0.2);
        Component_WUI_ModalRateApp rate = WorldMap_UIEventHandler.Current!.Modal_RateApp!;
        // The flag is consumed even though the rating dialog does not appear, so nothing remains
        // to trigger it later.
        Assert.False(WorldMap_UIEventHandler.needShowRate);
        Assert.False(rate.Showing);
        // Closing the other dialog frees the map, and the full second that follows would give a
        // postponed request time to show.
        PopupManager.GetCurrentTransition()!.Hide();
        Run(1);
        Assert.Equal(0, G.NumModalsShowingOnWorldMap);
        Assert.False(rate.Showing);
    }

    private Modal_Hype NewHype()
    {
        var canvas = new SceneObject(m_host, "HypeCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 50 });
        return Modal_Hype.Create(m_host, canvas);
    }

    /// <summary>
    /// Without a stored cap the popup does not show at all; with a cap of 2, the four rounds below
    /// show it twice and refuse it twice.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    public void The_hype_popup_shows_only_to_its_segment_and_only_up_to_the_stored_cap(int? cap, int expectedShows)
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        // Comes before Boot so that the adapter is in place when the game starts.
        analytics.JoinBoots();
        Boot();
        if (cap is { } max)
        {
            QoServices.GetDB().SetInt(HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT, max, true);
        }
        Modal_Hype hype = NewHype();
        int shows = 0;
        for (int i = 0; i < 4; i++)
        {
            // A call without the hype segment is refused and must not use up a show; otherwise the
            // stored counter would run ahead of the shows counted here.
            Assert.False(hype.Show(["SOME_OTHER_SEGMENT"]));
            // One matching segment in the list is enough, and the other entry does not block it.
            if (hype.Show(["SOME_OTHER_SEGMENT", HypeConstants.HYPE_SEGMENT]))
            {
                shows++;
                Run(0.3);
                Assert.True(hype.Showing);
                hype.Hide();
                Run(0.3);
            }
        }
        Assert.Equal(expectedShows, shows);
        Assert.Equal(expectedShows, QoServices.GetDB().GetInt(HypeConstants.HYPE_POPUP_SHOWN, 0));
        // The shown and closed events must both equal the number of real shows, so refused calls
        // report neither.
        Assert.Equal(expectedShows, analytics.Named("viper_hype", "step", "visible").Count(e => e["type"] == "hype"));
        Assert.Equal(expectedShows, analytics.Named("viper_hype", "step", "close").Count(e => e["type"] == "hype"));
    }

    /// <summary>
    /// Polish stands for a language without hype texts: title and description are both empty, yet
    /// the confirm button still carries its localized label.
    /// </summary>
    [Theory]
    [InlineData("en", "You\u2019ve been chosen!")]
    [InlineData("fr", "Vous faites partie des heureux élus\u00a0!")]
    [InlineData("pl", "")]
    public void The_hype_texts_follow_the_language_and_the_confirm_is_always_the_localized_term(string code, string title)
    {
        Boot();
        // The popup stays hidden without a stored cap, so one show is allowed before the text is
        // read.
        QoServices.GetDB().SetInt(HypeConstants.HYPE_POPUP_MAX_SHOW_COUNT, 1, true);
        Modal_Hype hype = NewHype();
        // The language is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would run in this one.
        string before = LanguageManager.CurrentLangaugeCode;
        try
        {
            LanguageManager.CurrentLangaugeCode = code;
            Assert.True(hype.Show([HypeConstants.HYPE_SEGMENT]));
            Assert.Equal(title, hype.titleLabel!.Text);
            Assert.Equal(title.Length == 0, hype.descLabel!.Text.Length == 0);
            Assert.Equal(ScriptLocalization.Get(HypeConstants.k_confirmTerm), hype.confirmLabel!.Text);
            // Terms such as Script/Button_Cancel contain a slash, so a slash in the label would
            // mean the raw term was shown instead of its text.
            Assert.DoesNotContain("/", hype.confirmLabel.Text);
        }
        finally
        {
            LanguageManager.CurrentLangaugeCode = before;
        }
    }
}
