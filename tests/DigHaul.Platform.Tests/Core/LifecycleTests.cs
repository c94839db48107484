/*
 * Drives small Behaviour components through scene loads and frames on a headless host and checks
 * which callbacks ran and in what order. Recorder components append "label.Callback" to one static
 * list; the constructor empties it before each test, and tests empty it again between phases, so
 * an assertion covers only what happened since the last clear. Other components count runs, spawn
 * and destroy objects, throw, or register themselves as single instances. Objects are mostly built
 * in the delegate given to host.Load, which finishes before waking starts, so a test can still set
 * labels or disable things first. The last tests use the same setup for searches and for copying a
 * hierarchy.
 */
using DigHaul.Platform;

namespace DigHaul.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Static so that the nested components can reach it without a reference to the test object.
    /// xUnit runs the tests of one class one after another, so they don't write into each other's
    /// list.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// xUnit creates a new instance for each test, but the static list outlives it, so entries of
    /// the previous test must go here.
    /// </summary>
    public LifecycleTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Stays null until a test sets a label, and Label then falls back to the object's name. An
        /// object spawned mid-frame needs this, because its Awake is recorded inside AddComponent,
        /// before a label could be assigned.
        /// </summary>
        private string? label;
        public string Label { get => label ?? Name; set => label = value; }
        protected internal override void Awake() => Calls.Add(Label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");
        protected internal override void Start() => Calls.Add(Label + ".Start");
        protected internal override void Update() => Calls.Add(Label + ".Update");
        protected internal override void FixedUpdate() => Calls.Add(Label + ".FixedUpdate");
        protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    /// <summary>Runs its own enabling steps from Awake when enabled, as the trucks do.</summary>
    private sealed class SelfEnabling : Behaviour
    {
        public int EnablingRuns;
        protected internal override void Awake()
        {
            // Enabled is already true here although OnEnable has not run yet, so a component that
            // wakes enabled counts once here and once in OnEnable, giving 2. One that was disabled
            // before waking skips this and counts nothing until it is enabled.
            if (Enabled)
                Enabling();
        }
        protected internal override void OnEnable() => Enabling();
        private void Enabling() => EnablingRuns++;
    }

    [Fact]
    public void Scene_objects_all_wake_before_any_starts_and_frames_follow_the_documented_order()
    {
        host.Load(_ =>
        {
            new GameObject("a").AddComponent<Recorder>().Label = "a";
            new GameObject("b").AddComponent<Recorder>().Label = "b";
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Calls);
        Calls.Clear();
        host.RunFrames(1);
        // Each phase passes over both objects before the next phase begins, and Start comes ahead
        // of the first FixedUpdate. The expected list also relies on one headless frame containing
        // exactly one fixed step.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update" }, Calls);
    }

    [Fact]
    public void Enabling_from_wake_runs_the_enabling_steps_twice_and_a_disabled_component_once_enabled()
    {
        SelfEnabling on = null!, off = null!;
        host.Load(_ =>
        {
            on = new GameObject("on").AddComponent<SelfEnabling>();
            off = new GameObject("off").AddComponent<SelfEnabling>();
            // Set while the scene is still being built, so Awake will already see it as disabled.
            off.Enabled = false;
        });
        Assert.Equal(2, on.EnablingRuns);
        Assert.Equal(0, off.EnablingRuns);
        off.Enabled = true;
        off.Enabled = true; // enabling an enabled component does nothing
        // Awake ran during the load with the flag off, so the single count comes from OnEnable
        // alone.
        Assert.Equal(1, off.EnablingRuns);
    }

    [Fact]
    public void Start_runs_once_even_for_a_disabled_component_and_frame_steps_only_while_enabled()
    {
        Recorder r = null!;
        host.Load(_ =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            r.Label = "r";
            r.Enabled = false;
        });
        host.RunFrames(2);
        // Awake and Start don't depend on Enabled, while OnEnable and the frame steps do. Two
        // frames are run so that a repeated Start would show up as an extra entry.
        Assert.Equal(new[] { "r.Awake", "r.Start" }, Calls);
        Calls.Clear();
        r.Enabled = true;
        host.RunFrames(1);
        // OnEnable comes from the property setter, before the frame; Start is absent because it
        // was already used up while the component was disabled.
        Assert.Equal(new[] { "r.OnEnable", "r.FixedUpdate", "r.Update" }, Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_an_inactive_object_wakes_when_first_activated()
    {
        GameObject parent = null!, late = null!;
        host.Load(_ =>
        {
            parent = new GameObject("parent");
            new GameObject("child", parent.Transform).AddComponent<Recorder>().Label = "child";
            late = new GameObject("late");
            late.AddComponent<Recorder>().Label = "late";
            // Deactivated before the build delegate returns, so the load passes over it and its
            // Awake is held back until the first SetActive(true).
            late.SetActive(false);
        });
        Assert.DoesNotContain("late.Awake", Calls);
        Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "child.OnDisable" }, Calls);
        // Only the parent was switched off; the child reads as inactive through its place in the
        // hierarchy.
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Calls.Clear();
        late.SetActive(true);
        parent.SetActive(true);
        // No frame runs in between, so activation calls these directly. The late object has never
        // woken and gets Awake as well as OnEnable, whereas the child woke during the load and
        // only gets OnEnable.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "child.OnEnable" }, Calls);
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Made;
        public GameObject? Victim;
        protected internal override void Update()
        {
            // Made doubles as a guard, so the spawning and destroying happen in the first Update
            // only.
            if (Made is not null)
                return;
            Made = new GameObject("made");
            Made.AddComponent<Recorder>(); // wakes at once: it takes its label from the object's name
            // The victim was created after the spawner and so updates after it; destroying it
            // here, before its turn, is what lets the test see that its Update is skipped.
            GameObject.Destroy(Victim);
        }
    }

    [Fact]
    public void Objects_made_mid_frame_wake_at_once_and_update_next_frame_and_destroyed_ones_are_skipped()
    {
        host.Load(_ =>
        {
            var spawner = new GameObject("spawner").AddComponent<Spawner>();
            var victim = new GameObject("victim");
            victim.AddComponent<Recorder>().Label = "victim";
            spawner.Victim = victim;
        });
        Calls.Clear();
        host.RunFrames(1);
        // The victim gets Start and FixedUpdate, then the spawner's Update wakes the new object
        // and destroys the victim within the same frame. Neither victim.Update nor made.Update may
        // appear: one object is gone, and the other joins the frame steps only in the next frame.
        Assert.Equal(new[] { "victim.Start", "victim.FixedUpdate", "made.Awake", "made.OnEnable", "victim.OnDisable", "victim.OnDestroy" }, Calls);
        Calls.Clear();
        host.RunFrames(1);
        Assert.Equal(new[] { "made.Start", "made.FixedUpdate", "made.Update" }, Calls);
        Assert.Null(GameObject.Find("victim"));
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the number shows how often the callback was entered.
            Updates++;
            throw new InvalidOperationException("missing reference");
        }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_object_component_and_callback_and_the_frame_goes_on()
    {
        Thrower thrower = null!;
        host.Load(_ =>
        {
            thrower = new GameObject("Broken").AddComponent<Thrower>();
            new GameObject("fine").AddComponent<Recorder>().Label = "fine";
        });
        host.RunFrames(3);
        // Three frames give three calls, so a component that throws stays enabled and is called
        // again. The object created after it must also get all three of its updates.
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, Calls.Count(c => c == "fine.Update"));
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("Thrower.Update", StringComparison.Ordinal) && l.Contains("\"Broken\"", StringComparison.Ordinal) && l.Contains("missing reference", StringComparison.Ordinal));
    }

    /// <summary>
    /// Registers itself under both rules when it wakes, so two instances in one scene are enough to
    /// tell the rules apart.
    /// </summary>
    private sealed class Registered : Behaviour
    {
        /// <summary>
        /// Keeps its current holder for as long as that one is alive; later instances are turned
        /// away until then.
        /// </summary>
        public static readonly SingleInstance<Registered> First = new();
        /// <summary>
        /// Takes over whichever instance registered last.
        /// </summary>
        public static readonly SingleInstance<Registered> Latest = new();
        public static readonly EngineStatic<int> Woken = new(0);

        protected internal override void Awake()
        {
            First.RegisterFirstLive(this);
            Latest.RegisterLatest(this);
            Woken.Value++;
        }
    }

    [Fact]
    public void Single_instances_keep_their_rule_follow_liveness_and_start_clean_in_a_new_engine()
    {
        Registered first = null!, second = null!;
        host.Load(_ =>
        {
            first = new GameObject("first").AddComponent<Registered>();
            second = new GameObject("second").AddComponent<Registered>();
        });
        Assert.Same(first, Registered.First.Value);
        Assert.Same(second, Registered.Latest.Value);
        Assert.Equal(2, Registered.Woken.Value);

        // A destroyed first one still reads back, but no longer blocks the next from registering.
        GameObject.Destroy(first.GameObject);
        // Destroy takes effect here without a frame being run.
        Assert.False(first.IsAlive);
        Assert.Same(first, Registered.First.Value);
        host.Load(_ => new GameObject("third").AddComponent<Registered>());
        Assert.Equal("third", Registered.First.Value!.Name);
        Assert.Equal("third", Registered.Latest.Value!.Name);

        using var other = new HeadlessHost();
        // Creating a second host makes its engine the current one, and these static holders keep
        // their values per engine, so they read as empty and 0 here.
        Assert.Null(Registered.First.Value);
        Assert.Equal(0, Registered.Woken.Value);
        host.Engine.MakeCurrent();
        // Back in the first engine the count is still there: first, second and third woke in it.
        Assert.Equal(3, Registered.Woken.Value);
    }

    [Fact]
    public void Searches_find_active_objects_by_name_next_name_tag_and_type_and_the_main_camera()
    {
        host.Load(ctx =>
        {
            _ = new GameObject("Cube") { Tag = "Props" };
            // The inactive object sits between two active ones of the same name, so a search that
            // failed to skip it would return it as the next match.
            var hidden = new GameObject("Cube");
            hidden.SetActive(false);
            new GameObject("Cube").AddComponent<Recorder>();
            _ = new GameObject("Main Camera") { Tag = "MainCamera" };
        });
        var first = GameObject.Find("Cube")!;
        Assert.Equal("Props", first.Tag);
        var next = GameObject.FindNext("Cube", first)!;
        Assert.NotNull(next.GetComponent<Recorder>());
        // The search goes forward from the given object and ends with null; it does not wrap round
        // to the first one.
        Assert.Null(GameObject.FindNext("Cube", next));
        Assert.Single(GameObject.FindGameObjectsWithTag("Props"));
        Assert.Same(next, GameObject.FindObjectOfType<Recorder>()!.GameObject);
        Assert.Equal("Main Camera", GameObject.MainCamera!.Name);
    }

    [Fact]
    public void Searches_by_type_see_what_was_added_hidden_destroyed_or_copied_since_the_last_search_in_object_order()
    {
        GameObject a = null!, b = null!;
        host.Load(_ =>
        {
            a = new GameObject("A");
            a.AddComponent<Recorder>();
            b = new GameObject("B");
        });
        host.RunFrames(1);
        // Searches afresh on each call and joins the names in the order found, so one string
        // checks both membership and order.
        string Names(bool includeInactive = false) => string.Join(" ", GameObject.FindObjectsOfType<Recorder>(includeInactive).Select(r => r.Name));
        Assert.Equal("A", Names());

        b.AddComponent<Recorder>();
        Assert.Equal("A B", Names());
        var c = new GameObject("C");
        c.AddComponent<Recorder>();
        Assert.Equal("A B C", Names());
        a.SetActive(false);
        Assert.Equal("B C", Names());
        Assert.Equal("A B C", Names(includeInactive: true));
        Assert.Equal("B", GameObject.FindObjectOfType<Recorder>()!.Name);
        // Removes the component but leaves object B in place. A is still inactive, so C becomes
        // the first match.
        GameObject.Destroy(b.GetComponent<Recorder>());
        host.RunFrames(1);
        Assert.Equal("C", GameObject.FindObjectOfType<Recorder>()!.Name);
        // The copy brings its own Recorder. With C destroyed and A still hidden, the copy is the
        // only match left.
        GameObject.Instantiate(c).Name = "D";
        GameObject.Destroy(c);
        host.RunFrames(1);
        Assert.Equal("D", Names());
    }

    /// <summary>
    /// Has one field for each case a copy must handle: a reference into the hierarchy, one to the
    /// component itself, one outside, a list of references and a plain value.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Inner;
        public Holder? Self;
        public GameObject? Outside;
        public List<Transform> Parts = new();
        public float Value;
    }

    [Fact]
    public void A_copy_points_its_references_at_the_copied_hierarchy_and_keeps_outside_ones()
    {
        GameObject original = null!, outside = null!;
        host.Load(_ =>
        {
            outside = new GameObject("outside");
            original = new GameObject("original");
            var inner = new GameObject("inner", original.Transform);
            var h = original.AddComponent<Holder>();
            h.Inner = inner;
            h.Self = h;
            h.Outside = outside;
            h.Parts.Add(inner.Transform);
            h.Value = 7;
        });
        var copy = GameObject.Instantiate(original, new System.Numerics.Vector3(5, 0, 0), System.Numerics.Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Transform.GetChild(0).GameObject, ch.Inner);
        Assert.Same(ch, ch.Self);
        Assert.Same(outside, ch.Outside);
        // The list must hold the copied child's transform, so references inside collections are
        // redirected too. Assert.Single returns the one element it found.
        Assert.Same(ch.Inner!.Transform, Assert.Single(ch.Parts));
        Assert.Equal(7, ch.Value);
        Assert.Equal(5, copy.Transform.Position.X, 4);
        // Redirecting the copy's references must not write through to the original.
        Assert.Same(original.Transform.GetChild(0).GameObject, original.GetComponent<Holder>()!.Inner);
    }
}
