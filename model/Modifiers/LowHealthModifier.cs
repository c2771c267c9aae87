namespace Quarn.Model.Modifiers;

/// <summary>Runs its actions at every step while health is at most the stacked percentage.</summary>
public sealed class LowHealthModifier : HealthThresholdModifier
{
}
