using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Engine.Rendering;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>One marker of a frame: its entity (none for a place), sprite, world position, whether it is drawn above the rest, and its kind.</summary>
public readonly record struct MinimapMarker(IHudEntity? Entity, Sprite? Sprite, Vector2 Position, bool OnTop, int Kind);

/// <summary>The marker kinds; each has its own template and pool.</summary>
public static class MarkerKinds
{
    public const int Entity = 0;
    public const int TravelLocation = 1;
    public const int Count = 2;
}

/// <summary>What an entity is, as far as the map's markers care.</summary>
public enum MarkerEntityKind
{
    Other,
    Character,
    Enemy,
}

/// <summary>An entity as the map minimap reads it; the world side implements it.</summary>
public interface IMarkerEntity : IHudEntity
{
    MarkerEntityKind Kind { get; }

    /// <summary>Whether its status effects hold inactive.</summary>
    bool IsInactive { get; }

    /// <summary>A character's portrait with its pivot at the middle of its bottom edge, or none.</summary>
    Sprite? PortraitSprite { get; }

    /// <summary>The sprite its animation shows at the moment, or none.</summary>
    Sprite? CurrentSprite { get; }
}

/// <summary>What the map and travel minimaps need of the world.</summary>
public interface IMarkerWorld
{
    IHudEntity? Controlled { get; }

    /// <summary>Fills the list with every entity of the world; the list is reused, so keep none of it.</summary>
    void GetEntities(List<IMarkerEntity> into);

    /// <summary>Fills the list with the discovered travel locations: the location's object type and its tile.</summary>
    void GetDiscoveredTravelLocations(List<(ushort Type, Int2 Tile)> into);

    /// <summary>The display sprite of a definition, or none.</summary>
    Sprite? GetDisplaySprite(ushort type);

    void Push(in TravelData travel);

    /// <summary>Whether the simulation still lets the controlled character use this object.</summary>
    bool CanInteract(uint entityId);
}

/// <summary>The character tooltip the map minimap shows under the pointer.</summary>
public interface ICharacterTooltips
{
    void Show(IMarkerEntity character, Vector2 screenPosition);

    void Clear();
}
