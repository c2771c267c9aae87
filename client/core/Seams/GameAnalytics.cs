namespace Quarn.Client.Core.Seams;

/// <summary>The analytics events and consent switches that the session uses.</summary>
public interface IGameAnalytics
{
    /// <summary>Records one event; values are text or 32-bit integers.</summary>
    void RecordEvent(string name, IReadOnlyDictionary<string, object> parameters);

    void StartDataCollection();

    void StopDataCollection();
}

/// <summary>Analytics that record nothing: the desktop build sends no analytics.</summary>
public sealed class NullGameAnalytics : IGameAnalytics
{
    public static NullGameAnalytics Instance { get; } = new();

    public void RecordEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
    }

    public void StartDataCollection()
    {
    }

    public void StopDataCollection()
    {
    }
}

/// <summary>Where the session finds the analytics service.</summary>
public static class GameAnalytics
{

    public static IGameAnalytics Current => ClientContext.Current.Analytics;
}

/// <summary>
/// Analytics that keep what they are told in memory and send nothing: the events recorded while collection is on,
/// and whether it is on. The consent is still asked and stored; this is where the collected events stay.
/// </summary>
public sealed class RecordingGameAnalytics : IGameAnalytics, Loading.IAnalyticsService
{
    /// <summary>How many events are kept; the oldest go first.</summary>
    public const int Capacity = 256;

    private readonly object _gate = new();
    private readonly Queue<(string Name, IReadOnlyDictionary<string, object> Parameters)> _events = new();

    public bool Collecting { get; private set; }

    /// <summary>The environment the loader started the analytics in; none before.</summary>
    public string? Environment { get; private set; }

    public Task InitializeAsync(string environmentName)
    {
        Environment = environmentName;
        return Task.CompletedTask;
    }

    /// <summary>How often collection was started and stopped, oldest first ("start" or "stop").</summary>
    public IReadOnlyList<string> Switches
    {
        get
        {
            lock (_gate)
            {
                return [.. _switches];
            }
        }
    }

    private readonly List<string> _switches = [];

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events
    {
        get
        {
            lock (_gate)
            {
                return [.. _events];
            }
        }
    }

    public void RecordEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        lock (_gate)
        {
            // Without the player's consent nothing is kept.
            if (!Collecting)
            {
                return;
            }
            if (_events.Count == Capacity)
            {
                _events.Dequeue();
            }
            _events.Enqueue((name, new Dictionary<string, object>(parameters)));
        }
    }

    public void StartDataCollection()
    {
        lock (_gate)
        {
            Collecting = true;
            _switches.Add("start");
        }
    }

    public void StopDataCollection()
    {
        lock (_gate)
        {
            Collecting = false;
            _switches.Add("stop");
        }
    }
}
