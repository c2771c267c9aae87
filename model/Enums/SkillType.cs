namespace Quarn.Model.Enums;

/// <summary>Skill of a character.</summary>
public enum SkillType : int
{
    Fishing = 0,
    Crafting = 1,
    Harvesting = 2,
    Revival = 3,
    Slayer = 4,
}
