using Quarn.Model.Data;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.World;

// The network step and the frame step, each in its fixed order.
public sealed partial class World
{
    public void NetworkTimeUpdate()
    {
        _time += StepMilliseconds;
        _lastNetworkTime = Services.Clock.Time;
    }

    public void NetworkUpdate() => Simulation.Update(_time);

    public void NetworkLateUpdate()
    {
        UpdateControlledEntity();
        foreach (var manager in _managers)
        {
            manager.NetworkInputUpdate();
        }
        Simulation.LateUpdate();
        Services.Steps.CreateControlledAttacks();
        Services.Steps.UpdateAttacks(hitTest: true);
        UpdateBoss();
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
        steps.MapFrame();
        steps.UpdateAttacks(hitTest: false);
        steps.UpdatePickupItems();
        steps.UpdateInteractables();
        steps.WeatherFrame();
        steps.UpdateGlobalLight();
        if (!IsMenu)
        {
            steps.InteractInput();
        }
        if (_didWaitAfterLoad)
        {
            _didWaitAfterLoad = false;
            Push(default(StartData));
        }
        else if (_didLoad && Loading)
        {
            _didLoad = false;
            Loading = false;
            _didWaitAfterLoad = true;
        }
        if (_disconnected)
        {
            _disconnected = false;
            steps.TryDisconnect();
        }
        Services.Ui.SetConnecting(Simulation.ControlledId == 0);
    }

    /// <summary>Every shown entity's own per-frame work; the scene runs it before <see cref="FrameUpdate"/>.</summary>
    public void UpdateEntities(float delta)
    {
        foreach (var entity in _entities.Values)
        {
            entity.FrameUpdate(delta);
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
