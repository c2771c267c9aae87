using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Interface;
using Quarn.Model.Files.Aseprite.Pixels;

namespace Quarn.Model.Files.Aseprite.Chunks;

public sealed class PaletteColor : IReadable
{
    internal const int MinLength = 6;

    public PaletteColorFlags Flags { get; set; }

    public PixelRGBA Color { get; set; }

    /// <summary>Present only when <see cref="Flags"/> has <see cref="PaletteColorFlags.HasName"/>.</summary>
    public string? Name { get; set; }

    public void ReadData(Reader reader)
    {
        Flags = (PaletteColorFlags)reader.Word();
        Color = reader.PixelRGBA();
        if ((Flags & PaletteColorFlags.HasName) != 0)
        {
            Name = reader.String();
        }
    }
}

public sealed class PaletteChunk : Chunk, IPalette
{
    // -1: no entry stands for transparency.
    private int _transparentIndex = -1;

    public uint NewPaletteSize { get; set; }

    public uint FirstColorIndex { get; set; }

    public uint LastColorIndex { get; set; }

    public byte[] FutureUse { get; set; } = [];

    public PaletteColor[] Colors { get; set; } = [];

    /// <summary>
    /// The colour at position <paramref name="index"/> of <see cref="Colors"/>. The transparent index of an
    /// indexed sprite, and any index the palette does not hold, give the all-0 pixel: a damaged pixel
    /// shows as a hole instead of failing the whole sprite.
    /// </summary>
    public PixelRGBA GetColor(int index)
    {
        if (index == _transparentIndex || (uint)index >= (uint)Colors.Length)
        {
            return default;
        }

        return Colors[index].Color;
    }

    public override void ReadData(Reader reader)
    {
        NewPaletteSize = reader.Dword();
        FirstColorIndex = reader.Dword();
        LastColorIndex = reader.Dword();
        FutureUse = reader.Bytes(8);
        if (LastColorIndex < FirstColorIndex)
        {
            throw new InvalidDataException($"Palette runs from {FirstColorIndex} down to {LastColorIndex}");
        }

        long count = (long)LastColorIndex - FirstColorIndex + 1;
        reader.RequireEntries(count, PaletteColor.MinLength);
        Colors = new PaletteColor[count];
        for (int i = 0; i < Colors.Length; i++)
        {
            Colors[i] = new PaletteColor();
            Colors[i].ReadData(reader);
        }

        if (reader.Header?.PixelFormat == PixelFormat.Indexed)
        {
            _transparentIndex = reader.Header.PaletteEntry;
        }
    }
}
