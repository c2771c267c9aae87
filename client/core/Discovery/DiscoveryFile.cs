using Ixen.Game.Shared;

namespace Quarn.Client.Core.Discovery;

/// <summary>
/// The stored form of a map's discovered cells: the size, then the flags in groups of 8 cells, one 32-bit word
/// per group, the flag of cell c at bit (c mod 32) of word c / 8. All little-endian.
/// </summary>
public sealed class DiscoveryFile
{
    /// <summary>Largest map side a file may claim; a larger one is refused rather than allocated.</summary>
    public const int MaxSide = 16384;

    public DiscoveryFile(Int2 size, bool[] discovered)
    {
        Size = size;
        Discovered = discovered;
    }

    public Int2 Size { get; }

    /// <summary>Sx × Sy flags, cell (x, y) at x + y × Sx.</summary>
    public bool[] Discovered { get; }

    public void Write(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        int n = Size.X * Size.Y;
        if (Size.X < 0 || Size.Y < 0 || Discovered.Length < n)
        {
            throw new InvalidOperationException("the discovery flags do not cover the map size");
        }
        writer.Write(Size.X);
        writer.Write(Size.Y);
        int words = (n + 7) / 8;
        for (int k = 0; k < words; k++)
        {
            uint word = 0;
            for (int c = 8 * k; c < Math.Min(n, (8 * k) + 8); c++)
            {
                if (Discovered[c])
                {
                    word |= 1u << (c & 31);
                }
            }
            writer.Write(word);
        }
    }

    /// <summary>Reads a file; a size that is negative or too large, or flags cut short, fail as bad data.</summary>
    public static DiscoveryFile Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        try
        {
            int sx = reader.ReadInt32();
            int sy = reader.ReadInt32();
            if (sx < 0 || sy < 0 || sx > MaxSide || sy > MaxSide)
            {
                throw new InvalidDataException("a discovery file of " + sx.ToString(System.Globalization.CultureInfo.InvariantCulture) + " × " + sy.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cells");
            }
            int n = sx * sy;
            var discovered = new bool[n];
            int words = (n + 7) / 8;
            for (int k = 0; k < words; k++)
            {
                uint word = reader.ReadUInt32();
                for (int c = 8 * k; c < Math.Min(n, (8 * k) + 8); c++)
                {
                    discovered[c] = (word & (1u << (c & 31))) != 0;
                }
            }
            return new DiscoveryFile(new Int2(sx, sy), discovered);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the discovery file ends early", e);
        }
    }
}
