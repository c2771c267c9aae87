using Quarn.Model.Classes;
using Quarn.Model.Definitions;

namespace Quarn.Model;

public static class DefinitionAttackExtensions
{
    /// <summary>The attack at <paramref name="index"/>, or none when the definition has fewer attacks.</summary>
    public static AttackDescriptor? GetAttackDescriptor(this ObjectDefinition definition, byte index)
    {
        AttackDescriptor[] attacks = definition.Attacks;
        return index < attacks.Length ? attacks[index] : null;
    }
}
