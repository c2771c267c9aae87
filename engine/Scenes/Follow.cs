using System.Numerics;

namespace Quarn.Engine.Scenes;

/// <summary>
/// Keeps its object with a target: once per frame, after late update and before drawing, the object's world position
/// becomes the target's world position multiplied per axis by <see cref="PositionMask"/>, plus
/// <see cref="PositionOffset"/>. With <see cref="Lerp"/> it moves towards that point by frame time ×
/// <see cref="LerpScalar"/> (clamped to 0 … 1) instead, and jumps there when farther than √30 units. On being
/// enabled it is placed on the point at once. Overlays (<see cref="IsGUI"/>) never smooth.
/// </summary>
public sealed class Follow : Behavior
{
    /// <summary>Beyond this squared distance a smoothed follower jumps rather than glides.</summary>
    public const float JumpDistanceSquared = 30f;

    internal int RegistryIndex = -1;

    /// <summary>The object followed; null (or destroyed) leaves this object where it is.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Per-axis factor on the target's position: zero an axis to keep this object's own place on it.</summary>
    public Vector3 PositionMask { get; set; } = Vector3.One;

    /// <summary>Added to the masked target position.</summary>
    public Vector3 PositionOffset { get; set; }

    /// <summary>Smooth movement towards the point instead of sitting on it; always off for overlays.</summary>
    public bool Lerp
    {
        get;
        set => field = value && !IsGUI;
    }

    /// <summary>How fast a smoothed follower closes the gap, as a fraction per second.</summary>
    public float LerpScalar { get; set; } = 10f;

    /// <summary>An overlay follower: setting it clears <see cref="Lerp"/>, and it stays cleared.</summary>
    public bool IsGUI
    {
        get;
        set
        {
            field = value;
            if (value)
            {
                Lerp = false;
            }
        }
    }

    /// <summary>Follows <paramref name="target"/> from now on; an enabled follower is placed on the new point at once.</summary>
    public void SetTarget(SceneObject? target)
    {
        Target = target;
        if (IsActiveAndEnabled)
        {
            Snap();
        }
    }

    /// <summary>The point the object is heading for, or null without a live target.</summary>
    public Vector3? Goal
    {
        get
        {
            var t = Target;
            if (t == null || t.IsDestroyed)
            {
                return null;
            }
            return t.WorldPosition * PositionMask + PositionOffset;
        }
    }

    /// <summary>Puts the object on its point now.</summary>
    public void Snap()
    {
        if (Goal is { } goal)
        {
            Object.WorldPosition = goal;
        }
    }

    protected override void OnEnabled()
    {
        Runtime.AddFollow(this);
        Snap();
    }

    protected override void OnDisabled() => Runtime.RemoveFollow(this);

    internal void Step()
    {
        if (Goal is not { } goal)
        {
            return;
        }
        if (!Lerp)
        {
            Object.WorldPosition = goal;
            return;
        }
        var here = Object.WorldPosition;
        if (Vector3.DistanceSquared(here, goal) > JumpDistanceSquared)
        {
            Object.WorldPosition = goal;
            return;
        }
        float t = Math.Clamp(Runtime.Time.Delta * LerpScalar, 0f, 1f);
        // A NaN scalar would poison the position for good: it counts as standing still.
        if (float.IsNaN(t))
        {
            return;
        }
        Object.WorldPosition = Vector3.Lerp(here, goal, t);
    }
}
