/*
 * Reads the fixed block at the start of a sprite, field by field in file order. Later readers
 * reach it through the reader's Header: the pixel format selects the pixel type of cels, and the
 * transparent index goes to the palette of an indexed sprite. It therefore has to be read before
 * the chunks.
 */
using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Interface;

namespace Quarn.Model.Files.Aseprite;

/// <summary>The first 128 bytes of a sprite file.</summary>
public sealed class Header : IReadable
{
    public const int Length = 128;

    public const ushort Magic_Number = 0xA5E0;

    public uint FileSize { get; set; }

    public ushort MagicNumber { get; set; }

    public ushort Frames { get; set; }

    public ushort Width { get; set; }

    public ushort Height { get; set; }

    /// <summary>
    /// Cels of a format other than the three named ones get no CelData, because CelChunk finds no
    /// pixel type for them.
    /// </summary>
    public PixelFormat PixelFormat { get; set; }

    public uint Flags { get; set; }

    public ushort Speed { get; set; }

    public uint Reserved1 { get; set; }

    public uint Reserved2 { get; set; }

    /// <summary>Index of the transparent colour of an indexed sprite.</summary>
    public byte PaletteEntry { get; set; }

    public byte[] IgnoredBytes { get; set; } = [];

    public ushort NumberOfColors { get; set; }

    public byte PixelWidth { get; set; }

    public byte PixelHeight { get; set; }

    public short GridX { get; set; }

    public short GridY { get; set; }

    public ushort GridWidth { get; set; }

    public ushort GridHeight { get; set; }

    public byte[] FutureBytes { get; set; } = [];

    /// <summary>Pixel width over pixel height; 1 when either is 0.</summary>
    public float GetPixelRatio() => PixelWidth == 0 || PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>
    /// The read order is the file layout; moving, adding or dropping a read shifts every field
    /// after it.
    /// </summary>
    public void ReadData(Reader reader)
    {
        FileSize = reader.Dword();
        MagicNumber = reader.Word();
        Frames = reader.Word();
        Width = reader.Word();
        Height = reader.Word();
        PixelFormat = (PixelFormat)reader.Word();
        Flags = reader.Dword();
        Speed = reader.Word();
        Reserved1 = reader.Dword();
        Reserved2 = reader.Dword();
        PaletteEntry = reader.Byte();
        IgnoredBytes = reader.Bytes(3);
        NumberOfColors = reader.Word();
        PixelWidth = reader.Byte();
        PixelHeight = reader.Byte();
        GridX = reader.Short();
        GridY = reader.Short();
        GridWidth = reader.Word();
        GridHeight = reader.Word();
        // The fields above take 44 bytes, so these 84 bring the total to Length, 128.
        FutureBytes = reader.Bytes(84);
    }
}
