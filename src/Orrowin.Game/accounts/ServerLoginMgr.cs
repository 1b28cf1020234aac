using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.services.server;

namespace Orrowin.accounts;

/// <summary>
/// Whether the game is logged in to the publisher's command server, mirrored from the command channel's status,
/// with a login that picks the form for the current sign-in and a way to run an action once that login is there.
/// It lives beside the channel on its persistent object.
/// </summary>
public sealed class ServerLoginMgr : Component
{
    private sealed class State
    {
        public ServerLoginMgr? Instance;
    }

    private static State S => GameContext.Current.Get<State>();

    private Cmd? m_cmd;
    private bool m_isLogin;
    private readonly List<Action> m_waiting = new();

    /// <summary>The login state of the current game, made on first use beside the command channel; none once the application is quitting.</summary>
    public static ServerLoginMgr? Ins
    {
        get
        {
            if (S.Instance is { IsDestroyed: false } live)
            {
                return live;
            }
            Cmd? cmd = Cmd.Ins;
            if (cmd == null)
            {
                return null;
            }
            return cmd.SceneObject.GetComponent<ServerLoginMgr>() ?? cmd.SceneObject.AddComponent<ServerLoginMgr>();
        }
    }

    /// <summary>True exactly while the channel's last status is <see cref="ConnectStatus.Success"/>.</summary>
    public bool IsLogin => m_isLogin;

    protected override void Awake()
    {
        S.Instance = this;
        m_cmd = SceneObject.GetComponent<Cmd>() ?? Cmd.Ins;
        if (m_cmd != null)
        {
            m_cmd.ConnectEvent += OnConnectStatus;
            m_isLogin = m_cmd.Connected == ConnectStatus.Success;
        }
    }

    protected override void OnDestroy()
    {
        if (m_cmd is { IsDestroyed: false } cmd)
        {
            cmd.ConnectEvent -= OnConnectStatus;
        }
        State mine = GameContext.OfHost(Host).Get<State>();
        if (ReferenceEquals(mine.Instance, this))
        {
            mine.Instance = null;
        }
    }

    private void OnConnectStatus(ConnectStatus status)
    {
        m_isLogin = status == ConnectStatus.Success;
    }

    /// <summary>
    /// Logs in to the command server: with the sign-in token when the player is signed in and the backend signs in,
    /// else with the device user id. The callback hears the login's success once.
    /// </summary>
    public void Login(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (m_cmd is not { IsDestroyed: false } cmd)
        {
            callback(false);
            return;
        }
        AuthMgr auth = AuthMgr.Instance;
        if (auth.SupportLogin() && auth.IsLogin())
        {
            cmd.Login((ok, _) => callback(ok));
        }
        else
        {
            cmd.LoginDefault((ok, _) => callback(ok), "");
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> once the server login is there: at once when it is, else after a login that
    /// succeeds (actions asked for while one login is on its way share it). A failed login drops the actions.
    /// </summary>
    public void CallWhenLogin(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (m_isLogin)
        {
            action();
            return;
        }
        m_waiting.Add(action);
        if (m_waiting.Count > 1)
        {
            return;
        }
        Login(ok =>
        {
            Action[] waiting = [.. m_waiting];
            m_waiting.Clear();
            if (!ok)
            {
                return;
            }
            foreach (Action a in waiting)
            {
                try
                {
                    a();
                }
                catch (Exception ex)
                {
                    Orrowin.foundation.logging.EngineLog.Exception(ex);
                }
            }
        });
    }
}
