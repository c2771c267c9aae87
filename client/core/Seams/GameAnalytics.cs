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
    private static IGameAnalytics? s_current;

    public static IGameAnalytics Current
    {
        get => s_current ?? NullGameAnalytics.Instance;
        set => s_current = value;
    }
}
