using System.Globalization;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>
/// An axis-aligned rectangle, sixteen bytes. (<see cref="X"/>, <see cref="Y"/>) is the bottom-left corner;
/// y grows upward. Negative sizes are not normalised: the tests apply their formulas as written.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct Rect
{
    [FieldOffset(0)]
    public float X;

    [FieldOffset(4)]
    public float Y;

    [FieldOffset(8)]
    public float Width;

    [FieldOffset(12)]
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vec2 point, Vec2 size)
        : this(point.X, point.Y, size.X, size.Y)
    {
    }

    public Vec2 Point
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public Vec2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    public readonly Vec2 Bl => new(X, Y);

    public readonly Vec2 Br => new(X + Width, Y);

    public readonly Vec2 Tl => new(X, Y + Height);

    public readonly Vec2 Tr => new(X + Width, Y + Height);

    public readonly float Left => X;

    public readonly float Right => X + Width;

    public readonly float Bottom => Y;

    public readonly float Top => Y + Height;

    /// <summary>True when the point lies inside or on an edge.</summary>
    public readonly bool Contains(Vec2 point) =>
        X <= point.X && Y <= point.Y && point.X <= X + Width && point.Y <= Y + Height;

    /// <summary>True when other lies wholly inside, shared edges allowed.</summary>
    public readonly bool Envelops(Rect other) =>
        Y <= other.Y && X <= other.X && other.Y + other.Height <= Y + Height && other.X + other.Width <= X + Width;

    /// <summary>True when the interiors overlap; a shared edge or corner alone is no intersection.</summary>
    public readonly bool Intersects(Rect other) =>
        Y < other.Y + other.Height && Y + Height > other.Y && X < other.X + other.Width && X + Width > other.X;

    public override readonly string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "({0}, {1}, {2}, {3})",
        FloatBits.Text(X),
        FloatBits.Text(Y),
        FloatBits.Text(Width),
        FloatBits.Text(Height));
}
