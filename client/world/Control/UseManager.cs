using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.GameActions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// Turns requests to use an equipped item's ability (slots 0 to 4) or a quick-use consumable (slots 15 to 19)
/// into records. Ranged uses are aimed first and fire with the aimer's target on release; others fire at the
/// character at once. Fired uses go out in the next network step, abilities only when the simulation plays them.
/// </summary>
public sealed class UseManager : Manager
{
    /// <summary>The first quick-use consumable slot: item 10 of the main inventory.</summary>
    public const byte FirstConsumable = 15;

    /// <summary>The last use slot.</summary>
    public const byte LastSlot = 19;

    private const int SlotCount = 5;

    private readonly Option[] _quickUseOptions = new Option[SlotCount];
    private readonly Option[] _consumeOptions = new Option[SlotCount];
    private readonly Option _cancelUse;
    private readonly Vec2[] _usedTargets = new Vec2[LastSlot + 1];
    private readonly bool[] _usedSet = new bool[LastSlot + 1];
    private readonly List<byte> _usedOrder = new(LastSlot + 1);
    private readonly bool[] _started = new bool[LastSlot + 1];
    private World? _world;
    private int _startedCount;
    private bool _ability0State;
    private bool _ability1State;
    private bool _ability2State;

    public UseManager(World? world, IEnumerable<Aimer> aimers, SceneObject? keybindSetter = null)
    {
        ArgumentNullException.ThrowIfNull(aimers);
        _world = world;
        Aimers = [.. aimers];
        KeybindSetter = keybindSetter;
        for (int i = 0; i < SlotCount; i++)
        {
            _quickUseOptions[i] = Options.GetOption(OptionType.UseEquip1 + i);
            _consumeOptions[i] = Options.GetOption(OptionType.UseConsumable1 + i);
        }
        _cancelUse = Options.GetOption(OptionType.CancelUse);
    }

    /// <summary>The scene's world; set when the scene is built, once the world exists.</summary>
    public World World
    {
        get => _world ?? throw new InvalidOperationException("The manager has no world yet.");
        set => _world = value;
    }

    /// <summary>One aimer per device, in order of preference.</summary>
    public IReadOnlyList<Aimer> Aimers { get; }

    /// <summary>The key-binding dialog; keys do nothing while it is shown.</summary>
    public SceneObject? KeybindSetter { get; set; }

    public Func<bool> IsMainThread { get; set; } = static () => QuarnGameService.OnMainThread;

    /// <summary>Uses being aimed from keys or buttons; the slot interface shows its cancel control while not 0.</summary>
    public int StartedCount => _startedCount;

    public bool IsStarted(byte index) => index <= LastSlot && _started[index];

    /// <summary>A touch button or an inventory slot asks to use the slot.</summary>
    public void StartUse(byte index, SceneObject? sender, InputType inputType, int? pointerId = null)
    {
        if (World.Simulation.ControlledId == 0 || !IsUseSlot(index) || GetItem(index) is not { } item)
        {
            return;
        }
        if (item.Consumable.Enabled ? index < FirstConsumable : !item.Ability.Enabled)
        {
            return;
        }
        if (!CanUse(index))
        {
            return;
        }
        if (!NeedsAimer(item))
        {
            Use(index, World.Simulation.Controlled.Move.Coordinates);
            return;
        }
        GetBestAimer(inputType)?.ShowGizmo(index, sender, pointerId);
    }

    /// <summary>Fires a use at the target; a second use of the slot before the step replaces the target.</summary>
    public void Use(byte index, Vec2 target)
    {
        if (index > LastSlot)
        {
            return;
        }
        if (!_usedSet[index])
        {
            _usedSet[index] = true;
            _usedOrder.Add(index);
        }
        _usedTargets[index] = target;
    }

    /// <summary>Stops every use being aimed, equipment and consumables alike: their gizmos go and releasing fires nothing.</summary>
    public void CancelUse()
    {
        for (byte i = 0; i <= LastSlot; i++)
        {
            if (i < SlotCount || i >= FirstConsumable)
            {
                HideGizmos(i);
            }
            _started[i] = false;
        }
        _startedCount = 0;
    }

    public bool CanUse(int index)
    {
        var simulation = World.Simulation;
        if (simulation.ControlledId == 0 || index < 0 || !IsUseSlot(index) || GetItem(index) is not { } item)
        {
            return false;
        }
        if (index >= FirstConsumable && item.Consumable.Enabled)
        {
            return true;
        }
        return simulation.CanUse(index, out _);
    }

    public bool NeedsAimer(int index) => index >= 0 && GetItem(index) is { } item && NeedsAimer(item);

    /// <summary>Whether any of the item's use actions, through delays, has a range.</summary>
    public static bool NeedsAimer(ItemDefinition item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return HasRanged(item.UseActions.Actions);

        static bool HasRanged(GameAction?[] actions)
        {
            foreach (var action in actions)
            {
                if (action is RangedGameAction || (action is DelayedGameAction delayed && HasRanged(delayed.Actions)))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The first aimer for the device, else the first aimer, else none.</summary>
    public Aimer? GetBestAimer(InputType inputType)
    {
        for (int i = 0; i < Aimers.Count; i++)
        {
            if (Aimers[i].InputType == inputType)
            {
                return Aimers[i];
            }
        }
        return Aimers.Count > 0 ? Aimers[0] : null;
    }

    public void HideGizmos(int index)
    {
        for (int i = 0; i < Aimers.Count; i++)
        {
            Aimers[i].HideGizmos(index);
        }
    }

    public void HideGizmos()
    {
        for (int i = 0; i < Aimers.Count; i++)
        {
            Aimers[i].HideGizmos();
        }
    }

    /// <summary>The character plays the gesture of the item in the equipment slot toward the point.</summary>
    public void PlayAbilityGesture(byte index, Vec2 target)
    {
        if (World.GetControlledEntity() is { } entity && index < Inventory.ItemLength)
        {
            entity.PlayAbilityGesture(entity.State.Equips[index].Type, target);
        }
    }

    public override void NetworkInputUpdate()
    {
        if (!IsMainThread())
        {
            return;
        }
        var world = World;
        if (world.GetControlledEntity() is not { } entity)
        {
            ClearUsed();
            return;
        }
        for (int i = 0; i < _usedOrder.Count; i++)
        {
            byte index = _usedOrder[i];
            var target = _usedTargets[index];
            if (index >= SlotCount)
            {
                world.Push(new ConsumeData(index, target));
            }
            else if (world.Simulation.Use(index, target, out _))
            {
                var position = entity.ScenePosition;
                world.Services.Effects.StartUseEffect(world, 1f, new Vec2(position.X, position.Y));
                world.Push(new UseData(index, target));
                PlayAbilityGesture(index, target);
            }
        }
        ClearUsed();
    }

    public override void NewWorld(ref MapInfoData info) => HideGizmos();

    /// <summary>Losing focus hides every aim; what was started stays started.</summary>
    public void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            HideGizmos();
        }
    }

    /// <summary>Every rendered frame, after the per-frame updates: the gamepad's use buttons, then the keys.</summary>
    public void FrameUpdate()
    {
        GamepadUpdate();
        KeysUpdate();
    }

    public void GamepadUpdate()
    {
        var input = ClientServices.Runtime?.Input;
        if (input == null || !input.Gamepad.Connected || GetBestAimer(InputType.Controller) is not { } aimer)
        {
            return;
        }
        var pad = input.Gamepad;
        Button(aimer, 0, GamepadExtensions.GetStateChange(pad.LeftTrigger, ref _ability0State));
        Button(aimer, 1, input.GetStateChange(GamepadButtons.LeftShoulder, ref _ability1State));
        Button(aimer, 2, input.GetStateChange(GamepadButtons.RightShoulder, ref _ability2State));
    }

    public void KeysUpdate()
    {
        if (Selection.IsTypingInput || KeybindSetter is { ActiveInHierarchy: true } || GetBestAimer(InputType.Keyboard) is not { } aimer)
        {
            return;
        }
        for (byte i = 0; i < SlotCount; i++)
        {
            var key = _quickUseOptions[i];
            Button(aimer, i, (key.GetKeyDown(), key.GetKeyUp()));
        }
        for (byte j = 0; j < SlotCount; j++)
        {
            var key = _consumeOptions[j];
            Button(aimer, (byte)(FirstConsumable + j), (key.GetKeyDown(), key.GetKeyUp()), checkCanUse: false);
        }
        var input = ClientServices.Runtime?.Input;
        if (_cancelUse.GetKeyDown() || (input != null && input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.East)))
        {
            CancelUse();
        }
    }

    private void Button(Aimer aimer, byte index, (bool Down, bool Up) change, bool checkCanUse = true)
    {
        if (change.Down && (!checkCanUse || CanUse(index)))
        {
            if (NeedsAimer(index))
            {
                aimer.ShowGizmo(index, null, null);
                if (!_started[index])
                {
                    _started[index] = true;
                    _startedCount++;
                }
            }
            else
            {
                Use(index, World.Simulation.Controlled.Move.Coordinates);
                return;
            }
        }
        if (change.Up)
        {
            aimer.HideGizmos(index);
            if (_started[index])
            {
                _started[index] = false;
                _startedCount--;
                Use(index, aimer.GetUseTarget(index));
            }
        }
    }

    private static bool IsUseSlot(int index) => index < SlotCount || (index >= FirstConsumable && index <= LastSlot);

    private ItemDefinition? GetItem(int index)
    {
        var simulation = World.Simulation;
        if (simulation.ControlledId == 0 || !IsUseSlot(index))
        {
            return null;
        }
        ushort type = index < SlotCount
            ? simulation.ControlledEntity.Equips[index].Type
            : simulation.Private.Inventory[index - SlotCount].Type;
        return World.GetDefinition(type) as ItemDefinition;
    }

    private void ClearUsed()
    {
        for (int i = 0; i < _usedOrder.Count; i++)
        {
            _usedSet[_usedOrder[i]] = false;
        }
        _usedOrder.Clear();
    }
}
