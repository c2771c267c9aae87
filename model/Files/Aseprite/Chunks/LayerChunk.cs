/*
 * Reads the description of one layer, fixed fields first and the name last, in the order the file
 * stores them.
 */
using Quarn.Model.Files.Aseprite.Enum;

namespace Quarn.Model.Files.Aseprite.Chunks;

public sealed class LayerChunk : Chunk
{
    public LayerFlags Flags { get; set; }

    public LayerType LayerType { get; set; }

    public ushort ChildLevel { get; set; }

    public ushort DefaultWidth { get; set; }

    public ushort DefaultHeight { get; set; }

    public LayerBlendMode BlendMode { get; set; }

    public byte Opacity { get; set; }

    public byte[] FutureUse { get; set; } = [];

    public string LayerName { get; set; } = string.Empty;

    public override void ReadData(Reader reader)
    {
        Flags = (LayerFlags)reader.Word();
        // The casts to LayerType, LayerFlags and LayerBlendMode check nothing: a stored value
        // without a named member is kept as its number.
        LayerType = (LayerType)reader.Word();
        ChildLevel = reader.Word();
        DefaultWidth = reader.Word();
        DefaultHeight = reader.Word();
        BlendMode = (LayerBlendMode)reader.Word();
        Opacity = reader.Byte();
        FutureUse = reader.Bytes(3);
        LayerName = reader.String();
    }
}
