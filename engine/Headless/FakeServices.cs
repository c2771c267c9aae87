using Quarn.Engine.Platform;

namespace Quarn.Engine.Headless;

/// <summary>A battery whose readings are set by hand.</summary>
public sealed class FakeBattery : IBattery
{
    public float Level { get; set; } = -1f;

    public BatteryStatus Status { get; set; }
}

/// <summary>A pinger that answers from a table; hosts not in it time out. Records what was asked.</summary>
public sealed class FakePinger : IPinger
{
    public Dictionary<string, int> RoundTrips { get; } = new(StringComparer.OrdinalIgnoreCase);

    public List<(string Host, TimeSpan Timeout)> Asked { get; } = [];

    public Task<int?> PingAsync(string host, TimeSpan timeout, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        Asked.Add((host, timeout));
        return Task.FromResult(RoundTrips.TryGetValue(host, out int ms) && ms <= timeout.TotalMilliseconds ? (int?)ms : null);
    }
}

/// <summary>File dialogs that answer with set paths (null: the player cancelled). Records each question.</summary>
public sealed class FakeFileDialogs : IFileDialogs
{
    public string? SaveAnswer { get; set; }

    public string? OpenAnswer { get; set; }

    public List<(bool Save, string Title, string SuggestedName)> Asked { get; } = [];

    public Task<string?> SaveFileAsync(string title, string suggestedName, CancellationToken cancel = default)
    {
        Asked.Add((true, title, suggestedName));
        return Task.FromResult(SaveAnswer);
    }

    public Task<string?> OpenFileAsync(string title, string suggestedName, CancellationToken cancel = default)
    {
        Asked.Add((false, title, suggestedName));
        return Task.FromResult(OpenAnswer);
    }
}
