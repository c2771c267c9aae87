/*
 * Exercises the on-disk data store in a temporary application folder: plain entries, bundles
 * unpacked into flat files, replacement, deletion, and refusal of bad keys, versions and archives.
 * A typical test writes through Data, then compares StoredNames, the file contents and the
 * manifest, which together show whether a failed call left anything behind. The manifest changes
 * in memory and reaches the disk only through SaveManifestAsync. Setting ApplicationDataFolder
 * again, even to the same path, makes the next look at the manifest come from the file.
 */
using Quarn.Api.Model.Data;
using Quarn.Client.Core.Fixtures;

namespace Quarn.Client.Core.DataStore;

public sealed class DataTests : CoreTestBase
{
    private static GetDataResponse Entry(string key, string version = "1") => new() { Key = key, Version = version };

    private string Dir => Data.SavedDataDirectory;

    /// <summary>
    /// Lists files and folders alike, so a leftover unpack folder or temporary file makes a
    /// comparison fail. A store folder that was never created counts as empty, and the ordinal
    /// order keeps results the same on every system.
    /// </summary>
    private string[] StoredNames() =>
        Directory.Exists(Dir) ? [.. Directory.EnumerateFileSystemEntries(Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    [Fact]
    public void The_store_lives_in_Data_beside_the_other_application_files()
    {
        Assert.Equal(Path.Combine(Root, "app", "Data"), Data.SavedDataDirectory);
        Assert.Equal(Path.Combine(Root, "app", "Data", "bundles.manifest"), Data.ManifestFilePath);
        Assert.Empty(Data.Manifest.Bundles);
        Assert.Contains(Log.Entries, static e => e.Message == "Data manifest not found");
        Assert.Empty(Data.GetAllFiles());
    }

    [Fact]
    public async Task A_plain_entry_is_one_file_named_by_its_key()
    {
        await Data.WriteAsync(Entry("defs.json", "5"), Zips.Text("{}"));
        await Data.WriteAsync(Entry("maps.dat", "6"), [1, 2, 3]);
        Assert.Equal(["defs.json", "maps.dat"], StoredNames());
        Assert.Equal([1, 2, 3], await Data.ReadAsync("maps.dat"));
        Assert.True(Data.Exists("defs.json"));
        Assert.Equal([("defs.json", "5"), ("maps.dat", "6")], Data.GetAllData().Select(static d => (d.Key!, d.Version!)));
        Assert.Equal(["defs.json", "maps.dat"], Data.GetAllFiles());
        // The hash is the sum of the two versions, 5 + 6 = 11.
        Assert.Equal(11, Data.Manifest.Hash);
        Assert.False(File.Exists(Data.ManifestFilePath), "the manifest file waits for SaveManifestAsync");

        await Data.SaveManifestAsync();
        // The folder is the same as before; setting it drops the manifest held in memory, so the
        // assertions below prove what was saved and not what was remembered.
        ClientContext.Current.Data.ApplicationDataFolder = Path.Combine(Root, "app");
        Assert.Equal(11, Data.Manifest.Hash);
        Assert.Equal(["defs.json"], Data.Manifest.Bundles["defs.json"].Files);
    }

    /// <summary>
    /// A key counts as a bundle with the extension .bundle or with .bundle elsewhere in a .zip
    /// name, in any case. The unpack folder is the key without .zip, so for "plain.bundle" it has
    /// the same name as the key itself.
    /// </summary>
    [Theory]
    [InlineData("Sprites.BUNDLE.zip", "Sprites.BUNDLE")]
    [InlineData(".BUNDLE_art.zip", ".BUNDLE_art")]
    [InlineData("plain.bundle", "plain.bundle")]
    public async Task A_bundle_unpacks_and_stores_each_file_as_key_dot_name(string key, string unpackFolder)
    {
        // The folders inside the archive are lost on storing: "deep/er/tiles.png" ends as the key
        // plus ".tiles.png", and the bare folder entry "deep/" gives no file.
        byte[] zip = Zips.Make(("hero.png", [1]), ("deep/er/tiles.png", [2]), ("deep/", []));
        await Data.WriteAsync(Entry(key, "9"), zip);

        Assert.Equal([key + ".hero.png", key + ".tiles.png"], StoredNames());
        Assert.Equal([key + ".hero.png", key + ".tiles.png"], Data.Manifest.Bundles[key].Files);
        Assert.Equal([2], await Data.ReadAsync(key + ".tiles.png"));
        Assert.False(Directory.Exists(Path.Combine(Dir, unpackFolder)), "the unpack folder is removed");
        Assert.False(File.Exists(Path.Combine(Dir, key)), "the archive itself is not kept");
    }

    /// <summary>
    /// Since folders are dropped, both entries map to one stored name. The later one overwrites the
    /// earlier, so the content is 2, yet the manifest keeps a line for each entry.
    /// </summary>
    [Fact]
    public async Task Files_of_one_name_in_two_folders_end_as_one_file_listed_twice()
    {
        await Data.WriteAsync(Entry("a.bundle.zip"), Zips.Make(("one/x.txt", [1]), ("two/x.txt", [2])));
        Assert.Equal(["a.bundle.zip.x.txt"], StoredNames());
        Assert.Equal(["a.bundle.zip.x.txt", "a.bundle.zip.x.txt"], Data.Manifest.Bundles["a.bundle.zip"].Files);
        Assert.Equal([2], await Data.ReadAsync("a.bundle.zip.x.txt"));
    }

    /// <summary>
    /// Version 2 replaces the entry instead of adding to it: old.txt disappears, kept.txt gets the
    /// new content, and the hash is 2 rather than 1 + 2.
    /// </summary>
    [Fact]
    public async Task A_new_version_of_a_bundle_drops_the_files_it_no_longer_has()
    {
        await Data.WriteAsync(Entry("a.bundle.zip", "1"), Zips.Make(("old.txt", [1]), ("kept.txt", [1])));
        await Data.WriteAsync(Entry("a.bundle.zip", "2"), Zips.Make(("kept.txt", [2]), ("new.txt", [2])));
        Assert.Equal(["a.bundle.zip.kept.txt", "a.bundle.zip.new.txt"], StoredNames());
        Assert.Equal([2], await Data.ReadAsync("a.bundle.zip.kept.txt"));
        Assert.Equal(2, Data.Manifest.Hash);
    }

    public static TheoryData<string, byte[]> HostileArchives()
    {
        // Two mebibytes of zeros pack down to very little but exceed the 1 MiB limit that the test
        // sets, so the refusal has to look at the unpacked size.
        byte[] zeros = new byte[2 << 20];
        return new TheoryData<string, byte[]>
        {
            { "climbing entry", Zips.Make(("good.txt", [1]), ("../x", [6])) },
            { "climbing deeper", Zips.Make(("a/../../x", [6])) },
            { "absolute entry", Zips.Make(("/tmp/quarn-evil", [6])) },
            { "drive entry", Zips.Make(("C:/evil", [6])) },
            { "backslash climb", Zips.Make(("..\\evil", [6])) },
            { "NUL in name", Zips.Make(("a\0b", [6])) },
            { "duplicate entry", Zips.Make(("same.txt", [6]), ("same.txt", [7])) },
            { "declared bomb", Zips.Make(("zeros.bin", zeros)) },
            { "not an archive", Zips.Text("PK this is not a zip at all") },
        };
    }

    [Theory]
    [MemberData(nameof(HostileArchives))]
    public async Task A_hostile_archive_is_refused_and_leaves_the_store_as_it_was(string why, byte[] archive)
    {
        // Set before any write so that the limit already applies to the archive under test.
        ClientContext.Current.Data.MaxArchiveBytes = 1 << 20;
        await Data.WriteAsync(Entry("earlier.json", "3"), [9]);
        // Version 4 holds the same names as the bad archives, so a partial write of version 5
        // would show up as changed content and not only as an extra file.
        await Data.WriteAsync(Entry("a.bundle.zip", "4"), Zips.Make(("good.txt", [4]), ("same.txt", [4])));
        string[] before = StoredNames();

        await Assert.ThrowsAsync<InvalidDataException>(() => Data.WriteAsync(Entry("a.bundle.zip", "5"), archive));

        Assert.True(before.SequenceEqual(StoredNames()), why);
        Assert.Equal([4], await Data.ReadAsync("a.bundle.zip.good.txt"));
        Assert.Equal([4], await Data.ReadAsync("a.bundle.zip.same.txt"));
        Assert.Equal("4", Data.Manifest.Bundles["a.bundle.zip"].Version);
        // Versions 3 and 4 still add up to 7, so neither entry was replaced or removed.
        Assert.Equal(7, Data.Manifest.Hash);
        Assert.False(File.Exists(Path.Combine(Root, "app", "x")));
        Assert.False(File.Exists("/tmp/quarn-evil"));
        Assert.Contains(Errors, static e => e.Contains("a.bundle.zip", StringComparison.Ordinal) && e.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_archive_that_understates_its_sizes_still_writes_no_more_than_the_cap()
    {
        ClientContext.Current.Data.MaxArchiveBytes = 1 << 20;
        // The archive really unpacks to 4 MiB but claims 10 bytes, so a check of the declared size
        // alone would let it pass; the bytes have to be counted while unpacking.
        byte[] lying = Zips.UnderstateSizes(Zips.Make(("zeros.bin", new byte[4 << 20])), 10);
        try
        {
            await Data.WriteAsync(Entry("a.bundle.zip"), lying);
        }
        catch (InvalidDataException)
        {
            // Refused outright: as good as cut short.
        }
        // Sums folders below the store as well, so data left in an unpack folder would count
        // against the limit too.
        long stored = Directory.Exists(Dir) ? Directory.EnumerateFiles(Dir, "*", SearchOption.AllDirectories).Sum(static f => new FileInfo(f).Length) : 0;
        Assert.InRange(stored, 0, Data.MaxArchiveBytes);
    }

    /// <summary>
    /// Four entries against a limit of three. The first archive ever offered is refused, so neither
    /// files nor a manifest entry may exist afterwards.
    /// </summary>
    [Fact]
    public async Task An_archive_with_too_many_entries_is_refused()
    {
        ClientContext.Current.Data.MaxArchiveEntries = 3;
        var entries = Enumerable.Range(0, 4).Select(static i => ($"f{i}", new byte[] { 1 })).ToArray();
        await Assert.ThrowsAsync<InvalidDataException>(() => Data.WriteAsync(Entry("a.bundle.zip"), Zips.Make(entries)));
        Assert.Empty(StoredNames());
        Assert.Empty(Data.Manifest.Bundles);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("a\0b")]
    [InlineData("bundles.manifest")]
    [InlineData("BUNDLES.MANIFEST")]
    public async Task Keys_that_are_not_plain_names_are_refused_before_any_path_is_made(string key)
    {
        // The write may throw a subclass of ArgumentException, whereas the checks below demand
        // exactly that type.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => Data.WriteAsync(Entry(key), Zips.Make(("x", [1]))));
        Assert.Throws<ArgumentException>(() => Data.Delete(key));
        Assert.Empty(StoredNames());
        Assert.Empty(Data.Manifest.Bundles);
        // The manifest's file name is a plain name and is reserved, in any case, against writing
        // and deleting an entry; these three calls are therefore checked only with the other keys.
        if (key != "bundles.manifest" && key != "BUNDLES.MANIFEST")
        {
            Assert.Throws<ArgumentException>(() => Data.OpenRead(key));
            Assert.Throws<ArgumentException>(() => Data.Exists(key));
            await Assert.ThrowsAsync<ArgumentException>(() => Data.WriteFileAsync(key, [1]));
        }
    }

    /// <summary>
    /// The second request has no version at all and must fail in the same way as "abc". The version
    /// is parsed before the data is stored, so neither a file nor an entry remains.
    /// </summary>
    [Fact]
    public async Task A_bad_version_fails_before_anything_is_written()
    {
        await Assert.ThrowsAsync<FormatException>(() => Data.WriteAsync(Entry("defs.json", "abc"), [1]));
        await Assert.ThrowsAsync<FormatException>(() => Data.WriteAsync(new GetDataResponse { Key = "defs.json" }, [1]));
        Assert.Empty(StoredNames());
        Assert.Empty(Data.Manifest.Bundles);
    }

    [Fact]
    public async Task Delete_removes_the_entry_even_when_its_files_are_gone()
    {
        await Data.WriteAsync(Entry("a.bundle.zip"), Zips.Make(("x", [1]), ("y", [2])));
        await Data.WriteAsync(Entry("keep.json"), [3]);
        // One of the bundle's two files vanishes behind the store's back. Delete must go on past
        // it, remove the other and still drop the entry.
        File.Delete(Data.GetFilePath("a.bundle.zip.x"));

        Data.Delete("a.bundle.zip");
        // Deleting an unknown key does nothing and does not throw.
        Data.Delete("never-stored");

        Assert.Equal(["keep.json"], StoredNames());
        Assert.Equal(["keep.json"], Data.Manifest.Bundles.Keys);
        Assert.False(File.Exists(Data.ManifestFilePath), "Delete does not write the manifest");
    }

    [Fact]
    public async Task A_manifest_that_names_outside_files_never_deletes_them()
    {
        // This is where "../precious.txt" leads from the store folder, so a delete that followed
        // the manifest would hit it.
        string outside = Path.Combine(Root, "app", "precious.txt");
        Directory.CreateDirectory(Dir);
        await File.WriteAllTextAsync(outside, "mine");
        await File.WriteAllTextAsync(Data.ManifestFilePath, """{"Bundles":{"a":{"Key":"a","Version":"1","Files":["../precious.txt"]}}}""");
        // The manifest was written by hand, so the folder is set again to have it read from disk.
        ClientContext.Current.Data.ApplicationDataFolder = Path.Combine(Root, "app");

        // The climbing name makes the whole manifest unreadable, so there is no entry left for
        // Delete to follow.
        Assert.Empty(Data.Manifest.Bundles);
        Data.Delete("a");
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public async Task A_manifest_file_over_16_mi_b_reads_as_empty_and_stays_on_disk()
    {
        Directory.CreateDirectory(Dir);
        // The length is set without writing content, and the block closes the file before the
        // store opens it.
        await using (var f = File.Create(Data.ManifestFilePath))
        {
            f.SetLength(DataManifest.MaxFileBytes + 1L);
        }
        Assert.Empty(Data.Manifest.Bundles);
        Assert.Equal(2, Errors.Count());
        // The refused file is kept, so reading a manifest that is too large destroys nothing.
        Assert.True(File.Exists(Data.ManifestFilePath));
    }

    /// <summary>
    /// The second source gives one byte and then fails. The old three bytes must survive, and no
    /// partial or temporary file may stay beside them.
    /// </summary>
    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file()
    {
        Data.WriteFile("defs.json", new MemoryStream([1, 2, 3]));
        Assert.Throws<IOException>(() => Data.WriteFile("defs.json", new FailingStream()));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Data.GetFilePath("defs.json")));
        Assert.Equal(["defs.json"], StoredNames());
    }

    /// <summary>
    /// Copying starts at position 2 and does not rewind, so a caller who has already read part of a
    /// stream stores only the rest.
    /// </summary>
    [Fact]
    public void Write_file_copies_from_the_stream_position_to_its_end()
    {
        var stream = new MemoryStream([1, 2, 3, 4]) { Position = 2 };
        Data.WriteFile("x", stream);
        Assert.Equal([3, 4], File.ReadAllBytes(Data.GetFilePath("x")));
    }

    /// <summary>
    /// The exact type is required, so a DirectoryNotFoundException would not pass even where the
    /// store folder itself is missing.
    /// </summary>
    [Fact]
    public async Task Reading_a_missing_file_fails_as_not_found()
    {
        Assert.Throws<FileNotFoundException>(() => Data.OpenRead("missing"));
        await Assert.ThrowsAsync<FileNotFoundException>(() => Data.ReadAsync("missing"));
    }

    [Theory]
    [InlineData("ab+/==", "ab-_")]
    [InlineData("+/==", "-_")]
    [InlineData("a+b/c=", "a-b_c")]
    [InlineData("abcd", "abcd")]
    public void To_url_safe_base64_drops_padding_and_swaps_the_two_symbols(string base64, string urlSafe) =>
        Assert.Equal(urlSafe, Data.ToUrlSafeBase64(base64));

    /// <summary>
    /// Padding fills the length up to a multiple of 4: a remainder of 3 gets one sign, 2 gets two
    /// and 0 none. A remainder of 1 cannot come from valid Base64, and "abcde" passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("abcde", "abcde")]
    [InlineData("abc", "abc=")]
    [InlineData("ab", "ab==")]
    [InlineData("-_-_", "+/+/")]
    [InlineData("-_", "+/==")]
    [InlineData("Zm9vYmE", "Zm9vYmE=")]
    public void From_url_base64_pads_by_length(string urlSafe, string base64) => Assert.Equal(base64, Data.FromUrlBase64(urlSafe));

    [Fact]
    public void The_key_of_a_path_is_its_file_name() => Assert.Equal("defs.json", Data.GetKeyFromFilePath("/a/b/defs.json"));

    private sealed class FailingStream : Stream
    {
        private int _reads;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => 0; set => throw new NotSupportedException(); }

        /// <summary>
        /// The first call succeeds with a single byte, so the copy is already under way when the
        /// second call throws; failing at once would not test a half-finished write.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (_reads++ > 0)
            {
                throw new IOException("the disk went away");
            }
            buffer[offset] = 42;
            return 1;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
