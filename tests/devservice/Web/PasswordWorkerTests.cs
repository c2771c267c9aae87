/*
 * Checks PasswordWorkers directly, without a service: TryRun gives a task for an accepted job and
 * null when the queue is full, and TryHash and TryVerify give the same results as PasswordHasher.
 */
using Quarn.DevService.Web.Security;

namespace Quarn.DevService.Tests.Web;

/// <summary>Password work runs on threads of its own behind a short queue, which refuses when full instead of growing.</summary>
public sealed class PasswordWorkerTests
{
    [Fact]
    public async Task Jobs_run_off_the_pool_and_a_full_queue_refuses_at_once()
    {
        using var workers = new PasswordWorkers(workers: 1, queue: 1);
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();

        Task<bool> blocking = workers.TryRun(() =>
        {
            started.Set();
            release.Wait(TimeSpan.FromSeconds(20));
            return Thread.CurrentThread.IsThreadPoolThread;
        })!;
        // Waits until the only worker has taken the first job off the queue; otherwise that job
        // could still fill the one place and "second" would be refused.
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        Task<string>? waiting = workers.TryRun(() => "second");
        Task<string>? refused = workers.TryRun(() => "third");
        // Released before the assertions, so a failing one does not leave the job waiting out its
        // 20 seconds.
        release.Set();

        Assert.NotNull(waiting);
        Assert.Null(refused);
        Assert.False(await blocking);
        Assert.Equal("second", await waiting);
        Assert.NotNull(workers.TryRun(() => "later"));
    }

    [Fact]
    public async Task Hashing_and_checking_give_the_same_answers_as_the_hasher_and_failures_reach_the_caller()
    {
        using var workers = new PasswordWorkers(workers: 2, queue: 4);

        // Each call is awaited before the next, so the queue of four cannot fill and the task is
        // not null.
        PasswordHash hash = await workers.TryHash("correct horse", PasswordHasher.MinimumIterations)!;

        Assert.True(await workers.TryVerify("correct horse", hash)!);
        Assert.False(await workers.TryVerify("wrong horse", hash)!);
        Assert.True(PasswordHasher.Verify("correct horse", hash));
        // Ten iterations are out of range. ThrowsAsync catches the exception whether the call
        // throws it or the task carries it.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => workers.TryHash("short rounds", 10)!);
    }
}
