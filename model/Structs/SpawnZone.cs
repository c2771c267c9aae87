using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Structs;

/// <summary>An area that spawns entities. The entity-type array is shared with whoever built the zone.</summary>
public struct SpawnZone : IEquatable<SpawnZone>, ISerializable
{
    public SpawnZone(Int2 size, ushort[]? entityTypes, int minRate, int maxRate, int maxCount, SpawnZoneFlags flags)
    {
        Size = size;
        EntityTypes = entityTypes;
        MinRate = minRate;
        MaxRate = maxRate;
        MaxCount = maxCount;
        Flags = flags;
    }

    /// <summary>Width and height in cells.</summary>
    public Int2 Size { get; set; }

    /// <summary>The entities the zone spawns; may be absent, which differs from an empty list.</summary>
    public ushort[]? EntityTypes { get; set; }

    public int MinRate { get; set; }

    public int MaxRate { get; set; }

    /// <summary>Most entities alive from this zone at once.</summary>
    public int MaxCount { get; set; }

    public SpawnZoneFlags Flags { get; set; }

    /// <summary>Flags first, then size, entity types, rates and count, as the map file stores them.</summary>
    public void Serialize(ISerializer serializer)
    {
        Flags = (SpawnZoneFlags)serializer.Value((uint)Flags);
        Size = serializer.Value(Size);
        EntityTypes = serializer.Value(EntityTypes);
        MinRate = serializer.Value(MinRate);
        MaxRate = serializer.Value(MaxRate);
        MaxCount = serializer.Value(MaxCount);
    }

    public static bool operator ==(SpawnZone left, SpawnZone right) => left.Equals(right);

    public static bool operator !=(SpawnZone left, SpawnZone right) => !left.Equals(right);

    public readonly bool Equals(SpawnZone other)
    {
        bool sameTypes = EntityTypes is null
            ? other.EntityTypes is null
            : other.EntityTypes is not null && EntityTypes.AsSpan().SequenceEqual(other.EntityTypes);
        return sameTypes && Size == other.Size && MinRate == other.MinRate && MaxRate == other.MaxRate
            && MaxCount == other.MaxCount && Flags == other.Flags;
    }

    public override readonly bool Equals(object? obj) => obj is SpawnZone other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = default(HashCode);
        hash.Add(Size);
        // The numbers, not the array object, so equal zones built from different arrays hash alike.
        hash.Add(EntityTypes is null ? -1 : EntityTypes.Length);
        if (EntityTypes is not null)
        {
            foreach (ushort type in EntityTypes)
            {
                hash.Add(type);
            }
        }

        hash.Add(MinRate);
        hash.Add(MaxRate);
        hash.Add(MaxCount);
        hash.Add(Flags);
        return hash.ToHashCode();
    }
}
