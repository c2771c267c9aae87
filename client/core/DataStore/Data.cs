using System.IO.Compression;
using System.Runtime.CompilerServices;
using Quarn.Api.Model.Data;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.DataStore;

/// <summary>
/// The game data files the web service hands out, kept in one flat folder with the data manifest. A plain entry
/// is one file named by its key; a bundle entry (a key holding ".bundle") is an archive whose files are stored as
/// the key, a dot and each file's own name. Every name that reaches a path is checked first, every file is
/// written to a temporary name and renamed over the old one, and the manifest changes in memory until
/// <see cref="SaveManifestAsync"/>.
/// </summary>
public static class Data
{
    public const string ManifestFileName = "bundles.manifest";

    private static DataSettings Settings => ClientContext.Current.Data;

    /// <summary>The application's persistent data folder; the store keeps its files in "Data" inside it.</summary>
    public static string ApplicationDataFolder => Settings.ApplicationDataFolder;

    public static string SavedDataDirectory => Path.Combine(ApplicationDataFolder, "Data");

    public static string ManifestFilePath => Path.Combine(SavedDataDirectory, ManifestFileName);

    /// <summary>How many bytes one archive may unpack to (and one fetched file may hold).</summary>
    public static long MaxArchiveBytes => Settings.MaxArchiveBytes;

    /// <summary>How many entries one archive may hold.</summary>
    public static int MaxArchiveEntries => Settings.MaxArchiveEntries;

    /// <summary>The manifest, read from its file on first use and then kept.</summary>
    public static DataManifest Manifest => Settings.Manifest ??= LoadManifest();

    public static DataManifest LoadManifest()
    {
        if (!File.Exists(ManifestFilePath))
        {
            ClientServices.Log.Info("Data manifest not found");
            return new DataManifest();
        }
        Stream stream;
        try
        {
            stream = OpenRead(ManifestFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ClientServices.Log.Error("An error occurred while reading data manifest");
            ClientServices.Log.Error(e.ToString());
            return new DataManifest();
        }
        return DataManifest.Read(stream);
    }

    /// <summary>The path of a stored file; refuses a name that is not a plain file name.</summary>
    public static string GetFilePath(string file) => Path.Combine(SavedDataDirectory, DataNames.Check(file, nameof(file)));

    public static bool Exists(string fileName) => File.Exists(GetFilePath(fileName));

    /// <summary>One (key, version) pair per entry, in the manifest's order.</summary>
    public static IEnumerable<GetDataResponse> GetAllData()
    {
        foreach (var entry in Manifest.Bundles.Values)
        {
            yield return new GetDataResponse { Key = entry.Key, Version = entry.Version };
        }
    }

    /// <summary>Every stored file name, entry by entry.</summary>
    public static IEnumerable<string> GetAllFiles()
    {
        foreach (var entry in Manifest.Bundles.Values)
        {
            foreach (string file in entry.Files)
            {
                yield return file;
            }
        }
    }

    /// <summary>Opens a stored file; a missing file fails with a file-not-found error.</summary>
    public static Stream OpenRead(string fileName)
    {
        string path = GetFilePath(fileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException(null, fileName);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
    }

    public static async Task<byte[]> ReadAsync(string fileName)
    {
        string path = GetFilePath(fileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException(null, fileName);
        }
        return await File.ReadAllBytesAsync(path);
    }

    public static void EnsureDataDirectory() => Directory.CreateDirectory(SavedDataDirectory);

    /// <summary>Writes the stream from its position to its end; the old file stays whole until the new one is complete.</summary>
    public static void WriteFile(string fileName, Stream binaryStream)
    {
        ArgumentNullException.ThrowIfNull(binaryStream);
        string path = GetFilePath(fileName);
        EnsureDataDirectory();
        string temp = TempPath();
        try
        {
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                binaryStream.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    public static async Task WriteFileAsync(string fileName, Stream binaryStream)
    {
        ArgumentNullException.ThrowIfNull(binaryStream);
        string path = GetFilePath(fileName);
        EnsureDataDirectory();
        string temp = TempPath();
        try
        {
            await using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                await binaryStream.CopyToAsync(output);
                output.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            DeleteQuietly(temp);
        }
    }

    public static Task WriteFileAsync(string fileName, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return WriteFileAsync(fileName, new MemoryStream(file, writable: false));
    }

    /// <summary>
    /// Stores one fetched entry and records it in the manifest. A bundle is checked whole before any of its files
    /// replaces a stored one, so a refused archive leaves the store as it was.
    /// </summary>
    public static async Task WriteAsync(GetDataResponse data, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(file);
        string key = CheckKey(data.Key);
        string version = data.Version ?? throw new FormatException($"the entry '{DataNames.Printable(key)}' has no version");
        // A bad version fails here, before anything is written.
        _ = new DataManifest.Bundle(key, version, []);
        EnsureDataDirectory();
        List<string> files;
        if (IsBundleKey(key))
        {
            files = await WriteBundleAsync(key, file);
        }
        else
        {
            await WriteFileAsync(key, file);
            files = [key];
        }
        var entries = Manifest.Bundles;
        entries.TryGetValue(key, out var old);
        entries[key] = new DataManifest.Bundle(key, version, files);
        if (old != null)
        {
            // Files of the old version that the new one no longer has would stay on the device for ever.
            foreach (string stale in old.Files)
            {
                if (!files.Contains(stale, StringComparer.Ordinal))
                {
                    DeleteStoredFile(stale);
                }
            }
        }
    }

    /// <summary>Removes the entry and its files; a key without an entry does nothing. The manifest file is not written.</summary>
    public static void Delete(string key)
    {
        CheckKey(key);
        if (!Manifest.Bundles.Remove(key, out var entry))
        {
            return;
        }
        foreach (string file in entry.Files)
        {
            DeleteStoredFile(file);
        }
    }

    public static async Task SaveManifestAsync()
    {
        var buffer = new MemoryStream();
        Manifest.Write(buffer);
        buffer.Position = 0;
        await WriteFileAsync(ManifestFileName, buffer);
    }

    /// <summary>Drops the trailing "=" padding and swaps "+" and "/" for "-" and "_".</summary>
    public static string ToUrlSafeBase64(string base64)
    {
        ArgumentNullException.ThrowIfNull(base64);
        return base64.TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Puts the padding back (length modulo 4 of 3 gets "=", of 2 gets "==") and swaps "-" and "_" back.</summary>
    public static string FromUrlBase64(string urlBase64)
    {
        ArgumentNullException.ThrowIfNull(urlBase64);
        string padded = (urlBase64.Length % 4) switch
        {
            3 => urlBase64 + "=",
            2 => urlBase64 + "==",
            _ => urlBase64,
        };
        return padded.Replace('-', '+').Replace('_', '/');
    }

    public static string GetKeyFromFilePath(string filePath) => Path.GetFileName(filePath);

    internal static bool IsBundleKey(string key) => key.Contains(".bundle", StringComparison.OrdinalIgnoreCase);

    /// <summary>A data key must be a plain file name and must not name the manifest itself.</summary>
    internal static string CheckKey(string? key)
    {
        DataNames.Check(key, nameof(key));
        if (string.Equals(key, ManifestFileName, StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"'{key}' is the manifest's own file name and cannot be a data key", nameof(key));
        }
        return key!;
    }

    private static async Task<List<string>> WriteBundleAsync(string key, byte[] file)
    {
        string unpackName = key.Replace(".zip", "", StringComparison.OrdinalIgnoreCase);
        if (!DataNames.IsPlain(unpackName))
        {
            throw new ArgumentException($"the bundle key '{DataNames.Printable(key)}' leaves no folder name to unpack into", nameof(key));
        }
        string unpack = Path.Combine(SavedDataDirectory, unpackName);
        var files = new List<string>();
        try
        {
            ClearPath(unpack);
            using var archive = new ZipArchive(new MemoryStream(file, writable: false), ZipArchiveMode.Read);
            var items = SafeArchive.Plan(archive, MaxArchiveBytes, MaxArchiveEntries);
            Directory.CreateDirectory(unpack);
            var written = new StrongBox<long>(0L);
            var staged = new List<string>(items.Count);
            foreach (var item in items)
            {
                // Files of the same name in different folders end as one stored file: the later one wins.
                string stagedPath = Path.Combine(unpack, item.Name);
                await SafeArchive.ExtractAsync(item, stagedPath, MaxArchiveBytes, written);
                files.Add(key + "." + item.Name);
                if (!staged.Contains(item.Name, StringComparer.Ordinal))
                {
                    staged.Add(item.Name);
                }
            }
            // Everything is unpacked and within bounds: only now do stored files change.
            foreach (string name in staged)
            {
                File.Move(Path.Combine(unpack, name), GetFilePath(key + "." + name), overwrite: true);
            }
        }
        catch (InvalidDataException e)
        {
            ClientServices.Log.Error($"The data bundle '{DataNames.Printable(key)}' was refused and nothing was stored: {e.Message}");
            throw;
        }
        finally
        {
            try
            {
                ClearPath(unpack);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ClientServices.Log.Warning($"could not remove the unpack folder of '{DataNames.Printable(key)}': {e.Message}");
            }
        }
        return files;
    }

    private static void ClearPath(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static void DeleteStoredFile(string file)
    {
        if (!DataNames.IsPlain(file))
        {
            ClientServices.Log.Error($"the stored file name '{DataNames.Printable(file)}' is not a plain file name and was left alone");
            return;
        }
        try
        {
            File.Delete(GetFilePath(file));
        }
        catch (DirectoryNotFoundException)
        {
            // Already gone with its folder.
        }
    }

    private static string TempPath() => Path.Combine(SavedDataDirectory, "~" + Guid.NewGuid().ToString("N") + ".part");

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ClientServices.Log.Warning($"could not remove the temporary file {path}: {e.Message}");
        }
    }
}
