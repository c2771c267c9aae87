using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Input;

/// <summary>Mouse aiming and the attack key; also flips auto-fire on its key.</summary>
public sealed class PcAttackInput : Behavior, IControlInput
{
    private Option? _attackOption;
    private Option? _attackTargetingOption;
    private Option? _autoFireToggleOption;
    private Option? _autoFireOption;

    /// <summary>The camera whose mouse position is aimed at; the world's camera when not set.</summary>
    public WorldCamera? Camera { get; set; }

    public IInputWorld? World { get; set; }

    public bool Active { get; set; }

    public bool ActiveInHeirarchy => Object.ActiveInHierarchy;

    public bool Aiming { get; set; }

    public float Angle { get; set; }

    /// <summary>Never written here: the mouse aims at full strength by choice of the attack, not of the device.</summary>
    public float Magnitude { get; set; }

    protected override void OnCreated()
    {
        _attackOption = Options.GetOption(OptionType.Attack);
        _attackTargetingOption = Options.GetOption(OptionType.AttackTargeting);
        _autoFireToggleOption = Options.GetOption(OptionType.AutoFire);
        _autoFireOption = Options.GetOption(OptionType.AttackNearby);
    }

    // Late, so the values are current after the managers' ordinary pass.
    protected override void OnLateUpdate()
    {
        Active = _attackOption!.GetKey() || _attackOption.GetKeyDown();
        Aiming = _attackTargetingOption!.ValueEnum(AttackTargetingStyle.Strongest) == AttackTargetingStyle.Manual;
        var camera = Camera ?? World?.WorldCamera;
        if (Active && camera != null && World != null && World.TryGetControlledEntity(out var model, out _))
        {
            var mouse = camera.GetWorldPositionOfMouse();
            Angle = ControlAngles.Normalize(mouse.X - model.X, mouse.Y - model.Y);
        }
        if (World is { IsMenu: false } && _autoFireToggleOption!.GetKeyDown() && !Selection.IsTypingInput)
        {
            _autoFireOption!.Set(!_autoFireOption.ValueBool());
        }
    }
}
