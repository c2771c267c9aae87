/*
 * Holds small value types whose fields sit at declared byte offsets within a declared total size,
 * so the memory of a record can stand for its bytes. Constructors store their arguments without
 * checking them, and a default instance skips the constructor and is all zero bytes. The records
 * share no state, and several have the same shape, so the struct type alone tells those apart.
 * WeatherData adds value equality, and MapInfoData needs its writes in a set order because two of
 * its fields overlap.
 */
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Model.Data;

// Records of an entity's lasting state and of the world around it, as the game server lays them out.

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct ArmorData(int armor)
{
    /// <summary>
    /// Signed, and stored as given: a negative value or one above MaxArmorData is not rejected
    /// here, since the two records know nothing of each other.
    /// </summary>
    [FieldOffset(0)] public int Armor = armor;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct BadgeData(BadgeType type)
{
    [FieldOffset(0)] public BadgeType Type = type;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct CompassData(uint entityId)
{
    [FieldOffset(0)] public uint EntityId = entityId;
}

/// <summary>
/// Has the same four bytes as CompassData and ProxyData, so reading one as another would succeed
/// silently; pick the struct by the record kind, not by its shape.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct ControlData(uint entityId)
{
    [FieldOffset(0)] public uint EntityId = entityId;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct DiscoveredLocationData(int locationId)
{
    [FieldOffset(0)] public int LocationId = locationId;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct ExperienceData(ulong experience)
{
    /// <summary>
    /// Unsigned 64-bit, so an unchecked subtraction below zero wraps to a huge value instead of
    /// going negative.
    /// </summary>
    [FieldOffset(0)] public ulong Experience = experience;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct GlobalLightData(ColorValue color)
{
    /// <summary>
    /// ColorValue has to stay four bytes wide. The declared size cannot shrink a struct below its
    /// fields, so a wider type would enlarge the record and break the layout.
    /// </summary>
    [FieldOffset(0)] public ColorValue Color = color;
}

[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct GoldPouchData(long gold)
{
    /// <summary>
    /// The layout attribute reads this constant too, so code that uses it for buffer lengths stays
    /// in step with the struct; it must equal the width of the long below.
    /// </summary>
    public const int Size = 8;

    [FieldOffset(0)] public long Gold = gold;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct HealthData(int health)
{
    [FieldOffset(0)] public int Health = health;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct HonorData(ulong honor)
{
    [FieldOffset(0)] public ulong Honor = honor;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct LevelData(byte level)
{
    /// <summary>
    /// One byte limits the level to 0 to 255; a wider number has to be cast by the caller, and an
    /// unchecked cast of 256 gives 0.
    /// </summary>
    [FieldOffset(0)] public byte Level = level;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct MaxArmorData(int maxArmor)
{
    [FieldOffset(0)] public int MaxArmor = maxArmor;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct MaxHealthData(int maxHealth)
{
    [FieldOffset(0)] public int MaxHealth = maxHealth;
}

[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct ObjectTypeData(ushort objectType)
{
    public const int Size = 2;

    [FieldOffset(0)] public ushort ObjectType = objectType;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct OtherData(byte index)
{
    /// <summary>Alternative animation, counted from 1; 0 selects none.</summary>
    [FieldOffset(0)] public byte Index = index;
}

[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct OutlineData(ColorValue color)
{
    public const int Size = 4;

    [FieldOffset(0)] public ColorValue Color = color;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct PlayerIdData(long id)
{
    [FieldOffset(0)] public long Id = id;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct PrestigeData(byte prestige)
{
    [FieldOffset(0)] public byte Prestige = prestige;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct ProxyData(uint entityId)
{
    [FieldOffset(0)] public uint EntityId = entityId;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct RandomSeedData(int seed)
{
    [FieldOffset(0)] public int Seed = seed;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct RankData(RankType rank)
{
    [FieldOffset(0)] public RankType Rank = rank;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct ReloadData(ReloadType type)
{
    [FieldOffset(0)] public ReloadType Type = type;
}

[StructLayout(LayoutKind.Explicit, Size = 32)]
public struct RevealMapData
{
    [FieldOffset(0)] public String16 MajorZone;

    /// <summary>
    /// The struct is not a ref struct and so cannot keep the span; the text ends up inside the 32
    /// inline bytes, and the caller's buffer may be reused afterwards.
    /// </summary>
    public RevealMapData(ReadOnlySpan<char> majorZone) => MajorZone = new String16(majorZone);
}

/// <summary>
/// Byte for byte the same as StatusEffectsData, yet a separate type, so the compiler stops one from
/// being assigned to the other.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct ServerStatusEffectsData(StatusEffects statusEffects)
{
    [FieldOffset(0)] public StatusEffects StatusEffects = statusEffects;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct SfxData(ushort sfxId)
{
    [FieldOffset(0)] public ushort SfxId = sfxId;
}

[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct SpawnFromData(float height)
{
    [FieldOffset(0)] public float Height = height;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct StatusEffectsData(StatusEffects statusEffects)
{
    [FieldOffset(0)] public StatusEffects StatusEffects = statusEffects;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct TextureData(byte index)
{
    [FieldOffset(0)] public byte Index = index;
}

[StructLayout(LayoutKind.Explicit, Size = 1)]
public struct TimeData(byte value)
{
    [FieldOffset(0)] public byte Value = value;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct UsedData(ushort objectType)
{
    [FieldOffset(0)] public ushort ObjectType = objectType;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct ExpSourceData(uint entityId, uint experience)
{
    [FieldOffset(0)] public uint EntityId = entityId;
    /// <summary>
    /// Only 32 bits wide, while ExperienceData holds 64, so an amount above 4,294,967,295 does not
    /// fit.
    /// </summary>
    [FieldOffset(4)] public uint Experience = experience;
}

[StructLayout(LayoutKind.Explicit, Size = 9)]
public struct PositionData(Vec2 coordinates, bool stopped)
{
    [FieldOffset(0)] public Vec2 Coordinates = coordinates;
    /// <summary>
    /// The flag follows directly after the eight bytes of the vector. The total of 9 is not a
    /// multiple of four, so records packed back to back do not stay aligned.
    /// </summary>
    [FieldOffset(8)] public bool Stopped = stopped;
}

[StructLayout(LayoutKind.Explicit, Size = 3)]
public struct HatData(ushort hatType, bool template)
{
    /// <summary>Object type of the hat, 0 for none.</summary>
    [FieldOffset(0)] public ushort HatType = hatType;
    /// <summary>
    /// Sits right after the two-byte type, giving 3 bytes in all with no padding.
    /// </summary>
    [FieldOffset(2)] public bool Template = template;
}

[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct PortalData(int count, int max)
{
    [FieldOffset(0)] public int Count = count;
    [FieldOffset(4)] public int Max = max;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct EffectData(EffectType type, ColorType color)
{
    [FieldOffset(0)] public EffectType Type = type;
    [FieldOffset(1)] public ColorType Color = color;
}

/// <summary>
/// Begins with the same two bytes as EffectData and then adds the target.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 6)]
public struct EffectTargetedData(EffectType type, ColorType color, uint targetEntityId)
{
    [FieldOffset(0)] public EffectType Type = type;
    [FieldOffset(1)] public ColorType Color = color;
    /// <summary>
    /// Starts at offset 2, straight after two one-byte enums, so it is not on a four-byte boundary;
    /// moving it to 4 for alignment would change the layout.
    /// </summary>
    [FieldOffset(2)] public uint TargetEntityId = targetEntityId;
}

[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct WeatherData(WeatherType type, byte intensity) : IEquatable<WeatherData>
{
    [FieldOffset(0)] public WeatherType Type = type;
    [FieldOffset(1)] public byte Intensity = intensity;

    /// <summary>The strength from 0 to 1.</summary>
    public readonly float IntensityF => Intensity / 255f;

    public static bool operator ==(WeatherData left, WeatherData right) => left.Equals(right);

    public static bool operator !=(WeatherData left, WeatherData right) => !left.Equals(right);

    /// <summary>
    /// Compares both stored bytes. The operators and the object overload all end up here, so a new
    /// field has to be added here and in GetHashCode together.
    /// </summary>
    public readonly bool Equals(WeatherData other) => Type == other.Type && Intensity == other.Intensity;

    public override readonly bool Equals(object? obj) => obj is WeatherData other && Equals(other);

    /// <summary>
    /// Packs the two bytes side by side, so different values get different hashes: type 2 with
    /// intensity 128 gives 2 × 256 + 128 = 640.
    /// </summary>
    public override readonly int GetHashCode() => ((byte)Type << 8) | Intensity;
}

[StructLayout(LayoutKind.Explicit, Size = 11)]
public struct TileData(ushort x, ushort y, Tile tile)
{
    [FieldOffset(0)] public ushort X = x;
    [FieldOffset(2)] public ushort Y = y;
    /// <summary>
    /// The two coordinates take bytes 0 to 3, which leaves 7 of the 11 bytes for the tile; a change
    /// to the width of Tile changes this record as well.
    /// </summary>
    [FieldOffset(4)] public Tile Tile = tile;
}

/// <summary>
/// The map the character is on. Only X and Y of <see cref="MapSize"/> belong to the record:
/// <see cref="Flags"/> lies on the Int2's reserved bytes.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct MapInfoData
{
    /// <summary>
    /// Ends where both overlapping fields end: 80 + 12 bytes of Int2, which equals 88 + 4 bytes of
    /// flags.
    /// </summary>
    public const int Size = 92;

    [FieldOffset(0)] public NameData WorldName;
    [FieldOffset(16)] public String32 FileName;
    [FieldOffset(80)] public Int2 MapSize;
    /// <summary>
    /// Any assignment to MapSize as a whole also overwrites these four bytes. Set the size through
    /// SetMapSize, or write the flags afterwards.
    /// </summary>
    [FieldOffset(88)] public MapFlags Flags;

    public MapInfoData(ReadOnlySpan<char> worldName, ReadOnlySpan<char> fileName, Int2 mapSize, MapFlags flags)
    {
        // NameData keeps at most 16 characters and turns those outside ASCII into "?", so the
        // stored world name can differ from the one passed in.
        WorldName = new NameData(worldName);
        FileName = new String32(fileName);
        // The Int2 write clears its reserved bytes, so the flags go in after it.
        MapSize = mapSize;
        Flags = flags;
    }

    /// <summary>Sets the size without touching the flags that share its last bytes.</summary>
    public void SetMapSize(Int2 size)
    {
        // Flags must be read before the size is assigned and put back after it. With flags 5 and a
        // new size of 100 by 200, the size fills bytes 80 to 87, its reserved part overwrites
        // bytes 88 to 91, and the last line restores the 5.
        MapFlags flags = Flags;
        MapSize = size;
        Flags = flags;
    }
}
