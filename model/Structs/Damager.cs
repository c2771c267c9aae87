namespace Quarn.Model.Structs;

/// <summary>Who dealt damage: the dealer's entity id and object type; the empty damager has both 0.</summary>
public readonly struct Damager : IEquatable<Damager>
{
    public Damager(uint id, ushort type)
    {
        Id = id;
        Type = type;
    }

    public uint Id { get; }

    public ushort Type { get; }

    public static bool operator ==(Damager left, Damager right) => left.Equals(right);

    public static bool operator !=(Damager left, Damager right) => !left.Equals(right);

    public bool Equals(Damager other) => Id == other.Id && Type == other.Type;

    public override bool Equals(object? obj) => obj is Damager other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Id, Type);
}
