/*
 * Gives code outside the scene one hidden component that runs its routines and relays frame
 * updates and pause changes to its listeners. The static methods reach that component through
 * GetInstance, which keeps it in a State held by the current GameContext and builds it on first
 * need. Awake subscribes to the host's pause event and OnDestroy undoes this. Listeners live on
 * the component itself, so a rebuilt one starts with empty lists.
 */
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

    /// <summary>The attachment of one game.</summary>
    private sealed class State
    {
        public SceneAttachment? Instance;
        public SceneObject? Container;
    }

    private static State S => GameContext.Current.Get<State>();

    private readonly List<Action<bool>> m_pauseListeners = new();
    private readonly List<Action> m_updateListeners = new();
    private GameHost? m_pauseHost;

    /// <summary>The host, created on first use; null while the application is quitting.</summary>
    public static SceneAttachment? GetInstance()
    {
        State s = S;
        // An instance counts only while it is alive and belongs to the current host; one left from
        // another host is dropped and rebuilt below.
        if (s.Instance != null && !s.Instance.IsDestroyed && GameHost.HasCurrent && ReferenceEquals(s.Instance.Host, GameHost.Current))
        {
            return s.Instance;
        }
        s.Instance = null;
        if (s.Container != null && !s.Container.IsDestroyed)
        {
            s.Container.Destroy();
        }
        s.Container = null;
        if (Cmd.isQuit)
        {
            return null;
        }
        EngineLog.Warning("debug 定位");
        var obj = new SceneObject(GameHost.Current, OBJECT_NAME);
        obj.KeepAcrossScenes();
        // Stored before the component is added, so if AddComponent throws, the next call still
        // finds this object and destroys it.
        s.Container = obj;
        s.Instance = obj.AddComponent<SceneAttachment>();
        return s.Instance;
    }

    public static Routine? AttachRoutine(IEnumerator routine) => GetInstance()?.StartRoutine(routine);

    /// <summary>
    /// Reads the state directly instead of calling GetInstance, so stopping a routine never creates
    /// a host.
    /// </summary>
    public static void KillRoutine(Routine? routine)
    {
        if (S.Instance is { IsDestroyed: false } mine)
        {
            mine.StopRoutine(routine);
        }
    }

    public static void AddPauseListener(Action<bool> listener)
    {
        SceneAttachment? host = GetInstance();
        // Delegates compare by target and method, so adding the same listener twice still gives
        // one call per frame, and one removal ends it.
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
        // Looks up the state by this component's own host, since another game may be current by
        // now. The reference check keeps a newer instance from being cleared.
        State mine = GameContext.OfHost(Host).Get<State>();
        if (ReferenceEquals(mine.Instance, this))
        {
            mine.Instance = null;
        }
    }

    protected override void Update()
    {
        if (m_updateListeners.Count == 0)
        {
            return;
        }
        // Iterates over a copy, so listeners may add or remove entries while running. If A removes
        // B during the pass, B is still called this frame.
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
            // Caught per listener, so one that throws is reported and the rest still hear of the
            // pause change.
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
}
