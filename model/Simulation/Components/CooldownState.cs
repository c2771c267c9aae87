using System.Runtime.CompilerServices;

namespace Quarn.Model.Simulation.Components;

/// <summary>
/// Charge of the ability in each of the five equipment slots: <see cref="Maxes"/> is the full charge (one
/// charge's cooldown times the charges, 0 for no usable ability), <see cref="Values"/> the charge now.
/// </summary>
public struct CooldownState
{
    public const int Length = 5;

    public CooldownSlots Values;

    public CooldownSlots Maxes;

    public int this[int index]
    {
        readonly get => Values[index];
        set => Values[index] = value;
    }

    public readonly int GetMax(int index) => Maxes[index];

    public int SetMax(int index, int value) => Maxes[index] = value;
}

/// <summary>Five cooldown values back to back.</summary>
[InlineArray(CooldownState.Length)]
public struct CooldownSlots
{
    private int _element;
}
