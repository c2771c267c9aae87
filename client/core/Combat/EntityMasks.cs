namespace Quarn.Client.Core.Combat;

/// <summary>What a world object counts as for attacks, and what an attack may hit: a hit needs a shared bit.</summary>
[Flags]
public enum EntityMasks
{
    None = 0,
    Ally = 1,
    Enemy = 2,
    Controlled = 4,
    Npc = 8,
    Character = 16,
    Boss = 32,
}
