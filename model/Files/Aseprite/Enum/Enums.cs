/*
 * Holds the numeric codes of the sprite format, which the chunk and header readers get by casting
 * stored integers. The values must therefore match the file, and a cast does not reject a number
 * that has no member.
 */
namespace Quarn.Model.Files.Aseprite.Enum;

/// <summary>Chunk kinds of the sprite format that this reader knows by name.</summary>
public enum ChunkType : ushort
{
    OldPalette1 = 0x0004,
    OldPalette2 = 0x0011,
    Layer = 0x2004,
    Cel = 0x2005,
    CelExtra = 0x2006,
    ColorProfile = 0x2007,
    Mask = 0x2016,
    Path = 0x2017,
    Tags = 0x2018,
    Palette = 0x2019,
    UserData = 0x2020,
    Slice = 0x2022,
}

/// <summary>Colour depth in bits per pixel.</summary>
public enum PixelFormat : ushort
{
    Indexed = 8,
    Grayscale = 16,
    RGBA = 32,
}

/// <summary>
/// CelChunk picks the content to read by this value: a frame position for Linked, pixels for Raw
/// and Compressed, nothing for CompressedTilemap; other values throw.
/// </summary>
public enum CelType : int
{
    Raw = 0,
    Linked = 1,
    Compressed = 2,
    CompressedTilemap = 3,
}

public enum LayerType : int
{
    Normal = 0,
    Group = 1,
    Tilemap = 2,
}

[Flags]
public enum LayerFlags : int
{
    None = 0,
    Visible = 1,
    Editable = 2,
    LockMovement = 4,
    Background = 8,
    PreferLinkedCels = 16,
    ShouldBeCollapsed = 32,
    ReferenceLayer = 64,
}

public enum LayerBlendMode : int
{
    Normal = 0,
    Multiply = 1,
    Screen = 2,
    Overlay = 3,
    Darken = 4,
    Lighten = 5,
    ColorDodge = 6,
    ColorBurn = 7,
    HardLight = 8,
    SoftLight = 9,
    Difference = 10,
    Exclusion = 11,
    Hue = 12,
    Saturation = 13,
    Color = 14,
    Luminosity = 15,
    Addition = 16,
    Subtract = 17,
    Divide = 18,
}

public enum AnimationDirection : byte
{
    Forward = 0,
    Reverse = 1,
    PingPong = 2,
}

/// <summary>
/// Of these, ICC alone makes ColorProfileChunk read a profile after the fixed fields.
/// </summary>
public enum ColorProfileType : ushort
{
    None = 0,
    sRGB = 1,
    ICC = 2,
}

[Flags]
public enum ColorProfileFlags : ushort
{
    None = 0,
    UsesSpecialFixedGamma = 1,
}

[Flags]
public enum CelExtraFlags : int
{
    None = 0,
    PreciseBounds = 1,
}

[Flags]
public enum PaletteColorFlags : ushort
{
    None = 0,
    HasName = 1,
}

/// <summary>
/// The bits combine: 3 means that each key of the slice has both a centre and a pivot.
/// </summary>
[Flags]
public enum SliceFlags : int
{
    None = 0,
    IsNinePatch = 1,
    HasPivot = 2,
}

[Flags]
public enum UserDataFlags : int
{
    None = 0,
    HasText = 1,
    HasColor = 2,
}
