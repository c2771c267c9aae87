using Quarn.Model.Enums;
using Quarn.Model.Factories;
using Quarn.Model.Interfaces;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.File;

namespace Quarn.Model;

public static class SerializerExtensions
{
    /// <summary>The override's kind in 2 significant bits (stored as 32), then its own fields.</summary>
    private const byte KindBits = 2;

    /// <summary>
    /// Passes an override through the serializer: its kind, then its body. An override present is written;
    /// none means reading, where the kind read selects the override class to create.
    /// </summary>
    public static IOverride Value(this ISerializer serializer, IOverride? @override)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        if (@override is not null)
        {
            serializer.Value((uint)@override.Type, KindBits);
            @override.Serialize(serializer);
            return @override;
        }

        if (serializer is FileWriter)
        {
            throw new ArgumentNullException(nameof(@override), "An override entry without an override cannot be written");
        }

        uint kind = serializer.Value(0u, KindBits);
        IOverride created = OverrideFactory.Create((OverrideType)kind)
            ?? throw new InvalidDataException($"Override kind {kind} has no class");
        created.Serialize(serializer);
        return created;
    }
}
