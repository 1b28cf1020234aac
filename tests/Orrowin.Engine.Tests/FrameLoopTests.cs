/*
 * Pins down what one host step does and in which order: start hooks, updates, late updates,
 * routines, destruction, scene changes and the return of awaited work to the main thread.
 * Components write their hooks into m_log, and routines set local variables captured by the test.
 * Frame moves the clock and steps the host once, so counting frames is how a test tells when
 * something happened.
 */
using Orrowin.Engine;
using Orrowin.Engine.Routines;

namespace Orrowin.Engine.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly List<string> m_log = new();

    public FrameLoopTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    private void Frame(double dt = 0.1)
    {
        m_clock.Advance(dt);
        m_host.Step();
    }

    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        protected override void Awake() => Log.Add(Id + ".awake");
        protected override void OnEnable() => Log.Add(Id + ".enable");
        protected override void Start() => Log.Add(Id + ".start");
        protected internal override void Update() => Log.Add(Id + ".update");
        protected internal override void LateUpdate() => Log.Add(Id + ".late");
        protected override void OnDisable() => Log.Add(Id + ".disable");
        protected override void OnDestroy() => Log.Add(Id + ".destroy");
    }

    /// <summary>
    /// Log and Id are set before the component is added, because Awake writes to the log as part of
    /// the adding.
    /// </summary>
    private Recorder Add(SceneObject o, string id) => o.AddComponent(new Recorder { Log = m_log, Id = id });

    [Fact]
    public void Hooks_run_in_order_and_every_update_precedes_every_late_update()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Add(a, "a");
        Add(b, "b");
        Frame();
        // Awake and OnEnable come as a pair for each component, while Start, Update and LateUpdate
        // each go over both components before the next kind begins.
        Assert.Equal(new[] { "a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, m_log);
    }

    private sealed class Waiter : Component
    {
        public bool DidStart;
        protected override void Start() => DidStart = true;
    }

    // Makes its waiters on the inactive object as it starts.
    private sealed class WaiterMaker : Component
    {
        public SceneObject Parked = null!;
        public List<Waiter> Made = null!;
        protected override void Start()
        {
            // Runs inside the start pass, so the number waiting grows by 3000 while the host is
            // working through it.
            for (int i = 0; i < 3000; i++)
            {
                Made.Add(Parked.AddComponent(new Waiter()));
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_on_an_inactive_object_wait_to_start_and_the_frames_they_wait_through_allocate_nothing(bool madeInAStart)
    {
        var parked = new SceneObject(m_host, "Parked");
        parked.SetActive(false);
        // These frames come before the measuring, so what the first steps set up once is not
        // counted.
        Frame();
        Frame();
        // Many at once, more than the start pass's list held (between frames, or by a Start within the pass): the
        // list is given the room as they are made.
        var waiting = new List<Waiter>();
        if (madeInAStart)
        {
            new SceneObject(m_host, "Maker").AddComponent(new WaiterMaker { Parked = parked, Made = waiting });
            // Runs the maker's Start, without which the waiters would not exist yet when the
            // measuring begins.
            Frame();
        }
        else
        {
            for (int i = 0; i < 3000; i++)
            {
                waiting.Add(parked.AddComponent(new Waiter()));
            }
        }
        // The counter only grows and covers the current thread alone, which is the one that steps
        // the host. The difference is taken before the assertions, as these may allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Frame();
        long waited = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, waited);
        Assert.DoesNotContain(waiting, w => w.DidStart);
        // Proves that the waiters were still known to the host and had not simply been dropped to
        // keep the frames free of allocation.
        parked.SetActive(true);
        Frame();
        Assert.All(waiting, w => Assert.True(w.DidStart));
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_after_routines()
    {
        var o = new SceneObject("o");
        var r = Add(o, "o");
        bool notice = false;
        o.Destroyed += _ => notice = true;
        Frame();
        m_log.Clear();
        // The routine runs to its first yield at once and logs in the coming frame, the same one
        // that carries out the destruction. The log then shows which of the two goes first.
        m_host.Routines.Start(Logger());
        o.Destroy();
        // Destroy only asks for it; the component stays whole until the frame ends.
        Assert.False(r.IsDestroyed);
        Frame();
        Assert.Equal(new[] { "routine", "o.disable", "o.destroy" }, m_log);
        Assert.True(notice);
        Assert.Equal(0, m_host.ComponentCount);

        System.Collections.IEnumerator Logger()
        {
            yield return null;
            m_log.Add("routine");
        }
    }

    [Theory]
    [InlineData(1f, 0.1, 5)]     // 0.5 s at 0.1 s frames: resumes on the 5th frame
    [InlineData(1f, 1.0 / 60, 30)]
    [InlineData(2f, 0.1, 3)]     // 0.2 s scaled per frame
    public void Scaled_wait_resumes_on_the_right_frame(float scale, double dt, int expectedFrame)
    {
        m_host.TimeScale(scale);
        int resumedAt = -1;
        int frame = 0;
        m_host.Routines.Start(Body());
        // The loop variable is declared outside so that Body can read it as it resumes, and the
        // loop stops as soon as it has. With scale 2 the waits add up to 0.2, 0.4 and 0.6 s, so
        // the third frame is the first past 0.5.
        for (frame = 1; frame <= 60 && resumedAt < 0; frame++)
        {
            Frame(dt);
        }
        Assert.Equal(expectedFrame, resumedAt);

        System.Collections.IEnumerator Body()
        {
            yield return Wait.Seconds(0.5);
            resumedAt = frame;
        }
    }

    [Fact]
    public void Scaled_wait_never_resumes_at_time_scale_zero_but_a_real_wait_does()
    {
        m_host.TimeScale(0f);
        bool scaled = false, real = false;
        m_host.Routines.Start(Scaled());
        m_host.Routines.Start(Real());
        // Twenty frames make 2 s of real time, four times the wait, while the scaled time stands
        // at zero.
        for (int i = 0; i < 20; i++)
        {
            Frame(0.1);
        }
        Assert.False(scaled);
        Assert.True(real);

        System.Collections.IEnumerator Scaled()
        {
            yield return Wait.Seconds(0.5);
            scaled = true;
        }

        System.Collections.IEnumerator Real()
        {
            yield return Wait.RealSeconds(0.5);
            real = true;
        }
    }

    [Fact]
    public void A_failing_routine_ends_alone_and_is_reported()
    {
        var reported = new List<string>();
        // Only the message is kept, so the comparison below shows both that the error came through
        // and that it came once.
        m_host.ExceptionReported += (ex, where) => reported.Add(ex.Message);
        int ticks = 0;
        m_host.Routines.Start(Failing());
        m_host.Routines.Start(Counting());
        for (int i = 0; i < 5; i++)
        {
            Frame();
        }
        Assert.Equal(new[] { "boom" }, reported);
        // Five frames give five ticks because Start has already taken the routine to its first
        // yield. It also shows that the failure of the routine before it cost the other no frame.
        Assert.Equal(5, ticks);

        System.Collections.IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        System.Collections.IEnumerator Counting()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_stops_itself_from_its_own_step_ends_quietly(bool endsRightAfter)
    {
        var reported = new List<string>();
        m_host.ExceptionReported += (ex, where) => reported.Add(where + ": " + ex.Message);
        // Declared ahead of the routine because the routine's body refers to it.
        Routine? self = null;
        int stepsAfter = 0;
        bool ended = false;
        self = m_host.Routines.Start(StopsItself());
        self.Ended += _ => ended = true;
        for (int i = 0; i < 4; i++)
        {
            Frame();
        }
        Assert.Empty(reported);
        Assert.True(ended);
        Assert.False(self.IsRunning);
        Assert.Equal(0, stepsAfter);

        System.Collections.IEnumerator StopsItself()
        {
            // The yield is needed: the part before it runs while Start has not returned yet, and
            // self would still be null.
            yield return null;
            // A shutdown that the routine itself sets off, and that stops it, as the owner of the work would.
            m_host.Routines.Stop(self);
            // Stop comes back into the step that called it, so the code here still runs on. The
            // routine either reaches its end or yields once more, and neither may be reported as
            // an error or be resumed.
            if (!endsRightAfter)
            {
                yield return null;
                stepsAfter++;
            }
        }
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_routine_ends_with_its_owner()
    {
        var owner = new SceneObject("owner");
        var comp = Add(owner, "c");
        var steps = new List<string>();
        Routine routine = comp.StartRoutine(Outer());
        Frame();
        Frame();
        // A yielded enumerator is run to its end before the parent goes on, so "after" must wait
        // for "inner2".
        Assert.Equal(new[] { "outer", "inner1", "inner2", "after" }, steps);
        // Has no end of its own, so it can stop running only because its owner is destroyed.
        Routine endless = comp.StartRoutine(Endless());
        owner.Destroy();
        Frame();
        Assert.False(endless.IsRunning);
        Assert.False(routine.IsRunning);

        System.Collections.IEnumerator Outer()
        {
            steps.Add("outer");
            yield return Inner();
            steps.Add("after");
        }

        System.Collections.IEnumerator Inner()
        {
            steps.Add("inner1");
            yield return null;
            steps.Add("inner2");
        }

        System.Collections.IEnumerator Endless()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void A_single_scene_change_keeps_kept_objects_and_destroys_the_rest()
    {
        // The function builds the scene's content when the scene is loaded; the object it makes
        // lands in that scene, where Find looks for it.
        m_host.Scenes.Register("First", s => new SceneObject("in-first"));
        m_host.Scenes.Register("Second", s => new SceneObject("in-second"));
        var loaded = new List<(string, int)>();
        m_host.Scenes.SceneLoaded += (n, i) => loaded.Add((n, i));
        m_host.Scenes.LoadSceneAsync("First");
        Frame();
        var first = m_host.Scenes.ActiveScene.Find("in-first");
        Assert.NotNull(first);
        // Made while First is active, so it would go with that scene if it were not marked.
        var kept = new SceneObject("kept");
        kept.KeepAcrossScenes();
        var op = m_host.Scenes.LoadSceneAsync("Second");
        Frame();
        Frame();
        Assert.True(op.IsDone);
        Assert.True(first!.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(m_host.Scenes.ActiveScene.Find("in-second"));
        // The number passed with the name follows the order of registering, counted from zero.
        Assert.Equal(new[] { ("First", 0), ("Second", 1) }, loaded);
    }

    [Fact]
    public async Task Awaited_continuations_come_back_on_the_main_thread_during_a_frame()
    {
        // The test steps the host itself, so its own thread is the host's main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        int continuedOn = -1;
        bool inFrame = false;
        var tcs = new TaskCompletionSource();
        var o = new SceneObject("async");
        o.AddComponent(new AsyncStarter(async () =>
        {
            // Ends on a pool thread. Unless the host brings the continuation back, the thread id
            // noted next would be another one.
            await Task.Run(() => Thread.Sleep(10));
            continuedOn = Environment.CurrentManagedThreadId;
            inFrame = m_host.MainThread.IsMainThread;
            tcs.SetResult();
        }));
        // Each turn steps one frame, which gives the host a chance to run the continuation, and
        // then sleeps so that the background work can finish. It leaves early once the
        // continuation has run, and gives up after 200 turns.
        for (int i = 0; i < 200 && continuedOn < 0; i++)
        {
            Frame(0.01);
            Thread.Sleep(2);
        }
        await tcs.Task;
        Assert.Equal(mainThread, continuedOn);
        Assert.True(inFrame);
    }

    private sealed class AsyncStarter(Func<Task> body) : Component
    {
        /// <summary>
        /// The task is dropped, so Start returns at the first await and the frame does not wait for
        /// the body.
        /// </summary>
        protected override void Start() => _ = body();
    }
}

internal static class HostTestExtensions
{
    /// <summary>
    /// Sets the scale through the host's Time, so it holds for the frames stepped afterwards.
    /// </summary>
    public static void TimeScale(this GameHost host, float scale) => host.Time.TimeScale = scale;
}
