using Quarn.Engine;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.Core.Combat;

/// <summary>
/// The world view's record of one attack in flight: the simulation's live attack, whom it may hit, its flags, the
/// object drawing it and the world objects it already struck. It answers how the attack is shown: whether it hurts
/// the local player, whether its area indicator shows, in which colour, and how much armour it takes on hit.
/// </summary>
public struct Attack : IDisposable
{
    public Attack(EntityMasks targetMask, LiveAttack liveAttack, IAttackRepresentation? representation, AttackFlags flags)
    {
        Live = false;
        TargetMask = targetMask;
        Flags = flags;
        LiveAttack = liveAttack;
        Representation = representation;
        HitsEnvironment = EnvironmentHitSets.Get();
    }

    /// <summary>The palette that <see cref="GetColor"/> reads; the client sets the loaded colour library here.</summary>
    public static IIndicatorColors Colors => ClientContext.Current.Presentation.IndicatorColors;

    public bool Live { get; set; }

    public EntityMasks TargetMask { get; set; }

    public AttackFlags Flags { get; set; }

    public LiveAttack LiveAttack { get; set; }

    public IAttackRepresentation? Representation { get; set; }

    /// <summary>World objects already hit; returned to the shared sets by <see cref="Dispose"/>.</summary>
    public HashSet<object>? HitsEnvironment { get; private set; }

    public readonly bool HurtsPlayer => (TargetMask & EntityMasks.Controlled) != 0;

    public readonly bool IsBenefitial
    {
        get
        {
            var descriptor = LiveAttack.AttackDescriptor;
            return descriptor != null && (descriptor.OnHitStatusEffectsMask.HasBenefitial() || descriptor.HasHealing);
        }
    }

    /// <summary>Attacks on the player always show; others only when the player fired them or they help.</summary>
    public readonly bool ShowIndicator(bool isPlayer) => HurtsPlayer || isPlayer || IsBenefitial;

    public readonly Rgba GetColor(bool isPlayer)
    {
        var colors = Colors;
        Rgba color;
        if (!HurtsPlayer)
        {
            color = isPlayer ? colors.SelfColor : colors.IndifferentColor;
        }
        else
        {
            var descriptor = LiveAttack.AttackDescriptor;
            var effects = descriptor?.OnHitStatusEffectsMask ?? StatusEffects.None;
            color = effects.HasNegative() ? colors.HostileEffectColor
                : descriptor?.HasHealing == true ? colors.BenefitialColor
                : effects.HasBenefitial() ? colors.AlteringColor
                : LiveAttack.AttackDescriptor != null && LiveAttack.TrueDamage ? colors.TrueDamageColor
                : colors.HostileColor;
        }
        return color with { A = (byte)MathF.Round(Math.Clamp(colors.IndicatorAlpha, 0f, 1f) * 255f) };
    }

    /// <summary>The armour points the on-hit forces, knockbacks and crowd control take away.</summary>
    public readonly int ArmorDamage
    {
        get
        {
            var actions = LiveAttack.AttackDescriptor?.OnHit;
            if (actions == null)
            {
                return 0;
            }
            int sum = 0;
            for (int i = 0; i < actions.Length; i++)
            {
                sum += actions[i] switch
                {
                    ForceGameAction force => Armor.GetReductionForce(force.Magnitude),
                    KnockbackGameAction knockback => Armor.GetReductionKnockback(knockback.Magnitude),
                    StatusEffectGameAction effect => Armor.GetReductionStatusEffect(effect.Type, effect.Duration),
                    _ => 0,
                };
            }
            return sum;
        }
    }

    /// <summary>Disposes the live attack, gives the hit set back and tells the representation to end.</summary>
    public void Dispose()
    {
        if (HitsEnvironment == null)
        {
            // Disposed already (or never made): a second call must not hand the set back twice.
            return;
        }
        // The live attack is a value: dispose the stored one, not a copy.
        var live = LiveAttack;
        live.Dispose();
        LiveAttack = live;
        EnvironmentHitSets.Return(HitsEnvironment);
        HitsEnvironment = null;
        Representation?.Expire();
    }
}
