namespace Quarn.DevService.Tests.Game;

/// <summary>The step's batch writers, with helper threads and without (a machine of few cores has none).</summary>
public sealed class StepWorkersTests
{
    private sealed class Marks(int count) : Quarn.DevService.Game.IIndexedWork
    {
        public int[] Runs { get; } = new int[count];

        public void Run(int index) => Interlocked.Increment(ref Runs[index]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_index_runs_once_and_the_workers_stop_cleanly(int helpers)
    {
        var work = new Marks(50);
        var workers = new Quarn.DevService.Game.StepWorkers(helpers, work);
        workers.Run(50);
        workers.Run(1);
        workers.Dispose();
        Assert.Equal(2, work.Runs[0]);
        Assert.All(work.Runs.Skip(1), n => Assert.Equal(1, n));
    }

    private sealed class Gate(int count) : Quarn.DevService.Game.IIndexedWork
    {
        public ManualResetEventSlim Open { get; } = new();

        public int[] Runs { get; } = new int[count];

        public void Run(int index)
        {
            Open.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Increment(ref Runs[index]);
        }
    }

    [Fact]
    public void Start_hands_the_work_over_without_waiting_and_finish_waits_for_all_of_it()
    {
        var work = new Gate(4);
        using var workers = new Quarn.DevService.Game.StepWorkers(2, work);

        // Every index is held at the gate: Start returns all the same, with nothing done yet.
        workers.Start(4);
        Assert.All(work.Runs, n => Assert.Equal(0, n));

        work.Open.Set();
        workers.Finish();
        Assert.All(work.Runs, n => Assert.Equal(1, n));
        work.Open.Dispose();
    }
}
