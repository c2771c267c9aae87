using Ixen.Game.Shared;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Model.Interfaces;

/// <summary>Read access to an entity of the world: the client's characters, enemies and other world objects.</summary>
public interface IEntity
{
    uint Id { get; }

    /// <summary>The current position, in tiles.</summary>
    Vec2 Coordinates { get; }

    /// <summary>Damage taken.</summary>
    int Damage { get; }

    ObjectDefinition Definition { get; }

    /// <summary>Healing received.</summary>
    int Healed { get; }

    int Health { get; }

    /// <summary>The current height above the ground.</summary>
    float Height { get; }

    float Size { get; }

    /// <summary>The active status effects as a set (effect v is bit v - 1).</summary>
    StatusEffects StatusEffects { get; }

    /// <summary>The position at a simulation time.</summary>
    Vec2 GetCoordinates(uint time);

    /// <summary>The height at a simulation time.</summary>
    float GetHeight(uint time);

    /// <summary>The stat's effective value.</summary>
    int GetStatFunctional(StatType statType);
}
