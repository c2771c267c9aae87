using System.Drawing;
using System.Numerics;
using Ixen.Game.Shared;

/// <summary>
/// Converts the kit's vectors to the engine's (System.Numerics vectors and <see cref="Point"/> for the
/// integer pair) and back, component for component.
/// </summary>
public static class Conversions
{
    public static Point ToEngine(Int2 value) => new(value.X, value.Y);

    public static Vector2 ToEngine(Vec2 value) => new(value.X, value.Y);

    public static Vector3 ToEngine(Vec3 value) => new(value.X, value.Y, value.Z);

    public static Int2 ToIxen(Point value) => new(value.X, value.Y);

    public static Vec2 ToIxen(Vector2 value) => new(value.X, value.Y);
}
