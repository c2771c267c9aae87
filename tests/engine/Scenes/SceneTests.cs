/*
 * Checks scene switching and object transforms through a headless runtime that each test builds
 * for itself and disposes. The scene tests register builder callbacks by name, ask for a load and
 * then step a frame, because the switch happens inside the frame and not in the Load call. The
 * transform tests need no frame: they write local or world values and read the composed result
 * back at once. Where rotation is involved they compare through AssertNear, since sines and
 * cosines leave rounding errors that exact equality would reject.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Scenes;

public sealed class SceneTests
{
    [Fact]
    public void Load_is_deferred_repeated_calls_load_once_and_notices_follow()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var scenes = t.Runtime.Scenes;
        int builtA = 0, builtB = 0;
        scenes.Register("a", s => { builtA++; s.CreateObject("from a"); });
        scenes.Register("b", s => { builtB++; s.CreateObject("from b"); });
        var notices = new List<string>();
        scenes.SceneLoaded += s => notices.Add("loaded " + s.Name);
        scenes.ActiveSceneChanged += (old, now) => notices.Add($"changed {old.Name}->{now.Name}");
        var old = t.Runtime.Scene.CreateObject("old");

        // Three requests before one frame: the last name wins, so the builder of "a" never runs,
        // and the repeated "b" is built once.
        scenes.Load("a");
        scenes.Load("b");
        scenes.Load("b");
        // Until the frame runs, the code that called Load can go on using the current scene and
        // its objects.
        Assert.Equal("", t.Runtime.Scene.Name);
        Assert.False(old.IsDestroyed);

        t.Frame();
        Assert.Equal((0, 1), (builtA, builtB));
        Assert.Equal("b", t.Runtime.Scene.Name);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(t.Runtime.Scene.Find("from b"));
        // SceneLoaded comes before ActiveSceneChanged, and the three requests give one pair of
        // notices.
        Assert.Equal(["loaded b", "changed ->b"], notices);

        // A second frame shows that the request was used up; if it stayed pending, "b" would be
        // built again.
        t.Frame();
        Assert.Equal(1, builtB);
    }

    [Fact]
    public void A_failing_scene_notice_is_logged_and_the_other_listeners_still_hear()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var scenes = t.Runtime.Scenes;
        scenes.Register("a", s => s.CreateObject("from a"));
        var notices = new List<string>();
        // On both events the throwing listener subscribes first, so a plain multicast call would
        // stop there and the listener after it would hear nothing.
        scenes.SceneLoaded += _ => throw new InvalidOperationException("loaded listener");
        scenes.SceneLoaded += s => notices.Add("loaded " + s.Name);
        scenes.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("changed listener");
        scenes.ActiveSceneChanged += (_, now) => notices.Add("changed " + now.Name);

        scenes.Load("a");
        t.Frame();
        Assert.Equal(["loaded a", "changed a"], notices);
        // One error for each throwing listener: one from SceneLoaded and one from
        // ActiveSceneChanged.
        Assert.Equal(2, t.Log.Entries.Count(e => e.Level == LogLevel.Error));
        t.Frame();
    }

    [Fact]
    public void Objects_marked_to_live_cross_loads_with_their_children()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        // The lookup runs inside the builder, so kept objects must already be in the new scene
        // while it is being built.
        t.Runtime.Scenes.Register("next", s => Assert.NotNull(s.Find("kept child")));
        var kept = t.Runtime.Scene.CreateObject("kept");
        // Only the root carries the flag; the child has to follow through its parent.
        kept.KeepAcrossLoads = true;
        var child = kept.CreateChild("kept child");
        child.LocalPosition = new Vector3(1, 2, 3);
        var gone = t.Runtime.Scene.CreateObject("gone");

        t.Runtime.Scenes.Load("next");
        t.Frame();
        Assert.False(kept.IsDestroyed);
        Assert.Same(t.Runtime.Scene, child.Scene);
        Assert.Equal(new Vector3(1, 2, 3), child.WorldPosition);
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void Unknown_scene_is_refused_at_once()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        Assert.Throws<ArgumentException>(() => t.Runtime.Scenes.Load("nowhere"));
    }

    [Fact]
    public void Transform_composes_with_parents_and_inverts()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var parent = t.Runtime.Scene.CreateObject("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0),
        // turns 90 degrees about Z to (0, 2, 0), and moves by (10, 0, 0) to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.WorldPosition);
        // Right is a direction of length 1, so the parent's scale of 2 does not show in it.
        AssertNear(new Vector3(0, 1, 0), parent.Right);
        AssertNear(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 2, 0)));
        // A vector ignores the parent's position but undoes its rotation and scale: (2, 0, 0)
        // turns back to (0, -2, 0) and halves to (0, -1, 0).
        AssertNear(new Vector3(0, -1, 0), parent.InverseTransformVector(new Vector3(2, 0, 0)));

        // Moving the parent moves the cached world position of the child.
        parent.LocalPosition = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 2, 0), child.WorldPosition);

        // Keeping the world pose means rewriting the local one: the child no longer inherits the
        // scale of 2, so it must carry it itself. It also becomes the second root.
        child.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(0, 2, 0), child.WorldPosition);
        AssertNear(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal(2, t.Runtime.Scene.RootCount);

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void World_position_under_a_parent_scaled_to_zero_leaves_the_local_position_as_it_was()
    {
        // A pop-in animation starts at scale 0; placing a child then has no answer, and must not plant a NaN.
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var parent = t.Runtime.Scene.CreateObject("p");
        parent.LocalScale = Vector3.Zero;
        var child = parent.CreateChild("c");
        child.LocalPosition = new Vector3(1, 2, 0);
        child.WorldPosition = new Vector3(5, 5, 0);
        Assert.Equal(new Vector3(1, 2, 0), child.LocalPosition);

        // At scale 1 with the parent at the origin, world equals local, which shows that the
        // refused write was not kept to take effect later.
        parent.LocalScale = Vector3.One;
        AssertNear(new Vector3(1, 2, 0), child.WorldPosition);
    }

    [Fact]
    public void Sibling_order_can_be_moved()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var p = t.Runtime.Scene.CreateObject("p");
        var a = p.CreateChild("a");
        var b = p.CreateChild("b");
        var c = p.CreateChild("c");
        // From a, b, c the first move gives c, a, b and the second c, b, a.
        c.MoveToFirst();
        a.MoveToLast();
        Assert.Equal(["c", "b", "a"], Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
        // Putting b at index 0 pushes c back to 1.
        b.SiblingIndex = 0;
        Assert.Equal(0, b.SiblingIndex);
        Assert.Equal(1, c.SiblingIndex);
    }

    /// <summary>
    /// A NaN in the actual value fails too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
