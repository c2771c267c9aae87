/*
 * Reads the sprite's animation tags, each a run of frames with a direction, a colour and a name.
 * The chunk reads the count and reserved bytes, then lets each tag read itself in turn, since a
 * name's length makes tags differ in size.
 */
using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Interface;
using Quarn.Model.Files.Aseprite.Pixels;

namespace Quarn.Model.Files.Aseprite.Chunks;

/// <summary>A named run of frames.</summary>
public sealed class Tag : IReadable
{
    /// <summary>Bytes a tag takes with an empty name.</summary>
    internal const int MinLength = 19;

    public ushort FromFrame { get; set; }

    public ushort ToFrame { get; set; }

    public AnimationDirection AnimationDirection { get; set; }

    public byte[] FutureUse { get; set; } = [];

    /// <summary>The tag's colour, opaque.</summary>
    public PixelRGBA TagColor { get; set; }

    public byte ExtraByte { get; set; }

    public string TagName { get; set; } = string.Empty;

    /// <summary>
    /// The fields before the name take 2 + 2 + 1 + 8 + 3 + 1 = 17 bytes, which leaves 2 of
    /// MinLength for an empty name.
    /// </summary>
    public void ReadData(Reader reader)
    {
        FromFrame = reader.Word();
        ToFrame = reader.Word();
        AnimationDirection = (AnimationDirection)reader.Byte();
        FutureUse = reader.Bytes(8);
        byte r = reader.Byte();
        byte g = reader.Byte();
        byte b = reader.Byte();
        TagColor = new PixelRGBA(r, g, b, 255);
        ExtraByte = reader.Byte();
        TagName = reader.String();
    }
}

public sealed class TagsChunk : Chunk
{
    public Tag[] Tags { get; set; } = [];

    public byte[] FutureUse { get; set; } = [];

    public override void ReadData(Reader reader)
    {
        ushort count = reader.Word();
        FutureUse = reader.Bytes(8);
        // The count is tested before the array is made: 10 tags, for example, need at least 190
        // bytes.
        reader.RequireEntries(count, Tag.MinLength);
        Tags = new Tag[count];
        for (int i = 0; i < Tags.Length; i++)
        {
            Tags[i] = new Tag();
            Tags[i].ReadData(reader);
        }
    }
}
