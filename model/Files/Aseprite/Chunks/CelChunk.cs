using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Pixels;

namespace Quarn.Model.Files.Aseprite.Chunks;

/// <summary>The image of one layer in one frame: raw or compressed pixels, a link to another frame's cel, or tiles (kept without pixels).</summary>
public sealed class CelChunk : Chunk
{
    /// <summary>Bytes of the chunk header and the fixed cel fields before the cel content.</summary>
    public const int FieldsLength = 22;

    private CelExtraChunk? _extraData;

    public ushort LayerIndex { get; set; }

    public short X { get; set; }

    public short Y { get; set; }

    public byte OpacityLevel { get; set; }

    public CelType CelType { get; set; }

    public byte[] FutureUse { get; set; } = [];

    /// <summary>For a linked cel the frame position it repeats; -1 otherwise.</summary>
    public int LinkedCel { get; set; } = -1;

    public CelData? CelData { get; set; }

    /// <summary>The cel-extra chunk that followed this cel, if any.</summary>
    public CelExtraChunk? ExtraData => _extraData;

    public override void ReadData(Reader reader)
    {
        LayerIndex = reader.Word();
        X = reader.Short();
        Y = reader.Short();
        OpacityLevel = reader.Byte();
        CelType = (CelType)reader.Word();
        FutureUse = reader.Bytes(7);

        switch (CelType)
        {
            case CelType.Linked:
                LinkedCel = reader.Word();
                return;
            case CelType.Raw:
            case CelType.Compressed:
                break;
            case CelType.CompressedTilemap:
                // Tile indices, not pixels: kept without pixels like a cel of an unknown format, so the sprite's
                // other layers still read. The chunk's bytes end with its body, so nothing is left to skip.
                return;
            default:
                // Newer kinds might not hold plain pixels; reading them as such would give noise.
                throw new InvalidDataException($"Cel type {(int)CelType} is not supported");
        }

        bool compressed = CelType == CelType.Compressed;
        long contentLength = (long)Size - FieldsLength;
        CelData = reader.Header?.PixelFormat switch
        {
            PixelFormat.Indexed => new CelData<PixelIndexed>(compressed, contentLength, reader),
            PixelFormat.Grayscale => new CelData<PixelGrayscale>(compressed, contentLength, reader),
            PixelFormat.RGBA => new CelData<PixelRGBA>(compressed, contentLength, reader),
            _ => null,
        };
    }

    internal void SetExtraData(CelExtraChunk extra) => _extraData = extra;
}
