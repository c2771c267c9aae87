/*
 * Pins down when the hooks of a behavior run and in which order, as objects are created, switched
 * on and off, and destroyed. Recorder writes a line into its Events list from its hooks, and the
 * tests compare that list after a Frame call or a direct action. Recorders that share one list,
 * told apart by Tag, show the order between objects. Most tests clear the list after the setup, so
 * that the events of creation and of the first frame do not mix with those under test.
 */
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Scenes;

public sealed class LifeCycleTests
{
    private sealed class Recorder : Behavior
    {
        /// <summary>
        /// Must be set in the initializer, before the recorder is added: Add runs the created and
        /// enabled hooks at once, and they already write to this list.
        /// </summary>
        public List<string> Events { get; set; } = [];

        public string Tag { get; set; } = "";

        /// <summary>
        /// Runs inside the update pass, after "update" is logged, so a test can destroy or add
        /// things while the scene is being walked.
        /// </summary>
        public Action<Recorder>? OnUpdateDo { get; set; }

        private void Log(string what) => Events.Add(Tag + what);

        protected override void OnCreated() => Log("created");

        protected override void OnEnabled() => Log("enabled");

        protected override void OnStart() => Log("start");

        protected override void OnFixedStep() => Log("fixed");

        protected override void OnUpdate()
        {
            Log("update");
            OnUpdateDo?.Invoke(this);
        }

        protected override void OnLateUpdate() => Log("late");

        protected override void OnDisabled() => Log("disabled");

        protected override void OnDestroyed() => Log("destroyed");

        protected override void OnQuit() => Log("quit");

        protected override void OnFocusChanged(bool focused) => Log(focused ? "focus" : "blur");
    }

    private sealed class Thrower : Behavior
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Hooks_run_in_frame_order()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var obj = t.Runtime.Scene.CreateObject("a");
        // Created and enabled are logged during Add itself, before a frame has run; start waits
        // for the first frame.
        obj.Add(new Recorder { Events = events });
        Assert.Equal(["created", "enabled"], events);

        // The first frame starts the clock, so it has no fixed step.
        events.Clear();
        t.Frame();
        Assert.Equal(["start", "update", "late"], events);

        events.Clear();
        // 0.05 s is enough for exactly one fixed step here, and it runs ahead of update.
        t.Frame(0.05);
        Assert.Equal(["fixed", "update", "late"], events);

        events.Clear();
        t.Runtime.NotifyFocus(false);
        t.Runtime.Quit();
        // The second call must add no further "quit".
        t.Runtime.Quit();
        Assert.Equal(["blur", "quit"], events);
    }

    [Fact]
    public void Passes_follow_creation_order_within_object_and_object_order_in_scene()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var scene = t.Runtime.Scene;
        var second = scene.CreateObject("second");
        var first = scene.CreateObject("first");
        // Created last but moved to the front, so that the order of creation and the order in the
        // scene differ.
        first.MoveToFirst();
        var child = first.CreateChild("child");
        // The recorders are added out of order on purpose. The passes must go by the hierarchy: an
        // object's own behaviors as they were added, then its children, then the next root. The
        // update pass also covers the whole scene before the late pass begins.
        second.Add(new Recorder { Events = events, Tag = "s1:" });
        child.Add(new Recorder { Events = events, Tag = "c:" });
        first.Add(new Recorder { Events = events, Tag = "f1:" });
        first.Add(new Recorder { Events = events, Tag = "f2:" });
        // Uses up the start events, so the next frame logs update and late alone.
        t.Frame();
        events.Clear();
        t.Frame();
        Assert.Equal(["f1:update", "f2:update", "c:update", "s1:update", "f1:late", "f2:late", "c:late", "s1:late"], events);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_tears_down_children_first()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var parent = t.Runtime.Scene.CreateObject("parent");
        var child = parent.CreateChild("child");
        parent.Add(new Recorder { Events = events, Tag = "p:" });
        child.Add(new Recorder { Events = events, Tag = "c:" });
        // Keeps its own event list, so the shared one holds the parent's and the child's events
        // and nothing else.
        var killer = t.Runtime.Scene.CreateObject("killer").Add(new Recorder
        {
            OnUpdateDo = r => parent.Destroy(),
        });
        t.Frame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Both ran their whole frame before the destroy.
        Assert.Contains("p:late", events);
        Assert.Contains("c:late", events);
        int cd = events.IndexOf("c:destroyed"), pd = events.IndexOf("p:destroyed");
        // IndexOf gives -1 for a missing event; cd >= 0 rules that out for the child, and pd > cd
        // then rules it out for the parent.
        Assert.True(cd >= 0 && pd > cd, string.Join(",", events));
        Assert.True(events.IndexOf("p:disabled") < pd);
        Assert.Equal(1, t.Runtime.Scene.RootCount);
        Assert.Same(killer.Object, t.Runtime.Scene.GetRoot(0));

        events.Clear();
        // The killer calls Destroy on the parent again in this frame; for an object already
        // destroyed nothing more may be logged.
        t.Frame();
        Assert.Empty(events);
    }

    [Fact]
    public void Destroy_now_and_behavior_destroy()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var obj = t.Runtime.Scene.CreateObject("a");
        var a = obj.Add(new Recorder { Events = events, Tag = "a:" });
        var b = obj.Add(new Recorder { Events = events, Tag = "b:" });
        t.Frame();
        b.Destroy();
        Assert.False(b.IsDestroyed);
        // Until the frame ends the behavior still holds its place on the object, and code that
        // looks it up gets it.
        Assert.Same(b, obj.GetBehavior(1));
        t.Frame();
        Assert.True(b.IsDestroyed);
        Assert.Equal(1, obj.BehaviorCount);
        Assert.Same(a, obj.Get<Recorder>());

        events.Clear();
        // Works without a frame: both events are logged and the root is gone when the call
        // returns.
        obj.DestroyNow();
        Assert.Equal(["a:disabled", "a:destroyed"], events);
        Assert.Equal(0, t.Runtime.Scene.RootCount);
        Assert.Throws<InvalidOperationException>(() => obj.Add(new Recorder()));
    }

    [Fact]
    public void Activation_follows_the_hierarchy()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var parent = t.Runtime.Scene.CreateObject("parent");
        var child = parent.CreateChild("child");
        var r = child.Add(new Recorder { Events = events });
        t.Frame();
        events.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent; ActiveInHierarchy also takes the
        // parents into account.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["disabled"], events);
        t.Frame();
        Assert.Equal(["disabled"], events);

        // The recorder is already off through its parent, so this logs no second "disabled".
        // Activating the parent then logs nothing either: enabled fires when the behavior's own
        // flag and the whole chain of parents are on.
        r.Enabled = false;
        parent.SetActive(true);
        Assert.Equal(["disabled"], events);
        r.Enabled = true;
        Assert.Equal(["disabled", "enabled"], events);
    }

    [Fact]
    public void Behavior_added_during_update_starts_next_frame()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var obj = t.Runtime.Scene.CreateObject("a");
        obj.Add(new Recorder
        {
            OnUpdateDo = r =>
            {
                // Lets the update add one recorder and no more, since the count is 2 from then on.
                if (r.Object.BehaviorCount == 1)
                {
                    r.Object.Add(new Recorder { Events = events });
                }
            },
        });
        t.Frame();
        // The new behavior is created and enabled on the spot, but it joins neither the update nor
        // the late pass of the frame that is under way.
        Assert.Equal(["created", "enabled"], events);
        t.Frame();
        Assert.Equal(["created", "enabled", "start", "update", "late"], events);
    }

    [Fact]
    public void Failing_behavior_is_logged_and_others_still_run()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var obj = t.Runtime.Scene.CreateObject("a");
        // Added first, so the recorder's update comes after the exception and shows that the pass
        // went on.
        obj.Add<Thrower>();
        obj.Add(new Recorder { Events = events });
        t.Frame();
        Assert.Contains("update", events);
        Assert.Contains(t.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Lookups_by_exact_type_assignable_in_children_in_parents_and_whole_scene()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var root = t.Runtime.Scene.CreateObject("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var r = root.Add<Recorder>();
        var hidden = leaf.Add<Recorder>();
        // Switches off the leaf below as well, which makes its recorder the inactive one in the
        // lookups that follow.
        mid.SetActive(false);

        // The search upward starts at the object itself and returns a behavior although it is
        // inactive.
        Assert.Same(hidden, leaf.GetInParents<Recorder>());
        Assert.Same(r, mid.GetInParents<Recorder>());
        Assert.Same(r, root.Get<Behavior>());
        Assert.Same(r, root.GetExact(typeof(Recorder)));
        // The exact lookup compares the type itself, so the base class finds nothing where Get
        // accepts a derived recorder.
        Assert.Null(root.GetExact(typeof(Behavior)));
        Assert.Null(mid.GetInChildren<Recorder>());
        Assert.Same(hidden, mid.GetInChildren<Recorder>(includeInactive: true));

        var all = new List<Recorder>();
        t.Runtime.Scene.FindAll(all);
        Assert.Equal([r], all);
        all.Clear();
        t.Runtime.Scene.FindAll(all, includeInactive: true);
        Assert.Equal([r, hidden], all);
        // Finding by name reaches an object under an inactive parent without a flag, unlike
        // FindAll.
        Assert.Same(leaf, t.Runtime.Scene.Find("leaf"));
    }
}
