using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.File;

namespace Quarn.Model.Files.Map.Chunks;

/// <summary>
/// A rectangle of per-cell values: entry x + Width × y is the cell (X + x, Y + y) in stored coordinates.
/// The array must hold exactly Width × Height entries in both directions.
/// </summary>
public abstract class RectangleChunk : MapChunk
{
    public uint X { get; set; }

    public uint Y { get; set; }

    public uint Width { get; set; }

    public uint Height { get; set; }

    /// <summary>Number of cells the rectangle covers.</summary>
    public long CellCount => (long)Width * Height;

    protected void SerializeBounds(ISerializer serializer)
    {
        X = serializer.Value(X);
        Y = serializer.Value(Y);
        Width = serializer.Value(Width);
        Height = serializer.Value(Height);
        if (CellCount > FileReader.MaxCount)
        {
            throw new InvalidDataException($"{ChunkType} chunk of {Width} x {Height} cells is too large");
        }
    }

    /// <summary>Fails when the cell array does not cover the rectangle exactly.</summary>
    protected void CheckCells(int length)
    {
        if (length != CellCount)
        {
            throw new InvalidDataException($"{ChunkType} chunk of {Width} x {Height} cells holds {length} entries");
        }
    }
}
