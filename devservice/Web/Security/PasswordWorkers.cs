using System.Collections.Concurrent;

namespace Quarn.DevService.Web.Security;

/// <summary>
/// Threads of their own for the password hash, which costs tens of milliseconds of one core each
/// time: a flood of sign-ins then waits in a short queue instead of taking the threads that answer
/// every other call. A full queue refuses at once rather than growing.
/// </summary>
internal sealed class PasswordWorkers : IDisposable
{
    private readonly BlockingCollection<Action> _queue;
    private readonly Thread[] _threads;

    public PasswordWorkers(int workers, int queue)
    {
        _queue = new BlockingCollection<Action>(new ConcurrentQueue<Action>(), Math.Max(1, queue));
        _threads = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "Password hashing " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            _threads[i].Start();
        }
    }

    /// <summary>The job's result once a worker has run it; null at once when the queue is full.</summary>
    public Task<T>? TryRun<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Run()
        {
            try
            {
                done.SetResult(job());
            }
#pragma warning disable CA1031 // The failure belongs to the caller, who gets it from the task.
            catch (Exception e)
#pragma warning restore CA1031
            {
                done.SetException(e);
            }
        }

        try
        {
            return _queue.TryAdd(Run) ? done.Task : null;
        }
        catch (InvalidOperationException)
        {
            // Stopping: no more work is taken.
            return null;
        }
    }

    public Task<bool>? TryVerify(string password, PasswordHash stored) => TryRun(() => PasswordHasher.Verify(password, stored));

    public Task<PasswordHash>? TryHash(string password, int iterations) => TryRun(() => PasswordHasher.Hash(password, iterations));

    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (Thread thread in _threads)
        {
            thread.Join(TimeSpan.FromSeconds(5));
        }

        _queue.Dispose();
    }

    private void Work()
    {
        try
        {
            foreach (Action job in _queue.GetConsumingEnumerable())
            {
                job();
            }
        }
        catch (ObjectDisposedException)
        {
            // Disposed while a worker was still leaving.
        }
    }
}
