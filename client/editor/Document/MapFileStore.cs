using System.Globalization;
using Quarn.Model.Files.Map;

namespace MapEditor.Document;

/// <summary>
/// Reading and writing the editor's map files. A save writes a temporary file beside the target and renames it
/// over the old one, so a failed write leaves the old file whole; every save also keeps a time-stamped copy.
/// Failures reach the caller: nothing is reported as saved that was not.
/// </summary>
public sealed class MapFileStore
{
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
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        return await MapFile.ReadAsync(stream, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Opens the file at <paramref name="path"/> as the context's map; on failure the context is left as it was.</summary>
    public static async Task OpenAsync(MapEditorContext context, string path, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(context);
        MapFile file = await ReadAsync(path, cancellationToken).ConfigureAwait(true);
        context.Open(file, path);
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
        string temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file could not be made or is gone; nothing of the target was touched.
        }
    }

    /// <summary>Where a save's copy was written, or why it could not be.</summary>
    public readonly record struct CopyResult(string Path, Exception? Error)
    {
        public bool Written => Error is null;
    }
}
