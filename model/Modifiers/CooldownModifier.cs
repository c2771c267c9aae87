using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Modifiers;

/// <summary>Changes the ability cooldown of one slot archetype by a percent: negative shortens, -50 halves.</summary>
public sealed class CooldownModifier : Modifier
{
    public SlotArchetype Archetype { get; set; } = SlotArchetype.None;

    public sbyte Percent { get; set; }

    public override void Parse(IDataNode node)
    {
        base.Parse(node);
        Archetype = node.ValueEnum<SlotArchetype>("Archetype") ?? Archetype;
        Percent = node.ValueSByte("Percent") ?? Percent;
    }
}
