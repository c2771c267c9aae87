namespace Quarn.Model.Enums;

/// <summary>How a repeated damage-over-time action applies (DamageOverTimeGameAction).</summary>
public enum ApplyType : int
{
    Stack = 0,
    Refresh = 1,
}
