/*
 * Holds two pieces of engine bookkeeping, the cached ActiveInHierarchy flag and the list of
 * updating components, against a plain recomputation of the same answer. Tests build objects on
 * m_host, change them and call Frame, which moves the clock and runs one step. Probes write their
 * hooks into the shared m_log, so a test clears the log just before the frame it wants to read.
 * The random tests use fixed seeds, so a failing sequence comes back on the next run.
 */
using Orrowin.Engine;

namespace Orrowin.Engine.Tests;

/// <summary>
/// The cached active-in-hierarchy flag against the parent chain it stands for, and the host's list of components
/// that update against the order and the set the frame has always updated: in the order of adding, the enabled
/// and started components of active objects, with changes made during the walk itself.
/// </summary>
public sealed class ActiveFlagAndUpdateListTests : IDisposable
{
    private readonly ManualClock m_clock = new();
    private readonly GameHost m_host;
    private readonly List<string> m_log = new();

    public ActiveFlagAndUpdateListTests() => m_host = new GameHost(m_clock);

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The clock moves first, so that the step finds 0.1 s gone by; nothing else here moves the
    /// time.
    /// </summary>
    private void Frame()
    {
        m_clock.Advance(0.1);
        m_host.Step();
    }

    /// <summary>
    /// Update logs the bare id, while the other hooks log the id with a dot and the hook's name.
    /// The random test tells updates from hooks by that dot, so an id must not contain one.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        /// <summary>
        /// Runs after the id is logged, so hooks that the callback sets off stand behind the id in
        /// the log.
        /// </summary>
        public Action<Probe>? OnUpdate;
        public bool Paused { get => UpdatesPaused; set => UpdatesPaused = value; }
        protected override void Awake() => Log.Add(Id + ".awake");
        protected override void OnEnable() => Log.Add(Id + ".enable");
        protected override void Start() => Log.Add(Id + ".start");
        protected internal override void Update()
        {
            Log.Add(Id);
            OnUpdate?.Invoke(this);
        }
        protected override void OnDisable() => Log.Add(Id + ".disable");
    }

    /// <summary>
    /// The fields are set before AddComponent is called, because Awake and OnEnable can run inside
    /// that call and already write to Log.
    /// </summary>
    private Probe Add(SceneObject o, string id, Action<Probe>? onUpdate = null) =>
        o.AddComponent(new Probe { Log = m_log, Id = id, OnUpdate = onUpdate });

    /// <summary>
    /// The reference answer, worked out without the cache: the object and each ancestor up to the
    /// root must be active itself and not destroyed. An active object under an inactive grandparent
    /// therefore gives false.
    /// </summary>
    private static bool FromChain(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf || p.IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    [Fact]
    public void The_cached_flag_follows_the_parent_chain_through_activation_reparenting_and_destruction()
    {
        var random = new Random(7);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 16; i++)
        {
            // random.Next(i) yields 0 to i - 1, so a parent is one of the objects already made and
            // no ring can arise; all 16 start as one tree under o0.
            objects.Add(new SceneObject(m_host, "o" + i, i == 0 ? null : objects[random.Next(i)]));
        }
        for (int step = 0; step < 400; step++)
        {
            SceneObject o = objects[random.Next(objects.Count)];
            SceneObject other = objects[random.Next(objects.Count)];
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 2:
                case 3:
                    // Putting an object below itself would close a ring in the parent links, and
                    // the walk in FromChain would then never end. The case where both draws hit
                    // the same object is caught too, as the walk starts at the candidate itself.
                    if (!IsInSubtreeOf(other, o))
                    {
                        o.SetParent(other);
                    }
                    break;
                case 4:
                    o.SetParent(null);
                    break;
                default:
                    // One in six steps comes here and one in eight of those destroys, so about 8
                    // of the 400 steps do.
                    if (random.Next(8) == 0)
                    {
                        // Destroyed, then its children taken away before the end of the frame, then the frame.
                        o.Destroy();
                        // Loops over a copy, since SetParent(null) takes the child out of the list
                        // being read.
                        foreach (SceneObject child in o.Children.ToArray())
                        {
                            if (random.Next(2) == 0)
                            {
                                child.SetParent(null);
                            }
                        }
                        // Looks at the state between the call to Destroy and the end of the frame;
                        // the check after the switch then sees the state after it.
                        Check();
                        Frame();
                        objects.RemoveAll(x => x.IsDestroyed);
                        // Fills the list up to 16 again. The count is tested before an object is
                        // drawn because the list can be empty here, and random.Next(0) returns 0,
                        // which would index past its end.
                        while (objects.Count < 16)
                        {
                            objects.Add(new SceneObject(m_host, "n" + step + "." + objects.Count, objects.Count > 0 && random.Next(2) == 0 ? objects[random.Next(objects.Count)] : null));
                        }
                    }
                    break;
            }
            Check();
        }

        void Check()
        {
            foreach (SceneObject x in objects)
            {
                // The message names the object and its parent, since with random steps the failed
                // assertion alone would not tell which link went stale.
                Assert.True(FromChain(x) == x.ActiveInHierarchy, $"'{x.Name}' (parent '{x.Parent?.Name}') cached {x.ActiveInHierarchy}");
            }
        }

        static bool IsInSubtreeOf(SceneObject candidate, SceneObject root)
        {
            for (SceneObject? p = candidate; p != null; p = p.Parent)
            {
                if (p == root)
                {
                    return true;
                }
            }
            return false;
        }
    }

    [Fact]
    public void Hooks_of_a_turned_subtree_see_the_whole_subtree_turned()
    {
        var parent = new SceneObject(m_host, "parent");
        var child = new SceneObject(m_host, "child", parent);
        var grandchild = new SceneObject(m_host, "grandchild", child);
        var seen = new List<bool>();
        // The watcher sits at the top and reads the flag two levels below. If the hooks ran while
        // the change was still on its way down, it would record the grandchild's old state.
        parent.AddComponent(new EnableWatcher { Watched = grandchild, Seen = seen });
        parent.SetActive(false);
        parent.SetActive(true);
        // OnEnable at the start, OnDisable, then OnEnable again: the grandchild as the parent's new state has it.
        Assert.Equal(new[] { true, false, true }, seen);
    }

    private sealed class EnableWatcher : Component
    {
        public SceneObject Watched = null!;
        public List<bool> Seen = null!;
        protected override void OnEnable() => Seen.Add(Watched.ActiveInHierarchy);
        protected override void OnDisable() => Seen.Add(Watched.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_added_to_an_object_while_it_was_hidden_wakes_starts_and_updates_once_shown()
    {
        var o = new SceneObject(m_host, "o");
        Add(o, "first");
        // Gets the start of "first" out of the way, so that in the last frame only "late" has a
        // start left to run.
        Frame();
        o.SetActive(false);
        Add(o, "late");
        Frame();
        Assert.DoesNotContain("late.awake", m_log);
        o.SetActive(true);
        // Drops what SetActive(true) has logged. The expected list has no "late.awake", so the
        // waking must have happened in that call and not in the frame, which only starts and
        // updates.
        m_log.Clear();
        Frame();
        Assert.Equal(new[] { "late.start", "first", "late" }, m_log);
    }

    [Fact]
    public void Changes_made_during_the_walk_take_effect_as_in_the_order_of_adding()
    {
        var o = new SceneObject(m_host, "o");
        Probe? before = null, later = null, disabledLater = null;
        int changerRuns = 0;
        before = Add(o, "before");
        Add(o, "changer", _ =>
        {
            // Acts on its second run only: the first falls in the frame that starts the four
            // probes, and the third must show the result undisturbed.
            if (++changerRuns != 2)
            {
                return;
            }
            before!.Enabled = true;        // earlier in the order: updates from the next frame
            later!.Enabled = true;         // later in the order: updates in this walk
            disabledLater!.Enabled = false; // later, turned off before its turn: skipped
            Add(o, "added");               // starts on the next frame
        });
        later = Add(o, "later");
        disabledLater = Add(o, "disabledLater");
        Frame();
        // Both are turned off between the frames, so that the changer has one earlier and one
        // later component to turn on during its walk.
        before.Enabled = false;
        later.Enabled = false;
        m_log.Clear();
        Frame();
        // The changer's id comes first, then the hooks of its changes in the order it made them,
        // each run at once. After that the walk goes on: "before" has been passed already,
        // "disabledLater" is off and "added" has not started, which leaves "later".
        Assert.Equal(new[] { "changer", "before.enable", "later.enable", "disabledLater.disable", "added.awake", "added.enable", "later" }, m_log);
        m_log.Clear();
        Frame();
        // The start comes ahead of the updates, and "before" is back in its first place instead of
        // at the end of the list.
        Assert.Equal(new[] { "added.start", "before", "changer", "later", "added" }, m_log);
    }

    [Fact]
    public void Components_turned_on_off_and_paused_at_random_update_in_the_order_of_adding_and_only_when_on()
    {
        var random = new Random(11);
        var parents = Enumerable.Range(0, 8).Select(i => new SceneObject(m_host, "p" + i)).ToList();
        var probes = new List<Probe>();
        for (int i = 0; i < 600; i++)
        {
            // Spreads the 600 probes evenly, 75 under each of the 8 parents, so turning one parent
            // changes many entries of the list at once.
            probes.Add(Add(new SceneObject(m_host, "o" + i, parents[i % parents.Count]), "c" + i));
        }
        Frame();
        for (int frame = 0; frame < 40; frame++)
        {
            for (int k = 0; k < 150; k++)
            {
                // Destroyed probes stay in the list and can be drawn again. The expectation below
                // counts on IsActiveAndEnabled being false for them.
                Probe p = probes[random.Next(probes.Count)];
                switch (random.Next(10))
                {
                    case 0:
                        // The new state is drawn, not toggled, so about half of these calls set
                        // what the parent already has.
                        parents[random.Next(parents.Count)].SetActive(random.Next(2) == 0);
                        break;
                    case 1:
                        if (!p.IsDestroyed && random.Next(4) == 0)
                        {
                            p.SceneObject.Destroy();
                        }
                        break;
                    case 2:
                        // The id takes the count before the adding, which is the probe's index in
                        // the list, so ids stay unique.
                        probes.Add(Add(new SceneObject(m_host, "n" + probes.Count, parents[random.Next(parents.Count)]), "c" + probes.Count));
                        break;
                    case 3:
                    case 4:
                        // A paused component stays enabled and comes back in its own place.
                        p.Paused = !p.Paused;
                        break;
                    default:
                        p.Enabled = !p.Enabled;
                        break;
                }
            }
            // Started ones only: those added this frame start at its beginning and update with it.
            Frame();
            m_log.Clear();
            // Taken between two frames with no change after it. The list keeps the order of
            // adding, so filtering it gives the expected order as well as the expected set.
            string[] expected = probes.Where(p => p.IsActiveAndEnabled && !p.Paused).Select(p => p.Id).ToArray();
            Frame();
            // Entries with a dot are hooks; the bare ids left over are the updates in the order
            // they ran.
            Assert.Equal(expected, m_log.Where(e => !e.Contains('.')).ToArray());
            Assert.Equal(expected.Length, m_host.UpdatingComponentCount);
        }
    }
}
