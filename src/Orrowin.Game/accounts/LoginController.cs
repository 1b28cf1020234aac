using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.services.server;

namespace Orrowin.accounts;

/// <summary>The command server's connection status on a label (not logged in, logging in, logged in), and a login for that server.</summary>
public sealed class LoginController : Component
{
    public const string k_notLoginTerm = "Script/Login_Status_NotLogin";
    public const string k_connectingTerm = "Script/Login_Status_Connecting";
    public const string k_successTerm = "Script/Login_Status_Success";

    public UiLabel? Label { get; set; }

    /// <summary>Logs in when pressed (none on the login panel, whose sign-in logs in by itself).</summary>
    public UiButton? LoginButton { get; set; }

    private Cmd? m_cmd;

    /// <summary>The label's text for a status, in the player's language; empty for a status it does not know.</summary>
    public static string TextOf(ConnectStatus status) => status switch
    {
        ConnectStatus.NotLogin => ScriptLocalization.Get(k_notLoginTerm),
        ConnectStatus.Connecting => ScriptLocalization.Get(k_connectingTerm),
        ConnectStatus.Success => ScriptLocalization.Get(k_successTerm),
        _ => "",
    };

    protected override void Start()
    {
        m_cmd = Cmd.Ins;
        if (m_cmd != null)
        {
            m_cmd.ConnectEvent += OnStatus;
            OnStatus(m_cmd.Connected);
        }
        if (LoginButton != null)
        {
            LoginButton.Clicked += _ => Login();
        }
    }

    protected override void OnDestroy()
    {
        if (m_cmd is { IsDestroyed: false } cmd)
        {
            cmd.ConnectEvent -= OnStatus;
        }
    }

    private void OnStatus(ConnectStatus status)
    {
        if (Label != null && !Label.IsDestroyed)
        {
            Label.Text = TextOf(status);
        }
    }

    /// <summary>Logs in to the command server; a failure goes to the log.</summary>
    public void Login()
    {
        Cmd.Ins?.Login((ok, message) =>
        {
            if (!ok)
            {
                EngineLog.Log("登录失败：" + message);
            }
        });
    }
}
