/*
 * Reads a named slice and its keys, each of which gives the slice's bounds from some frame on. The
 * chunk reads the count, flags and name first, then hands its flags to every key, because they
 * decide which optional fields a key has in the file.
 */
using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Interface;

namespace Quarn.Model.Files.Aseprite.Chunks;

/// <summary>The bounds of a slice from one frame on.</summary>
public sealed class SliceKey : IReadable
{
    /// <summary>
    /// Five 4-byte fields, Frame to Height, are present in every key.
    /// </summary>
    internal const int MinLength = 20;

    /// <summary>
    /// Flags must be known before ReadData runs; the file stores them once for the chunk, not in
    /// each key.
    /// </summary>
    public SliceKey(SliceFlags flags)
    {
        Flags = flags;
    }

    public SliceFlags Flags { get; }

    public uint Frame { get; set; }

    public int OriginX { get; set; }

    public int OriginY { get; set; }

    public uint Width { get; set; }

    public uint Height { get; set; }

    public int CenterX { get; set; }

    public int CenterY { get; set; }

    public uint CenterWidth { get; set; }

    public uint CenterHeight { get; set; }

    public int PivotX { get; set; }

    public int PivotY { get; set; }

    public void ReadData(Reader reader)
    {
        Frame = reader.Dword();
        OriginX = reader.Long();
        OriginY = reader.Long();
        Width = reader.Dword();
        Height = reader.Dword();
        // The optional fields change the key's length: 20 bytes alone, 36 with a centre, 28 with a
        // pivot, 44 with both. Without the flag the properties stay 0.
        if ((Flags & SliceFlags.IsNinePatch) != 0)
        {
            CenterX = reader.Long();
            CenterY = reader.Long();
            CenterWidth = reader.Dword();
            CenterHeight = reader.Dword();
        }

        if ((Flags & SliceFlags.HasPivot) != 0)
        {
            PivotX = reader.Long();
            PivotY = reader.Long();
        }
    }
}

public sealed class SliceChunk : Chunk
{
    public SliceKey[] SliceKeys { get; set; } = [];

    public SliceFlags Flags { get; set; }

    public uint Reserved { get; set; }

    public string Name { get; set; } = string.Empty;

    public override void ReadData(Reader reader)
    {
        uint count = reader.Dword();
        Flags = (SliceFlags)reader.Dword();
        Reserved = reader.Dword();
        Name = reader.String();
        reader.RequireEntries(count, SliceKey.MinLength);
        SliceKeys = new SliceKey[count];
        for (int i = 0; i < SliceKeys.Length; i++)
        {
            SliceKeys[i] = new SliceKey(Flags);
            SliceKeys[i].ReadData(reader);
        }
    }
}
