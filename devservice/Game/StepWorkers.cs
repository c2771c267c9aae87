namespace Quarn.DevService.Game;

/// <summary>One item of work a step hands out by index; the same instance serves every step.</summary>
internal interface IIndexedWork
{
    void Run(int index);
}

/// <summary>
/// Threads made once that take a step's indexed work: each takes the next index until none is left.
/// <see cref="Start"/> hands the work over and returns at once; <see cref="Finish"/> takes what is left on the calling
/// thread and returns when all is done. Without helpers the work runs on the calling thread in <see cref="Start"/>.
/// Nothing is allocated per run; a fault of the work is thrown again on the thread that finishes.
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
    private bool _running;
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

    /// <summary>Runs the work for every index below <paramref name="count"/>, side by side, and waits for it.</summary>
    public void Run(int count)
    {
        Start(count);
        Finish();
    }

    /// <summary>Hands the work for every index below <paramref name="count"/> to the helpers and returns.</summary>
    public void Start(int count)
    {
        _count = count;
        Volatile.Write(ref _next, -1);
        if (_threads.Length == 0 || count == 0)
        {
            try
            {
                Share();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, e, null);
            }

            return;
        }

        _running = true;
        _done.Reset(_threads.Length);
        _start.Release(_threads.Length);
    }

    /// <summary>Takes on what the helpers have not begun, then waits until every index has run.</summary>
    public void Finish()
    {
        if (_running)
        {
            _running = false;
            try
            {
                Share();
            }
            catch (Exception e)
            {
                // The helpers may still be writing: the world may change only once they are done.
                Interlocked.CompareExchange(ref _fault, e, null);
            }

            // Spun and yielded rather than blocked: a thread's first block makes its wait event, an allocation a
            // steady step must not have, and what is left by now is short.
            var spin = default(SpinWait);
            while (!_done.IsSet)
            {
                spin.SpinOnce();
            }
        }

        if (Interlocked.Exchange(ref _fault, null) is { } fault)
        {
            throw new InvalidOperationException("A batch could not be written", fault);
        }
    }

    public void Dispose()
    {
        if (_running)
        {
            var spin = default(SpinWait);
            while (!_done.IsSet)
            {
                spin.SpinOnce();
            }

            _running = false;
        }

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
