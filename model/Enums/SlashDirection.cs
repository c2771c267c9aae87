namespace Quarn.Model.Enums;

/// <summary>Swing direction of a slash attack.</summary>
public enum SlashDirection : int
{
    Up = 0,
    Down = 1,
}
