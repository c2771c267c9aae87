/*
 * Runs a type's single Serialize method in both directions, so tests can compare either one with
 * literal bytes or chain the two in RoundTrip.
 */
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.File;

namespace Quarn.Model.Tests.Structs;

/// <summary>Writes a value through the binary file writer and reads it back through the reader.</summary>
internal static class SerializeFixture
{
    public static byte[] Write<T>(T value) where T : ISerializable
    {
        using var stream = new MemoryStream();
        using (var writer = new FileWriter(stream))
        {
            value.Serialize(writer);
        }

        // The writer is disposed by now, so nothing it may have held back is missing from the
        // array.
        return stream.ToArray();
    }

    public static T Read<T>(byte[] bytes) where T : ISerializable, new()
    {
        using var stream = new MemoryStream(bytes);
        using var reader = new FileReader(stream);
        var value = new T();
        value.Serialize(reader);
        // Unread bytes would mean that the read took fewer fields than the record holds.
        Assert.Equal(bytes.Length, stream.Position);
        return value;
    }

    public static T RoundTrip<T>(T value) where T : ISerializable, new() => Read<T>(Write(value));
}
