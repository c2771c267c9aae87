/*
 * Keeps a shadow sprite under a moving target by pairing a sliced renderer with an ObjectFollow.
 * Either Setup overload sets the target and resets size, offset and scale for reuse, so scale,
 * pivot and extra offsets must be applied after it.
 */
using System.Numerics;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Representations;

/// <summary>The shadow under a bomb, a projectile or a world object.</summary>
public sealed class ShadowSprite : Behavior, IShadow
{
    public ObjectFollow Follow { get; private set; } = null!;

    public SpriteRenderer SpriteRenderer { get; private set; } = null!;

    protected override void OnCreated()
    {
        // Reuses components the object already has and adds missing ones, so both properties are
        // set before any Setup uses them.
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        SpriteRenderer = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
        SpriteRenderer.DrawMode = SpriteDrawMode.Sliced;
    }

    public void Setup(WorldObject target, Vector2 size)
    {
        Follow.SetTarget(target);
        Reset(size);
    }

    public void Setup(SceneObject target, Vector2 size)
    {
        Follow.SetTarget(target);
        Reset(size);
    }

    private void Reset(Vector2 size)
    {
        SetSize(size);
        Follow.PositionOffset = Follow.PositionOffset with { Y = 0 };
        SetSpritePivotOffset(null, false);
        Object.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Pads each side length by 0.5, so 0.3 becomes 0.8; scale is left to SetScale.
    /// </summary>
    public void SetSize(Vector2 size) => SpriteRenderer.Size = new Vector2(size.X + 0.5f, size.Y + 0.5f);

    public void SetScale(float s) => Object.LocalScale = new Vector3(s, s, s);

    /// <summary>Centres the shadow under a sprite whose pivot is off-centre.</summary>
    public void SetSpritePivotOffset(Sprite? sprite, bool flipped)
    {
        // Distance from pivot to sprite centre in world units: width 16, pivot 0.25 and 8 pixels
        // per unit give (8 - 4) / 8 = 0.5, negated when flipped.
        float x = sprite == null ? 0 : ((sprite.Rect.Width * 0.5f) - (sprite.Pivot.X * sprite.Rect.Width)) / sprite.PixelsPerUnit;
        Follow.PositionOffset = Follow.PositionOffset with { X = flipped ? -x : x };
    }

    /// <summary>
    /// Adds to the current offset, so repeated calls accumulate.
    /// </summary>
    public void AddFollowOffset(Vector3 offset) => Follow.PositionOffset += offset;

    public void Return() => Quarn.Client.Core.Factories.ObjectFactory.Return(this);
}
