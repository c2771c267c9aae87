/*
 * Reads the body of a cel-extra chunk in file order: flags, four fixed-point bounds, then 16
 * reserved bytes.
 */
using Quarn.Model.Files.Aseprite.Enum;

namespace Quarn.Model.Files.Aseprite.Chunks;

/// <summary>Precise bounds of the cel read just before it.</summary>
public sealed class CelExtraChunk : Chunk
{
    public CelExtraFlags Flags { get; set; }

    public float PreciseX { get; set; }

    public float PreciseY { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public byte[] FutureUse { get; set; } = [];

    public override void ReadData(Reader reader)
    {
        Flags = (CelExtraFlags)reader.Dword();
        // The four bounds are read even when PreciseBounds is not set, so the stream position does
        // not depend on Flags.
        PreciseX = reader.Fixed();
        PreciseY = reader.Fixed();
        Width = reader.Fixed();
        Height = reader.Fixed();
        FutureUse = reader.Bytes(16);
    }
}
