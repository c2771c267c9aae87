using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>Opens an entity section: the entity and the number of data values that follow, 6 bytes.</summary>
[StructLayout(LayoutKind.Explicit, Size = 6)]
public readonly struct EntityMessage
{
    [FieldOffset(0)]
    public readonly uint EntityId;

    [FieldOffset(4)]
    public readonly ushort DataCount;

    public EntityMessage(uint entityId, ushort dataCount)
    {
        EntityId = entityId;
        DataCount = dataCount;
    }
}
