using System.Collections;
using Orrowin.Engine;
using Orrowin.Engine.Routines;
using Orrowin.foundation.logging;
using Orrowin.services.server;

namespace Orrowin.foundation.framework;

/// <summary>
/// One hidden object kept across scenes that hosts routines, per-frame listeners and pause listeners
/// for code that is not itself a scene component.
/// </summary>
public sealed class SceneAttachment : Component
{
    public const string OBJECT_NAME = "_SceneAttachment";

    private static SceneAttachment? s_instance;
    private static SceneObject? s_container;

    private readonly List<Action<bool>> m_pauseListeners = new();
    private readonly List<Action> m_updateListeners = new();
    private GameHost? m_pauseHost;

    /// <summary>The host, created on first use; null while the application is quitting.</summary>
    public static SceneAttachment? GetInstance()
    {
        if (s_instance != null && !s_instance.IsDestroyed && GameHost.HasCurrent && ReferenceEquals(s_instance.Host, GameHost.Current))
        {
            return s_instance;
        }
        s_instance = null;
        if (s_container != null && !s_container.IsDestroyed)
        {
            s_container.Destroy();
        }
        s_container = null;
        if (Cmd.isQuit)
        {
            return null;
        }
        EngineLog.Warning("debug 定位");
        var obj = new SceneObject(GameHost.Current, OBJECT_NAME);
        obj.KeepAcrossScenes();
        s_container = obj;
        s_instance = obj.AddComponent<SceneAttachment>();
        return s_instance;
    }

    public static Routine? AttachRoutine(IEnumerator routine) => GetInstance()?.StartRoutine(routine);

    public static void KillRoutine(Routine? routine)
    {
        if (s_instance != null && !s_instance.IsDestroyed)
        {
            s_instance.StopRoutine(routine);
        }
    }

    public static void AddPauseListener(Action<bool> listener)
    {
        SceneAttachment? host = GetInstance();
        if (host != null && !host.m_pauseListeners.Contains(listener))
        {
            host.m_pauseListeners.Add(listener);
        }
    }

    public static void RemovePauseListener(Action<bool> listener) => GetInstance()?.m_pauseListeners.Remove(listener);

    public static void AddUpdateListener(Action listener)
    {
        SceneAttachment? host = GetInstance();
        if (host != null && !host.m_updateListeners.Contains(listener))
        {
            host.m_updateListeners.Add(listener);
        }
    }

    public static void RemoveUpdateListener(Action listener) => GetInstance()?.m_updateListeners.Remove(listener);

    protected override void Awake()
    {
        m_pauseHost = Host;
        m_pauseHost.PauseChanged += OnPause;
    }

    protected override void OnDestroy()
    {
        if (m_pauseHost != null)
        {
            m_pauseHost.PauseChanged -= OnPause;
        }
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    protected override void Update()
    {
        if (m_updateListeners.Count == 0)
        {
            return;
        }
        foreach (Action listener in m_updateListeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, "scene attachment update listener");
            }
        }
    }

    private void OnPause(bool paused)
    {
        foreach (Action<bool> listener in m_pauseListeners.ToArray())
        {
            try
            {
                listener(paused);
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, "scene attachment pause listener");
            }
        }
    }

    internal static void Reset()
    {
        s_instance = null;
        s_container = null;
    }
}
