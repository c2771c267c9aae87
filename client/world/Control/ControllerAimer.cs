using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Control;

/// <summary>Aims with the gamepad's right stick, else its left, else along the character's facing at full range.</summary>
public sealed class ControllerAimer : Aimer
{
    /// <summary>0.1 squared in single precision: a stick inside this radius counts as centred.</summary>
    public const float DeadZoneSquared = 0.1f * 0.1f;

    private readonly Dictionary<int, (float Min, float Max)> _ranges = [];

    public override InputType InputType => InputType.Controller;

    /// <summary>The stick's value, or none when it is absent or inside the dead zone.</summary>
    public static Vector2? GetStickVector(Vector2? stick) =>
        stick is { } value && value.LengthSquared() >= DeadZoneSquared ? value : null;

    /// <summary>The right stick, else the left, else the facing (unit length, or zero) times the maximum range.</summary>
    public static Vec2 GetUseVector(Entity entity, float maxRange)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var pad = ClientServices.Runtime?.Input.Gamepad ?? default;
        Vector2? right = pad.Connected ? pad.RightStick : null;
        Vector2? left = pad.Connected ? pad.LeftStick : null;
        if ((GetStickVector(right) ?? GetStickVector(left)) is { } stick)
        {
            return new Vec2(stick.X, stick.Y);
        }
        return Normalized(entity.Facing) * maxRange;
    }

    public override Vec2 GetUseTarget(int slot)
    {
        if (World.GetControlledEntity() is not { } entity)
        {
            return default;
        }
        // A slot aimed without its gizmos having been shown takes its item's range as it is now.
        var (min, max) = _ranges.TryGetValue(slot, out var range) ? range : GetItem(slot) is { } item ? GetRange(item) : (0f, 0f);
        var aim = GetUseVector(entity, max);
        if (aim.SqrMagnitude > 1f)
        {
            aim = Normalized(aim);
        }
        return MapAim(aim, min, max);
    }

    protected override void OnShowGizmo(int slot, ItemDefinition item, SceneObject? sender, int? pointerId) =>
        _ranges[slot] = GetRange(item);

    private static Vec2 Normalized(Vec2 v)
    {
        float length = v.Magnitude;
        return length > 1e-5f ? v / length : default;
    }
}
