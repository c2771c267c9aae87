using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Ui.Hud;

/// <summary>An entity of the client's world as the HUD sees it.</summary>
public interface IHudEntity
{
    uint Id { get; }

    /// <summary>Position in world units (tiles).</summary>
    Vector2 Position { get; }

    bool IsDead { get; }

    /// <summary>Whether the entity's view is on screen.</summary>
    bool OnScreen { get; }

    /// <summary>The entity's definition; compared by reference to notice a change of look.</summary>
    object? Definition { get; }

    /// <summary>Whether the definition carries the boss flag.</summary>
    bool IsBoss { get; }

    /// <summary>The definition's large portrait, or none.</summary>
    Sprite? LargePortrait { get; }
}

/// <summary>What the HUD needs of the client's world; the world side implements it.</summary>
public interface IHudWorld
{
    /// <summary>The entity with this id, or none.</summary>
    IHudEntity? GetEntity(uint id);

    /// <summary>The entity the player controls, or none.</summary>
    IHudEntity? Controlled { get; }
}
