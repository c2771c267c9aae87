using System.Globalization;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Quarn.Client.Core.DataStore;

/// <summary>
/// Unpacks ZIP archives from outside without letting them leave their folder or fill the disk: every entry name
/// is checked before anything is written (no rooted names, no "..", no NUL, no duplicates), and the bytes
/// written are counted against a cap, whatever the archive declares.
/// </summary>
internal static class SafeArchive
{
    /// <summary>One file of an archive: its entry, its path below the archive's root and its own name.</summary>
    internal readonly record struct Item(ZipArchiveEntry Entry, string RelativePath, string Name);

    /// <summary>The archive's files in archive order; refuses the whole archive when one entry is unsafe.</summary>
    public static List<Item> Plan(ZipArchive archive, long maxBytes, int maxEntries)
    {
        if (archive.Entries.Count > maxEntries)
        {
            throw Refused($"it has {archive.Entries.Count} entries, more than {maxEntries}");
        }
        var items = new List<Item>(archive.Entries.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long declared = 0;
        foreach (var entry in archive.Entries)
        {
            string full = entry.FullName.Replace('\\', '/');
            if (full.Contains('\0', StringComparison.Ordinal))
            {
                throw Refused($"the entry '{DataNames.Printable(entry.FullName)}' holds a NUL character");
            }
            if (full.StartsWith('/') || (full.Length >= 2 && full[1] == ':' && char.IsAsciiLetter(full[0])))
            {
                throw Refused($"the entry '{DataNames.Printable(entry.FullName)}' has an absolute name");
            }
            if (!seen.Add(full))
            {
                throw Refused($"the entry '{DataNames.Printable(entry.FullName)}' appears twice");
            }
            string[] parts = full.Split('/', StringSplitOptions.RemoveEmptyEntries);
            foreach (string part in parts)
            {
                if (part is "." or "..")
                {
                    throw Refused($"the entry '{DataNames.Printable(entry.FullName)}' climbs out of its folder");
                }
            }
            if (full.EndsWith('/') || parts.Length == 0)
            {
                // A folder entry: the files below it name their folders themselves.
                continue;
            }
            string name = parts[^1];
            if (!DataNames.IsPlain(name))
            {
                throw Refused($"the entry '{DataNames.Printable(entry.FullName)}' has no plain file name");
            }
            declared += Math.Max(entry.Length, 0);
            if (declared > maxBytes)
            {
                throw Refused($"it declares more than {maxBytes} bytes");
            }
            items.Add(new Item(entry, string.Join('/', parts), name));
        }
        return items;
    }

    /// <summary>Copies one entry into a file, counting its bytes against what is left of the archive's cap.</summary>
    public static async Task ExtractAsync(Item item, string path, long maxBytes, StrongBox<long> written)
    {
        await using var input = item.Entry.Open();
        await using var output = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
        byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            while (true)
            {
                int read = await input.ReadAsync(buffer).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                written.Value += read;
                if (written.Value > maxBytes)
                {
                    throw Refused($"it unpacks to more than {maxBytes} bytes");
                }
                await output.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Unpacks the whole archive below <paramref name="folder"/>, keeping its sub-folders.</summary>
    public static async Task ExtractTreeAsync(ZipArchive archive, string folder, long maxBytes, int maxEntries)
    {
        var items = Plan(archive, maxBytes, maxEntries);
        string root = Path.GetFullPath(folder);
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        Directory.CreateDirectory(root);
        var written = new StrongBox<long>(0L);
        foreach (var item in items)
        {
            string path = Path.GetFullPath(Path.Combine(root, item.RelativePath.Replace('/', Path.DirectorySeparatorChar)));
            if (!path.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            {
                throw Refused($"the entry '{DataNames.Printable(item.Entry.FullName)}' would land outside its folder");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await ExtractAsync(item, path, maxBytes, written).ConfigureAwait(false);
        }
    }

    public static InvalidDataException Refused(string why) =>
        new(string.Create(CultureInfo.InvariantCulture, $"the archive was refused: {why}"));
}
