namespace Quarn.Model.Files.Aseprite.Chunks;

/// <summary>A chunk this reader does not interpret, held whole.</summary>
public sealed class RawChunk : Chunk
{
    public byte[] Data { get; set; } = [];

    public override void ReadData(Reader reader) => Data = reader.Bytes((int)Size - 6);
}
