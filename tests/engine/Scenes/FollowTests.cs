/*
 * Checks that a Follow behavior puts its object on a target's position, at once or by gliding, and
 * in the right order within a frame. Setup builds a target at (1, 2, 3) and a follower already
 * attached to it; a test then moves the target, runs a frame of a chosen length and compares world
 * positions. The follower acts after late update, so it sees the moves made there in the same
 * frame.
 */
using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Scenes;

public sealed class FollowTests
{
    /// <summary>Moves its object in late update: a follower must see the moved place in the same frame.</summary>
    private sealed class LateMover : Behavior
    {
        public Vector3 To { get; set; }

        protected override void OnLateUpdate() => Object.WorldPosition = To;
    }

    /// <summary>
    /// Hands the runtime to the caller, who must dispose it; the tests do so with "using var _ =
    /// t". The scalar of 5 means that a frame of 0.1 s covers half the gap when lerp is on.
    /// </summary>
    private static (HeadlessRuntime T, SceneObject Target, Follow Follow) Setup(bool lerp)
    {
        var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var target = t.Runtime.Scene.CreateObject("target");
        target.LocalPosition = new Vector3(1, 2, 3);
        var follower = t.Runtime.Scene.CreateObject("follower");
        var f = follower.Add<Follow>();
        f.Lerp = lerp;
        f.LerpScalar = 5;
        f.SetTarget(target);
        return (t, target, f);
    }

    [Fact]
    public void Fixed_follow_sits_on_the_masked_target_plus_offset_after_late_update()
    {
        var (t, target, f) = Setup(lerp: false);
        using var _ = t;
        f.Object.LocalPosition = new Vector3(9, 9, 9);
        // The mask multiplies the target's position and the offset is added after: (4, 5, 6)
        // becomes (4, 5, 0), then (4, 5.5, -1). The follower's own z of 9 must not survive the
        // masked axis.
        f.PositionMask = new Vector3(1, 1, 0);
        f.PositionOffset = new Vector3(0, 0.5f, -1);
        target.Add<LateMover>().To = new Vector3(4, 5, 6);
        t.Frame();
        Assert.Equal(new Vector3(4, 5.5f, -1), f.Object.WorldPosition);
    }

    [Fact]
    public void Lerp_moves_by_frame_time_times_scalar_clamped_and_jumps_beyond_root_thirty()
    {
        var (t, target, f) = Setup(lerp: true);
        using var _ = t;
        // Enabling placed it on the point at once.
        Assert.Equal(target.WorldPosition, f.Object.WorldPosition);
        t.Frame();

        var start = f.Object.WorldPosition;
        // Squared distance 25: under 30, so it glides by 0.1 s × 5 = half the gap.
        target.LocalPosition = start + new Vector3(5, 0, 0);
        t.Frame(0.1);
        Assert.Equal(start.X + 2.5f, f.Object.WorldPosition.X, 4);

        // Squared distance 30.25 (> 30): it jumps.
        var here = f.Object.WorldPosition;
        target.LocalPosition = here + new Vector3(5.5f, 0, 0);
        // Gliding would cover 0.01 * 5 = 5% of the gap, so landing exactly on the target can come
        // just from the jump.
        t.Frame(0.01);
        Assert.Equal(target.WorldPosition, f.Object.WorldPosition);

        // Exactly 30 is not beyond: it glides, and a long frame clamps the fraction to 1 (no overshoot).
        here = f.Object.WorldPosition;
        // The small step back keeps the squared distance a little under 30, at about 29.999, where
        // float rounding cannot push it over the limit.
        target.LocalPosition = here + new Vector3(MathF.Sqrt(30) - 1e-4f, 0, 0);
        t.Frame(0.02);
        Assert.True(f.Object.WorldPosition.X < target.WorldPosition.X - 1);
        // 0.25 * 5 is 1.25, which would overshoot if it were not limited to 1.
        t.Frame(0.25);
        Assert.Equal(target.WorldPosition.X, f.Object.WorldPosition.X, 4);
    }

    [Fact]
    public void Overlays_never_smooth_and_disabled_or_targetless_followers_stay_put()
    {
        var (t, target, f) = Setup(lerp: true);
        using var _ = t;
        f.IsGUI = true;
        // Turning IsGUI on clears Lerp, and while it is on the setter ignores true.
        Assert.False(f.Lerp);
        f.Lerp = true;
        Assert.False(f.Lerp);
        target.LocalPosition = new Vector3(2, 0, 0);
        t.Frame(0.01);
        Assert.Equal(new Vector3(2, 0, 0), f.Object.WorldPosition);

        f.Enabled = false;
        target.LocalPosition = new Vector3(3, 0, 0);
        t.Frame();
        Assert.Equal(new Vector3(2, 0, 0), f.Object.WorldPosition);
        f.Enabled = true;
        // No frame has run since enabling: the follower is placed as part of it.
        Assert.Equal(new Vector3(3, 0, 0), f.Object.WorldPosition);

        target.Destroy();
        t.Frame();
        f.Object.LocalPosition = new Vector3(7, 7, 7);
        t.Frame();
        Assert.Equal(new Vector3(7, 7, 7), f.Object.WorldPosition);
        Assert.Empty(t.Log.Entries);
    }

    [Fact]
    public void A_follower_of_a_follower_moves_after_it_in_the_same_frame()
    {
        var (t, target, f) = Setup(lerp: false);
        using var _ = t;
        var second = t.Runtime.Scene.CreateObject("second").Add<Follow>();
        second.PositionOffset = new Vector3(0, 1, 0);
        second.SetTarget(f.Object);
        target.LocalPosition = new Vector3(10, 0, 0);
        t.Frame();
        // Acting before the first follower, the second would still be at its old place, (1, 3, 3).
        Assert.Equal(new Vector3(10, 1, 0), second.Object.WorldPosition);
    }
}
