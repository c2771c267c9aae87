using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Engine.Threading;

/// <summary>
/// The main thread's work queue. It is the synchronisation context during frames, so an <c>await</c> in game
/// code resumes on the main thread at the continuation point of a later (or the same) frame. Worker threads
/// hand work over with <see cref="InvokeAsync(Action)"/>; exceptions travel back in the task.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly DelayQueue _unscaled = new();
    private readonly DelayQueue _game = new();
    private readonly List<(long Frame, TaskCompletionSource Done)> _nextFrame = [];
    private readonly ILogger _log;
    private readonly Func<double> _now;
    private readonly Func<double> _gameNow;
    private readonly Func<long> _frame;
    private readonly int _threadId;

    internal MainThread(ILogger log, Func<double> now, Func<double>? gameNow = null, Func<long>? frame = null)
    {
        _log = log;
        _now = now;
        _gameNow = gameNow ?? now;
        _frame = frame ?? (static () => 0);
        _threadId = Environment.CurrentManagedThreadId;
        Context = new FrameContext(this);
    }

    /// <summary>The synchronisation context installed during frames.</summary>
    public SynchronizationContext Context { get; }

    /// <summary>True on the thread that created the runtime.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Queued callbacks not yet run.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues a callback for the main thread; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue((static s => ((Action)s!)(), action));
    }

    /// <summary>Runs <paramref name="action"/> on the main thread; the task carries its exception back.</summary>
    public Task InvokeAsync(Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (IsMainThread)
        {
            Run(action, done);
            return done.Task;
        }
        _queue.Enqueue((static s =>
        {
            var (a, d) = ((Action, TaskCompletionSource))s!;
            Run(a, d);
        }, (action, done)));
        return done.Task;
    }

    /// <summary>Computes a value on the main thread; the task carries the value or the exception back.</summary>
    public Task<T> InvokeAsync<T>(Func<T> func)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Body()
        {
            try
            {
                done.SetResult(func());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
        if (IsMainThread)
        {
            Body();
        }
        else
        {
            _queue.Enqueue((static s => ((Action)s!)(), (Action)Body));
        }
        return done.Task;
    }

    private static void Run(Action action, TaskCompletionSource done)
    {
        try
        {
            action();
            done.SetResult();
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
    }

    /// <summary>Starts a task nobody awaits; a fault is logged instead of lost.</summary>
    public void Forget(Task task, string what)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogFault(task, what);
            return;
        }
        task.ContinueWith(t => LogFault(t, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void LogFault(Task task, string what)
    {
        if (task.IsFaulted)
        {
            _log.Error($"{what} failed: {task.Exception?.GetBaseException()}");
        }
    }

    /// <summary>Completes after <paramref name="seconds"/> of unscaled engine time, on the main thread.</summary>
    public Task Delay(double seconds) => _unscaled.Add(_now(), seconds, CancellationToken.None);

    /// <summary>
    /// Completes after <paramref name="seconds"/> of unscaled engine time, or is cancelled when
    /// <paramref name="cancel"/> fires first. Call it on the main thread.
    /// </summary>
    public Task Delay(double seconds, CancellationToken cancel) => _unscaled.Add(_now(), seconds, cancel);

    /// <summary>
    /// Completes after <paramref name="seconds"/> of game time: it stretches with the time scale and stands still
    /// while the game is paused. Call it on the main thread.
    /// </summary>
    public Task DelayGameTime(double seconds, CancellationToken cancel = default) => _game.Add(_gameNow(), seconds, cancel);

    /// <summary>Completes in the continuation pass of the next frame (never the frame it was asked in).</summary>
    public Task NextFrame(CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested)
        {
            return Task.FromCanceled(cancel);
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancel.CanBeCanceled)
        {
            cancel.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), done);
        }
        lock (_nextFrame)
        {
            _nextFrame.Add((_frame(), done));
        }
        return done.Task;
    }

    /// <summary>Delays waiting on either clock, cancelled ones included until they are swept.</summary>
    internal int PendingDelays
    {
        get
        {
            lock (_nextFrame)
            {
                return _unscaled.Count + _game.Count + _nextFrame.Count;
            }
        }
    }

    /// <summary>Runs what was queued before this call; work queued while pumping waits for the next pump.</summary>
    internal void Pump()
    {
        _unscaled.Release(_now());
        _game.Release(_gameNow());
        lock (_nextFrame)
        {
            if (_nextFrame.Count > 0)
            {
                long frame = _frame();
                int keep = 0;
                for (int i = 0; i < _nextFrame.Count; i++)
                {
                    var w = _nextFrame[i];
                    if (w.Frame < frame)
                    {
                        w.Done.TrySetResult();
                    }
                    else if (!w.Done.Task.IsCompleted)
                    {
                        _nextFrame[keep++] = w;
                    }
                }
                _nextFrame.RemoveRange(keep, _nextFrame.Count - keep);
            }
        }

        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.Error($"main-thread callback failed: {e}");
            }
        }
    }

    /// <summary>
    /// Waits ordered by due time in a binary heap (O(log n) per wait); equal times keep their order. A cancelled wait
    /// is completed at once and its entry swept when it comes up or when cancelled entries fill half the heap.
    /// </summary>
    private sealed class DelayQueue
    {
        private readonly PriorityQueue<TaskCompletionSource, (double Due, long Order)> _heap = new();
        private readonly Lock _gate = new();
        private long _order;
        private int _cancelled;

        public int Count
        {
            get
            {
                lock (_gate)
                {
                    return _heap.Count;
                }
            }
        }

        public Task Add(double now, double seconds, CancellationToken cancel)
        {
            if (cancel.IsCancellationRequested)
            {
                return Task.FromCanceled(cancel);
            }
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // NaN would order nowhere and hold up every later wait: it counts as no wait, like a negative one.
            double due = now + (seconds > 0 ? seconds : 0);
            lock (_gate)
            {
                _heap.Enqueue(done, (due, ++_order));
            }
            if (cancel.CanBeCanceled)
            {
                cancel.Register(static s =>
                {
                    var (d, q) = ((TaskCompletionSource, DelayQueue))s!;
                    if (d.TrySetCanceled())
                    {
                        Interlocked.Increment(ref q._cancelled);
                    }
                }, (done, this));
            }
            return done.Task;
        }

        public void Release(double now)
        {
            // A wait asked off the main thread (against the rule, but a heap torn by it fails far from the cause)
            // enqueues under the same lock; continuations run asynchronously, so none runs while it is held.
            lock (_gate)
            {
                while (_heap.TryPeek(out var done, out var key) && (key.Due <= now || done.Task.IsCompleted))
                {
                    _heap.Dequeue();
                    if (!done.TrySetResult())
                    {
                        Interlocked.Decrement(ref _cancelled);
                    }
                }
                int cancelled = Volatile.Read(ref _cancelled);
                if (cancelled > 16 && cancelled * 2 > _heap.Count)
                {
                    Sweep();
                }
            }
        }

        private void Sweep()
        {
            var keep = new List<(TaskCompletionSource, (double, long))>(_heap.Count);
            while (_heap.TryDequeue(out var done, out var key))
            {
                if (done.Task.IsCompleted)
                {
                    Interlocked.Decrement(ref _cancelled);
                }
                else
                {
                    keep.Add((done, key));
                }
            }
            _heap.EnqueueRange(keep);
        }
    }

    private sealed class FrameContext(MainThread owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner._queue.Enqueue((d, state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (owner.IsMainThread)
            {
                d(state);
                return;
            }
            owner.InvokeAsync(() => d(state)).GetAwaiter().GetResult();
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
