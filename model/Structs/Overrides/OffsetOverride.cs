using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Structs.Overrides;

/// <summary>Shift of the object from its cell position, in world units.</summary>
public struct OffsetOverride : IOverride
{
    public OffsetOverride(Vec3 offset)
    {
        Offset = offset;
    }

    public Vec3 Offset { get; set; }

    public readonly OverrideType Type => OverrideType.Offset;

    public void Serialize(ISerializer serializer)
    {
        Offset = serializer.Value(Offset);
    }
}
