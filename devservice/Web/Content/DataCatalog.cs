using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Quarn.Api.Model.Data;

namespace Quarn.DevService.Web.Content;

/// <summary>One data file (or bundle folder) the service hands out.</summary>
internal sealed class DataEntry
{
    private readonly Lazy<byte[]> _archive;

    public DataEntry(string key, string version, string path, bool isFolder)
    {
        Key = key;
        Version = version;
        Path = path;
        IsFolder = isFolder;
        _archive = new Lazy<byte[]>(BuildArchive, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Key { get; }

    /// <summary>32 hexadecimal digits of the content's SHA-256, the form the client's manifest adds up.</summary>
    public string Version { get; }

    public string Path { get; }

    public bool IsFolder { get; }

    /// <summary>The fetch answer: a ZIP whose one entry is named by the key; a bundle folder's entry is itself a ZIP of its files.</summary>
    public byte[] Archive => _archive.Value;

    private byte[] BuildArchive()
    {
        byte[] content = IsFolder ? DataCatalog.ZipFolder(Path) : File.ReadAllBytes(Path);
        using var buffer = new MemoryStream(content.Length + 256);
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            ZipArchiveEntry entry = zip.CreateEntry(Key, CompressionLevel.Fastest);
            entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
            using Stream stream = entry.Open();
            stream.Write(content);
        }

        return buffer.ToArray();
    }
}

/// <summary>
/// The data set of the data folder: every top-level file, and every folder whose name holds ".bundle",
/// keyed by its name. Names the client could not store as a plain file name are left out.
/// </summary>
internal sealed class DataCatalog
{
    private readonly Dictionary<string, DataEntry> _entries;

    private DataCatalog(string? folder, List<DataEntry> entries, string fingerprint)
    {
        Folder = folder;
        Entries = entries;
        Fingerprint = fingerprint;
        _entries = entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
        long hash = 0;
        foreach (DataEntry entry in entries)
        {
            hash = unchecked(hash + VersionValue(entry.Version));
        }

        Hash = hash;
    }

    public static DataCatalog Empty { get; } = new(null, [], string.Empty);

    public string? Folder { get; }

    /// <summary>Entries in key order.</summary>
    public IReadOnlyList<DataEntry> Entries { get; }

    /// <summary>The sum of the entries' version values, as the client's manifest computes it.</summary>
    public long Hash { get; }

    /// <summary>Names, sizes and times of what was read; a change means the set must be read again.</summary>
    public string Fingerprint { get; }

    public bool TryGet(string key, out DataEntry? entry) => _entries.TryGetValue(key, out entry);

    public static DataCatalog Load(string? folder)
    {
        if (folder is null || !Directory.Exists(folder))
        {
            return folder is null ? Empty : new DataCatalog(folder, [], string.Empty);
        }

        var entries = new List<DataEntry>();
        foreach (string path in Directory.EnumerateFileSystemEntries(folder))
        {
            string key = System.IO.Path.GetFileName(path);
            bool isFolder = Directory.Exists(path);
            if (!IsServableKey(key) || (isFolder && !IsBundleKey(key)))
            {
                continue;
            }

            entries.Add(new DataEntry(key, isFolder ? FolderVersion(path) : FileVersion(path), path, isFolder));
        }

        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new DataCatalog(folder, entries, FingerprintOf(folder));
    }

    /// <summary>What the folder looks like now, cheaply: names, sizes and write times, bundle folders included.</summary>
    public static string FingerprintOf(string? folder)
    {
        if (folder is null || !Directory.Exists(folder))
        {
            return string.Empty;
        }

        var parts = new List<string>();
        foreach (string path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(path);
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{System.IO.Path.GetRelativePath(folder, path)}|{info.Length}|{info.LastWriteTimeUtc.Ticks}"));
        }

        parts.Sort(StringComparer.Ordinal);
        return string.Join('\n', parts);
    }

    /// <summary>A key the client may keep as one file name: no folders, no dot names, no control characters.</summary>
    public static bool IsServableKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 200 || key is "." or ".." || key.StartsWith('.') || key.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (char c in key)
        {
            if (c is '/' or '\\' or ':' or '%' || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsBundleKey(string key) => key.Contains(".bundle", StringComparison.OrdinalIgnoreCase);

    /// <summary>The client's rule: 32 characters are two hexadecimal halves added; anything else a decimal number.</summary>
    public static long VersionValue(string version)
    {
        if (version.Length == 32)
        {
            ulong high = ulong.TryParse(version.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong h) ? h : 0;
            ulong low = ulong.TryParse(version.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong l) ? l : 0;
            return unchecked((long)(high + low));
        }

        return long.Parse(version, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>A ZIP of every file below the folder, at any depth, in name order.</summary>
    internal static byte[] ZipFolder(string folder)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (string file in FilesOf(folder))
            {
                ZipArchiveEntry entry = zip.CreateEntry(System.IO.Path.GetRelativePath(folder, file).Replace('\\', '/'), CompressionLevel.Fastest);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using Stream stream = entry.Open();
                using FileStream source = File.OpenRead(file);
                source.CopyTo(stream);
            }
        }

        return buffer.ToArray();
    }

    private static List<string> FilesOf(string folder)
    {
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static string FileVersion(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return Hex(SHA256.HashData(stream));
    }

    private static string FolderVersion(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (string file in FilesOf(folder))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(System.IO.Path.GetRelativePath(folder, file).Replace('\\', '/') + "\0"));
            hash.AppendData(SHA256.HashData(File.ReadAllBytes(file)));
        }

        return Hex(hash.GetHashAndReset());
    }

    private static string Hex(byte[] digest) => Convert.ToHexStringLower(digest.AsSpan(0, 16));

    public static GetDataResponse ToResponse(DataEntry entry) => new() { Key = entry.Key, Version = entry.Version };
}
