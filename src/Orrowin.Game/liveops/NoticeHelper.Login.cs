using System.Globalization;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.liveops;

// The notice of the login scene: the status query, the login screen's notice button and the notice itself,
// shown as a one-button dialog (the publisher's notice page has no web view on the desktop).
public sealed partial class NoticeHelper
{
    /// <summary>Where a notice request comes from.</summary>
    public enum NoticeScene
    {
        Login = 0,
        Home = 1,
    }

    /// <summary>The bits of the server's notice flags.</summary>
    [Flags]
    public enum NoticePower
    {
        Zero = 0,
        Login = 1,
        Home = 2,
        HomeEvery = 4,
    }

    public const string k_noticeTitleTerm = "Script/Notice_Title";
    public const string k_noticeBodyTerm = "Script/Notice_Body";

    /// <summary>The login screen while it is up (set when the login panel is made, cleared when play starts).</summary>
    public LoginPanel? loginMgr { get; private set; }

    private Action? m_onClose;

    public void EnterLogin(LoginPanel login) => loginMgr = login;

    public void ExitLogin() => loginMgr = null;

    /// <summary>Asks the server whether a notice is on, then acts for the scene (the login screen here).</summary>
    public void RequestNotice(NoticeScene scene) => Utils.CheckNoticeStatus(parts => OnStatus(scene, parts));

    /// <summary>"1:&lt;flags&gt;" shows the login screen's notice button and, with the login bit, queues the notice there.</summary>
    public void OnStatus(NoticeScene scene, string[]? parts)
    {
        if (IsDestroyed || parts is not { Length: >= 2 } || parts[0] != "1"
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int flags))
        {
            return;
        }
        if (scene == NoticeScene.Login && loginMgr is { IsDestroyed: false } login)
        {
            login.ShowNoticeButton();
            if ((flags & (int)NoticePower.Login) != 0)
            {
                login.enqueueAction(login.ShowNotice);
            }
        }
    }

    /// <summary>Told once when the open notice closes.</summary>
    public void RegisterCloseNotice(Action closed) => m_onClose += closed;

    /// <summary>Opens the notice, stacked over the current screen; its close tells the close listeners once.</summary>
    public void ShowNotice() =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_noticeTitleTerm), ScriptLocalization.Get(k_noticeBodyTerm),
            ScriptLocalization.Script.Button_Okay, true, OnCloseNotice), PopupAdditionMode.STACK);

    public void OnCloseNotice()
    {
        Action? closed = m_onClose;
        m_onClose = null;
        closed?.Invoke();
    }

    /// <summary>The login screen's notice: the close listener, then the notice (without a manager only the listener, at once).</summary>
    public static void ShowNoticeFor(LoginPanel login, Action closed)
    {
        if (Instance is not { } notices)
        {
            closed();
            return;
        }
        notices.RegisterCloseNotice(closed);
        notices.ShowNotice();
    }
}
