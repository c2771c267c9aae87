using Quarn.Model.Files.Aseprite.Interface;

namespace Quarn.Model.Files.Aseprite;

/// <summary>A 16-byte frame header and the frame's chunks in file order.</summary>
public sealed class Frame : IReadable
{
    public const int HeaderLength = 16;

    public const ushort Magic_Number = 0xF1FA;

    /// <summary>Stored length of the frame; not used for reading.</summary>
    public uint BytesInFrame { get; set; }

    public ushort MagicNumber { get; set; }

    public ushort OldChunkCount { get; set; }

    /// <summary>Frame duration in milliseconds.</summary>
    public ushort FrameDuration { get; set; }

    public byte[] FutureBytes { get; set; } = [];

    /// <summary>Chunk count; 0 means <see cref="OldChunkCount"/> is the count.</summary>
    public uint NewChunkCount { get; set; }

    public Chunk[] Chunks { get; set; } = [];

    public void ReadData(Reader reader)
    {
        BytesInFrame = reader.Dword();
        MagicNumber = reader.Word();
        OldChunkCount = reader.Word();
        FrameDuration = reader.Word();
        FutureBytes = reader.Bytes(2);
        NewChunkCount = reader.Dword();

        long count = NewChunkCount != 0 ? NewChunkCount : OldChunkCount;
        // Every chunk takes at least its 6 header bytes.
        reader.RequireEntries(count, 6);
        if (count == 0)
        {
            Chunks = [];
            return;
        }

        // A stream that cannot tell its length may hold far fewer chunks than the frame claims: grow as they arrive.
        var chunks = new List<Chunk>((int)Math.Min(count, reader.KnowsLength ? Array.MaxLength : 256));
        Chunk? last = null;
        for (long i = 0; i < count; i++)
        {
            last = reader.Chunk(last);
            chunks.Add(last);
        }

        Chunks = [.. chunks];
    }
}
