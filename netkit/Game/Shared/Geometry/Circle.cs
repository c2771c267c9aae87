using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>A circle, twelve bytes: the centre (<see cref="X"/>, <see cref="Y"/>) and <see cref="Radius"/>.</summary>
[StructLayout(LayoutKind.Explicit, Size = 12)]
public struct Circle
{
    [FieldOffset(0)]
    public float X;

    [FieldOffset(4)]
    public float Y;

    [FieldOffset(8)]
    public float Radius;

    public Circle(float x, float y, float radius)
    {
        X = x;
        Y = y;
        Radius = radius;
    }

    public Circle(Vec2 vector, float radius)
        : this(vector.X, vector.Y, radius)
    {
    }

    public Vec2 Coordinates
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public readonly Rect BoundingRect => new(X - Radius, Y - Radius, Radius + Radius, Radius + Radius);

    /// <summary>True when the point lies inside or on the boundary.</summary>
    public readonly bool Contains(Vec2 point)
    {
        float dx = point.X - X;
        float dy = point.Y - Y;
        return dx * dx + dy * dy <= Radius * Radius;
    }

    /// <summary>True when the circles overlap or touch.</summary>
    public readonly bool Overlaps(Circle other)
    {
        float dx = X - other.X;
        float dy = Y - other.Y;
        float reach = Radius + other.Radius;
        return dx * dx + dy * dy <= reach * reach;
    }
}
