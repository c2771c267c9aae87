namespace Quarn.Model.Enums;

/// <summary>Direction in which the shots of a multi-shot attack are delayed (AttackDescriptor).</summary>
public enum GapDirection : int
{
    Out = 0,
    In = 1,
    Clockwise = 2,
    CounterClockwise = 3,
}
