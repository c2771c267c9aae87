using System.Numerics;

namespace MapEditor.Document;

// Whole rectangles at once: rows of the grids are copied as spans and the dictionaries are walked by their
// entries when they hold fewer than the block has cells, so commits and undo of large edits stay linear and cheap.
public sealed partial class MapRegion
{
    /// <summary>
    /// Copies a block of cells (indices of each region) into <paramref name="target"/>: every layer, or with
    /// <paramref name="definedOnly"/> only the layers each source cell defines. A layer either region does not
    /// hold is left alone. The two blocks may not overlap within one region.
    /// </summary>
    internal void CopyBlockTo(int sx, int sy, MapRegion target, int tx, int ty, int width, int height, bool definedOnly)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        CheckBlock(sx, sy, width, height);
        target.CheckBlock(tx, ty, width, height);
        if (ReferenceEquals(this, target) && new CellRect(sx, sy, width, height).Intersect(new CellRect(tx, ty, width, height)).Width > 0)
        {
            throw new ArgumentException("Overlapping blocks of one region cannot be copied in one pass");
        }

        for (int layer = 0; layer < PerTileLayers; layer++)
        {
            if (!BothHold(target, layer))
            {
                continue;
            }

            ushort[] sourceValues = _values[layer]!, targetValues = target._values[layer]!;
            ulong[] sourceBits = _defined[layer]!, targetBits = target._defined[layer]!;
            for (int row = 0; row < height; row++)
            {
                int s = ((sy + row) * Width) + sx;
                int t = ((ty + row) * target.Width) + tx;
                if (!definedOnly)
                {
                    // Undefined cells hold 0, so a row empty in both needs no write: a layer nobody drew on stays
                    // untouched memory in the copy (a whole-map undo step would otherwise fill every layer's pages).
                    if (NoBits(sourceBits, s, width) && NoBits(targetBits, t, width))
                    {
                        continue;
                    }

                    sourceValues.AsSpan(s, width).CopyTo(targetValues.AsSpan(t, width));
                    CopyBits(sourceBits, s, targetBits, t, width);
                    continue;
                }

                // 64 cells at a time: a word without defined cells costs one read.
                for (int i = 0; i < width; i += 64)
                {
                    int n = Math.Min(64, width - i);
                    ulong bits = ReadBits(sourceBits, s + i, n);
                    if (bits == 0)
                    {
                        continue;
                    }

                    WriteBits(targetBits, t + i, n, ReadBits(targetBits, t + i, n) | bits);
                    for (; bits != 0; bits &= bits - 1)
                    {
                        int k = i + BitOperations.TrailingZeroCount(bits);
                        targetValues[t + k] = sourceValues[s + k];
                    }
                }
            }
        }

        for (int slot = 0; slot < DictionaryLayers; slot++)
        {
            if (!BothHold(target, PerTileLayers + slot))
            {
                continue;
            }

            if (definedOnly)
            {
                CopyDefinedSlot(slot, sx, sy, target, tx, ty, width, height);
                continue;
            }

            ulong[] defined = target._defined[PerTileLayers + slot]!;
            for (int row = 0; row < height; row++)
            {
                SetBits(defined, ((ty + row) * target.Width) + tx, width, true);
            }

            target.RemoveEntries(slot, tx, ty, width, height);
            if (_dictionaries[slot] is not { Count: > 0 } source)
            {
                continue;
            }

            Dictionary<CellPoint, object> into = target._dictionaries[slot] ??= [];
            if (source.Count < (long)width * height)
            {
                foreach (KeyValuePair<CellPoint, object> entry in source)
                {
                    int x = entry.Key.X - sx, y = entry.Key.Y - sy;
                    if ((uint)x < (uint)width && (uint)y < (uint)height)
                    {
                        into[new CellPoint(tx + x, ty + y)] = entry.Value;
                    }
                }

                continue;
            }

            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    if (source.TryGetValue(new CellPoint(sx + x, sy + y), out object? value))
                    {
                        into[new CellPoint(tx + x, ty + y)] = value;
                    }
                }
            }
        }
    }

    /// <summary>The smallest rectangle of <paramref name="area"/> (indices) holding a defined cell of a per-tile layer, or none.</summary>
    internal CellRect? LayerBounds(MapObjectType type, CellRect area)
    {
        if (!IsPerTile(type) || area.Width <= 0 || area.Height <= 0)
        {
            return null;
        }

        CheckBlock(area.X, area.Y, area.Width, area.Height);
        if (_defined[(int)type] is not { } defined)
        {
            return null;
        }

        int x0 = int.MaxValue, x1 = -1, y0 = -1, y1 = -1;
        for (int y = area.Y; y < area.YMax; y++)
        {
            long start = (y * Width) + area.X;
            for (int i = 0; i < area.Width; i += 64)
            {
                int n = Math.Min(64, area.Width - i);
                ulong bits = ReadBits(defined, start + i, n);
                if (bits == 0)
                {
                    continue;
                }

                x0 = Math.Min(x0, area.X + i + BitOperations.TrailingZeroCount(bits));
                x1 = Math.Max(x1, area.X + i + 63 - BitOperations.LeadingZeroCount(bits));
                y0 = y0 < 0 ? y : y0;
                y1 = y;
            }
        }

        return x1 < 0 ? null : new CellRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>A row of a per-tile layer's numbers, 0 where a cell holds none.</summary>
    internal void ReadRow(MapObjectType type, int x, int y, Span<ushort> into)
    {
        CheckBlock(x, y, into.Length, 1);
        if (_values[(int)type] is not { } grid)
        {
            into.Clear();
            return;
        }

        // Cells without a number keep 0 in the grid, so the row is copied as it lies.
        grid.AsSpan((y * Width) + x, into.Length).CopyTo(into);
    }

    /// <summary>Makes every layer of a block of cells not defined.</summary>
    internal void ClearBlock(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        CheckBlock(x, y, width, height);
        for (int layer = 0; layer < Layers; layer++)
        {
            if (_defined[layer] is not { } defined)
            {
                continue;
            }

            for (int row = 0; row < height; row++)
            {
                int start = ((y + row) * Width) + x;
                // A row without defined cells holds zeros already; leaving it unwritten keeps its pages untouched.
                if (NoBits(defined, start, width))
                {
                    continue;
                }

                if (layer < PerTileLayers)
                {
                    _values[layer]?.AsSpan(start, width).Clear();
                }

                SetBits(defined, start, width, false);
            }
        }

        for (int slot = 0; slot < DictionaryLayers; slot++)
        {
            RemoveEntries(slot, x, y, width, height);
        }
    }

    private void CopyDefinedSlot(int slot, int sx, int sy, MapRegion target, int tx, int ty, int width, int height)
    {
        ulong[] defined = _defined[PerTileLayers + slot]!;
        Dictionary<CellPoint, object>? source = _dictionaries[slot];
        for (int y = 0; y < height; y++)
        {
            int s = ((sy + y) * Width) + sx;
            for (int i = 0; i < width; i += 64)
            {
                for (ulong bits = ReadBits(defined, s + i, Math.Min(64, width - i)); bits != 0; bits &= bits - 1)
                {
                    int x = i + BitOperations.TrailingZeroCount(bits);
                    object? value = source is not null && source.TryGetValue(new CellPoint(sx + x, sy + y), out object? found) ? found : null;
                    target.StoreSlot(slot, tx + x, ty + y, ((ty + y) * target.Width) + tx + x, value);
                }
            }
        }
    }

    /// <summary>The layers with a defined cell within a block (indices), as a mask: what laying this region over another changes.</summary>
    internal int DefinedLayers(CellRect area)
    {
        if (area.Width <= 0 || area.Height <= 0)
        {
            return 0;
        }

        CheckBlock(area.X, area.Y, area.Width, area.Height);
        int mask = 0;
        for (int layer = 0; layer < Layers; layer++)
        {
            if (_defined[layer] is not { } defined)
            {
                continue;
            }

            for (int row = area.Y; row < area.YMax; row++)
            {
                if (!NoBits(defined, (row * Width) + area.X, area.Width))
                {
                    mask |= 1 << layer;
                    break;
                }
            }
        }

        return mask;
    }

    private void RemoveEntries(int slot, int x, int y, int width, int height)
    {
        if (_dictionaries[slot] is not { Count: > 0 } dictionary)
        {
            return;
        }

        if (dictionary.Count < (long)width * height)
        {
            var block = new CellRect(x, y, width, height);
            foreach (CellPoint key in dictionary.Keys)
            {
                if (block.Contains(key))
                {
                    // Removing while enumerating a Dictionary is allowed since .NET Core 3.
                    dictionary.Remove(key);
                }
            }

            return;
        }

        for (int row = y; row < y + height; row++)
        {
            for (int column = x; column < x + width; column++)
            {
                dictionary.Remove(new CellPoint(column, row));
            }
        }
    }

    private void CheckBlock(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || (long)x + width > Width || (long)y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {width}, {height}) lies outside the region's {Width} x {Height} cells");
        }
    }

    private static void SetBit(ulong[] bits, long index, bool value)
    {
        if (value)
        {
            bits[index >> 6] |= 1UL << (int)(index & 63);
        }
        else
        {
            bits[index >> 6] &= ~(1UL << (int)(index & 63));
        }
    }

    private static bool NoBits(ulong[] bits, long start, int count)
    {
        for (int i = 0; i < count; i += 64)
        {
            if (ReadBits(bits, start + i, Math.Min(64, count - i)) != 0)
            {
                return false;
            }
        }

        return true;
    }

    private static void CopyBits(ulong[] source, long from, ulong[] target, long to, int count)
    {
        for (int i = 0; i < count; i += 64)
        {
            int n = Math.Min(64, count - i);
            WriteBits(target, to + i, n, ReadBits(source, from + i, n));
        }
    }

    // n (1 to 64) bits starting at any bit position, lowest first.
    private static ulong ReadBits(ulong[] bits, long position, int n)
    {
        int offset = (int)(position & 63);
        long word = position >> 6;
        ulong value = bits[word] >> offset;
        if (offset != 0 && offset + n > 64)
        {
            value |= bits[word + 1] << (64 - offset);
        }

        return n == 64 ? value : value & ((1UL << n) - 1);
    }

    private static void WriteBits(ulong[] bits, long position, int n, ulong value)
    {
        int offset = (int)(position & 63);
        long word = position >> 6;
        ulong mask = n == 64 ? ulong.MaxValue : (1UL << n) - 1;
        value &= mask;
        bits[word] = (bits[word] & ~(mask << offset)) | (value << offset);
        if (offset != 0 && offset + n > 64)
        {
            int spill = offset + n - 64;
            ulong high = (1UL << spill) - 1;
            bits[word + 1] = (bits[word + 1] & ~high) | (value >> (64 - offset));
        }
    }

    private static void SetBits(ulong[] bits, long start, int count, bool value)
    {
        long i = start, end = start + count;
        // Single bits up to a word boundary, whole words, then the rest.
        for (; i < end && (i & 63) != 0; i++)
        {
            SetBit(bits, i, value);
        }

        for (; i + 64 <= end; i += 64)
        {
            bits[i >> 6] = value ? ulong.MaxValue : 0;
        }

        for (; i < end; i++)
        {
            SetBit(bits, i, value);
        }
    }
}
