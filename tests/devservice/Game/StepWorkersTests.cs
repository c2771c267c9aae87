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
}
