using Ixen.Game.Shared;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Gizmos;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.GameActions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Control;

/// <summary>The device an aimer reads.</summary>
public enum InputType
{
    Keyboard = 0,
    Touchscreen = 1,
    Controller = 2,
}

/// <summary>
/// Turns one device's input into the target point of a slot's use and, while the player aims, shows that slot's
/// gizmos between the controlled character and the target. Slots 0 to 4 are the equipment, 5 and above the main
/// inventory (index − 5).
/// </summary>
public abstract class Aimer : Behavior
{
    private readonly Dictionary<int, List<Gizmo>> _gizmos = [];
    private World? _world;
    private WorldCamera? _camera;

    /// <summary>The scene's world; set when the scene is built.</summary>
    public World World
    {
        get => _world ?? throw new InvalidOperationException("The aimer has no world yet.");
        set => _world = value;
    }

    /// <summary>Where gizmos come from, are placed and go back to.</summary>
    public IAimGizmos Gizmos { get; set; } = FactoryAimGizmos.Instance;

    /// <summary>The world's camera; the first one in the scene unless set.</summary>
    public WorldCamera? Camera
    {
        get => _camera ??= GetCamera();
        set => _camera = value;
    }

    public abstract InputType InputType { get; }

    /// <summary>The slots whose gizmos are shown.</summary>
    public IReadOnlyDictionary<int, List<Gizmo>> Shown => _gizmos;

    /// <summary>The target of the current aim for the slot, in world coordinates.</summary>
    public abstract Vec2 GetUseTarget(int slot);

    /// <summary>Starts aiming the slot: its item's gizmos replace any shown for it and are placed once.</summary>
    public void ShowGizmo(int slot, SceneObject? sender, int? pointerId)
    {
        var simulation = World.Simulation;
        if (simulation.ControlledId == 0 || GetItem(slot) is not { UseActions.Enabled: true } item)
        {
            return;
        }
        var list = Gizmos.GetGizmoList(item);
        if (list.Count == 0)
        {
            Gizmos.ReturnList(list);
            return;
        }
        HideGizmos(slot);
        _gizmos[slot] = list;
        OnShowGizmo(slot, item, sender, pointerId);
        // The hook may have closed the aim already (a touch that is gone).
        if (!_gizmos.TryGetValue(slot, out var shown))
        {
            return;
        }
        var coordinates = simulation.Controlled.Move.Coordinates;
        for (int i = 0; i < shown.Count; i++)
        {
            Gizmos.SetTarget(shown[i], coordinates, GetUseTarget(slot), simulation);
        }
    }

    public void HideGizmos()
    {
        foreach (var list in _gizmos.Values)
        {
            Return(list);
        }
        _gizmos.Clear();
    }

    public void HideGizmos(int slot)
    {
        if (_gizmos.Remove(slot, out var list))
        {
            Return(list);
        }
    }

    /// <summary>Every gizmo back to its pool, then the list to the list cache.</summary>
    public void Return(List<Gizmo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            Gizmos.Return(list[i]);
        }
        Gizmos.ReturnList(list);
    }

    /// <summary>The (minimum, maximum) range of the item's use: over its ranged actions, through delays; (0, 0) without any.</summary>
    public static (float Min, float Max) GetRange(ItemDefinition item)
    {
        ArgumentNullException.ThrowIfNull(item);
        float min = float.MaxValue;
        float max = float.MinValue;
        bool found = false;
        Walk(item.UseActions.Actions, ref min, ref max, ref found);
        return found ? (min, max) : (0f, 0f);

        static void Walk(GameAction?[] actions, ref float min, ref float max, ref bool found)
        {
            foreach (var action in actions)
            {
                if (action == null)
                {
                    continue;
                }
                if (action.GetType() == typeof(DelayedGameAction))
                {
                    Walk(((DelayedGameAction)action).Actions, ref min, ref max, ref found);
                }
                else if (action is RangedGameAction ranged)
                {
                    found = true;
                    min = MathF.Min(min, ranged.MinRange);
                    max = MathF.Max(max, ranged.MaxRange);
                }
            }
        }
    }

    /// <summary>
    /// The target for an aim vector of length up to 1: just past the minimum range for a small one, the maximum
    /// for a full one, always along the vector, from the controlled character; (0, 0) without one.
    /// </summary>
    public Vec2 MapAim(Vec2 aim, float min, float max)
    {
        if (World.GetControlledEntity() is not { } entity)
        {
            return default;
        }
        float length = aim.Magnitude;
        Vec2 offset = min != 0f ? aim.SetMagnitude(min) : default;
        if (min != max)
        {
            offset += aim.SetMagnitude(max - min) * length;
        }
        return entity.Position + offset;
    }

    /// <summary>The item of the slot, if it is an item definition.</summary>
    public ItemDefinition? GetItem(int slot)
    {
        var simulation = World.Simulation;
        if (simulation.ControlledId == 0 || slot < 0)
        {
            return null;
        }
        ushort type;
        if (slot < Inventory.ItemLength)
        {
            type = simulation.ControlledEntity.Equips[slot].Type;
        }
        else if (slot - Inventory.ItemLength < MainInventory.InventoryLength * MainInventory.ItemLength)
        {
            type = simulation.Private.Inventory[slot - Inventory.ItemLength].Type;
        }
        else
        {
            return null;
        }
        return World.GetDefinition(type) as ItemDefinition;
    }

    /// <summary>Called when a slot's gizmos are shown, before they are first placed.</summary>
    protected virtual void OnShowGizmo(int slot, ItemDefinition item, SceneObject? sender, int? pointerId)
    {
    }

    protected override void OnLateUpdate() => UpdateGizmos();

    /// <summary>Places every shown gizmo between the character as drawn and its slot's target.</summary>
    public void UpdateGizmos()
    {
        if (_gizmos.Count == 0 || _world?.GetControlledEntity() is not { } entity)
        {
            return;
        }
        var position = entity.ScenePosition;
        var from = new Vec2(position.X, position.Y);
        var simulation = World.Simulation;
        foreach (var (slot, list) in _gizmos)
        {
            var target = GetUseTarget(slot);
            for (int i = 0; i < list.Count; i++)
            {
                Gizmos.SetTarget(list[i], from, target, simulation);
            }
        }
    }

    private WorldCamera? GetCamera()
    {
        var cameras = new List<WorldCamera>(1);
        Runtime.Scene.FindAll(cameras, includeInactive: false);
        return cameras.Count > 0 ? cameras[0] : null;
    }
}
