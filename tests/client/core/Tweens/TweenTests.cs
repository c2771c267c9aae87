/*
 * Checks the timing, cancellation and value rules of the Animate tweens by stepping a headless
 * runtime one frame at a time. A test makes tasks, plays them, advances frames and compares the
 * recorded steps with exact values. Most tests rely on a default frame of 0.125 s, so a tween of
 * one second takes eight frames. Tasks only move when a runner exists: Animate.Init makes one, and
 * so do some factories such as Wait, Int and MoveBy, while Duration, Group and Sequence do not.
 * The last tests compare the easing curves with their cubic polynomials and need no frames.
 */
using System.Numerics;
using Quarn.Client.Core.Support;
using Quarn.Client.Core.Tweens;
using Quarn.Engine;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Client.Core.Tweens;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because Animate is
/// reached through static members, which a test running at the same time would also touch.
/// </summary>
[Collection(MainThreadState.Name)]
public sealed class TweenTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public TweenTests()
    {
        // Reset comes before Attach so that no runner of an earlier test is left. The test that
        // expects Animate.Instance to be null depends on it.
        Animate.Reset();
        Animate.Attach(_t.Runtime);
    }

    public void Dispose()
    {
        // The tween state is cleared while the runtime it was attached to still exists, the
        // reverse of the order in the constructor.
        Animate.Reset();
        _t.Dispose();
    }

    [Fact]
    public void A_task_of_no_length_ends_at_its_first_update_with_progress_one()
    {
        var steps = new List<float>();
        Animate.Init();
        var task = Animate.Duration(0, steps.Add).Play();
        var done = task.WaitAsync();
        // Play alone calls no step; the first call comes with the next frame.
        Assert.Empty(steps);
        _t.Frame();
        Assert.Equal([1f], steps);
        Assert.True(task.Finished);
        Assert.True(Outcome(done));

        // Even a frame of no time ends it at 1, never at 0 / 0.
        steps.Clear();
        Animate.Duration(0, steps.Add).Play();
        _t.Frame(0);
        Assert.Equal([1f], steps);
    }

    [Fact]
    public void A_sequence_starts_each_child_in_the_frame_after_the_one_before_ended()
    {
        var first = new List<float>();
        var second = new List<float>();
        Animate.Init();
        var sequence = Animate.Sequence(Animate.Duration(0.2f, first.Add), Animate.Duration(0.2f, second.Add)).Play();
        var done = sequence.WaitAsync();
        // Played in this frame; it runs from the next, four frames of 0.1 s: five frames counting this one.
        int frames = 0;
        while (!sequence.Finished)
        {
            _t.Frame(0.1);
            frames++;
            // Ends the loop with a failure if the sequence never finishes, instead of hanging the
            // run.
            Assert.True(frames < 10);
        }
        Assert.Equal(4, frames);
        // A frame of 0.1 s in a child of 0.2 s gives 0.1 / 0.2 = 0.5, then 1. The second child
        // begins at 0.5 again, so it took no time from the first.
        Assert.Equal([0.5f, 1f], first);
        Assert.Equal([0.5f, 1f], second);
        Assert.True(Outcome(done));

        // Frames that do not divide the time: each child rounds up to whole frames of its own.
        first.Clear();
        second.Clear();
        var uneven = Animate.Sequence(Animate.Duration(0.2f, first.Add), Animate.Duration(0.2f, second.Add)).Play();
        _t.Frames(3, 0.15);
        // The first child sees 0.15 / 0.2 = 0.75, then 0.3 s, which is held at 1. The 0.1 s left
        // over is not passed on, so the second child has had one step after three frames and needs
        // a fourth to end.
        Assert.Equal(2, first.Count);
        Assert.Single(second);
        Assert.False(uneven.Finished);
        _t.Frame(0.15);
        Assert.True(uneven.Finished);
    }

    /// <summary>The result of an awaitable that must have completed by now.</summary>
    private static bool Outcome(Task<bool> task)
    {
        // Checked before Result is read, because Result blocks until the task completes, and
        // nothing would step the frames while this thread waits.
        Assert.True(task.IsCompleted);
        return task.Result;
    }

    [Fact]
    public void Cancelling_before_the_first_update_ends_without_a_step_and_yields_false()
    {
        var steps = new List<float>();
        Animate.Init();
        var task = Animate.Duration(1, steps.Add).Play();
        var done = task.WaitAsync();
        task.Cancel();
        // Cancel only marks the task. It counts as finished, and its awaitable completes, in the
        // next frame.
        Assert.False(task.Finished);
        _t.Frame();
        Assert.Empty(steps);
        Assert.True(task.Finished && task.Canceled);
        Assert.False(Outcome(done));

        // The counterpart: a wait that runs out yields true. At 0.1 s it is shorter than one
        // default frame, so a single frame ends it.
        var ran = Animate.Wait(0.1f).Play();
        var ranDone = ran.WaitAsync();
        _t.Frame();
        Assert.True(Outcome(ranDone));
    }

    [Fact]
    public void Cancel_with_cancels_through_the_token_and_cancel_immediate_ends_at_once()
    {
        using var source = new CancellationTokenSource();
        var steps = new List<float>();
        Animate.Init();
        var task = Animate.Duration(1, steps.Add).CancelWith(source.Token).Play();
        _t.Frame();
        source.Cancel();
        _t.Frame();
        // The one step is from the frame before the token was cancelled. The frame after it ends
        // the task without another call.
        Assert.Single(steps);
        Assert.True(task.Finished);

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // A token that is already cancelled marks the task inside CancelWith, before Play or any
        // frame.
        Assert.True(Animate.Wait(1).CancelWith(cancelled.Token).Canceled);

        var now = Animate.Wait(1).Play();
        var nowDone = now.WaitAsync();
        // Unlike Cancel, this completes the awaitable with false in the call itself; no frame runs
        // before the checks.
        now.CancelImmediate();
        Assert.True(now.Finished);
        Assert.False(Outcome(nowDone));
    }

    [Fact]
    public void A_change_of_scene_ends_every_playing_task_with_false_and_the_runner_lives_on()
    {
        // An empty scene is enough, since only the change itself matters.
        _t.Runtime.Scenes.Register("next", _ => { });
        var a = Animate.Wait(5).Play();
        var seq = Animate.Sequence(Animate.Wait(1), Animate.Wait(1)).Play();
        var aDone = a.WaitAsync();
        var seqDone = seq.WaitAsync();
        // One frame first, so that both tasks are already running when the scene changes.
        _t.Frame();
        _t.Runtime.Scenes.Load("next");
        _t.Frame();
        Assert.False(Outcome(aDone));
        Assert.False(Outcome(seqDone));
        // Nothing may stay in the runner's list, neither the single wait nor the sequence with its
        // children.
        Assert.Equal(0, Animate.Instance!.PlayingCount);
        Assert.False(Animate.Instance.IsDestroyed);
        Assert.Equal(Animate.RunnerObjectName, Animate.Instance.Object.Name);

        // Shows that the surviving runner still steps tasks played after the change, and that they
        // end normally rather than as cancelled.
        var after = Animate.Wait(0.1f).Play();
        _t.Frame();
        Assert.True(after.Finished && !after.Canceled);
    }

    /// <summary>
    /// With no children there is nothing to wait for, so the group counts as completed, not as
    /// cancelled.
    /// </summary>
    [Fact]
    public void An_empty_group_ends_at_its_first_update_with_true()
    {
        Animate.Init();
        var group = Animate.Group().Play();
        var done = group.WaitAsync();
        _t.Frame();
        Assert.True(Outcome(done));
    }

    [Fact]
    public void A_group_runs_its_children_side_by_side_until_the_longest_ends()
    {
        var shortSteps = new List<float>();
        var longSteps = new List<float>();
        Animate.Init();
        var group = Animate.Group(Animate.Duration(0.25f, shortSteps.Add), Animate.Duration(0.5f, longSteps.Add)).Play();
        Assert.Equal(2, group.TaskCount);
        _t.Frames(2);
        // Both children get the same 0.125 s frames: the short one reaches 1 after two, the long
        // one after four.
        Assert.Equal([0.5f, 1f], shortSteps);
        Assert.False(group.Finished);
        _t.Frames(2);
        Assert.True(group.Finished);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], longSteps);
        // A child that has ended gets no more calls while the group waits for the longer one.
        Assert.Equal(2, shortSteps.Count);
    }

    /// <summary>
    /// The pairs cover counting down, a target too large for a float to hold exactly (123,456,789
    /// is above 2^24), a change of sign, and the full int range, whose difference does not fit in
    /// an int.
    /// </summary>
    public static TheoryData<int, int> IntCases => new()
    {
        { 10, 0 },
        { 0, 123_456_789 },
        { -5, 7 },
        { int.MaxValue, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Integer_tweens_move_toward_their_target_and_end_exactly_on_it(int from, int to)
    {
        var ints = new List<int>();
        // This curve only rises between 0 and 1, so the values may never turn back. An easing that
        // overshoots, such as EaseInOutBack, would break the check below.
        Animate.Int(from, to, 1, ints.Add).Ease(EasingType.EaseInOutSine).Play();
        _t.Frames(8);
        Assert.Equal(8, ints.Count);
        Assert.Equal(to, ints[^1]);
        for (int i = 1; i < ints.Count; i++)
        {
            // Equal neighbours are allowed, because rounding to whole numbers can repeat a value
            // where the curve is slow or the range is small.
            Assert.True(from > to ? ints[i] <= ints[i - 1] : ints[i] >= ints[i - 1]);
        }
    }

    [Fact]
    public void Unsigned_tweens_count_down_and_up_and_end_exactly_on_their_target()
    {
        var uints = new List<uint>();
        var ulongs = new List<ulong>();
        var big = new List<ulong>();
        Animate.UInt(10u, 0u, 1, uints.Add).Play();
        Animate.Int(10ul, 0ul, 1, ulongs.Add).Play();
        Animate.Int(3ul, ulong.MaxValue - 1, 1, big.Add).Play();
        _t.Frames(8);
        // Going from 10 to 0 in eighths gives 8.75, 7.5, 6.25, 5, 3.75, 2.5, 1.25 and 0, and the
        // fraction is dropped each time. The unsigned difference must not wrap when the target is
        // below the start.
        Assert.Equal([8u, 7u, 6u, 5u, 3u, 2u, 1u, 0u], uints);
        Assert.Equal([8ul, 7ul, 6ul, 5ul, 3ul, 2ul, 1ul, 0ul], ulongs);
        // Neither float nor double can hold this number, so the last step must give the target
        // itself and not a computed value.
        Assert.Equal(ulong.MaxValue - 1, big[^1]);
        // The fourth of eight steps is about half of the range. Being above a third shows that the
        // wide distance did not wrap or get cut on the way.
        Assert.True(big[3] > ulong.MaxValue / 3);
    }

    [Fact]
    public void Integer_steps_that_overshoot_stop_at_the_types_range()
    {
        // A progress of 1.2 would give more than uint.MaxValue and stops there; -0.2 of 100 would
        // be -20 and stops at 0. The last case stays in range: 10 + 0.8 * -15 = -2.
        Assert.Equal(uint.MaxValue, Animate.IntStep(0u, uint.MaxValue, 1.2f, uint.MinValue, uint.MaxValue));
        Assert.Equal(0, Animate.IntStep(0u, 100u, -0.2f, uint.MinValue, uint.MaxValue));
        Assert.Equal(-2, Animate.IntStep(10, -5, 0.8f, int.MinValue, int.MaxValue));
    }

    [Fact]
    public void Value_tweens_refuse_a_missing_callback_while_duration_takes_none()
    {
        // Each overload is tried on its own, and the exception must come from the factory call,
        // before anything is played.
        Assert.Equal("valueAction", Assert.Throws<ArgumentNullException>(() => Animate.Float(0, 1, 1, null!)).ParamName);
        Assert.Equal("valueAction", Assert.Throws<ArgumentNullException>(() => Animate.Int(0, 1, 1, null!)).ParamName);
        Assert.Equal("valueAction", Assert.Throws<ArgumentNullException>(() => Animate.Int(0ul, 1ul, 1, null!)).ParamName);
        Assert.Equal("valueAction", Assert.Throws<ArgumentNullException>(() => Animate.UInt(0u, 1u, 1, null!)).ParamName);
        Animate.Init();
        // Without a callback a duration is a plain wait, here of exactly one default frame. Init
        // is needed first, because Duration makes no runner.
        var wait = Animate.Duration(0.125f, null).Play();
        _t.Frame();
        Assert.True(wait.Finished);
    }

    [Fact]
    public void Fade_in_jumps_to_zero_first_while_fade_out_starts_from_the_current_alpha()
    {
        var image = _t.Runtime.Scene.CreateObject("image").Add<Image>();
        image.Color = new Rgba(10, 20, 30, 255);
        var fadeIn = Animate.FadeIn(image, 0.5f, 1);
        // Alpha drops to 0 when the task is made, before Play, so the image cannot show at its old
        // alpha for a frame.
        Assert.Equal(0, image.Color.A);
        fadeIn.Play();
        _t.Frames(4);
        // The target 0.5 is 127.5 of 255, and half of that is 63.75, stored as 64. Red, green and
        // blue stay as they were.
        Assert.Equal(new Rgba(10, 20, 30, 64), image.Color);
        _t.Frames(4);
        Assert.Equal(128, image.Color.A);

        // Made while alpha is 128, so halfway to 0 it stands at 64.
        var fadeOut = Animate.FadeOut(image, 0, 1).Play();
        _t.Frames(4);
        Assert.Equal(64, image.Color.A);
        _t.Frames(4);
        Assert.Equal(new Rgba(10, 20, 30, 0), image.Color);
    }

    [Fact]
    public void Scale_without_a_start_uses_the_scale_at_creation_and_with_one_ignores_the_objects()
    {
        var obj = _t.Runtime.Scene.CreateObject("thing");
        obj.LocalScale = new Vector3(2);
        var grow = Animate.Scale(obj, 4f, 0.125f);
        var given = Animate.Scale(obj, 1f, 3f, 0.25f);
        // Changed after both tasks were made, to show that neither reads the object's scale when
        // it starts: the first runs 1, 2, 3 and not from 10.
        obj.LocalScale = new Vector3(10);
        Animate.Sequence(given, grow).Play();
        _t.Frame();
        Assert.Equal(new Vector3(2), obj.LocalScale);
        _t.Frame();
        Assert.Equal(new Vector3(3), obj.LocalScale);
        _t.Frame();
        // The second child starts from 2, the scale when it was made, not from 3.
        Assert.Equal(new Vector3(4), obj.LocalScale);
    }

    [Fact]
    public void Moves_reach_their_targets_in_world_and_anchored_space()
    {
        var parent = _t.Runtime.Scene.CreateObject("parent");
        // The parent's offset makes local and world positions differ, so a move that mixed up the
        // two would show.
        parent.LocalPosition = new Vector3(100, 0, 0);
        var obj = _t.Runtime.Scene.CreateObject("child", parent);
        var rect = _t.Runtime.Scene.CreateObject("rect").Add<UiRect>();
        rect.AnchoredPosition = new Vector2(5, 5);
        Animate.MoveBy(obj, new Vector3(0, 8, 0), 0.25f).Play();
        Animate.MoveBy(rect, new Vector2(-5, 15), 0.25f).Play();
        Animate.Size(rect, new Vector2(300, 50), 0.25f).Play();
        _t.Frame();
        Assert.Equal(new Vector3(100, 4, 0), obj.WorldPosition);
        Assert.Equal(new Vector2(2.5f, 12.5f), rect.AnchoredPosition);
        // The size starts at 100 by 100, so halfway to 300 by 50 it is 200 by 75. MoveBy adds to
        // the start instead: (5, 5) plus (-5, 15) ends on (0, 20).
        Assert.Equal(new Vector2(200, 75), rect.SizeDelta);
        _t.Frame();
        Assert.Equal(new Vector3(0, 8, 0), obj.LocalPosition);
        Assert.Equal(new Vector2(0, 20), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300, 50), rect.SizeDelta);
    }

    [Fact]
    public void Shake_moves_around_the_start_and_ends_on_it()
    {
        var rect = _t.Runtime.Scene.CreateObject("rect").Add<UiRect>();
        rect.AnchoredPosition = new Vector2(40, 40);
        Animate.Shake(rect, 10, 1).Play();
        var seen = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            _t.Frame();
            seen.Add(rect.AnchoredPosition);
        }
        // The offsets in between are not fixed, so only one of them has to be clearly away from
        // the start. The last position must equal the start exactly, or repeated shakes would let
        // the element drift.
        Assert.Contains(seen, p => Vector2.Distance(p, new Vector2(40, 40)) > 5);
        Assert.Equal(new Vector2(40, 40), seen[^1]);
    }

    /// <summary>
    /// No Init here on purpose. Without a runner Play is accepted, but nothing steps the tasks:
    /// they neither finish nor fail, and the rect stays where it was.
    /// </summary>
    [Fact]
    public void Tasks_that_make_no_runner_do_nothing_when_no_tween_was_ever_made()
    {
        var rect = _t.Runtime.Scene.CreateObject("rect").Add<UiRect>();
        var steps = new List<float>();
        var a = Animate.Duration(0.1f, steps.Add).Play();
        var b = Animate.AnchoredPosition(rect, 0.1f, (s, p) => p + new Vector2(s, s)).Play();
        var c = Animate.Group(Animate.Duration(0.1f, steps.Add)).Play();
        var d = Animate.Sequence(Animate.Duration(0.1f, steps.Add)).Play();
        _t.Frames(3);
        Assert.Null(Animate.Instance);
        Assert.Empty(steps);
        Assert.False(a.Finished || b.Finished || c.Finished || d.Finished);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void A_failing_step_ends_its_own_task_and_the_others_of_the_frame_go_on()
    {
        var steps = new List<float>();
        Animate.Init();
        // Played before the good task, so an exception that escaped the runner's loop would show
        // as missing steps in the other one.
        var bad = Animate.Duration(1, _ => throw new InvalidOperationException("broken")).Play();
        var badDone = bad.WaitAsync();
        var good = Animate.Duration(0.25f, steps.Add).Play();
        _t.Frames(2);
        Assert.Equal([0.5f, 1f], steps);
        Assert.True(good.Finished);
        // The waiting side gets false, not the exception; the message goes to the log.
        Assert.False(Outcome(badDone));
        Assert.Contains(_t.Log.Entries, e => e.Message.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void The_runners_frame_allocates_nothing_with_a_thousand_running_tweens()
    {
        float sink = 0;
        // One delegate shared by all the tweens, made before anything is measured.
        Action<float> step = s => sink += s;
        Animate.Init();
        for (int i = 0; i < 1000; i++)
        {
            // At 1000 s each, none ends during the 53 frames. The remainder runs from 0 to 24, so
            // None and every curve are part of the measurement.
            Animate.Duration(1000, step).Ease((EasingType)(i % 25)).Play();
        }
        // These frames let first-use allocations happen before the count is taken.
        _t.Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, Animate.Instance!.PlayingCount);
        Assert.True(sink > 0);
    }

    /// <summary>y of each easing curve at parameter p, the textbook cubic with the curve's inner y values.</summary>
    private static float TextbookY(float p, float y1, float y2) =>
        (3 * (1 - p) * (1 - p) * p * y1) + (3 * (1 - p) * p * p * y2) + (p * p * p);

    /// <summary>
    /// The two numbers are the inner y values of the cubic; its ends are fixed at 0 and 1. With 0
    /// and 0 the value at 0.5 is 0.125, with 1 and 1 it is 0.875. The Back curves use values
    /// outside 0 to 1 and so overshoot.
    /// </summary>
    public static TheoryData<EasingType, float, float> Curves => new()
    {
        { EasingType.EaseInBack, 0f, -0.56f },
        { EasingType.EaseInCirc, 0f, 0.45f },
        { EasingType.EaseInCubic, 0f, 0f },
        { EasingType.EaseInExpo, 0f, 0f },
        { EasingType.EaseInQuad, 0f, 0f },
        { EasingType.EaseInQuart, 0f, 0f },
        { EasingType.EaseInQuint, 0f, 0f },
        { EasingType.EaseInSine, 0f, 0f },
        { EasingType.EaseInOutBack, -0.6f, 1.6f },
        { EasingType.EaseInOutCirc, 0f, 1f },
        { EasingType.EaseInOutCubic, 0f, 1f },
        { EasingType.EaseInOutExpo, 0f, 1f },
        { EasingType.EaseInOutQuad, 0f, 1f },
        { EasingType.EaseInOutQuart, 0f, 1f },
        { EasingType.EaseInOutQuint, 0f, 1f },
        { EasingType.EaseInOutSine, 0f, 1f },
        { EasingType.EaseOutBack, 1.56f, 1f },
        { EasingType.EaseOutCirc, 0.55f, 1f },
        { EasingType.EaseOutCubic, 1f, 1f },
        { EasingType.EaseOutExpo, 1f, 1f },
        { EasingType.EaseOutQuad, 1f, 1f },
        { EasingType.EaseOutQuart, 1f, 1f },
        { EasingType.EaseOutQuint, 1f, 1f },
        { EasingType.EaseOutSine, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_easing_is_its_y_polynomial_at_the_time_ending_exactly_on_zero_and_one(EasingType type, float y1, float y2)
    {
        // The game feeds the curve's own x back as the parameter of y, so at any time the value is close to the
        // y polynomial evaluated at that time, whatever the x control points.
        for (float p = 0.05f; p < 1f; p += 0.05f)
        {
            Assert.Equal(TextbookY(p, y1, y2), Easing.Function(type, p), 0.01f);
        }
        // The ends are compared without a tolerance, because tweens have to land exactly on their
        // targets.
        Assert.Equal(0f, Easing.Function(type, 0f));
        Assert.Equal(1f, Easing.Function(type, 1f));
    }

    /// <summary>
    /// 25 is the first number past the known curves and -1 lies below them. Both must fall back to
    /// linear instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(EasingType.None)]
    [InlineData((EasingType)25)]
    [InlineData((EasingType)(-1))]
    public void None_and_unknown_easings_are_linear(EasingType type)
    {
        Assert.Equal(0.3f, Easing.Function(type, 0.3f));
    }
}
