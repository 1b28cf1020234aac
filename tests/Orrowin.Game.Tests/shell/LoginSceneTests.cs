/*
 * Checks the login panel and its helpers without booting a game. The static helpers for logo,
 * percent and summary are called directly. The notice tests join a real panel to the NoticeHelper,
 * feed it status replies and then look at the button, the web view and the busy indicator. The
 * mail pip is built by hand with one child image.
 */
using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.ui;
using Orrowin.liveops;
using Orrowin.save.storage;
using Orrowin.services.server;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>The login screen's parts on their own: logos, the progress text, the summary of odd rows, the notice status, the mail pip.</summary>
public sealed class LoginSceneTests : DialogTestBase
{
    /// <summary>
    /// Codes match exactly: a bare "zh" and the near miss "jp" fall to the other logo, as do empty
    /// and null.
    /// </summary>
    [Theory]
    [InlineData("ja", LoginPanel.k_logoJapanese)]
    [InlineData("zh-CN", LoginPanel.k_logoChinese)]
    [InlineData("zh-TW", LoginPanel.k_logoChinese)]
    [InlineData("zh", LoginPanel.k_logoOther)]
    [InlineData("jp", LoginPanel.k_logoOther)]
    [InlineData("en", LoginPanel.k_logoOther)]
    [InlineData("", LoginPanel.k_logoOther)]
    [InlineData(null, LoginPanel.k_logoOther)]
    public void Each_language_gets_its_logo(string? code, string logo) => Assert.Equal(logo, LoginPanel.LogoOf(code));

    /// <summary>
    /// 0.456 is 45.6 percent and shows as 45%, so 100% appears only at the full value.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "45%")]
    [InlineData(0f, "0%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void The_load_progress_shows_whole_percents_cut_not_rounded(float progress, string text) => Assert.Equal(text, LoginPanel.LoadingPercent(progress));

    /// <summary>
    /// Broken JSON, a value of the wrong shape, empty objects and no rows at all end in the same
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData("{not json", "[1,2]")]
    [InlineData("{}", "{}")]
    public void Rows_that_cannot_be_read_show_zeros_and_throw_nothing(string home, string player)
    {
        var rows = new[] { new QoKeyValuePair(QoSaveLoad.k_homeStats, home), new QoKeyValuePair(QoSaveLoad.k_playerData, player) };
        Assert.Equal((0, 0, 0L, "0", "0"), LoginPanel.Summary(rows));
        Assert.Equal((0, 0, 0L, "0", "0"), LoginPanel.Summary([]));
    }

    /// <summary>
    /// EnterLogin ties the panel to the helper, which from then on shows its status on that panel.
    /// The recording web views go in before any status or click can open a notice.
    /// </summary>
    private LoginPanel LoginWithNotices(out NoticeHelper notices)
    {
        LoginPanel login = LoginPanel.Create(m_host);
        login.SetVisible(true);
        notices = NoticeHelper.Ensure();
        notices.EnterLogin(login);
        new Orrowin.Game.Tests.liveops.RecordingWebViews().Install();
        Frame();
        return login;
    }

    /// <summary>
    /// The reply is split at the colon. The first part must be 1 and the second must be a number,
    /// or nothing shows, so a lone "1" is not enough. The lowest bit of the second part opens the
    /// notice: 5 (binary 101) has it, 6 (binary 110) does not.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("0:1", false, false)]
    [InlineData("1", false, false)]
    [InlineData("1:x", false, false)]
    [InlineData("1:0", true, false)]
    [InlineData("1:6", true, false)]
    [InlineData("1:1", true, true)]
    [InlineData("1:5", true, true)]
    public void The_notice_status_shows_the_button_on_1_and_opens_the_notice_by_itself_with_the_login_bit(string? reply, bool button, bool opens)
    {
        LoginPanel login = LoginWithNotices(out NoticeHelper notices);
        notices.OnStatus(NoticeHelper.NoticeScene.Login, reply?.Split(':'));
        Run(0.6);
        Assert.Equal(button, login.NoticeButton!.SceneObject.ActiveSelf);
        Assert.Equal(opens, notices._webview is { IsDestroyed: false });
    }

    [Fact]
    public void The_notice_holds_the_busy_indicator_until_it_closes_and_a_screen_gone_to_play_is_left_alone()
    {
        LoginPanel login = LoginWithNotices(out NoticeHelper notices);
        login.NoticeButton!.SceneObject.SetActive(true);
        login.NoticeButton.Click();
        Run(0.6);
        Assert.True(login.LoadingIndicator!.SceneObject.ActiveSelf);
        Tap(notices._webview!.GetComponentInChildren<UiButton>()!.ScreenRect.Center);
        Run(0.6);
        Assert.Null(notices._webview);
        Assert.False(login.LoadingIndicator.SceneObject.ActiveSelf);

        // Hidden by hand first, so the button could only be showing below if the status had turned
        // it on. The reply 1 and 1 would show the button and open the notice on a joined panel;
        // after ExitLogin it does neither.
        login.NoticeButton.SceneObject.SetActive(false);
        notices.ExitLogin();
        notices.OnStatus(NoticeHelper.NoticeScene.Login, ["1", "1"]);
        Run(0.6);
        Assert.False(login.NoticeButton.SceneObject.ActiveSelf);
        Assert.Null(notices._webview);
    }

    private (HUD_HelpshiftMailPip Pip, UiImage Dot) Pip()
    {
        var obj = new SceneObject(m_host, "Pip");
        // The image hangs under the pip's object and exists before the pip component is added, so
        // the pip can collect it on its first frame.
        UiImage dot = new SceneObject(m_host, "Dot", obj).AddComponent(new UiImage());
        return (obj.AddComponent<HUD_HelpshiftMailPip>(), dot);
    }

    [Fact]
    public void The_mail_pip_starts_hidden_shows_with_messages_and_goes_for_good_at_none()
    {
        var (pip, dot) = Pip();
        Frame();
        Assert.False(dot.Enabled);
        pip.Event_HasNumberOfMessagesChanged(3);
        Assert.True(dot.Enabled);
        pip.Event_HasNumberOfMessagesChanged(0);
        Frame();
        Assert.False(dot.Enabled);
        Assert.True(pip.IsDestroyed);

        // Told before it has collected its pictures, it goes as well.
        var (early, _) = Pip();
        early.ToggleSprites(true);
        Frame();
        Assert.True(early.IsDestroyed);
    }
}
