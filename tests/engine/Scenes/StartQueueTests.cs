/*
 * Checks when the runtime's start pass calls OnStart: once per behaviour, in the order of adding,
 * and only while the behaviour and the objects above it are switched on. Starter writes its tag
 * into a list that the test shares with it, so the order of starts can be compared as a list of
 * strings. One test instead reads the runtime's StartVisits counter, to show that behaviours
 * waiting in a pool add no work to later frames. Objects are arranged first and Frame is called
 * afterwards, because the pass runs inside the frame.
 */
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Scenes;

public sealed class StartQueueTests
{
    private sealed class Starter : Behavior
    {
        /// <summary>
        /// Without a list from the test a Starter gets one of its own, so pooled ones do not mix
        /// their tags into a test's events.
        /// </summary>
        public List<string> Events { get; init; } = [];

        public string Tag { get; init; } = "";

        /// <summary>
        /// Runs inside the start pass, after the tag is recorded, so a test can change the scene
        /// while the pass is under way.
        /// </summary>
        public Action? OnStartDo { get; init; }

        protected override void OnStart()
        {
            Events.Add(Tag);
            OnStartDo?.Invoke();
        }
    }

    private sealed class Idle : Behavior
    {
    }

    // Pooled objects the way pools hold them: some made inactive before their behaviour, some switched off
    // after it was added, some with the behaviour itself disabled.
    private static void AddPool(Scene scene, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = scene.CreateObject("pooled");
            // The remainder spreads the three ways evenly: a count of 6000 makes 2000 of each.
            // None of them is live when the frame runs.
            switch (i % 3)
            {
                case 0:
                    obj.SetActive(false);
                    obj.Add(new Starter());
                    break;
                case 1:
                    obj.Add(new Starter());
                    obj.SetActive(false);
                    break;
                default:
                    // The object stays active here; only the behaviour's own flag is off.
                    obj.Add(new Starter()).Enabled = false;
                    break;
            }
        }
    }

    private static long StartVisitsOverFrames(int pooled)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var scene = t.Runtime.Scene;
        AddPool(scene, pooled);
        // This frame absorbs the one-off cost of adding the pool, so the count taken next covers
        // only what later frames cost.
        t.Frame();
        long before = t.Runtime.StartVisits;
        for (int f = 0; f < 10; f++)
        {
            // One live newcomer per frame gives the pass a single visit each time, 10 over the
            // loop.
            scene.CreateObject("new").Add(new Idle());
            t.Frame();
        }
        return t.Runtime.StartVisits - before;
    }

    [Fact]
    public void Start_pass_costs_the_same_with_or_without_pooled_disabled_behaviours()
    {
        long without = StartVisitsOverFrames(0);
        long with = StartVisitsOverFrames(6000);
        // The fixed figure matters as well as the equality: two counts stuck at zero would also be
        // equal.
        Assert.Equal(10, without);
        Assert.Equal(without, with);
    }

    [Fact]
    public void Pooled_behaviour_starts_once_when_taken_out_of_the_pool()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var obj = t.Runtime.Scene.CreateObject("pooled");
        obj.SetActive(false);
        obj.Add(new Starter { Events = events, Tag = "p" });
        // Frames that pass while the object is inactive must neither start the behaviour nor make
        // the runtime forget it.
        for (int i = 0; i < 3; i++)
        {
            t.Frame();
        }
        Assert.Empty(events);

        obj.SetActive(true);
        t.Frame();
        // Switching off and on after the start must not queue the behaviour a second time.
        obj.SetActive(false);
        obj.SetActive(true);
        t.Frame();
        Assert.Equal(["p"], events);
    }

    /// <summary>
    /// Each row holds a description, the arrangement and the tags expected after one frame.
    /// </summary>
    public static TheoryData<string, Action<List<string>, Scene>, string[]> Orders => new()
    {
        {
            "enabled later in the frame, still starts in adding order",
            (ev, scene) =>
            {
                // The behaviour on a is added before b's but becomes live after it, so sorting by
                // the moment of enabling would give b, a.
                var a = scene.CreateObject("a");
                a.SetActive(false);
                a.Add(new Starter { Events = ev, Tag = "a" });
                scene.CreateObject("b").Add(new Starter { Events = ev, Tag = "b" });
                a.SetActive(true);
            },
            ["a", "b"]
        },
        {
            "switched off and on again before the pass, starts once",
            (ev, scene) =>
            {
                var s = scene.CreateObject("a").Add(new Starter { Events = ev, Tag = "a" });
                // Two switches to on fall before the same pass; queueing on each of them would
                // record the tag more than once.
                s.Enabled = false;
                s.Enabled = true;
                s.Enabled = false;
                s.Enabled = true;
                scene.CreateObject("b").Add(new Starter { Events = ev, Tag = "b" });
            },
            ["a", "b"]
        },
        {
            "disabled before the pass, waits",
            (ev, scene) =>
            {
                scene.CreateObject("a").Add(new Starter { Events = ev, Tag = "a" }).Enabled = false;
                scene.CreateObject("b").Add(new Starter { Events = ev, Tag = "b" });
            },
            ["b"]
        },
        {
            "under a parent switched on later",
            (ev, scene) =>
            {
                var parent = scene.CreateObject("p");
                parent.SetActive(false);
                // The child is never switched off itself; it waits only because its parent is
                // inactive.
                parent.CreateChild("c").Add(new Starter { Events = ev, Tag = "c" });
                scene.CreateObject("b").Add(new Starter { Events = ev, Tag = "b" });
                parent.SetActive(true);
            },
            ["c", "b"]
        },
        {
            "destroyed before the pass, never starts",
            (ev, scene) =>
            {
                // This destroys the behaviour, not its object, while it is still waiting for the
                // pass.
                scene.CreateObject("a").Add(new Starter { Events = ev, Tag = "a" }).DestroyNow();
                scene.CreateObject("b").Add(new Starter { Events = ev, Tag = "b" });
            },
            ["b"]
        },
    };

    /// <summary>
    /// The description goes to the discarded parameter and serves only to name the case in the test
    /// results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void First_pass_starts_what_is_live_in_adding_order(string _, Action<List<string>, Scene> arrange, string[] expected)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        arrange(events, t.Runtime.Scene);
        t.Frame();
        Assert.Equal(expected, events);
    }

    [Fact]
    public void Behaviours_enabled_or_added_by_a_start_wait_for_the_next_frame()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var events = new List<string>();
        var scene = t.Runtime.Scene;
        var later = scene.CreateObject("later");
        later.SetActive(false);
        later.Add(new Starter { Events = events, Tag = "later" });
        scene.CreateObject("first").Add(new Starter
        {
            Events = events,
            Tag = "first",
            OnStartDo = () =>
            {
                // This behaviour was added before the one now starting, yet it still waits: what
                // becomes live during a pass belongs to the next one, which keeps a pass from
                // growing while it runs.
                later.SetActive(true);
                scene.CreateObject("added").Add(new Starter { Events = events, Tag = "added" });
            },
        });
        t.Frame();
        Assert.Equal(["first"], events);
        t.Frame();
        Assert.Equal(["first", "later", "added"], events);
        // A further frame shows that none of the three starts twice.
        t.Frame();
        Assert.Equal(3, events.Count);
    }
}
