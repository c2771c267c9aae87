using System.Security.Cryptography;
using Quarn.Engine.Platform;

namespace Brindlecraft.Common.Capture;

/// <summary>Where clips are written: the application's data folder, under names that start with the product name.</summary>
public sealed record ClipStorage(string DataFolder, string ProductName)
{
    /// <summary>The clips kept of one kind in one folder; a new one makes room by removing the oldest.</summary>
    public int MaxFiles { get; init; } = 50;

    public static ClipStorage For(AppInfo app) => new(app.DataFolder, app.ProductName);
}

public static class FileHelper
{
    private const string NameCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890";

    /// <summary>
    /// A path in <c>data folder / sub-folder</c> that does not exist yet: the product name (spaces as "_"), "_",
    /// ten random letters or digits and the extension. The folder is created when needed, and the oldest of the
    /// folder's clips of this kind are removed so that it holds at most <see cref="ClipStorage.MaxFiles"/> with the new one.
    /// </summary>
    public static string GetRandomApplicationFileName(ClipStorage storage, string subFolder, string extension)
    {
        ArgumentNullException.ThrowIfNull(storage);
        CheckPlainName(subFolder, nameof(subFolder));
        string ext = extension.StartsWith('.') ? extension[1..] : extension;
        if (ext.Length == 0 || !ext.All(char.IsAsciiLetterOrDigit))
        {
            throw new ArgumentException("the extension must be letters and digits", nameof(extension));
        }
        string product = storage.ProductName.Replace(' ', '_');
        CheckPlainName(product, nameof(storage));
        if (!Path.IsPathRooted(storage.DataFolder))
        {
            throw new ArgumentException("the data folder must be an absolute path", nameof(storage));
        }

        string folder = Path.Combine(storage.DataFolder, subFolder);
        Directory.CreateDirectory(folder);
        RemoveOldest(folder, product + "_*." + ext, Math.Max(0, storage.MaxFiles - 1));
        while (true)
        {
            string name = product + "_" + RandomNumberGenerator.GetString(NameCharacters, 10) + "." + ext;
            string path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }

    // Only the clips' own names are touched: whatever else the player keeps in the folder stays.
    private static void RemoveOldest(string folder, string pattern, int keep)
    {
        var clips = new DirectoryInfo(folder).GetFiles(pattern, SearchOption.TopDirectoryOnly);
        if (clips.Length <= keep)
        {
            return;
        }
        Array.Sort(clips, static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = keep; i < clips.Length; i++)
        {
            try
            {
                clips[i].Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A clip still open elsewhere goes next time.
            }
        }
    }

    // Names that come into a path stay one plain folder or file name: nothing may climb out of the data folder.
    private static void CheckPlainName(string name, string parameter)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.Contains("..", StringComparison.Ordinal)
            || name.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(name))
        {
            throw new ArgumentException($"'{name}' is not a plain name", parameter);
        }
    }
}
