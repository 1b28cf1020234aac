using Orrowin.Engine.Routines;

namespace Orrowin.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The host calls the hooks in a fixed order:
/// Awake when the object first becomes active, OnEnable, Start before the first Update, then
/// Update and LateUpdate once per frame while active and enabled, and OnDestroy at the end of
/// the frame in which the component or its object was destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? m_sceneObject;
    private bool m_enabled = true;
    private bool m_awoken;
    private bool m_onEnableCalled;

    public SceneObject SceneObject => m_sceneObject ?? ThrowNotAttached();
    internal SceneObject? SceneObjectOrNull => m_sceneObject;

    // Out of line, so that the getter above is small enough to be inlined into its callers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject ThrowNotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;
    public GameHost Host => SceneObject.Host;
    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }
    internal bool DestroyRequested { get; set; }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }
            m_enabled = value;
            if (m_sceneObject == null || !m_sceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                InvokeEnable();
            }
            else
            {
                InvokeDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => m_enabled && !IsDestroyed && m_sceneObject != null && m_sceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>True for components whose Update or LateUpdate does work; the host skips the others.</summary>
    internal bool WantsUpdate { get; private set; }

    /// <summary>
    /// While true the host leaves this component out of its frame's Update and LateUpdate, though it stays enabled:
    /// for a component with nothing to do until something it waits for tells it. It comes back in its own place.
    /// </summary>
    protected bool UpdatesPaused
    {
        get => m_updatesPaused;
        set
        {
            if (m_updatesPaused == value)
            {
                return;
            }
            m_updatesPaused = value;
            if (value && UpdateSlot >= 0)
            {
                Host.RemoveUpdating(this);
            }
            else if (!value && m_onEnableCalled && WantsUpdate)
            {
                Host.AddUpdating(this);
            }
        }
    }

    private bool m_updatesPaused;

    /// <summary>Place among the host's components in the order they were added; the frame updates them in this order.</summary>
    internal long Order { get; set; }

    /// <summary>Slot in the host's list of components that update; -1 while not in it.</summary>
    internal int UpdateSlot { get; set; } = -1;

    /// <summary>Starts a routine owned by this component: it stops when the component is destroyed or disabled.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Host.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => Host.Routines.Stop(routine);

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void Destroy() => Host.Destroy(this);

    internal void Attach(SceneObject owner)
    {
        m_sceneObject = owner;
        WantsUpdate = s_wantsUpdate.GetOrAdd(GetType(), static (_, self) => self.OverridesUpdate(), this);
    }

    // Whether a component type overrides Update or LateUpdate, worked out once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_wantsUpdate = new();

    // A delegate to a virtual method binds to its most derived override, so this needs no look-up by name
    // (which a trimmed build could not follow).
    private bool OverridesUpdate() =>
        ((Action)Update).Method.DeclaringType != typeof(Component) || ((Action)LateUpdate).Method.DeclaringType != typeof(Component);

    internal void InvokeAwake()
    {
        if (m_awoken)
        {
            return;
        }
        m_awoken = true;
        Guard(Hook.Awake);
    }

    internal void InvokeEnable()
    {
        m_sceneObject?.Host.NoteEnableAsked();
        if (!m_awoken || m_onEnableCalled || IsDestroyed)
        {
            return;
        }
        m_onEnableCalled = true;
        if (WantsUpdate && !m_updatesPaused)
        {
            Host.AddUpdating(this);
        }
        Guard(Hook.OnEnable);
    }

    internal void InvokeDisable()
    {
        if (!m_onEnableCalled)
        {
            return;
        }
        m_onEnableCalled = false;
        if (UpdateSlot >= 0)
        {
            Host.RemoveUpdating(this);
        }
        Host.Routines.StopAll(this);
        Guard(Hook.OnDisable);
    }

    internal void InvokeStart()
    {
        Started = true;
        Guard(Hook.Start);
    }

    internal void InvokeDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (m_onEnableCalled)
        {
            InvokeDisable();
        }
        IsDestroyed = true;
        m_sceneObject?.ComponentsChanged();
        Host.Routines.StopAll(this);
        if (m_awoken)
        {
            Guard(Hook.OnDestroy);
        }
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    // Calls the hook by name rather than through a delegate made for the call: enabling, disabling and starting
    // components (effects made and put away, objects that sleep and wake) allocate nothing.
    private void Guard(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Host.ReportException(ex, $"{GetType().Name}.{hook} on '{m_sceneObject?.Name}'");
        }
    }
}
