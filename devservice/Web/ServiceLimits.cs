namespace Quarn.DevService.Web;

/// <summary>
/// A token bucket: <paramref name="Burst"/> calls at once, then <paramref name="PerSecond"/> a second.
/// A burst of 0 turns the limit off.
/// </summary>
public sealed record RateLimit(int Burst, double PerSecond)
{
    public bool Off => Burst <= 0;
}

/// <summary>
/// What one address may ask of the service without an account, and how much password work runs at
/// once. The defaults leave a player (one guest, a few sign-ins) and the test suites far below them.
/// </summary>
public sealed class ServiceLimits
{
    /// <summary>New guest accounts.</summary>
    public RateLimit SignUps { get; set; } = new(20, 0.5);

    /// <summary>Sign-ins with a password or a platform, and password resets.</summary>
    public RateLimit SignIns { get; set; } = new(20, 1);

    /// <summary>Every other call made without a token: hello, the data set, boards, the nonce.</summary>
    public RateLimit OpenCalls { get; set; } = new(300, 100);

    /// <summary>Threads that hash and check passwords; the threads that answer the other calls never do.</summary>
    public int HashWorkers { get; set; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Password jobs that may wait for a worker; more are answered 503 at once.</summary>
    public int HashQueue { get; set; } = 32;

    /// <summary>How often the log gets one line of new guests and refused calls instead of one line each.</summary>
    public TimeSpan SummaryInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Addresses tracked at once; past it, buckets that are full again are forgotten.</summary>
    public int MaxTrackedAddresses { get; set; } = 4096;
}
