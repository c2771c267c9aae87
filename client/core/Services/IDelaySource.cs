namespace Quarn.Client.Core.Services;

/// <summary>Waits between web-service calls, so they do not come in bursts.</summary>
public interface IDelaySource
{
    Task Delay(int milliseconds);
}

/// <summary>The two pacings: a real wait, and none (the local service and tests).</summary>
public sealed class RandomDelays : IDelaySource
{
    private readonly bool _wait;

    private RandomDelays(bool wait) => _wait = wait;

    public static RandomDelays Waiting { get; } = new(true);

    public static RandomDelays None { get; } = new(false);

    public Task Delay(int milliseconds) => _wait ? Task.Delay(milliseconds) : Task.CompletedTask;
}
