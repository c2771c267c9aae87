/*
 * Drives the world through two rhythms, the 50 ms network step and the drawn frame. A network step
 * advances the time, updates the simulation, then settles who is controlled, takes input, updates
 * attacks with hit tests and passes the simulation's states to the shown entities. A frame updates
 * attacks without hit tests and refreshes camera, map, pickups, weather and light.
 * NetworkTimeUpdate has to precede NetworkUpdate for the simulation to get the new time.
 */
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.WorldView;

// The network step and the frame step, each in its fixed order.
public sealed partial class World
{
    public void NetworkTimeUpdate()
    {
        // UpdateTime adds the clock time passed since this moment, so both fields move together:
        // 20 ms after the step to 1000 it gives 1020.
        _time += StepMilliseconds;
        _lastNetworkTime = Services.Clock.Time;
    }

    public void NetworkUpdate()
    {
        Services.Attacks.ClearHittableCache();
        Simulation.Update(_time);
    }

    public void NetworkLateUpdate()
    {
        // Comes first so that input and the controlled attacks below work with the entity the
        // simulation names now.
        UpdateControlledEntity();
        foreach (var manager in _managers)
        {
            manager.NetworkInputUpdate();
        }
        Simulation.LateUpdate();
        Services.Attacks.CreateControlledAttacks();
        Services.Attacks.UpdateAttacks(hitTest: true);
        foreach (var manager in _managers)
        {
            manager.NetworkLateUpdate();
        }
        Simulation.ForEach(_stateUpdate);
    }

    /// <summary>The world's work once per frame, after every object's own per-frame work.</summary>
    public void FrameUpdate()
    {
        var steps = Services.Steps;
        if (_controlledEntity is { } controlled)
        {
            steps.SetCameraPosition(controlled.Position, controlled.LastMoveDelta);
        }
        Services.MapView.FrameUpdate();
        Services.Attacks.UpdateAttacks(hitTest: false);
        steps.UpdatePickupItems();
        steps.UpdateInteractables();
        steps.WeatherFrame();
        UpdateGlobalLight();
        if (!IsMenu && Services.Input.InteractPressed)
        {
            steps.Interact(_interaction.ClosestInteractable);
        }
        LifeSystem.FrameUpdate(steps);
        Services.Ui.SetConnecting(Simulation.ControlledId == 0);
    }

    /// <summary>The light the scene is lit with now: the server's or the map's, dimmed by the weather.</summary>
    public Rgba CurrentGlobalLight
    {
        get
        {
            var c = GlobalLight is { } sent ? sent.Color : MapGlobalLight;
            float intensity = Services.Steps.WeatherLightIntensity;
            return new Rgba(Scale(c.R, intensity), Scale(c.G, intensity), Scale(c.B, intensity), c.A);
        }
    }

    /// <summary>
    /// Clamps before the cast, as a byte cannot hold more: 200 at 1.5 gives 300, kept at 255.
    /// Halves go to the even number, so 5 at 0.5 gives 2.
    /// </summary>
    private static byte Scale(byte channel, float intensity) =>
        (byte)Math.Clamp(MathF.Round(channel * intensity, MidpointRounding.ToEven), 0, 255);

    private void UpdateGlobalLight()
    {
        if (LightCamera != null)
        {
            LightCamera.GlobalLight = CurrentGlobalLight;
        }
    }

    private void StateUpdate(ref EntityState state)
    {
        if (_entities.TryGetValue(state.Id, out var entity))
        {
            entity.StateUpdate(ref state);
        }
    }

    private void UpdateControlledEntity()
    {
        uint id = Simulation.ControlledId;
        if (_controlledEntity != null && _controlledEntity.EntityId == id)
        {
            return;
        }
        var next = _entities.GetValueOrDefault(id);
        // Nothing was controlled and the id has no shown entity yet, so neither the log nor the
        // interface is bothered. The check repeats each step, and control starts once the entity
        // is registered.
        if (next == null && _controlledEntity == null)
        {
            return;
        }
        _controlledEntity?.SetControl(false);
        _controlledEntity = next;
        if (next != null)
        {
            Log("Controlled entity: " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            next.SetControl(true);
        }
        else
        {
            Log("No entity control set");
        }
        Services.Ui.OnControlEntity(id, next);
    }
}
