namespace Quarn.Model.Serialization.Abstract;

/// <summary>
/// A value stored in binary model data. <see cref="Serialize"/> passes each field, in stored order,
/// through the serializer and assigns the result back, so one routine both reads and writes.
/// </summary>
public interface ISerializable
{
    void Serialize(ISerializer serializer);
}
