using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Input;

/// <summary>One gamepad stick: the left one steers; the right one aims and its trigger fires.</summary>
public sealed class ControllerInput : Behavior, IControlInput
{
    // 0.1 squared in single precision: the dead zone's radius is 0.1.
    private const float DeadZoneSquared = 0.1f * 0.1f;

    private Vector2 _stickVector;
    private Option? _attackTargetingOption;

    /// <summary>False reads the left stick; true reads the right stick and the right trigger.</summary>
    public bool Right { get; set; }

    public bool Active { get; set; }

    public bool ActiveInHeirarchy => Object.ActiveInHierarchy;

    public bool Aiming { get; set; }

    public float Angle { get; set; }

    public float Magnitude { get; set; }

    /// <summary>The stick as read last frame.</summary>
    public Vector2 StickVector => _stickVector;

    protected override void OnCreated() => _attackTargetingOption = Options.GetOption(OptionType.AttackTargeting);

    protected override void OnUpdate()
    {
        // A missing gamepad reads as default: centred sticks and a released trigger.
        var pad = Runtime.Input.Gamepad;
        _stickVector = Right ? pad.RightStick : pad.LeftStick;
        Angle = ControlAngles.Normalize(_stickVector.X, _stickVector.Y);
        Magnitude = MathF.Min(_stickVector.Length(), 1f);
        Active = Right ? pad.Connected && pad.RightTrigger > 0f : _stickVector.LengthSquared() > DeadZoneSquared;
        Aiming = _attackTargetingOption?.ValueEnum(AttackTargetingStyle.Strongest) == AttackTargetingStyle.Manual;
    }
}
