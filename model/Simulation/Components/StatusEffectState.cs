using System.Runtime.CompilerServices;
using Quarn.Model.Enums;

namespace Quarn.Model.Simulation.Components;

/// <summary>
/// The controlled entity's status effects: those the simulation applied itself, with an expiry time per effect,
/// and those the server last reported. Members run from 1 (<see cref="StatusEffects.Stunned"/>) to 33; other
/// values are ignored.
/// </summary>
public struct StatusEffectState
{
    public StatusEffects ClientStatusEffects;

    public StatusEffects ServerStatusEffects;

    /// <summary>Expiry time of member v at index v − 1.</summary>
    public StatusEffectTimes Expiries;

    public readonly StatusEffects CombinedStatusEffects => ClientStatusEffects | ServerStatusEffects;

    /// <summary>Applies <paramref name="type"/> for <paramref name="duration"/> ms; a shorter application never shortens a running one.</summary>
    public void Add(StatusEffects type, uint duration, uint time)
    {
        if (duration == 0 || !IsMember(type))
        {
            return;
        }

        uint expiry = unchecked(time + duration);
        ref uint stored = ref Expiries[(int)type - 1];
        if (stored < expiry)
        {
            stored = expiry;
            ClientStatusEffects |= type.GetMask();
        }
    }

    public void Remove(StatusEffects type)
    {
        if (!IsMember(type))
        {
            return;
        }

        Expiries[(int)type - 1] = 0;
        ClientStatusEffects &= ~type.GetMask();
    }

    /// <summary>Keeps exactly the effects whose expiry lies after <paramref name="time"/>.</summary>
    public void Update(uint time) => ClientStatusEffects = GenerateClientStatusEffects(time);

    public readonly StatusEffects GenerateClientStatusEffects(uint time)
    {
        ulong set = 0;
        ReadOnlySpan<uint> expiries = Expiries;
        for (int i = 0; i < expiries.Length; i++)
        {
            if (expiries[i] > time)
            {
                set |= 1UL << i;
            }
        }

        return (StatusEffects)set;
    }

    private static bool IsMember(StatusEffects type) => type is >= StatusEffects.Stunned and <= StatusEffects.Stealth;
}

/// <summary>One time per status-effect member, 33 in all.</summary>
[InlineArray((int)StatusEffects.Count)]
public struct StatusEffectTimes
{
    private uint _element;
}
