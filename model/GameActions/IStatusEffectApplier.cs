using Quarn.Model.Enums;

namespace Quarn.Model.GameActions;

/// <summary>An action that applies one status effect; attack descriptors collect these from their on-hit lists.</summary>
public interface IStatusEffectApplier
{
    StatusEffects AppliedStatusEffect { get; }
}
