using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Seams;

/// <summary>One client-side attack to start, as an entity's attack output describes it.</summary>
public readonly record struct AttackStart(
    EntityMasks TargetMask,
    uint AttackId,
    uint OwnerId,
    ObjectDefinition Sender,
    AttackDescriptor Descriptor,
    Vec2 Coordinates,
    Vec2 TargetCoordinates,
    Vec2 EntityCoordinates,
    int RawDamage,
    float Height,
    AttackFlags Flags);

/// <summary>Client-side attacks and their hit tests, as the world's steps drive them.</summary>
public interface IWorldAttacks
{
    /// <summary>Starts one attack in the world.</summary>
    void CreateAttack(in AttackStart attack);

    /// <summary>The controlled entity's own attacks of this step.</summary>
    void CreateControlledAttacks();

    void UpdateAttacks(bool hitTest);

    /// <summary>The start of a network step: the hittables found in the last step are stale.</summary>
    void ClearHittableCache();
}

/// <summary>
/// The rest of the world's steps: camera, pickups and interaction, weather and leaving. The world calls them in
/// its fixed order; until they exist the null object does nothing.
/// </summary>
public interface IWorldSteps
{
    void SetCameraPosition(Vec2 position, Vec2 lastMoveDelta);

    void UpdatePickupItems();

    void UpdateInteractables();

    /// <summary>The weather's frame work and the discovery texture's.</summary>
    void WeatherFrame();

    /// <summary>How bright the weather lets the global light be; 1 in clear weather.</summary>
    float WeatherLightIntensity { get; }

    /// <summary>The player asked to interact with the closest interactable.</summary>
    void Interact(WorldObject? closest);

    /// <summary>The connection dropped: leave the world.</summary>
    void TryDisconnect();

    /// <summary>Whether the point is inside the world camera's view.</summary>
    bool IsOnScreen(Vec2 position);
}

/// <summary>The map view's own work in the world's frame step.</summary>
public interface IMapFrame
{
    void FrameUpdate();
}

/// <summary>Whether the player pressed interact this frame (key or gamepad) with no text input focused.</summary>
public interface IWorldInput
{
    bool InteractPressed { get; }
}
