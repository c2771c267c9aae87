/*
 * Reads a colour profile chunk: type, flags, gamma and 8 reserved bytes, then the embedded profile
 * when there is one.
 */
using Quarn.Model.Files.Aseprite.Enum;

namespace Quarn.Model.Files.Aseprite.Chunks;

public sealed class ColorProfileChunk : Chunk
{
    public ColorProfileType ColorProfileType { get; set; }

    public ColorProfileFlags Flags { get; set; }

    public float FixedGamma { get; set; }

    public byte[] FutureUse { get; set; } = [];

    /// <summary>The embedded profile, present only for <see cref="ColorProfileType.ICC"/>.</summary>
    public byte[]? IccProfileData { get; set; }

    public override void ReadData(Reader reader)
    {
        ColorProfileType = (ColorProfileType)reader.Word();
        Flags = (ColorProfileFlags)reader.Word();
        FixedGamma = reader.Fixed();
        FutureUse = reader.Bytes(8);
        if (ColorProfileType == ColorProfileType.ICC)
        {
            uint length = reader.Dword();
            // The length comes from the file, so Require runs before that many bytes are asked
            // for; other profile types end at the reserved bytes.
            reader.Require(length);
            IccProfileData = reader.Bytes((int)length);
        }
    }
}
