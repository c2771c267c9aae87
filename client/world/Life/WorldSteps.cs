using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Loading;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;

namespace Quarn.Client.WorldView.Life;

/// <summary>The world's own camera, pickups, interaction, weather and leaving behind the steps seam.</summary>
public sealed class WorldSteps : IWorldSteps
{
    private readonly World _world;

    public WorldSteps(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public float WeatherLightIntensity => _world.LifeSystem.Weather.LightIntensity;

    public void SetCameraPosition(Vec2 position, Vec2 lastMoveDelta) => _world.CameraSystem.SetCameraPosition(position, lastMoveDelta);

    public void UpdatePickupItems() => _world.Interaction.UpdatePickupItems();

    public void UpdateInteractables() => _world.Interaction.UpdateInteractables();

    public void WeatherFrame() => _world.LifeSystem.WeatherFrame();

    public void Interact(WorldObject? closest) => _world.Interaction.Interact(closest);

    /// <summary>Leaves for the menu scene; without a running client there is no scene to leave.</summary>
    public void TryDisconnect()
    {
        // A world behind the menus has no game to leave: loading the menus again would only fail the same way.
        if (ClientServices.Runtime != null && !_world.IsMenu)
        {
            // A lost connection goes back by the road into the world, which retries under its cover.
            if (ClientContext.Current.Session.Reconnecting)
            {
                SceneNav.GotoDebugPlay();
            }
            else
            {
                SceneNav.GotoMenu();
            }
        }
        _world.LifeSystem.Left = true;
    }

    public bool IsOnScreen(Vec2 position) => _world.CameraSystem.IsInView(position);
}
