/*
 * Numbers the wardrobe operations in one byte; an unset value reads as Equip.
 */
namespace Quarn.Model.Enums;

/// <summary>Carried by WardrobeActionData.</summary>
public enum WardrobeAction : byte
{
    Equip = 0,
    Remove = 1,
    Unlock = 2,
}
