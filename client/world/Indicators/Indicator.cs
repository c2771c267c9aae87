using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Tweens;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Indicators;

/// <summary>
/// A shape on the ground that warns of an attack: empty during its wait, then filling with an ease-out cubic over
/// 80 % of its fill time and staying full.
/// </summary>
public abstract class Indicator : Behavior
{
    public const float FillShare = 0.8f;

    private float _fillTime;
    private float _time;

    /// <summary>
    /// The layer every warning shape draws on: on the ground under the entities, so the shots it warns of fly
    /// over it.
    /// </summary>
    public const string MarkingsLayer = Presentation.WorldSortingLayers.Markings;

    public float FillTime => _fillTime;

    /// <summary>Seconds since the wait ended; negative while waiting.</summary>
    public float ElapsedTime => _time;

    /// <summary>The indicator sprites as set; unset, the loaded library with its lanes anchored for lines.</summary>
    public static IndicatorLibrary? Sprites => WorldViewState.Current.IndicatorSprites;

    protected static IndicatorLibrary? Library => Sprites ?? LineSprites.For(Quarn.Client.Core.Libraries.Library.Indicator);

    public void Setup(float fillTime, float waitTime)
    {
        Object.LocalScale = Vector3.One;
        _fillTime = fillTime;
        _time = -waitTime;
        SetFill(0);
    }

    public abstract void SetFill(float amount);

    /// <summary>The amount after the wait and so much filling: 1 at once for no fill time.</summary>
    public static float FillAmount(float time, float fillTime) =>
        fillTime <= 0 ? 1 : Math.Clamp(Easing.Function(EasingType.EaseOutCubic, Math.Clamp(Math.Max(time, 0) / fillTime / FillShare, 0, 1)), 0, 1);

    protected override void OnLateUpdate() => Fill(Runtime.Time.Delta);

    protected void Fill(float delta)
    {
        if (_fillTime > 0)
        {
            _time += delta;
        }
        SetFill(FillAmount(_time, _fillTime));
    }

    /// <summary>Moves to the followed entity's place at ground level, if it still exists.</summary>
    protected void FollowEntity(World? world, uint entityId)
    {
        if (world != null && entityId != 0 && world.TryGetEntity(entityId, out var entity))
        {
            var p = entity.ScenePosition;
            Object.WorldPosition = new Vector3(p.X, p.Y, 0);
        }
    }
}

/// <summary>A circle for areas and bombs; it grows from its centre as it fills.</summary>
public sealed class CircleIndicator : Indicator
{
    private World? _world;
    private uint _entityId;

    public SpriteRenderer Renderer { get; private set; } = null!;

    protected override void OnCreated()
    {
        Renderer = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
        Renderer.SortingLayer = MarkingsLayer;
    }

    public void Setup(Ixen.Game.Shared.Vec2 coordinates, float radius, float fillTime, float waitTime)
    {
        Setup(fillTime, waitTime);
        if (Library?.GetCircleOutline(radius) is { } sprite)
        {
            Renderer.Sprite = sprite;
        }
        Object.WorldPosition = new Vector3(coordinates.X, coordinates.Y, 0);
        _world = null;
        _entityId = 0;
    }

    public void SetColor(Rgba color) => Renderer.Color = color;

    public void Follow(World? world, uint entityId)
    {
        _world = world;
        _entityId = entityId;
    }

    public override void SetFill(float amount) => Object.LocalScale = new Vector3(amount, amount, amount);

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        FollowEntity(_world, _entityId);
    }
}

/// <summary>A line for projectiles and moves; it grows along its length as it fills.</summary>
public sealed class LineIndicator : Indicator
{
    private World? _world;
    private uint _entityId;
    private Vector2 _size;

    public SpriteRenderer Renderer { get; private set; } = null!;

    /// <summary>The child whose local offset shifts the line backwards.</summary>
    public SceneObject InnerTransform { get; private set; } = null!;

    public Vector2 Size => _size;

    protected override void OnCreated()
    {
        InnerTransform = Object.FindChild("inner") ?? Object.CreateChild("inner");
        Renderer = InnerTransform.Get<SpriteRenderer>() ?? InnerTransform.Add<SpriteRenderer>();
        Renderer.DrawMode = SpriteDrawMode.Sliced;
        Renderer.SortingLayer = MarkingsLayer;
    }

    public void Setup(Ixen.Game.Shared.Vec2 coordinates, Vector2 size, float backwards, float angleDegrees, float fillTime, float waitTime, bool projectile)
    {
        _size = size;
        if (projectile && Library?.GetProjectile(size.Y) is { } sprite)
        {
            Renderer.Sprite = sprite;
        }
        Object.WorldPosition = new Vector3(coordinates.X, coordinates.Y, 0);
        Object.LocalEulerAngles = new Vector3(0, 0, angleDegrees);
        InnerTransform.LocalPosition = new Vector3(backwards, 0, 0);
        _world = null;
        _entityId = 0;
        Setup(fillTime, waitTime);
    }

    public void SetColor(Rgba color) => Renderer.Color = color;

    public void Follow(World? world, uint entityId)
    {
        _world = world;
        _entityId = entityId;
    }

    public override void SetFill(float amount) => Renderer.Size = new Vector2(_size.X * amount, _size.Y);

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        FollowEntity(_world, _entityId);
    }
}
