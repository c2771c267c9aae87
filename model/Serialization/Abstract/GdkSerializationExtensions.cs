/*
 * Carries two- and three-part vectors through an ISerializer with the same code for reading and
 * writing. Each method returns a new vector built from what the serializer gave back, so a caller
 * must assign the result or lose what was read.
 */
using Ixen.Game.Shared;

namespace Quarn.Model.Serialization.Abstract;

/// <summary>Passes the kit's vector types through a serializer, component by component.</summary>
public static class GdkSerializationExtensions
{
    public static Int2 Value(this ISerializer serializer, Int2 value)
    {
        // The order X, then Y is the stored order; swapping these calls would break data already
        // written.
        int x = serializer.Value(value.X);
        int y = serializer.Value(value.Y);
        return new Int2(x, y);
    }

    public static Int3 Value(this ISerializer serializer, Int3 value)
    {
        int x = serializer.Value(value.X);
        int y = serializer.Value(value.Y);
        int z = serializer.Value(value.Z);
        return new Int3(x, y, z);
    }

    public static Vec2 Value(this ISerializer serializer, Vec2 value)
    {
        float x = serializer.Value(value.X);
        float y = serializer.Value(value.Y);
        return new Vec2(x, y);
    }

    public static Vec3 Value(this ISerializer serializer, Vec3 value)
    {
        float x = serializer.Value(value.X);
        float y = serializer.Value(value.Y);
        float z = serializer.Value(value.Z);
        return new Vec3(x, y, z);
    }
}
