using Ixen.Game.Shared;
using Quarn.Client.Core.Loading;
using Quarn.Client.World.Objects;
using Quarn.Model.Data;

namespace Quarn.Client.World.Seams;

/// <summary>
/// The parts of the world's network and frame steps that attacks, interaction, the camera, the map, weather and
/// light add. The world calls them in its fixed order; until they exist, <see cref="NullWorldSteps"/> does nothing.
/// </summary>
public interface IWorldSteps
{
    /// <summary>Starts the client-side attack of another entity's server attack.</summary>
    void StartAttack(Entity owner, uint attackId, ref AttackOutputData data);

    void CreateControlledAttacks();

    void UpdateAttacks(bool hitTest);

    void SetCameraPosition(Vec2 position, Vec2 lastMoveDelta);

    void MapFrame();

    void UpdatePickupItems();

    void UpdateInteractables();

    void WeatherFrame();

    void UpdateGlobalLight();

    /// <summary>Interaction by key or gamepad, when the world is not a menu backdrop.</summary>
    void InteractInput();

    /// <summary>The connection dropped: leave the world.</summary>
    void TryDisconnect();
}

public sealed class NullWorldSteps : IWorldSteps
{
    public static NullWorldSteps Instance { get; } = new();

    public void StartAttack(Entity owner, uint attackId, ref AttackOutputData data)
    {
    }

    public void CreateControlledAttacks()
    {
    }

    public void UpdateAttacks(bool hitTest)
    {
    }

    public void SetCameraPosition(Vec2 position, Vec2 lastMoveDelta)
    {
    }

    public void MapFrame()
    {
    }

    public void UpdatePickupItems()
    {
    }

    public void UpdateInteractables()
    {
    }

    public void WeatherFrame()
    {
    }

    public void UpdateGlobalLight()
    {
    }

    public void InteractInput()
    {
    }

    public void TryDisconnect()
    {
        if (Quarn.Client.Core.ClientServices.Runtime != null)
        {
            SceneNav.GotoMenu();
        }
    }
}
