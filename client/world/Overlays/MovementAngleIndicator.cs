using System.Numerics;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>
/// The arrow under the controlled character that shows the current move input: a circle at the input's reach
/// and a shaft from the character to it, both scaled to the camera's view.
/// </summary>
public sealed class MovementAngleIndicator : Behavior
{
    /// <summary>The arrow's length at full input, as a share of the camera's half height.</summary>
    public const float LengthShare = 0.3f;

    public const float RadiansToDegrees = 57.29578f;

    /// <summary>Where the move input comes from.</summary>
    public ControlManager? ControlManager { get; set; }

    public SceneObject? Shaft { get; set; }

    public SceneObject? Circle { get; set; }

    public Camera? Camera { get; set; }

    /// <summary>The player's movement-indicator option, read when the arrow is made.</summary>
    public bool OptionOn { get; set; }

    public ObjectFollow Follow { get; private set; } = null!;

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        OptionOn = Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.MovementIndicator).ValueBool();
    }

    /// <summary>The arrow follows the controlled character and is shown only with one.</summary>
    public void SetTarget(WorldObject? target)
    {
        Object.SetActive(target != null);
        Follow.SetTarget(target);
        if (target != null)
        {
            UpdatePositions();
        }
    }

    protected override void OnLateUpdate() => UpdatePositions();

    public void UpdatePositions()
    {
        var input = ControlManager?.CurrentMoveInput;
        bool visible = input is { Active: true } && OptionOn;
        Shaft?.SetActive(visible);
        Circle?.SetActive(visible);
        if (!visible)
        {
            return;
        }
        float angle = input!.Angle;
        float length = input.Magnitude * LengthShare * (Camera?.OrthographicSize ?? 0);
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        if (Circle != null)
        {
            Circle.LocalPosition = new Vector3(length * u.X, length * u.Y, 0);
        }
        if (Shaft != null)
        {
            Shaft.LocalEulerAngles = new Vector3(0, 0, angle * RadiansToDegrees);
            Shaft.LocalScale = new Vector3(length, Shaft.LocalScale.Y, 1);
            Shaft.LocalPosition = new Vector3(length / 2 * u.X, length / 2 * u.Y, 0);
        }
    }
}
