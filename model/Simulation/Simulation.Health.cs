using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Modifiers;
using Quarn.Model.Structs;

namespace Quarn.Model.Simulation;

// The controlled character's health on the client: damage and healing change it at once and add to the step's
// counters the client shows; death; and the item and blessing triggers that react to what happens to it.
public sealed partial class Simulation
{
    /// <summary>
    /// How deeply triggers may fire one another. A trigger that applies the effect it reacts to, or two that feed
    /// each other, would otherwise recurse without end.
    /// </summary>
    internal const int MaxTriggerDepth = 8;

    private int _triggerDepth;

    // Bit v is set while the triggers of event v are running: an event never fires again inside its own dispatch.
    private ulong _firingEvents;

    private bool _triggerCycleReported;

    /// <summary>Whether the controlled character's record is dead; false without one.</summary>
    public bool IsDead()
    {
        if (ControlledId == 0)
        {
            return false;
        }

        ref Components.EntityState entity = ref TryGetEntityById(ControlledId, out bool found);
        return found && entity.Dead;
    }

    /// <summary>
    /// A hit on the controlled character, after its defense and status effects. While <c>CanDie</c> is false no
    /// hit takes it below 1 health.
    /// </summary>
    internal void Hurt(ushort rawDamage, bool trueDamage, Damager sender)
    {
        if (ControlledId == 0)
        {
            return;
        }

        StatusEffects effects = _controlled.StatusEffects.CombinedStatusEffects;
        int defense = GetStatFunctional(ControlledId, StatType.Defense);
        ushort damage = Stat.DamageTaken(defense, rawDamage, trueDamage, effects);

        int health = _controlled.Health;
        int newHealth = health - damage > 0 || _controlled.CanDie ? health - damage : 1;
        // Kept at 1 must not mean raised to 1: a character already at 0 or below stays where it is.
        newHealth = Math.Min(newHealth, health);
        int lost = health - newHealth;
        _controlled.Health = newHealth;

        if (trueDamage || effects.Has(StatusEffects.Vulnerable))
        {
            _controlled.TrueDamage += lost;
        }
        else
        {
            _controlled.Damage += lost;
        }

        if (lost >= 1)
        {
            _controlled.LastDamageTime = Time;
            if (sender != default)
            {
                _controlled.LastDamager = sender;
            }
        }
    }

    /// <summary>Healing up to the functional maximum health; only the health actually gained is counted.</summary>
    internal void Heal(ushort amount)
    {
        if (ControlledId == 0)
        {
            return;
        }

        int before = _controlled.Health;
        int maxHealth = GetStatFunctional(ControlledId, StatType.MaxHealth);
        // A character above a lowered maximum is not healed down to it; the step's regeneration does that.
        _controlled.Health = Math.Max(before, Math.Min(maxHealth, before + amount));
        _controlled.Heal += _controlled.Health - before;
    }

    /// <summary>Damage the server dealt the controlled character: true damage, from no one in particular.</summary>
    internal void ServerDamage(in ServerDamageData data)
    {
        if (ControlledId != 0 && StatusEffect.CanTakeDamage(_controlled.StatusEffects.CombinedStatusEffects))
        {
            Hurt(data.Damage, true, default);
        }
    }

    internal void ServerHeal(in ServerHealData data)
    {
        if (ControlledId != 0)
        {
            Heal(data.Amount);
        }
    }

    /// <summary>
    /// The server reports the character's death: a plain locked move stops (dashes of higher priority play out)
    /// and the waiting and running timed actions are dropped.
    /// </summary>
    internal void Die()
    {
        _private.Dead = true;
        if (_controlled.Move.LockedMove.Priority == 0)
        {
            _controlled.Move.LockedMove = default;
        }

        ClearCombat();
    }

    /// <summary>
    /// The share of an effect that gets through the character's immunity to <paramref name="type"/>: 1 with none,
    /// 0 from 100 up. <see cref="StatusEffects.None"/> is no entry and fails.
    /// </summary>
    internal float GetImmunityScalar(StatusEffects type) => Math.Max(0f, (100 - _immunity[(int)type - 1]) / 100f);

    /// <summary>Runs the actions of the controlled character's triggers for <paramref name="triggerEvent"/>, in list order.</summary>
    internal void Trigger(TriggerEvent triggerEvent, Vec2? target = null)
    {
        IReadOnlyList<(TriggerModifier Modifier, ItemDefinition Item, float Count)>? list = Triggers.ForEvent(triggerEvent);
        if (list is null
            || list.Count == 0
            || ControlledId == 0)
        {
            return;
        }

        ulong bit = (uint)triggerEvent < 64 ? 1UL << (int)triggerEvent : 0;
        if ((_firingEvents & bit) != 0 || _triggerDepth >= MaxTriggerDepth)
        {
            ReportTriggerCycle(triggerEvent);
            return;
        }

        Vec2 coordinates = _controlled.Move.Coordinates;
        Vec2 targetCoordinates = target ?? coordinates;
        bool dead = ControlledEntity.Dead;
        _firingEvents |= bit;
        _triggerDepth++;
        try
        {
            // By index: a list the actions cannot change, walked without an enumerator.
            for (int i = 0; i < list.Count; i++)
            {
                (TriggerModifier modifier, ItemDefinition item, float count) = list[i];
                Execute(modifier.Actions, coordinates, targetCoordinates, item, dead, count, AttackFlags.None, 1f);
            }
        }
        finally
        {
            _triggerDepth--;
            _firingEvents &= ~bit;
        }
    }

    /// <summary>The triggers of a status effect the character received.</summary>
    internal void TriggerStatusEffect(StatusEffects effect) => Trigger((TriggerEvent)(int)effect);

    /// <summary>One event for a set of effects received together: the first of slowed, stunned, burning and bleeding it has.</summary>
    internal void TriggerStatusEffectMask(StatusEffects set)
    {
        if (set.Has(StatusEffects.Slowed))
        {
            TriggerStatusEffect(StatusEffects.Slowed);
        }
        else if (set.Has(StatusEffects.Stunned))
        {
            TriggerStatusEffect(StatusEffects.Stunned);
        }
        else if (set.Has(StatusEffects.Burning))
        {
            TriggerStatusEffect(StatusEffects.Burning);
        }
        else if (set.Has(StatusEffects.Bleeding))
        {
            TriggerStatusEffect(StatusEffects.Bleeding);
        }
    }

    // Said once per simulation: content with a trigger cycle would otherwise log at every step it fires.
    private void ReportTriggerCycle(TriggerEvent triggerEvent)
    {
        if (!_triggerCycleReported)
        {
            _triggerCycleReported = true;
            Bridge.Log("Trigger " + triggerEvent + " dropped: triggers fire each other in a cycle or nest too deeply");
        }
    }
}
