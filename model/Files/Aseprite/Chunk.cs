using Quarn.Model.Files.Aseprite.Chunks;
using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Interface;

namespace Quarn.Model.Files.Aseprite;

/// <summary>One chunk of a frame: a DWORD size (its 6-byte header included), a WORD type, then the body.</summary>
public abstract class Chunk : IReadable
{
    public uint Size { get; set; }

    public ChunkType Type { get; set; }

    /// <summary>The user-data chunk that followed this one, if any.</summary>
    public UserDataChunk? UserData { get; set; }

    /// <summary>Reads the chunk's body.</summary>
    public abstract void ReadData(Reader reader);
}
