using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.shell;

/// <summary>
/// Start-up stage watchdog: when the first-scene loader is still running 6 seconds after it was entered,
/// or the game loader 13 seconds after, it reports "AppLoaderTimeout" / "GameLoaderTimeout" to the crash
/// log. Each entry arms its own check; a check whose stage has been left by then stays quiet.
/// The deadlines are read from the host's clock every frame, so a stalled main thread reports as soon as
/// it runs again, and a test steps them with a manual clock.
/// </summary>
public sealed class ComponentLoadingDebug : Component
{
    public enum Status
    {
        AppLoader = 0,
        Login = 1,
        GameLoader = 2,
        Game = 3,
    }

    public const string k_objectName = "ComponentLoadingDebug";
    public const double k_appLoaderTimeoutSeconds = 6.0;
    public const double k_gameLoaderTimeoutSeconds = 13.0;
    public const string k_appLoaderTimeout = "AppLoaderTimeout";
    public const string k_gameLoaderTimeout = "GameLoaderTimeout";

    /// <summary>The watcher of one game.</summary>
    private sealed class State
    {
        public ComponentLoadingDebug? Instance;
    }

    private static ComponentLoadingDebug? s_instance { get => GameContext.Current.Get<State>().Instance; set => GameContext.Current.Get<State>().Instance = value; }

    private readonly List<(Status Stage, double Deadline, string Name)> m_checks = new();

    public static bool Exists => s_instance != null && !s_instance.IsDestroyed;

    /// <summary>The live watchdog; created, kept across scenes, on first use.</summary>
    public static ComponentLoadingDebug Instance
    {
        get
        {
            if (!Exists)
            {
                var obj = new SceneObject(GameHost.Current, k_objectName);
                obj.KeepAcrossScenes();
                s_instance = obj.AddComponent<ComponentLoadingDebug>();
            }
            return s_instance!;
        }
    }

    public Status Stage { get; private set; }

    /// <summary>Checks still waiting for their deadline.</summary>
    public int PendingChecks => m_checks.Count;

    public void EnterAppLoader()
    {
        Stage = Status.AppLoader;
        Arm(k_appLoaderTimeoutSeconds, k_appLoaderTimeout);
    }

    public void EnterLogin() => Stage = Status.Login;

    public void EnterGameLoader()
    {
        Stage = Status.GameLoader;
        Arm(k_gameLoaderTimeoutSeconds, k_gameLoaderTimeout);
    }

    public void EnterGame() => Stage = Status.Game;

    private void Arm(double seconds, string name) => m_checks.Add((Stage, Host.Clock.Seconds + seconds, name));

    protected override void Update()
    {
        double now = Host.Clock.Seconds;
        for (int i = 0; i < m_checks.Count; i++)
        {
            (Status stage, double deadline, string name) = m_checks[i];
            if (now < deadline)
            {
                continue;
            }
            m_checks.RemoveAt(i--);
            if (Stage == stage)
            {
                Logger.UploadException(name, new TimeoutException(name), false);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
