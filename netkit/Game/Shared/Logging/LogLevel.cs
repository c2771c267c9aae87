namespace Ixen.Game.Shared;

/// <summary>Severity of a kit message; higher values are more severe. As a threshold, <see cref="None"/> lets nothing through.</summary>
public enum LogLevel
{
    Trace = 0,
    Debug = 1,
    Information = 2,
    Warning = 3,
    Error = 4,
    Critical = 5,
    None = 6,
}
