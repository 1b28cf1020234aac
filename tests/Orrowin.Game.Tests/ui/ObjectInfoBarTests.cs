/*
 * Checks which info bar is visible for each mix of saved status and preferred bar, how invalid
 * values are repaired, and what the sell button shows. One bar is built under a UI canvas in the
 * constructor, and the tests change its state and run frames so that its transitions settle.
 * Showing then sums up the visible parts in a short string that the tables compare. The preferred
 * bar is static state in Game, so each visibility case sets it before updating.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Game.Tests.foundation;
using Orrowin.shell;
using Orrowin.ui.hud;
using G = Orrowin.shell.Game;
using Status = Orrowin.shell.ObjectInfoData.ObjectBarStatus;

namespace Orrowin.Game.Tests.ui;

/// <summary>The info bar's tables: which bar a status shows for each preferred bar, and the sell button's faces.</summary>
public sealed class ObjectInfoBarTests : FoundationTestBase
{
    private readonly Component_ObjectInfoBar m_bar;

    public ObjectInfoBarTests()
    {
        m_host.AddModule(new UiModule(new Vector2(1280f, 720f)));
        var root = new SceneObject(m_host, "Hud");
        root.AddComponent(new UiCanvas());
        m_bar = Component_ObjectInfoBar.Create(m_host, root);
        Frames(2);
    }

    /// <summary>
    /// Matches only the start of a log line, so the rest of a message may vary.
    /// </summary>
    private bool Reported(string start) => m_engineLog.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Lists the visible bars and then the arrow, so "short &lt;" means the short bar alone with
    /// the left arrow active. Two bars showing at once would give a longer string and fail the
    /// comparison.
    /// </summary>
    private string Showing()
    {
        var shown = new List<string>();
        if (m_bar.FullBarTransition!.IsShowing)
        {
            shown.Add("full");
        }
        foreach (SceneObject bar in m_bar.functionBar)
        {
            // Both checks are needed: an active object may still have a transition that is not
            // showing.
            if (bar.ActiveSelf && bar.GetComponent<Orrowin.foundation.presentation.Component_WUI_UITransition>()!.IsShowing)
            {
                shown.Add(bar.Name == "FunctionBar_Short" ? "short" : "third");
            }
        }
        shown.Add(m_bar.ShowHideButton_LeftArrow!.SceneObject.ActiveSelf ? "<" : ">");
        return string.Join(" ", shown);
    }

    /// <summary>
    /// Preference 0 shows the full bar for each status but Hidden. With 1 or 2, Function and Third
    /// both lead to the preferred function bar, so (1, Third) gives "short &lt;", while Full still
    /// shows the full bar.
    /// </summary>
    [Theory]
    [InlineData(0, Status.Hidden, ">")]
    [InlineData(0, Status.Full, "full <")]
    [InlineData(0, Status.Function, "full <")]
    [InlineData(0, Status.Third, "full <")]
    [InlineData(1, Status.Full, "full <")]
    [InlineData(1, Status.Function, "short <")]
    [InlineData(1, Status.Third, "short <")]
    [InlineData(1, Status.Hidden, ">")]
    [InlineData(2, Status.Function, "third <")]
    [InlineData(2, Status.Third, "third <")]
    [InlineData(2, Status.Full, "full <")]
    public void A_status_shows_the_full_bar_the_preferred_function_bar_or_nothing(ushort prefer, Status status, string expected)
    {
        G.PreferBarId = prefer;
        // From another state first, so the change itself is what shows.
        m_bar.UpdateVisibilityOfInfoBarBasedOnCurrentState(status == Status.Hidden ? Status.Full : Status.Hidden, false);
        // Lets the transition finish, so the next change starts from a settled state.
        Frames(20);
        m_bar.UpdateVisibilityOfInfoBarBasedOnCurrentState(status, false);
        Frames(20);
        Assert.Equal(expected, Showing());
    }

    [Fact]
    public void A_preferred_bar_past_the_function_bars_and_an_unknown_saved_status_are_read_as_the_full_bar_and_reported()
    {
        // 7 lies past the function bars. The update falls back to the full bar and also writes 0
        // back to the preference.
        G.PreferBarId = 7;
        m_bar.UpdateVisibilityOfInfoBarBasedOnCurrentState(Status.Function, false);
        Frames(20);
        Assert.Equal("full <", Showing());
        Assert.Equal(0, G.PreferBarId);
        Assert.True(Reported("物品详情条的偏好 PreferBarId=7"));

        // An enum can hold a number it does not define. SavedStatus returns Full for it and stores
        // Full in the record as well.
        var data = new ObjectInfoData { Status = (Status)9 };
        Assert.Equal(Status.Full, Component_ObjectInfoBar.SavedStatus(data));
        Assert.Equal(Status.Full, data.Status);
        Assert.True(Reported("物品详情条的状态 9 无效"));
    }

    [Fact]
    public void Without_a_game_the_arrow_reports_the_missing_record_and_does_nothing_and_nothing_shown_gives_no_list()
    {
        m_bar.UpdateVisibilityOfInfoBarBasedOnCurrentState(Status.Full, false);
        Frames(20);
        m_bar.ShowHideButtonPressed();
        Frames(20);
        // The arrow would normally change the bar; without its record the press must leave it as
        // it was.
        Assert.Equal("full <", Showing());
        Assert.Contains(m_engineLog, l => l.Text.Contains(Component_ObjectInfoBar.k_missingBarRecord, StringComparison.Ordinal));
        Assert.Null(m_bar.GM_GetAllSelectedTypeObjects(false));
        Assert.Null(m_bar.GM_GetAllSelectedTypeObjects(true));
        // The chooser stays shut while the extra bar is off.
        G.EnableExtraBar = false;
        m_bar.SwitchBetweenShortOrLongBar();
        Frames(20);
        Assert.False(m_bar.ChooserTransition!.IsShowing);
        Assert.Equal("full <", Showing());
    }

    /// <summary>
    /// A base value below zero means the object cannot go. Zero gives the trash face unless
    /// preventTrash is set, so (0, 0, true) ends as "none".
    /// </summary>
    [Theory]
    [InlineData(6, 6, false, "sell 6")]
    [InlineData(1, 1, false, "sell 1")]
    [InlineData(0, 0, false, "trash")]
    [InlineData(0, 0, true, "none")]
    [InlineData(-1, 0, false, "none")]
    [InlineData(-1, 0, true, "none")]
    public void The_sell_button_shows_the_value_a_trash_face_for_nothing_and_nothing_when_the_object_cannot_go(int baseValue, int value, bool preventTrash, string expected)
    {
        // Both base values are the same, so the outcome does not depend on which of them is read.
        var def = new MatchObjectDefinition { m_baseSellValue = baseValue, m_eventBaseSellValue = baseValue, m_preventTrashInEvent = preventTrash };
        Component_ObjectInfoBar.UpdateSellInfo(def, value, m_bar.Button_Sell, m_bar.SellIcon, m_bar.TrashIcon, m_bar.Button_Sell_Amount, m_bar.Label_SellText);
        // The button's own state is tested first, since icons under a hidden button say nothing
        // about what the player sees.
        string face = !m_bar.Button_Sell!.SceneObject.ActiveSelf ? "none"
            : m_bar.TrashIcon!.ActiveSelf ? "trash"
            : "sell " + m_bar.Button_Sell_Amount!.Text;
        Assert.Equal(expected, face);
        if (face.StartsWith("sell", StringComparison.Ordinal))
        {
            Assert.True(m_bar.SellIcon!.ActiveSelf && m_bar.Label_SellText!.SceneObject.ActiveSelf);
        }
        if (face == "trash")
        {
            // The faces exclude each other: the trash face must leave neither the sell icon nor an
            // amount behind.
            Assert.False(m_bar.SellIcon!.ActiveSelf || m_bar.Button_Sell_Amount!.SceneObject.ActiveSelf);
        }
    }
}
