/*
 * Numbers the stats from 0 without gaps, so each can serve as an index.
 */
namespace Quarn.Model.Enums;

/// <summary>Index into Stats.</summary>
public enum StatType : int
{
    Defense = 0,
    Dexterity = 1,
    MaxHealth = 2,
    Speed = 3,
    Strength = 4,
    Vigor = 5,
}
