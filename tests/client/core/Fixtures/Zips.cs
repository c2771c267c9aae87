/*
 * Builds zip archives in memory: Make writes the given entries in order, and UnderstateSizes
 * patches the headers of a finished archive so that they disagree with its data.
 */
using System.IO.Compression;

namespace Quarn.Client.Core.Fixtures;

/// <summary>Small archives built in memory, including the hostile ones.</summary>
public static class Zips
{
    public static byte[] Make(params (string Name, byte[] Bytes)[] entries)
    {
        var buffer = new MemoryStream();
        // The central directory is written when the archive is disposed, so this block must end
        // before the buffer is read; leaveOpen keeps the stream open past that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    public static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>Rewrites the uncompressed size in every header, so the archive claims less than it holds.</summary>
    public static byte[] UnderstateSizes(byte[] zip, uint claimed)
    {
        byte[] copy = (byte[])zip.Clone();
        for (int i = 0; i + 30 <= copy.Length; i++)
        {
            uint signature = BitConverter.ToUInt32(copy, i);
            // A local header has the uncompressed size at offset 22; a central directory header
            // has it at 24, after an extra two-byte version field.
            if (signature == 0x04034b50)
            {
                BitConverter.TryWriteBytes(copy.AsSpan(i + 22, 4), claimed);
            }
            else if (signature == 0x02014b50 && i + 28 <= copy.Length)
            {
                BitConverter.TryWriteBytes(copy.AsSpan(i + 24, 4), claimed);
            }
        }
        return copy;
    }
}
