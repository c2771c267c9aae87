namespace Quarn.Model.Modifiers;

/// <summary>Runs its actions at every step while health is at least the stacked percentage.</summary>
public sealed class HighHealthModifier : HealthThresholdModifier
{
}
