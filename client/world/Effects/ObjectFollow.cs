using System.Numerics;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Effects;

/// <summary>
/// Keeps its object on a scene object or on a world object's scene place: the target's position times
/// <see cref="PositionMask"/> per axis, plus <see cref="PositionOffset"/>, once per frame in the late update.
/// World objects have no scene object of their own, so overlays and effects follow them through this.
/// </summary>
public sealed class ObjectFollow : Behavior
{
    public SceneObject? Target { get; private set; }

    public WorldObject? WorldTarget { get; private set; }

    public Vector3 PositionMask { get; set; } = Vector3.One;

    public Vector3 PositionOffset { get; set; }

    public bool HasTarget => WorldTarget != null || Target is { IsDestroyed: false };

    public void SetTarget(SceneObject? target)
    {
        Target = target;
        WorldTarget = null;
        Snap();
    }

    public void SetTarget(WorldObject? target)
    {
        WorldTarget = target;
        Target = null;
        Snap();
    }

    /// <summary>The point the object belongs at, or none without a target.</summary>
    public Vector3? Goal
    {
        get
        {
            if (WorldTarget != null)
            {
                return (WorldTarget.ScenePosition * PositionMask) + PositionOffset;
            }
            if (Target is { IsDestroyed: false } t)
            {
                return (t.WorldPosition * PositionMask) + PositionOffset;
            }
            return null;
        }
    }

    public void Snap()
    {
        if (Goal is { } goal)
        {
            Object.WorldPosition = goal;
        }
    }

    protected override void OnLateUpdate() => Snap();
}
