using Orrowin.Engine.Routines;

namespace Orrowin.Engine;

/// <summary>
/// The engine instance: scenes, components, routines, time and modules, stepped one frame at a time.
///
/// One frame (<see cref="Step"/>) runs these stages in this order:
///  1. time advances from the clock; modules' BeginFrame (input polling);
///  2. the main-thread queue (posted work and awaited continuations);
///  3. Start of components that have not started, then Update of every active component; modules' Update;
///  4. LateUpdate of every active component; modules' LateUpdate;
///  5. routines;
///  6. end-of-frame destruction (OnDestroy, then the destroy notice);
///  7. modules' Render.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? s_current;

    private readonly List<Component> m_components = new();
    private readonly List<Component> m_toStart = new();
    private readonly List<Component> m_startingNow = new();
    private readonly List<EngineModule> m_modules = new();
    // What is marked for destruction, and the batch being destroyed now (the two swap, so a frame that destroys
    // something makes no copy of the list). They start with room for a frame's usual batch: the first
    // destructions of a session (a finished effect, a harvested object) do not grow them.
    private const int k_destroyBatchRoom = 64;
    private List<SceneObject> m_destroyObjects = new(k_destroyBatchRoom);
    private List<Component> m_destroyComponents = new(k_destroyBatchRoom);
    private List<SceneObject> m_destroyingObjects = new(k_destroyBatchRoom);
    private List<Component> m_destroyingComponents = new(k_destroyBatchRoom);
    private readonly IClock m_clock;
    private double m_lastClock;
    private bool m_componentsRemoved;
    // Set once its shutdown is over; read by other threads' lookups of their host.
    private volatile bool m_disposed;
    private long m_nextOrder;

    // The components that update (enabled, on an active object, overriding Update or LateUpdate) in the order
    // they were added, so the frame walks these alone and not every component of the scene. A component that
    // leaves keeps its entry, marked stale (its slot no longer points there): it keeps the list sorted, a
    // component that comes back takes its old entry again, and stale entries are dropped once they are many.
    private Component[] m_updating = new Component[256];
    private int m_updatingCount;
    private int m_updatingStale;
    // The entry the walk is at (-1 outside a walk): an entry put in before it moves it along.
    private int m_walk = -1;

    public GameHost(IClock? clock = null)
    {
        m_clock = clock ?? new SystemClock();
        m_lastClock = m_clock.Seconds;
        s_current = this;
        Time = new EngineTime();
        MainThread = new MainThreadContext(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The host of the calling thread (the main thread's host); objects created without one use it.</summary>
    public static GameHost Current => CurrentOrNull ?? throw new InvalidOperationException("No GameHost was created on this thread.");

    public static bool HasCurrent => CurrentOrNull != null;

    /// <summary>
    /// The host of the calling thread, or null (one read, for lookups made many times a frame). A host shut down
    /// on another thread is no thread's host any more, though the thread that made it still names it.
    /// </summary>
    public static GameHost? CurrentOrNull => s_current is { m_disposed: false } host ? host : null;

    /// <summary>
    /// The state of the game this host runs (the game's own root, also one of its modules), set once by the
    /// game when it boots; the engine never reads it.
    /// </summary>
    public object? GameState { get; set; }

    /// <summary>Makes this the calling thread's host (a process that runs two games steps and inspects each in turn).</summary>
    public void MakeCurrent() => s_current = this;

    public EngineTime Time { get; }
    public IClock Clock => m_clock;
    public MainThreadContext MainThread { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// The frames a second the window loop holds the game to (0 or less: as fast as it can). The game may change
    /// it at any time; the loop reads it after every frame.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Exceptions caught by the engine (in hooks, routines, queued work) with where they happened.</summary>
    public event Action<Exception, string>? ExceptionReported;

    /// <summary>Errors the engine reports without an exception (a missing resource, an unknown scene).</summary>
    public event Action<string>? ErrorReported;

    /// <summary>The application lost (true) or regained (false) focus or was minimised.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits (window closed or <see cref="Quit"/>).</summary>
    public event Action? Quitting;

    public IReadOnlyList<EngineModule> Modules => m_modules;

    public T AddModule<T>(T module) where T : EngineModule
    {
        module.Host = this;
        m_modules.Add(module);
        try
        {
            module.OnAdded();
        }
        catch (Exception ex)
        {
            ReportException(ex, $"{module.GetType().Name}.OnAdded");
        }
        return module;
    }

    public T? GetModule<T>() where T : EngineModule
    {
        foreach (EngineModule m in m_modules)
        {
            if (m is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T RequireModule<T>() where T : EngineModule =>
        GetModule<T>() ?? throw new InvalidOperationException($"The engine module {typeof(T).Name} was not added to the host.");

    private List<Action> m_atFrameEnd = new();
    private List<Action> m_runningAtFrameEnd = new();

    /// <summary>Whether a frame is running now (between the start and the end of <see cref="Step"/>).</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>
    /// Runs the action once at the end of the frame running now (after the routines, before drawing), so work
    /// asked for many times in a frame is done once; outside a frame it runs at once.
    /// </summary>
    public void AtFrameEnd(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!IsInFrame)
        {
            action();
            return;
        }
        m_atFrameEnd.Add(action);
    }

    /// <summary>Runs what was asked for the frame's end now (a save that must be whole on the disk first writes what it waits for).</summary>
    public void RunAtFrameEndNow() => RunAtFrameEnd();

    private void RunAtFrameEnd()
    {
        // An action may ask for more: those run in this frame too.
        while (m_atFrameEnd.Count > 0)
        {
            (m_atFrameEnd, m_runningAtFrameEnd) = (m_runningAtFrameEnd, m_atFrameEnd);
            foreach (Action action in m_runningAtFrameEnd)
            {
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    ReportException(ex, "AtFrameEnd");
                }
            }
            m_runningAtFrameEnd.Clear();
        }
    }

    /// <summary>Runs one frame with the time the clock moved since the previous frame.</summary>
    public void Step()
    {
        s_current = this;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        IsInFrame = true;
        try
        {
            double now = m_clock.Seconds;
            Time.Advance(now - m_lastClock);
            m_lastClock = now;

            ForModules(static m => m.BeginFrame(), "BeginFrame");
            MainThread.Drain();
            StartPending();
            RunUpdates(late: false);
            ForModules(static m => m.Update(), "Update");
            RunUpdates(late: true);
            ForModules(static m => m.LateUpdate(), "LateUpdate");
            Routines.Tick();
            FlushDestroyed();
            RunAtFrameEnd();
            ForModules(static m => m.Render(), "Render");
        }
        finally
        {
            IsInFrame = false;
            // Whatever a failed frame left asked for still runs.
            RunAtFrameEnd();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void ForModules(Action<EngineModule> stage, string name)
    {
        for (int i = 0; i < m_modules.Count; i++)
        {
            try
            {
                stage(m_modules[i]);
            }
            catch (Exception ex)
            {
                ReportException(ex, $"{m_modules[i].GetType().Name}.{name}");
            }
        }
    }

    internal void RegisterComponent(Component c)
    {
        c.Order = ++m_nextOrder;
        m_components.Add(c);
        m_toStart.Add(c);
        // The next start pass copies the waiting components (inactive ones wait on, frame after frame) into the
        // list it walks: that list is given the room now, with the component that needs it, and not in whichever
        // later frame first holds that many waiting. A pass walking it gives it the room when it is done.
        if (m_startingNow.Count == 0)
        {
            RoomToStart();
        }
    }

    private void RoomToStart()
    {
        if (m_startingNow.Capacity < m_toStart.Count)
        {
            m_startingNow.Capacity = m_toStart.Capacity;
        }
    }

    /// <summary>Components in the frame's update list (enabled, on an active object, with an Update or LateUpdate).</summary>
    public int UpdatingComponentCount => m_updatingCount - m_updatingStale;

    internal void AddUpdating(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            return;
        }
        // Newest last: the usual case, a component just added.
        if (m_updatingCount == 0 || m_updating[m_updatingCount - 1].Order < c.Order)
        {
            if (m_updatingCount == m_updating.Length)
            {
                DropStaleOrGrow();
            }
            c.UpdateSlot = m_updatingCount;
            m_updating[m_updatingCount++] = c;
            return;
        }
        int at = FindUpdatingSlot(c.Order);
        if (at < m_updatingCount && ReferenceEquals(m_updating[at], c))
        {
            // Its stale entry is where it belongs.
            c.UpdateSlot = at;
            m_updatingStale--;
            return;
        }
        if (m_updatingCount == m_updating.Length)
        {
            DropStaleOrGrow();
            at = FindUpdatingSlot(c.Order);
        }
        Array.Copy(m_updating, at, m_updating, at + 1, m_updatingCount - at);
        m_updatingCount++;
        m_updating[at] = c;
        c.UpdateSlot = at;
        for (int i = at + 1; i < m_updatingCount; i++)
        {
            Component moved = m_updating[i];
            if (moved.UpdateSlot == i - 1)
            {
                moved.UpdateSlot = i;
            }
        }
        if (m_walk >= at)
        {
            m_walk++;
        }
    }

    internal void RemoveUpdating(Component c)
    {
        c.UpdateSlot = -1;
        m_updatingStale++;
    }

    // The first entry whose order is not below `order` (stale entries keep their order, so the list stays sorted).
    private int FindUpdatingSlot(long order)
    {
        int lo = 0, hi = m_updatingCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (m_updating[mid].Order < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private void DropStaleOrGrow()
    {
        if (m_walk < 0 && m_updatingStale * 4 >= m_updatingCount)
        {
            DropStaleUpdating();
        }
        if (m_updatingCount == m_updating.Length)
        {
            Array.Resize(ref m_updating, m_updating.Length * 2);
        }
    }

    private void DropStaleUpdating()
    {
        int kept = 0;
        for (int i = 0; i < m_updatingCount; i++)
        {
            Component c = m_updating[i];
            if (c.UpdateSlot == i)
            {
                c.UpdateSlot = kept;
                m_updating[kept++] = c;
            }
        }
        Array.Clear(m_updating, kept, m_updatingCount - kept);
        m_updatingCount = kept;
        m_updatingStale = 0;
    }

    private void StartPending()
    {
        if (m_toStart.Count == 0)
        {
            return;
        }
        // Start may add components; those start on the next frame.
        m_startingNow.AddRange(m_toStart);
        m_toStart.Clear();
        foreach (Component c in m_startingNow)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c.IsActiveAndEnabled)
            {
                c.InvokeStart();
            }
            else
            {
                m_toStart.Add(c);
            }
        }
        m_startingNow.Clear();
        // Components made by these Starts wait beside the others: the room for them is made in this frame.
        RoomToStart();
    }

    private void RunUpdates(bool late)
    {
        if (m_updatingStale * 4 > m_updatingCount)
        {
            DropStaleUpdating();
        }
        // A component enabled during the walk is updated in this walk when it comes after the one running (as it
        // would in the order of adding); components added during the walk wait for their Start next frame.
        try
        {
            for (m_walk = 0; m_walk < m_updatingCount; m_walk++)
            {
                Component c = m_updating[m_walk];
                if (c.UpdateSlot != m_walk || !c.Started || !c.IsActiveAndEnabled)
                {
                    continue;
                }
                RunUpdate(c, late);
            }
        }
        finally
        {
            m_walk = -1;
        }
    }

    private void RunUpdate(Component c, bool late)
    {
        try
        {
            if (late)
            {
                c.LateUpdate();
            }
            else
            {
                c.Update();
            }
        }
        catch (Exception ex)
        {
            ReportException(ex, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{c.SceneObjectOrNull?.Name}'");
        }
    }

    /// <summary>Marks an object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        obj.MarkDestroyed();
        m_destroyObjects.Add(obj);
    }

    /// <summary>Marks one component for destruction at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.DestroyRequested)
        {
            return;
        }
        component.DestroyRequested = true;
        m_destroyComponents.Add(component);
    }

    private void FlushDestroyed()
    {
        // OnDestroy may destroy more; keep going until nothing is left, all within this frame.
        while (m_destroyObjects.Count > 0 || m_destroyComponents.Count > 0)
        {
            if (m_destroyComponents.Count > 0)
            {
                (m_destroyComponents, m_destroyingComponents) = (m_destroyingComponents, m_destroyComponents);
                try
                {
                    foreach (Component c in m_destroyingComponents)
                    {
                        c.InvokeDestroy();
                        c.SceneObjectOrNull?.RemoveComponent(c);
                    }
                }
                finally
                {
                    m_destroyingComponents.Clear();
                }
                m_componentsRemoved = true;
            }
            if (m_destroyObjects.Count > 0)
            {
                (m_destroyObjects, m_destroyingObjects) = (m_destroyingObjects, m_destroyObjects);
                try
                {
                    foreach (SceneObject o in m_destroyingObjects)
                    {
                        o.FinishDestroy();
                    }
                }
                finally
                {
                    m_destroyingObjects.Clear();
                }
                m_componentsRemoved = true;
            }
        }
        if (m_componentsRemoved)
        {
            m_componentsRemoved = false;
            m_components.RemoveAll(static c => c.IsDestroyed);
            m_toStart.RemoveAll(static c => c.IsDestroyed);
            // Destroyed components are let go of rather than held by their stale entries.
            if (m_updatingStale > 0)
            {
                DropStaleUpdating();
            }
        }
    }

    public int ComponentCount => m_components.Count;

    /// <summary>Components made in this host so far (a frame that made none built no new object or effect).</summary>
    public long ComponentsMade => m_nextOrder;

    /// <summary>
    /// How many times a component was about to be enabled on an active object in this host (every way a component
    /// comes to be active and enabled goes through that): while it stays put, a search that found no active and
    /// enabled component of a type would find none again.
    /// </summary>
    public long EnablesAsked { get; private set; }

    internal void NoteEnableAsked() => EnablesAsked++;

    /// <summary>Every live component of type T, in creation order (for tools and tests, not per frame).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first live component of type T that is enabled on an active object, or none; allocates nothing.</summary>
    public T? FindFirstActive<T>() where T : Component
    {
        foreach (Component c in m_components)
        {
            if (c is T t && c.IsActiveAndEnabled)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// The first live component of exactly this type that is enabled on an active object, or none. It compares
    /// types rather than casting, so it adds nothing to the runtime's cache of cast checks (which a cast to a
    /// type parameter fills with a pair for every type of component walked, growing now and then as it does).
    /// </summary>
    public Component? FindFirstActiveOfExactType(Type type)
    {
        foreach (Component c in m_components)
        {
            if (c.GetType() == type && c.IsActiveAndEnabled)
            {
                return c;
            }
        }
        return null;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (Component c in m_components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public void ReportException(Exception ex, string where)
    {
        if (ExceptionReported == null)
        {
            Console.Error.WriteLine($"[engine] {where}: {ex}");
            return;
        }
        ExceptionReported(ex, where);
    }

    public void ReportError(string message)
    {
        if (ErrorReported == null)
        {
            Console.Error.WriteLine($"[engine] {message}");
            return;
        }
        ErrorReported(message);
    }

    /// <summary>Tells the game that the application was paused (true) or resumed (false).</summary>
    public void SetPaused(bool paused)
    {
        try
        {
            PauseChanged?.Invoke(paused);
        }
        catch (Exception ex)
        {
            ReportException(ex, "pause handler");
        }
    }

    /// <summary>Asks the application to quit: the quit event runs now, the backend closes after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            ReportException(ex, "quit handler");
        }
    }

    public void Dispose()
    {
        Quit();
        ForModules(static m => m.Shutdown(), "Shutdown");
        Routines.StopEverything();
        m_disposed = true;
        if (s_current == this)
        {
            s_current = null;
        }
    }
}
