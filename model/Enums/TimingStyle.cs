namespace Quarn.Model.Enums;

/// <summary>Animation timing of an environment object.</summary>
public enum TimingStyle : int
{
    None = 0,
    Random = 1,
}
