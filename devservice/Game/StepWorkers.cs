namespace Quarn.DevService.Game;

/// <summary>One item of work a step hands out by index; the same instance serves every step.</summary>
internal interface IIndexedWork
{
    void Run(int index);
}

/// <summary>
/// Threads made once that share a step's indexed work with the step's own thread: each takes the next index until
/// none is left, and <see cref="Run"/> returns when all are done. Nothing is allocated per run; a fault of the work
/// is thrown again on the calling thread.
/// </summary>
internal sealed class StepWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(1);
    private readonly IIndexedWork _work;
    private int _next;
    private int _count;
    private volatile bool _stopped;
    private Exception? _fault;

    public StepWorkers(int helpers, IIndexedWork work)
    {
        _work = work;
        _threads = new Thread[Math.Max(0, helpers)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Loop) { IsBackground = true, Name = "Game server batch writer " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            _threads[i].Start();
        }
    }

    /// <summary>Runs the work for every index below <paramref name="count"/>, side by side.</summary>
    public void Run(int count)
    {
        _count = count;
        Volatile.Write(ref _next, -1);
        if (_threads.Length == 0 || count < 2)
        {
            Share();
            return;
        }

        _done.Reset(_threads.Length);
        _start.Release(_threads.Length);
        try
        {
            Share();
        }
        catch (Exception e)
        {
            // The helpers still write this step's batches: the next step may begin only once they are done.
            Interlocked.CompareExchange(ref _fault, e, null);
        }
        // Spun and yielded rather than blocked: a thread's first block makes its wait event, an allocation a steady
        // step must not have, and the helpers' share is short.
        var spin = default(SpinWait);
        while (!_done.IsSet)
        {
            spin.SpinOnce();
        }
        if (Interlocked.Exchange(ref _fault, null) is { } fault)
        {
            throw new InvalidOperationException("A batch could not be written", fault);
        }
    }

    public void Dispose()
    {
        _stopped = true;
        // A machine of few cores runs the step's work alone: there is no helper to wake.
        if (_threads.Length > 0)
        {
            _start.Release(_threads.Length);
        }
        foreach (Thread thread in _threads)
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }

        _start.Dispose();
        _done.Dispose();
    }

    private void Share()
    {
        for (int i = Interlocked.Increment(ref _next); i < _count; i = Interlocked.Increment(ref _next))
        {
            _work.Run(i);
        }
    }

    private void Loop()
    {
        while (true)
        {
            _start.Wait();
            if (_stopped)
            {
                return;
            }

            try
            {
                Share();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, e, null);
            }
            finally
            {
                _done.Signal();
            }
        }
    }
}
