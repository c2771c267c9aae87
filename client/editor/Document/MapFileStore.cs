using System.Collections.Concurrent;
using System.Globalization;
using Quarn.Model.Files.Map;

namespace MapEditor.Document;

/// <summary>
/// Reading and writing the editor's map files. A save writes a temporary file beside the target and renames it
/// over the old one, so a failed write leaves the old file whole; every save also keeps a time-stamped copy.
/// Failures reach the caller: nothing is reported as saved that was not. A temporary file that an interrupted save
/// left behind (".NAME.&lt;32 hex digits&gt;.tmp") is removed by the next save beside it, by opening its map and by
/// the editor's start for the copies folder; it is never opened as a map.
/// </summary>
public sealed class MapFileStore
{
    private const string TemporarySuffix = ".tmp";
    private const int GuidDigits = 32;

    // Temporary files this process is writing now: a sweep must not take them from under their save.
    private static readonly ConcurrentDictionary<string, byte> s_writing = new(StringComparer.Ordinal);

    private readonly Func<DateTime> _now;
    private readonly Func<string, Stream> _create;

    /// <param name="copiesFolder">Where the time-stamped copies go (see <see cref="CopiesFolderUnder"/>).</param>
    /// <param name="now">The local time a copy is named after.</param>
    /// <param name="create">Makes the new temporary file to write; a test can make it fail.</param>
    public MapFileStore(string copiesFolder, Func<DateTime>? now = null, Func<string, Stream>? create = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(copiesFolder);
        CopiesFolder = copiesFolder;
        _now = now ?? (() => DateTime.Now);
        _create = create ?? (static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true));
    }

    public string CopiesFolder { get; }

    /// <summary>The copies folder inside a persistent data folder: MapEditor/Copies.</summary>
    public static string CopiesFolderUnder(string dataFolder) => Path.Combine(dataFolder, "MapEditor", "Copies");

    /// <summary>Where a copy saved now goes: yyyy-MM-dd-HH-mm-ss.map in the copies folder.</summary>
    public string CopyPath() => Path.Combine(CopiesFolder, string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd-HH-mm-ss}.map", _now()));

    /// <summary>Reads a whole map file; a file that is not a map, or is cut short, fails with the reason.</summary>
    public static async Task<MapFile> ReadAsync(string path, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (IsTemporaryName(Path.GetFileName(path)))
        {
            throw new InvalidDataException(Path.GetFileName(path) + " is what an unfinished save left behind, not a map");
        }

        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        return await MapFile.ReadAsync(stream, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Opens the file at <paramref name="path"/> as the context's map; on failure the context is left as it was.</summary>
    public static async Task OpenAsync(MapEditorContext context, string path, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(context);
        MapFile file = await ReadAsync(path, cancellationToken).ConfigureAwait(true);
        context.Open(file, path);
        RemoveLeftovers(path);
    }

    /// <summary>
    /// Saves the whole map to <paramref name="path"/>, then a copy. Pending edits are thrown away first. A map
    /// unchanged since it was opened or saved is written back as it was read. When the save fails the context
    /// keeps its path and its unsaved mark and the failure is thrown.
    /// </summary>
    /// <returns>Where the copy went, or the failure of writing the copy (the save itself stands).</returns>
    public async Task<CopyResult> SaveAsync(MapEditorContext context, string path, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.DiscardChanges();
        MapFile file = !context.Edited && context.UnchangedFile is { } unchanged ? unchanged : context.ExportMap(context.Rect);
        byte[] bytes = Bytes(file);
        await WriteAsync(path, bytes, cancellationToken).ConfigureAwait(true);
        context.MarkSaved(file, path);
        return await WriteCopyAsync(bytes, cancellationToken).ConfigureAwait(true);
    }

    /// <summary>Exports <paramref name="rect"/> of the map to <paramref name="path"/>, then a copy; the context's path and mark stay.</summary>
    public async Task<CopyResult> ExportAsync(MapEditorContext context, string path, CellRect rect, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(context);
        byte[] bytes = Bytes(context.ExportMap(rect));
        await WriteAsync(path, bytes, cancellationToken).ConfigureAwait(true);
        return await WriteCopyAsync(bytes, cancellationToken).ConfigureAwait(true);
    }

    /// <summary>
    /// Keeps unsaved work as a copy when the editor goes away without asking (the window closed): the committed map
    /// as it stands, under the copies folder. Nothing is written for a map without unsaved work.
    /// </summary>
    public CopyResult? KeepUnsaved(MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.Edited)
        {
            return null;
        }
        string copy = CopyPath();
        try
        {
            // The process is ending: the write runs to its end here rather than on a frame that will not come.
            WriteAsync(copy, Bytes(context.ExportMap(context.Rect))).GetAwaiter().GetResult();
            return new CopyResult(copy, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new CopyResult(copy, e);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file in the target's folder and renames it over the
    /// target, so the old file stays whole until the new one is complete.
    /// </summary>
    public async Task WriteAsync(string path, byte[] bytes, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new ArgumentException("A map file needs a folder", nameof(path));
        Directory.CreateDirectory(folder);
        RemoveLeftovers(full);
        string temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + TemporarySuffix);
        s_writing.TryAdd(temporary, 0);
        try
        {
            await using (Stream stream = _create(temporary))
            {
                await stream.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
                await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
                // The rename must not land before the bytes do.
                (stream as FileStream)?.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        finally
        {
            s_writing.TryRemove(temporary, out _);
        }
    }

    /// <summary>Whether a file name is that of a save's temporary file: a dot, a name, a dot, 32 hex digits, ".tmp".</summary>
    public static bool IsTemporaryName(string? fileName)
    {
        if (fileName is null || fileName.Length < 1 + 1 + 1 + GuidDigits + TemporarySuffix.Length || fileName[0] != '.'
            || !fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }

        int digits = fileName.Length - TemporarySuffix.Length - GuidDigits;
        if (fileName[digits - 1] != '.')
        {
            return false;
        }

        foreach (char c in fileName.AsSpan(digits, GuidDigits))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Removes the temporary files interrupted saves of <paramref name="mapPath"/> left beside it; the map itself and
    /// every other file stay. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string mapPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(mapPath);
        string full = Path.GetFullPath(mapPath);
        string? folder = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        return folder is null || name.Length == 0 ? 0 : Sweep(folder, "." + name + ".");
    }

    /// <summary>Removes what interrupted writes left in the copies folder (the editor's start does this).</summary>
    public int RemoveLeftoverCopies() => Sweep(CopiesFolder, null);

    private static int Sweep(string folder, string? prefix)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            foreach (string path in Directory.EnumerateFiles(folder, ".*" + TemporarySuffix))
            {
                string name = Path.GetFileName(path);
                // The prefix must leave exactly the 32 digits and the suffix: ".a.map.<guid>.tmp" is no leftover of "map".
                bool ours = prefix is null || (name.Length == prefix.Length + GuidDigits + TemporarySuffix.Length && name.StartsWith(prefix, StringComparison.Ordinal));
                if (ours && IsTemporaryName(name) && !s_writing.ContainsKey(path) && TryDelete(path))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder cannot be listed; the next save or start tries again.
        }

        return removed;
    }

    public static byte[] Bytes(MapFile file)
    {
        using var buffer = new MemoryStream();
        MapFile.Write(file, buffer);
        return buffer.ToArray();
    }

    private async Task<CopyResult> WriteCopyAsync(byte[] bytes, CancellationToken cancellationToken)
    {
        string copy = CopyPath();
        try
        {
            await WriteAsync(copy, bytes, cancellationToken).ConfigureAwait(true);
            return new CopyResult(copy, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new CopyResult(copy, e);
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file could not be made or is gone; nothing of the target was touched.
            return false;
        }
    }

    /// <summary>Where a save's copy was written, or why it could not be.</summary>
    public readonly record struct CopyResult(string Path, Exception? Error)
    {
        public bool Written => Error is null;
    }
}
