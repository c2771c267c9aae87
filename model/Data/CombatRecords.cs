/*
 * Lays out small value records byte by byte for the traffic between client and server. Positions
 * come from the FieldOffset attributes, not from the order of declarations or constructor
 * parameters, and the constructors only store what they are given. The records share no state and
 * do no checking of ranges or ids. Several have the same layout and differ only in type, so a
 * reader must know the type before it can interpret the bytes. Changing an offset, a field's width
 * or a declared size changes the layout that both ends have to agree on.
 */
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Model.Data;

// What entities do and what happens to them: the client's inputs and the server's answers and events.

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct ActivateData(uint entityId)
{
    [FieldOffset(0)] public uint EntityId = entityId;
}

/// <summary>
/// A Vec2 takes 8 bytes here, as the offsets 0, 8 and 16 in AttackOutputData show.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct AttackInputData(Vec2 target)
{
    [FieldOffset(0)] public Vec2 Target = target;
}

/// <summary>
/// Same two-byte layout as ServerDamageData and TrueDamageData; only the record type tells the
/// three apart. The amount is unsigned, so 0 to 65535 fits and a negative value does not.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct DamageData(ushort damage)
{
    [FieldOffset(0)] public ushort Damage = damage;
}

[StructLayout(LayoutKind.Explicit, Size = 32)]
public struct DeathNoteData
{
    /// <summary>The last words of a dying character, up to 16 units.</summary>
    [FieldOffset(0)] public String16 Message;

    /// <summary>
    /// Sixteen units of two bytes fill the declared 32 bytes.
    /// </summary>
    public DeathNoteData(ReadOnlySpan<char> message) => Message = new String16(message);
}

/// <summary>
/// The slot is a single byte, 0 to 255, while SwapData carries its slots as int.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct DropData(byte slot)
{
    [FieldOffset(0)] public byte Slot = slot;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct EmoteData(ushort emoteType)
{
    [FieldOffset(0)] public ushort EmoteType = emoteType;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct ForceData(byte magnitude)
{
    /// <summary>Vertical push, applied at the standard speed.</summary>
    [FieldOffset(0)] public byte Magnitude = magnitude;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct GestureData(ushort gestureType)
{
    [FieldOffset(0)] public ushort GestureType = gestureType;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct GotoData(Vec2 coordinates)
{
    [FieldOffset(0)] public Vec2 Coordinates = coordinates;
}

/// <summary>
/// Shares its layout with ServerHealData, so the two are distinguished by type alone.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct HealData(ushort amount)
{
    [FieldOffset(0)] public ushort Amount = amount;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct HitIdData(uint entityId)
{
    [FieldOffset(0)] public uint EntityId = entityId;
}

/// <summary>
/// Carries an attack id where HitIdData carries an entity id. Both are uint, so the compiler does
/// not notice when one is passed for the other.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct HitStartData(uint attackId)
{
    [FieldOffset(0)] public uint AttackId = attackId;
}

/// <summary>A signal without payload: it declares one byte, which the layout hash counts, yet travels as its tag alone.</summary>
[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct HomeCancelData;

/// <summary>A signal without payload: it declares one byte, which the layout hash counts, yet travels as its tag alone.</summary>
[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct HomeStartData;

[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct InteractData(uint entityId)
{
    /// <summary>
    /// Also feeds the layout attribute above, so the constant and the declared size cannot drift
    /// apart.
    /// </summary>
    public const int Size = 4;

    [FieldOffset(0)] public uint EntityId = entityId;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct KilledEnemyData(uint entityId)
{
    [FieldOffset(0)] public uint EntityId = entityId;
}

/// <summary>A loot signal without payload; it declares no size.</summary>
[StructLayout(LayoutKind.Explicit)]
public struct LootData;

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct ServerDamageData(ushort damage)
{
    [FieldOffset(0)] public ushort Damage = damage;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct ServerHealData(ushort amount)
{
    [FieldOffset(0)] public ushort Amount = amount;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct TrueDamageData(ushort damage)
{
    [FieldOffset(0)] public ushort Damage = damage;
}

/// <summary>
/// Packed without gaps: 8 + 8 + 2 + 2 + 1 + 1 = 22 bytes. The constructor takes damage first
/// although it is stored at offset 16, after both positions.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 22)]
public struct AttackOutputData(ushort damage, Vec2 coordinates, Vec2 targetCoordinates, ushort attackReference,
    byte attackIndex, AttackFlags flags)
{
    [FieldOffset(0)] public Vec2 Coordinates = coordinates;
    [FieldOffset(8)] public Vec2 TargetCoordinates = targetCoordinates;
    [FieldOffset(16)] public ushort Damage = damage;
    /// <summary>Object type of the definition that owns the attack.</summary>
    [FieldOffset(18)] public ushort AttackReference = attackReference;
    /// <summary>
    /// Has meaning only together with AttackReference, which names the definition the attack
    /// belongs to.
    /// </summary>
    [FieldOffset(20)] public byte AttackIndex = attackIndex;
    /// <summary>
    /// Only byte 21 is left within the declared size, so the enum has to stay one byte wide.
    /// </summary>
    [FieldOffset(21)] public AttackFlags Flags = flags;
}

/// <summary>
/// The slot is the first parameter but the last byte: the target fills 0 to 7 and the slot sits at
/// 8. UseData has the same layout.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 9)]
public struct ConsumeData(byte slot, Vec2 target)
{
    [FieldOffset(0)] public Vec2 Target = target;
    [FieldOffset(8)] public byte Slot = slot;
}

/// <summary>
/// Names the item by its two-byte type where ConsumeData names a one-byte slot, hence 10 bytes
/// instead of 9.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 10)]
public struct ConsumedData(Vec2 target, ushort itemType)
{
    [FieldOffset(0)] public Vec2 Target = target;
    [FieldOffset(8)] public ushort ItemType = itemType;
}

[StructLayout(LayoutKind.Explicit, Size = 3)]
public struct DeadData(ushort tombstoneType, bool playerSpectating)
{
    [FieldOffset(0)] public ushort TombstoneType = tombstoneType;
    /// <summary>
    /// A bool is one byte in managed memory, which fills the record's third and last byte.
    /// </summary>
    [FieldOffset(2)] public bool PlayerSpectating = playerSpectating;
}

/// <summary>
/// The fields adjoin without padding: 16 + 8 + 2 + 1 + 1 + 8 + 8 + 4 = 48. SecondsPlayed at 28 and
/// Honor at 36 are not on 8-byte boundaries, so default sequential layout would place them
/// elsewhere.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 48)]
public struct DeathData
{
    [FieldOffset(0)] public NameData KillerName;
    [FieldOffset(16)] public ulong Experience;
    [FieldOffset(24)] public ushort KillerType;
    [FieldOffset(26)] public byte Level;
    /// <summary>
    /// Must stay a one-byte enum; a wider one would overlap SecondsPlayed at offset 28.
    /// </summary>
    [FieldOffset(27)] public DeathType DeathType;
    [FieldOffset(28)] public long SecondsPlayed;
    [FieldOffset(36)] public ulong Honor;
    /// <summary>
    /// Signed, unlike Honor, so it can hold a negative amount.
    /// </summary>
    [FieldOffset(44)] public int EarnedHonor;

    /// <summary>
    /// Packs the name into a NameData and hands over to the other constructor, which keeps the
    /// field assignments in one place.
    /// </summary>
    public DeathData(ushort killerType, ReadOnlySpan<char> killerName, ulong experience, byte level, DeathType deathType,
        long secondsPlayed, ulong honor, int earnedHonor)
        : this(killerType, new NameData(killerName), experience, level, deathType, secondsPlayed, honor, earnedHonor)
    {
    }

    public DeathData(ushort killerType, NameData killerName, ulong experience, byte level, DeathType deathType,
        long secondsPlayed, ulong honor, int earnedHonor)
    {
        KillerType = killerType;
        KillerName = killerName;
        Experience = experience;
        Level = level;
        DeathType = deathType;
        SecondsPlayed = secondsPlayed;
        Honor = honor;
        EarnedHonor = earnedHonor;
    }
}

/// <summary>A vertical push with its own speed; byte 1 belongs to no field and stays 0.</summary>
[StructLayout(LayoutKind.Explicit, Size = 3)]
public struct ForceSpeedData(byte magnitude, byte speed)
{
    [FieldOffset(0)] public byte Magnitude = magnitude;
    /// <summary>
    /// Stays at offset 2; moving it down to close the gap would change the layout.
    /// </summary>
    [FieldOffset(2)] public byte Speed = speed;
}

/// <summary>
/// The object type has the two bytes from 4 to 5, which completes the declared 6.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 6)]
public struct KillerData(uint entityId, ObjectTypeData objectType)
{
    [FieldOffset(0)] public uint EntityId = entityId;
    [FieldOffset(4)] public ObjectTypeData ObjectType = objectType;
}

/// <summary>
/// Both values are indices, not an angle or a length, so sender and receiver must map them to the
/// same steps. One byte each allows at most 256 steps.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct MoveData(byte angleIndex, byte magnitudeIndex)
{
    [FieldOffset(0)] public byte AngleIndex = angleIndex;
    [FieldOffset(1)] public byte MagnitudeIndex = magnitudeIndex;
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct PickupData(uint entityId, byte slot)
{
    [FieldOffset(0)] public uint EntityId = entityId;
    [FieldOffset(4)] public byte Slot = slot;
}

[StructLayout(LayoutKind.Explicit, Size = 5)]
public struct RewardShareData(uint entityId, byte rewardShare)
{
    [FieldOffset(0)] public uint EntityId = entityId;
    [FieldOffset(4)] public byte RewardShare = rewardShare;
}

/// <summary>
/// The count comes first in memory and the slot last, the reverse of the constructor's order; 8 + 1
/// = 9 bytes.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 9)]
public struct SplitData(byte slot, long count)
{
    [FieldOffset(0)] public long Count = count;
    [FieldOffset(8)] public byte Slot = slot;
}

/// <summary>
/// Two pairs of entity and slot, 8 bytes each: side A at 0 to 7 and side B at 8 to 15. The two
/// entity ids may be equal, as nothing here compares them.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct SwapData(uint entityIdA, int slotA, uint entityIdB, int slotB)
{
    [FieldOffset(0)] public uint EntityIdA = entityIdA;
    [FieldOffset(4)] public int SlotA = slotA;
    [FieldOffset(8)] public uint EntityIdB = entityIdB;
    [FieldOffset(12)] public int SlotB = slotB;
}

/// <summary>Travel by a fast-travel object; all 12 bytes of the cell belong to the record (16 on the wire).</summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct TravelData(uint entityId, Int2 coordinates)
{
    /// <summary>The size the type has always declared; the wire size is 16.</summary>
    public const int Size = 12;

    [FieldOffset(0)] public uint EntityId = entityId;
    /// <summary>
    /// Begins right after the four-byte id, and its 12 bytes end at 16.
    /// </summary>
    [FieldOffset(4)] public Int2 Coordinates = coordinates;
}

/// <summary>
/// Matches ConsumeData byte for byte, so a change to one layout does not carry over to the other by
/// itself.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 9)]
public struct UseData(byte slot, Vec2 target)
{
    [FieldOffset(0)] public Vec2 Target = target;
    [FieldOffset(8)] public byte Slot = slot;
}
