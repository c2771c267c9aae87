/*
 * Saves, opens and copies map files in a real temporary folder that each test gets for itself and
 * Dispose removes. Store builds the store under test with its copies below that folder and a clock
 * that stands still, which makes the names of the dated copies predictable. Maps come from the
 * helpers in MapEditorContextTests. Several tests break a save or an open part way, with a stream
 * that runs out of room, a read-only folder, a shortened file or a leftover temporary file, and
 * check that the old file, the open map and its unsaved mark survive.
 */
using Quarn.Model.Files.Map;

namespace MapEditor.Document;

public sealed class MapFileStoreTests : IDisposable
{
    /// <summary>
    /// The store's clock always answers this moment, so all copies made in one test share one name.
    /// </summary>
    private static readonly DateTime s_noon = new(2024, 3, 5, 14, 7, 9, DateTimeKind.Local);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarn-editor-" + Guid.NewGuid().ToString("N"));

    public MapFileStoreTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Read-only files cannot be deleted on Windows, so the attributes are reset on everything
    /// below the folder before it is removed.
    /// </summary>
    public void Dispose()
    {
        foreach (string path in Directory.EnumerateFileSystemEntries(_folder, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(path, FileAttributes.Normal);
        }

        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the one that holds the solution file and
    /// builds the path from there, so it does not depend on the working directory. It throws when
    /// no such folder is found, but does not check that the map itself exists.
    /// </summary>
    public static string ContentMap(string name)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quarn.slnx")))
            {
                return Path.Combine(d.FullName, "content", "data", name);
            }
        }

        throw new DirectoryNotFoundException("no Quarn.slnx above the test assembly");
    }

    [Fact]
    public async Task The_content_sets_hub_map_opens_and_saves_unchanged_byte_for_byte()
    {
        string hub = Path.Combine(_folder, "hub.map");
        // The test opens a copy, so the content file is only ever read.
        File.Copy(ContentMap("hub.map"), hub);
        var context = new MapEditorContext();
        MapFileStore store = Store();

        await MapFileStore.OpenAsync(context, hub);
        Assert.Equal("hub.map", Path.GetFileName(context.LoadedFilePath));
        Assert.False(context.Edited);
        string saved = Path.Combine(_folder, "again.map");
        await store.SaveAsync(context, saved);

        // Compared with the content file and not with the copy that was opened, so a change made
        // to that copy on opening would show as well.
        Assert.Equal(File.ReadAllBytes(ContentMap("hub.map")), File.ReadAllBytes(saved));
        Assert.Equal(saved, context.LoadedFilePath);
    }

    [Fact]
    public async Task An_edited_map_saves_its_content_and_a_dated_copy()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(6, 6, out _);
        MapEditorContextTests.Draw(context, 2, 3, 9);
        MapFileStore store = Store();
        // The maps folder does not exist yet, so the save has to create it.
        string castle = Path.Combine(_folder, "maps", "castle.map");

        // One save writes two files: the map at the given path and a dated copy in the copies
        // folder. The result tells about the copy.
        MapFileStore.CopyResult copy = await store.SaveAsync(context, castle);

        Assert.Equal(castle, context.LoadedFilePath);
        Assert.False(context.Edited);
        Assert.True(copy.Written);
        Assert.Equal(Path.Combine(_folder, "MapEditor", "Copies", "2024-03-05-14-07-09.map"), copy.Path);
        Assert.Equal(File.ReadAllBytes(castle), File.ReadAllBytes(copy.Path));
        // Nothing but the two maps was left behind.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(castle)!));

        var reopened = new MapEditorContext();
        await MapFileStore.OpenAsync(reopened, castle);
        Assert.Equal((ushort)9, reopened.Get(MapObjectType.Tile, 2, 3));

        // A second save in the same second replaces the copy.
        MapEditorContextTests.Draw(context, 0, 0, 1);
        await store.SaveAsync(context, castle);
        // The clock has not moved, so the second copy has the first one's name; the comparison
        // below shows that it carries the newer content.
        Assert.Single(Directory.GetFiles(store.CopiesFolder));
        Assert.Equal(File.ReadAllBytes(castle), File.ReadAllBytes(copy.Path));
    }

    [Fact]
    public async Task Unsaved_work_is_kept_as_a_copy_that_opens_and_a_saved_map_leaves_nothing()
    {
        MapEditorContext context = MapEditorContextTests.NewMap(6, 6, out _);
        MapEditorContextTests.Draw(context, 2, 3, 9);
        MapFileStore store = Store();

        // KeepUnsaved writes a copy only and answers null when there is nothing unsaved, so the
        // value is there only because of the draw above.
        MapFileStore.CopyResult kept = store.KeepUnsaved(context)!.Value;

        Assert.True(kept.Written);
        Assert.Equal(Path.Combine(store.CopiesFolder, "2024-03-05-14-07-09.map"), kept.Path);
        var reopened = new MapEditorContext();
        await MapFileStore.OpenAsync(reopened, kept.Path);
        Assert.Equal((ushort)9, reopened.Get(MapObjectType.Tile, 2, 3));

        File.Delete(kept.Path);
        // The save writes a dated copy of its own under the same name. It is deleted next, so that
        // the empty folder at the end proves the second KeepUnsaved wrote nothing.
        await store.SaveAsync(context, Path.Combine(_folder, "castle.map"));
        File.Delete(Path.Combine(store.CopiesFolder, "2024-03-05-14-07-09.map"));
        Assert.Null(store.KeepUnsaved(context));
        Assert.Empty(Directory.GetFiles(store.CopiesFolder));
    }

    [Fact]
    public async Task A_failed_save_keeps_the_old_file_and_the_unsaved_mark()
    {
        string castle = Path.Combine(_folder, "castle.map");
        MapEditorContext context = MapEditorContextTests.NewMap(6, 6, out _);
        MapEditorContextTests.Draw(context, 1, 1, 1);
        // A complete first save provides the old file that the failing one must not damage.
        await Store().SaveAsync(context, castle);
        byte[] old = File.ReadAllBytes(castle);
        MapEditorContextTests.Draw(context, 4, 4, 2);

        // The disk gives out half way through the new file.
        var failing = new MapFileStore(Path.Combine(_folder, "copies"), () => s_noon, path => new FailingStream(File.Create(path), 100));
        // The stream takes 100 bytes and then throws. The error has to reach the caller and must
        // not be swallowed.
        await Assert.ThrowsAsync<IOException>(() => failing.SaveAsync(context, castle));

        Assert.Equal(old, File.ReadAllBytes(castle));
        // The half-written new file must be gone too, so the map is the only file directly in the
        // folder.
        Assert.Equal([castle], Directory.GetFiles(_folder));
        Assert.True(context.Edited);
        Assert.Equal(castle, context.LoadedFilePath);
        // The failing store has a copies folder of its own, apart from the one used by the first
        // save. That it does not exist shows that no copy is begun when the map itself could not
        // be written.
        Assert.False(Directory.Exists(Path.Combine(_folder, "copies")));
    }

    [SkippableFact]
    public async Task A_save_into_a_read_only_folder_fails_and_keeps_the_old_file()
    {
        string folder = Path.Combine(_folder, "locked");
        string castle = Path.Combine(folder, "castle.map");
        MapEditorContext context = MapEditorContextTests.NewMap(6, 6, out _);
        MapEditorContextTests.Draw(context, 1, 1, 1);
        await Store().SaveAsync(context, castle);
        byte[] old = File.ReadAllBytes(castle);
        // The folder is read-only for this block only, because Dispose has to be able to delete it
        // afterwards.
        using (MapEditor.Ui.ReadOnlyFolder.Make(folder))
        {
            MapEditorContextTests.Draw(context, 4, 4, 2);

            // Any exception type will do, since a refused write can surface as an IOException or
            // an UnauthorizedAccessException.
            await Assert.ThrowsAnyAsync<Exception>(() => Store().SaveAsync(context, castle));

            Assert.Equal(old, File.ReadAllBytes(castle));
            Assert.True(context.Edited);
        }
    }

    /// <summary>
    /// The number is how many bytes of the hub map are kept; the text says where that cut falls and
    /// is shown when the size assertion fails.
    /// </summary>
    public static TheoryData<string, int> Damaged() => new()
    {
        { "cut inside the header", 60 },
        { "cut inside the first chunk", 140 },
        { "cut in the middle of the chunks", 20000 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public async Task A_damaged_file_opened_over_an_edited_map_leaves_the_map_as_it_was(string damage, int kept)
    {
        byte[] hub = File.ReadAllBytes(ContentMap("hub.map"));
        string broken = Path.Combine(_folder, "broken.map");
        File.WriteAllBytes(broken, hub[..kept]);
        MapEditorContext context = MapEditorContextTests.NewMap(7, 7, out RecordingView view);
        MapEditorContextTests.Draw(context, 3, 3, 5);
        context.LoadedFilePath = "/maps/mine.map";

        // The file has to be read to its end before the context is touched. If cells were taken
        // over while reading, the later cuts would leave a mixed map behind.
        await Assert.ThrowsAsync<EndOfStreamException>(() => MapFileStore.OpenAsync(context, broken));

        // Written as a comparison inside Assert.True because that form takes a message, which
        // names the damage.
        Assert.True(new CellRect(0, 0, 7, 7) == context.Rect, damage);
        Assert.Equal((ushort)5, context.Get(MapObjectType.Tile, 3, 3));
        Assert.Equal((ushort)5, view.At(MapObjectType.Tile, 3, 3));
        Assert.True(context.Edited);
        Assert.Equal("/maps/mine.map", context.LoadedFilePath);
        // The undo history survives as well, so the edit made before the failed open can still be
        // undone.
        Assert.Equal(1, context.ChangeCount);
    }

    [Fact]
    public async Task A_file_that_is_not_a_map_says_so()
    {
        string text = Path.Combine(_folder, "notes.map");
        // At 400 bytes the file is longer than the cuts used for the header and first chunk above,
        // so it is refused for its content and not for ending early.
        File.WriteAllText(text, new string('x', 400));
        InvalidDataException e = await Assert.ThrowsAsync<InvalidDataException>(() => MapFileStore.ReadAsync(text));
        Assert.Contains("Not a map file", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task What_a_crashed_save_left_is_removed_by_the_next_save_open_or_start_and_is_never_opened_as_a_map()
    {
        string castle = Path.Combine(_folder, "castle.map");
        MapEditorContext context = MapEditorContextTests.NewMap(6, 6, out _);
        MapEditorContextTests.Draw(context, 1, 1, 1);
        MapFileStore store = Store();
        await store.SaveAsync(context, castle);
        byte[] saved = File.ReadAllBytes(castle);

        // A crash between the write and the rename leaves the save's temporary file; its neighbours are no leftovers.
        string Leftover(string folder, string name) => Path.Combine(folder, "." + name + "." + Guid.NewGuid().ToString("N") + ".tmp");
        // A leftover is named by a dot, the map's file name, a GUID of 32 hex digits and .tmp.
        string crashed = Leftover(_folder, "castle.map");
        File.WriteAllBytes(crashed, saved[..40]);
        // None of these may be swept when castle.map is saved: the leftover of another map, a name
        // whose middle part is not a GUID, one without the leading dot and the GUID, and a plain
        // text file.
        string[] others =
        [
            Leftover(_folder, "keep.map"), Path.Combine(_folder, ".castle.map.notahexguid0000000000000000000000.tmp"),
            Path.Combine(_folder, "castle.map.tmp"), Path.Combine(_folder, "notes.txt"),
        ];
        foreach (string other in others)
        {
            File.WriteAllText(other, "x");
        }

        Assert.True(MapFileStore.IsTemporaryName(Path.GetFileName(crashed)));
        // The file is refused because of its name. Its 40 bytes would otherwise fail as a damaged
        // map, with a message that does not tell the user what it is.
        InvalidDataException refused = await Assert.ThrowsAsync<InvalidDataException>(() => MapFileStore.OpenAsync(new MapEditorContext(), crashed));
        Assert.Contains("unfinished save", refused.Message, StringComparison.Ordinal);

        MapEditorContextTests.Draw(context, 2, 2, 3);
        await store.SaveAsync(context, castle);
        Assert.False(File.Exists(crashed));
        // Each path is passed as the message too, so a failure names the file that was wrongly
        // removed.
        Assert.All(others, o => Assert.True(File.Exists(o), o));
        Assert.True(File.Exists(castle));

        // Opening the map sweeps its folder too.
        File.WriteAllText(crashed, "x");
        // OpenAsync is static and has no store, so this sweep works from the folder and name of
        // the opened map alone.
        await MapFileStore.OpenAsync(new MapEditorContext(), castle);
        Assert.False(File.Exists(crashed));

        // The start sweeps the copies folder, whose copies stay.
        string cut = Leftover(store.CopiesFolder, "2024-03-05-14-07-09.map");
        File.WriteAllText(cut, "x");
        // The result is the number of files removed. The dated copy from the earlier saves is not
        // among them, as the last assertion shows.
        Assert.Equal(1, store.RemoveLeftoverCopies());
        Assert.False(File.Exists(cut));
        Assert.Equal([Path.Combine(store.CopiesFolder, "2024-03-05-14-07-09.map")], Directory.GetFiles(store.CopiesFolder));
    }

    /// <summary>
    /// Tests that need a second store call this again and get the same copies folder and the same
    /// moment.
    /// </summary>
    private MapFileStore Store() => new(MapFileStore.CopiesFolderUnder(_folder), () => s_noon);

    /// <summary>Passes writes through until a number of bytes, then fails as a full disk would.</summary>
    private sealed class FailingStream(Stream inner, int limit) : Stream
    {
        /// <summary>
        /// Counts the bytes over all writes, so the limit applies to the whole file and not to a
        /// single call.
        /// </summary>
        private int _written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Writes what still fits and then fails, so a partial file is left on the disk. With a
            // limit of 100, 80 bytes written and 50 more to come, room is 20: those 20 are written
            // and the call throws.
            int room = Math.Min(count, limit - _written);
            inner.Write(buffer, offset, Math.Max(0, room));
            _written += Math.Max(0, room);
            // A write that fills the limit exactly succeeds; the next one that is not empty fails.
            if (room < count)
            {
                throw new IOException("No space left on device");
            }
        }

        /// <summary>
        /// Goes through Write so that both ways of writing share one count. The work is done before
        /// it returns, and the failure is thrown by the call itself and not stored in the returned
        /// task.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Write(buffer.ToArray(), 0, buffer.Length);
            return ValueTask.CompletedTask;
        }

        protected override void Dispose(bool disposing)
        {
            // Closes the real file as well. An open handle would keep the partial file from being
            // deleted on Windows.
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
