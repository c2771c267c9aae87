using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Definitions;

/// <summary>A living object: a character class, an enemy or a non-player character.</summary>
public abstract class EntityDefinition : ObjectDefinition
{
    /// <summary>Entities cast a shadow of the presentation's size unless their entry says otherwise; shared.</summary>
    private static readonly Shadow s_defaultEntityShadow = new(new Vec2(0f, 0f), Vec3.Zero);

    public SlotType WeaponType { get; private set; } = SlotType.Sword;

    public string SfxDeath { get; private set; } = string.Empty;

    public override void Parse(IDataNode node)
    {
        Shadow = s_defaultEntityShadow;
        base.Parse(node);
        WeaponType = node.ValueEnum<SlotType>("WeaponType") ?? WeaponType;
        SfxDeath = node.Value("SfxDeath") ?? SfxDeath;
    }
}
