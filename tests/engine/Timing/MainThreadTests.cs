/*
 * Checks that work crosses to the main thread through MainThread: awaits that resume there, calls
 * queued by a worker, and faults of forgotten tasks. The thread that runs the test acts as the
 * main thread, and queued work runs only when that thread pumps a frame. The tests therefore let
 * the other thread do its part first, then call Frame and look at the results.
 */
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Timing;

public sealed class MainThreadTests
{
    /// <summary>
    /// Records the thread and frame number at each stage of an async method, so the test can see
    /// where every continuation ran.
    /// </summary>
    private sealed class AsyncUser : Behavior
    {
        public List<(string Step, int Thread, long Frame)> Steps { get; } = [];

        public Task? Work { get; private set; }

        /// <summary>
        /// Keeps the task, so the test can tell that Run reached its end without a fault.
        /// </summary>
        protected override void OnStart() => Work = Run();

        private async Task Run()
        {
            Steps.Add(("before", Environment.CurrentManagedThreadId, Runtime.Time.FrameCount));
            // Leaves the main thread for about 20 ms of wall time. The continuation then waits for
            // a frame to be pumped.
            await Task.Run(() => Thread.Sleep(20));
            Steps.Add(("after worker", Environment.CurrentManagedThreadId, Runtime.Time.FrameCount));
            await Runtime.MainThread.Delay(1.0);
            Steps.Add(("after delay", Environment.CurrentManagedThreadId, Runtime.Time.FrameCount));
        }
    }

    [Fact]
    public void Await_resumes_on_the_main_thread_and_delays_follow_the_engine_clock()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var user = t.Runtime.Scene.CreateObject("u").Add<AsyncUser>();
        int main = Environment.CurrentManagedThreadId;
        t.Frame();
        // Give the worker time, then pump frames until the continuation has run.
        for (int i = 0; i < 200 && user.Steps.Count < 2; i++)
        {
            Thread.Sleep(5);
            // Very short frames keep the engine clock almost still while wall time passes. The
            // loop gives up after 200 rounds, about a second of sleeping.
            t.Frame(0.001);
        }
        Assert.Equal(2, user.Steps.Count);
        Assert.All(user.Steps, s => Assert.Equal(main, s.Thread));

        long frameAfterWorker = user.Steps[1].Frame;
        // 3 × 0.25 = 0.75 s does not reach the 1 s delay; two more frames make 1.25 s. A single
        // long frame would not do, since the clock caps a frame at 0.25 s.
        t.Frames(3, 0.25);
        Assert.Equal(2, user.Steps.Count);
        t.Frames(2, 0.25);
        Assert.Equal(3, user.Steps.Count);
        Assert.Equal(main, user.Steps[2].Thread);
        Assert.True(user.Steps[2].Frame > frameAfterWorker);
        Assert.True(user.Work!.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Invoke_async_from_a_worker_runs_on_main_and_carries_exceptions_back()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var mt = t.Runtime.MainThread;
        int main = Environment.CurrentManagedThreadId;
        Task<int>? value = null;
        Task? failing = null;
        // Starts as true, so the later False assert also proves that the worker ran.
        bool workerSeesMain = true;
        var worker = new Thread(() =>
        {
            workerSeesMain = mt.IsMainThread;
            value = mt.InvokeAsync(() => Environment.CurrentManagedThreadId);
            failing = mt.InvokeAsync(() => throw new InvalidOperationException("from main"));
        });
        worker.Start();
        // Join makes sure that both calls are queued before the test looks, and no frame has run
        // yet, so neither can have completed.
        worker.Join();
        Assert.False(workerSeesMain);
        Assert.False(value!.IsCompleted);
        // A lower bound rather than an exact count, which leaves room for other queued work.
        Assert.True(mt.PendingCount >= 2);
        Assert.True(mt.IsMainThread);
        t.Frame();
        Assert.True(value!.IsCompleted && failing!.IsCompleted);
        Assert.Equal(main, await value);
        // The exception thrown inside the frame did not escape from Frame; it is stored in the
        // task and surfaces to whoever awaits it.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => failing!);
        Assert.Equal("from main", e.Message);

    }

    [Fact]
    public async Task Forget_logs_a_fault()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var tcs = new TaskCompletionSource();
        t.Runtime.MainThread.Forget(tcs.Task, "loading the thing");
        // The task faults only after it was handed to Forget, so the fault has to be observed
        // later.
        tcs.SetException(new IOException("disk gone"));
        // Polls for up to 100 rounds of 5 ms, because the entry need not be there as soon as the
        // exception is set. No frame is pumped here.
        for (int i = 0; i < 100 && t.Log.Entries.Count == 0; i++)
        {
            await Task.Delay(5);
        }
        var entry = Assert.Single(t.Log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("loading the thing", entry.Message);
        Assert.Contains("disk gone", entry.Message);
        Assert.Equal(typeof(Quarn.Engine.Threading.MainThread).FullName, entry.Category);
    }

    [Fact]
    public void A_delay_of_na_n_ends_at_the_next_frame_and_holds_no_later_delay_back()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        t.Frame();
        // Asked for before the ordinary delay. Comparisons with NaN are false, so a NaN due time
        // would never count as reached and could upset an ordering by due time.
        var odd = t.Runtime.MainThread.Delay(double.NaN);
        var later = t.Runtime.MainThread.Delay(0.1);
        t.Frame(0.05);
        Assert.True(odd.IsCompleted);
        Assert.False(later.IsCompleted);
        t.Frame(0.1);
        Assert.True(later.IsCompleted);
    }
}
