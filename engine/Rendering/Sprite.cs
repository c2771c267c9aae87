using System.Numerics;

namespace Quarn.Engine.Rendering;

/// <summary>Border widths in pixels for nine-slicing: left, bottom, right, top.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>A rectangle of a texture drawn as one picture.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 8f, SpriteBorder border = default, string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The area of the texture in pixels, origin at the texture's bottom-left.</summary>
    public RectF Rect { get; }

    /// <summary>The point the sprite is placed by, 0..1 across its rectangle.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public SpriteBorder Border { get; }

    public string Name { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>UV of a point of the rectangle given in pixels from its bottom-left.</summary>
    public Vector2 UvAt(float px, float py) => new((Rect.X + px) / Texture.Width, (Rect.Y + py) / Texture.Height);

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 8f, Vector2? pivot = null) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit);

    public override string ToString() => Name;
}
