using System.Collections.Concurrent;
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
    private readonly List<(double Due, TaskCompletionSource Done)> _delays = [];
    private readonly ILog _log;
    private readonly Func<double> _now;
    private readonly int _threadId;

    internal MainThread(ILog log, Func<double> now)
    {
        _log = log;
        _now = now;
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
    public Task Delay(double seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // NaN would sort nowhere and stop every later delay behind it: it counts as no wait.
        double due = _now() + (seconds > 0 ? seconds : 0);
        int at = _delays.Count;
        while (at > 0 && _delays[at - 1].Due > due)
        {
            at--;
        }
        _delays.Insert(at, (due, done));
        return done.Task;
    }

    /// <summary>Runs what was queued before this call; work queued while pumping waits for the next pump.</summary>
    internal void Pump()
    {
        double now = _now();
        int due = 0;
        while (due < _delays.Count && _delays[due].Due <= now)
        {
            due++;
        }
        for (int i = 0; i < due; i++)
        {
            _delays[i].Done.TrySetResult();
        }
        if (due > 0)
        {
            _delays.RemoveRange(0, due);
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
