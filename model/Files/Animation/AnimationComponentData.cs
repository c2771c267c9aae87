using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Animation;

/// <summary>One component drawn on a frame: where, mirrored or not, turned by how many quarter turns.</summary>
public struct AnimationComponentData : IParsable
{
    public AnimationComponentData(int x, int y, int layer, bool flipped, int rotation, AnimationComponentType type)
    {
        X = x;
        Y = y;
        Layer = layer;
        Flipped = flipped;
        Rotation = rotation;
        Type = type;
    }

    public AnimationComponentType Type { get; set; }

    /// <summary>Position on the frame, in pixels.</summary>
    public int X { get; set; }

    public int Y { get; set; }

    /// <summary>Factor on the drawing order: +1 for an opaque marker, −1 for a translucent one.</summary>
    public int Layer { get; set; }

    public bool Flipped { get; set; }

    /// <summary>Quarter turns.</summary>
    public int Rotation { get; set; }

    /// <summary>
    /// The component a marker pixel names. <paramref name="color"/> is packed A (bits 24-31), R, G, B (bits 0-7);
    /// only the listed colours name a component, any other gives <see cref="AnimationComponentType.None"/> at (0, 0).
    /// </summary>
    public static AnimationComponentData FromPixel(uint color, int x, int y)
    {
        uint alpha = color >> 24;
        uint rgb = color & 0xFFFFFF;
        if (rgb == 0x8000FF)
        {
            return alpha == 255 ? new AnimationComponentData(x, y, 1, false, 0, AnimationComponentType.Portrait) : default(AnimationComponentData) with { Type = AnimationComponentType.None };
        }

        ReadOnlySpan<uint> codes = MarkerCodes;
        int index = codes.IndexOf(rgb);
        if (index < 0)
        {
            return default(AnimationComponentData) with { Type = AnimationComponentType.None };
        }

        // Rows of four rotations: body, flipped body, head, flipped head, weapon, flipped weapon, boot, flipped boot.
        int row = index / 4;
        return new AnimationComponentData(x, y, alpha == 255 ? 1 : -1, row % 2 == 1, index % 4, (AnimationComponentType)(row / 2));
    }

    private static ReadOnlySpan<uint> MarkerCodes =>
    [
        0x00FF00, 0x00C000, 0x008000, 0x004000,
        0x00FFFF, 0x00C0C0, 0x008080, 0x004040,
        0xFFFF00, 0xC0C000, 0x808000, 0x404000,
        0xFF8000, 0xC06000, 0x804000, 0x402000,
        0xFF0000, 0xC00000, 0x800000, 0x400000,
        0xFF00FF, 0xC000C0, 0x800080, 0x400040,
        0x0000FF, 0x0000C0, 0x000080, 0x000040,
        0x5100FF, 0x3F00C7, 0x2B0086, 0x160043,
    ];

    /// <summary>The compact form reads nothing.</summary>
    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        Type = node.ValueEnum<AnimationComponentType>("Type") ?? Type;
        X = node.ValueInt("X") ?? X;
        Y = node.ValueInt("Y") ?? Y;
        Layer = node.ValueInt("Layer") ?? Layer;
        Flipped = node.ValueBool("Flipped") ?? Flipped;
        Rotation = node.ValueInt("Rotation") ?? Rotation;
    }
}
