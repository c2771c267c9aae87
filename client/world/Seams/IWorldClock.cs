using Quarn.Client.Core;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Seams;

/// <summary>Engine time as the world reads it: seconds as a double, so hours of play keep their resolution.</summary>
public interface IWorldClock
{
    double Time { get; }

    /// <summary>Seconds of the current frame.</summary>
    float FrameDelta { get; }

    /// <summary>The engine's fixed step in seconds.</summary>
    double FixedDelta { get; }
}

/// <summary>An engine's clock: the given one, else the running client's; zero while there is none.</summary>
public sealed class EngineWorldClock(Runtime? runtime = null) : IWorldClock
{
    public static EngineWorldClock Instance { get; } = new();

    private Runtime? Runtime => runtime ?? ClientServices.Runtime;

    public double Time => Runtime?.Time.Time ?? 0;

    public float FrameDelta => Runtime?.Time.Delta ?? 0;

    public double FixedDelta => Runtime?.Time.FixedDelta ?? 0.05;
}

/// <summary>A clock whose values are set from outside: by a scene script or a test.</summary>
public sealed class SettableWorldClock : IWorldClock
{
    public double Time { get; set; }

    public float FrameDelta { get; set; }

    public double FixedDelta { get; set; } = 0.05;
}
