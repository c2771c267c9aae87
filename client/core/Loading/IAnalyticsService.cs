namespace Quarn.Client.Core.Loading;

/// <summary>The analytics platform as the loader starts it.</summary>
public interface IAnalyticsService
{
    Task InitializeAsync(string environmentName);

    /// <summary>Starts collecting data; called only with the player's consent.</summary>
    void StartDataCollection();
}

/// <summary>The desktop build's analytics: it notes that it was started and sends and records nothing.</summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public static DesktopAnalytics Instance { get; } = new();

    public string? Environment { get; private set; }

    public bool Collecting { get; private set; }

    public Task InitializeAsync(string environmentName)
    {
        Environment = environmentName;
        return Task.CompletedTask;
    }

    public void StartDataCollection() => Collecting = true;
}
