/*
 * Checks the waits that the runtime's MainThread hands out: real-time delays, game-time delays and
 * next-frame waits. No wait depends on the wall clock: each test steps a headless runtime with
 * Frame or Frames, whose argument is the frame length in seconds, and then reads the state of the
 * tasks. A plain Frame runs before the first wait is asked for, so that the clock is already
 * going. PendingDelays tells whether finished and cancelled entries have left the queue.
 */
using Quarn.Testing;

namespace Quarn.Engine.Tests.Timing;

public sealed class DelayTests
{
    [Fact]
    public void Delays_complete_when_due_and_bad_lengths_count_as_none()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Frame();
        var mt = t.Runtime.MainThread;
        // The waits are asked for out of due order, with two that share a due time, so completion
        // has to follow the length and not the order of asking.
        var waits = new (string Name, Task Task)[]
        {
            ("c", mt.Delay(0.3)), ("a", mt.Delay(0.1)), ("b1", mt.Delay(0.2)), ("b2", mt.Delay(0.2)),
            ("nan", mt.Delay(double.NaN)), ("negative", mt.Delay(-5)),
        };
        // Sorted by name with ordinal comparison, so the expected strings do not depend on
        // completion order or culture.
        string Done() => string.Join(",", waits.Where(w => w.Task.IsCompletedSuccessfully).Select(w => w.Name).Order(StringComparer.Ordinal));
        t.Frame(0.05);
        Assert.Equal("nan,negative", Done());
        // The clock has moved 0.15 s since the waits were asked for, then 0.25 s and 0.35 s after
        // the next two frames. Each total lies between two due times, so rounding cannot change
        // the result.
        t.Frame(0.1);
        Assert.Equal("a,nan,negative", Done());
        t.Frame(0.1);
        Assert.Equal("a,b1,b2,nan,negative", Done());
        t.Frame(0.1);
        Assert.Equal(6, waits.Count(w => w.Task.IsCompletedSuccessfully));
        Assert.Equal(0, mt.PendingDelays);
    }

    [Fact]
    public async Task Waits_asked_from_other_threads_while_frames_pump_all_complete()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Frame();
        var mt = t.Runtime.MainThread;
        const int Threads = 8, Each = 500;
        var asked = new Task[Threads * Each];
        // Holds the askers back until all of them have been queued, so their calls overlap as much
        // as possible.
        using var go = new ManualResetEventSlim();
        var askers = Enumerable.Range(0, Threads).Select(k => Task.Run(() =>
        {
            go.Wait();
            for (int i = 0; i < Each; i++)
            {
                // Each asker writes only its own 500 slots, for example 500 to 999 for k = 1, so
                // the array needs no lock. The remainder of i mixes the three kinds of wait.
                asked[(k * Each) + i] = (i % 3) switch { 0 => mt.Delay(0.01), 1 => mt.DelayGameTime(0.01), _ => mt.NextFrame() };
            }
        })).ToArray();
        go.Set();
        var all = Task.WhenAll(askers);
        // Frames pump on this thread while the others ask: the queues are never torn and no wait is lost.
        for (int guard = 0; guard < 100_000 && !all.IsCompleted; guard++)
        {
            t.Frame(0.001);
        }
        // Rethrows a failure from an asker, which would otherwise show up only as null slots in
        // the array.
        await all;
        for (int guard = 0; guard < 1000 && asked.Any(a => !a.IsCompleted); guard++)
        {
            // Each frame is longer than the 0.01 s waits, so what is left needs few frames. The
            // guard turns a lost wait into a failed assert instead of an endless loop.
            t.Frame(0.02);
        }
        Assert.All(asked, a => Assert.True(a.IsCompletedSuccessfully));
        Assert.Equal(0, mt.PendingDelays);
    }

    [Fact]
    public async Task Cancelling_ends_the_wait_at_once_as_cancelled_and_leaves_others_alone()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Frame();
        var mt = t.Runtime.MainThread;
        using var cts = new CancellationTokenSource();
        var cancelled = mt.Delay(10, cts.Token);
        var kept = mt.Delay(0.5, CancellationToken.None);
        var already = mt.Delay(1, new CancellationToken(true));
        // A token that is cancelled beforehand gives a cancelled task at once, with no frame in
        // between.
        Assert.True(already.IsCanceled);
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        // 5 × 0.05 = 0.25 s is short of the 0.5 s wait; six more frames bring it to 0.55 s.
        t.Frames(5, 0.05);
        Assert.False(kept.IsCompleted);
        t.Frames(6, 0.05);
        Assert.True(kept.IsCompletedSuccessfully);
        // The cancelled entry is swept, not kept until its far-off due time.
        Assert.Equal(0, mt.PendingDelays);
    }

    [Fact]
    public void Many_cancelled_long_waits_are_swept_without_waiting_for_their_time()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Frame();
        var mt = t.Runtime.MainThread;
        var sources = Enumerable.Range(0, 100).Select(_ => new CancellationTokenSource()).ToList();
        var waits = sources.Select(s => mt.Delay(1000, s.Token)).ToList();
        // Has the same length as the cancelled waits, so a sweep that went by due time instead of
        // by cancellation would show in the count.
        var live = mt.Delay(1000);
        foreach (var s in sources)
        {
            s.Cancel();
            s.Dispose();
        }
        t.Frame();
        Assert.All(waits, w => Assert.True(w.IsCanceled));
        Assert.Equal(1, mt.PendingDelays);
        Assert.False(live.IsCompleted);
    }

    [Fact]
    public void Game_time_delay_stretches_with_the_scale_and_stands_still_while_paused()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Frame();
        var mt = t.Runtime.MainThread;
        var game = mt.DelayGameTime(1.0);
        var real = mt.Delay(1.0);
        // With scale 0 the six frames add 1.2 s of real time and no game time, so only the real
        // delay ends.
        t.Runtime.Time.Scale = 0;
        t.Frames(6, 0.2);
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(game.IsCompleted);
        t.Runtime.Time.Scale = 0.5f;
        // Game time gains 0.1 s per frame at half scale: 0.9 s after nine frames, 1.1 s after
        // eleven.
        t.Frames(9, 0.2);
        Assert.False(game.IsCompleted);
        t.Frames(2, 0.2);
        Assert.True(game.IsCompletedSuccessfully);

        using var cts = new CancellationTokenSource();
        var stopped = mt.DelayGameTime(0.1, cts.Token);
        cts.Cancel();
        Assert.True(stopped.IsCanceled);
    }

    [Fact]
    public void Next_frame_completes_in_the_following_frames_pump_not_the_one_it_was_asked_in()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Frame();
        var mt = t.Runtime.MainThread;
        var next = mt.NextFrame();
        Assert.False(next.IsCompleted);
        t.Frame();
        Assert.True(next.IsCompletedSuccessfully);

        using var cts = new CancellationTokenSource();
        var cancelled = mt.NextFrame(cts.Token);
        cts.Cancel();
        Assert.True(cancelled.IsCanceled);
        t.Frame();
        Assert.Equal(0, mt.PendingDelays);
    }
}
