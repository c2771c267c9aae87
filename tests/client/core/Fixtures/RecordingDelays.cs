using Quarn.Client.Core.Services;

namespace Quarn.Client.Core.Fixtures;

/// <summary>A pacing that does not wait and keeps each asked length.</summary>
public sealed class RecordingDelays : IDelaySource
{
    public List<int> Waits { get; } = [];

    public Task Delay(int milliseconds)
    {
        Waits.Add(milliseconds);
        return Task.CompletedTask;
    }
}
