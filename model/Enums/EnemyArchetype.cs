/*
 * Numbers the enemy roles from 0 to 8; an unset value reads as None.
 */
namespace Quarn.Model.Enums;

/// <summary>Role of an enemy definition.</summary>
public enum EnemyArchetype : int
{
    None = 0,
    Minion = 1,
    Mob = 2,
    CampLeader = 3,
    Encounter = 4,
    EncounterMinion = 5,
    Avatar = 6,
    AvatarPiece = 7,
    AvatarPillar = 8,
}
