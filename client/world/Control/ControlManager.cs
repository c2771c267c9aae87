using Quarn.Client.Core.Game;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.State;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// Where the input devices meet the other managers: it picks the move and attack input in use, and queues the
/// slot interface's pick-up and drop for the next network step.
/// </summary>
public sealed class ControlManager : Manager, IDisposable
{
    private IControlInput[] _moveInputs;
    private IControlInput[] _attackInputs;
    private readonly Option _autoFireOption;
    private World? _world;
    private readonly Action<Option> _onAutoFireChange;
    private uint _pickup;
    private byte _pickupIndex;
    private byte? _dropSlot;

    /// <summary>The inputs in order of preference; the scene gives every list at least one move input.</summary>
    public ControlManager(World? world, IEnumerable<IControlInput> moveInputs, IEnumerable<IControlInput> attackInputs,
        SceneObject? autoFireIndicator = null, IChatInformation? chat = null)
    {
        ArgumentNullException.ThrowIfNull(moveInputs);
        ArgumentNullException.ThrowIfNull(attackInputs);
        _world = world;
        _moveInputs = [.. moveInputs];
        _attackInputs = [.. attackInputs];
        AutoFireIndicator = autoFireIndicator;
        Chat = chat;
        _autoFireOption = Options.GetOption(OptionType.AttackNearby);
        _onAutoFireChange = OnAutoFireChange;
        _autoFireOption.OnChange += _onAutoFireChange;
        OnAutoFireChange(_autoFireOption);
    }

    /// <summary>The inputs as the scene objects carry them, in the order of the lists.</summary>
    public ControlManager(World? world, IEnumerable<SceneObject> moveInputs, IEnumerable<SceneObject> attackInputs,
        SceneObject? autoFireIndicator = null, IChatInformation? chat = null)
        : this(world, Inputs(moveInputs), Inputs(attackInputs), autoFireIndicator, chat)
    {
    }

    /// <summary>The scene's world; set when the scene is built, once the world exists.</summary>
    public World World
    {
        get => _world ?? throw new InvalidOperationException("The manager has no world yet.");
        set => _world = value;
    }

    /// <summary>The touch attack and ability buttons; absent off touch screens.</summary>
    public IMobileButtons? MobileAttack { get; set; }

    /// <summary>Shown while auto-fire is on, on computers; absent where no one shows it.</summary>
    public SceneObject? AutoFireIndicator { get; }

    public IChatInformation? Chat { get; }

    /// <summary>Whether the tick runs on the main thread; the game service's thread by default.</summary>
    public Func<bool> IsMainThread { get; set; } = static () => QuarnGameService.OnMainThread;

    /// <summary>
    /// Inputs made after the manager (the touch controls, which the HUD builds), after those given so far. For the
    /// scene's set-up: the lists are copied.
    /// </summary>
    public void AddInputs(IControlInput? move, IControlInput? attack)
    {
        if (move != null)
        {
            _moveInputs = [.. _moveInputs, move];
        }
        if (attack != null)
        {
            _attackInputs = [.. _attackInputs, attack];
        }
    }

    public IReadOnlyList<IControlInput> MoveInputs => _moveInputs;

    public IReadOnlyList<IControlInput> AttackInputs => _attackInputs;

    public IControlInput? CurrentMoveInput => GetCurrentInput(_moveInputs);

    public IControlInput? CurrentAttackInput => GetCurrentInput(_attackInputs);

    /// <summary>The first shown input in use; else the first shown one; else none.</summary>
    public static IControlInput? GetCurrentInput(IReadOnlyList<IControlInput> inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        IControlInput? shown = null;
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            if (!input.ActiveInHeirarchy)
            {
                continue;
            }
            if (input.Active)
            {
                return input;
            }
            shown ??= input;
        }
        return shown;
    }

    /// <summary>Queues taking the item in <paramref name="index"/> of container <paramref name="entityId"/>; a later call replaces it.</summary>
    public void Pickup(uint entityId, byte index)
    {
        _pickup = entityId;
        _pickupIndex = index;
    }

    /// <summary>Queues dropping an inventory slot; a later call replaces it.</summary>
    public void Drop(byte slot) => _dropSlot = slot;

    public override void NetworkInputUpdate()
    {
        if (!IsMainThread())
        {
            return;
        }
        bool controlled = World.GetControlledEntity() != null;
        if (_dropSlot is byte slot && controlled)
        {
            World.Push(new DropData(slot));
        }
        _dropSlot = null;
        if (_pickup != 0 && controlled)
        {
            World.Push(new PickupData(_pickup, _pickupIndex));
        }
        _pickup = 0;
        _pickupIndex = 0;
    }

    public override void NewWorld(ref MapInfoData info) => MobileAttack?.NewWorld(ref info);

    public void OnAutoFireChange(Option option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (AutoFireIndicator == null)
        {
            return;
        }
        bool on = option.ValueBool();
        Chat?.Information(LocalizationMethods.GetLocalString(on ? "msg.autofireon" : "msg.autofireoff"));
        AutoFireIndicator.SetActive(Session.DeviceType == DeviceKind.Desktop && on);
    }

    public void Dispose() => _autoFireOption.OnChange -= _onAutoFireChange;

    private static IEnumerable<IControlInput> Inputs(IEnumerable<SceneObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        foreach (var obj in objects)
        {
            yield return obj.Get<IControlInput>() ?? throw new ArgumentException("A listed input object carries no control input: " + obj.Name, nameof(objects));
        }
    }
}
