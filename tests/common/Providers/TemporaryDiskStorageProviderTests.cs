/*
 * Tests a provider that stores files flat in one folder, addressed by a group and a file name. The
 * folder is not made by the constructor or by WriteAsync: listing the files creates it, so tests
 * call GetFiles before they write. Other calls hand out FileInfo and DirectoryInfo descriptions
 * that the caller then fills, moves or deletes.
 */
using Brindlecraft.Common.Providers;

namespace Brindlecraft.Common.Tests.Providers;

public sealed class TemporaryDiskStorageProviderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_second_write_replaces_the_first_and_reads_back()
    {
        var storage = new TemporaryDiskStorageProvider(_folder.Path);
        Assert.Empty(storage.GetFiles());
        Assert.True(Directory.Exists(_folder.Path));

        var ten = new MemoryStream(new byte[10]);
        Assert.True(await storage.WriteAsync("g", "f", ten));
        // The source stream stays open and still belongs to the caller.
        Assert.True(ten.CanRead);
        Assert.True(await storage.WriteAsync("g", "f", new MemoryStream([1, 2, 3, 4])));

        FileInfo stored = Assert.Single(storage.GetFiles());
        // Group and file name are joined with a hyphen into a single name, with no subfolder for
        // the group.
        Assert.Equal("g-f", stored.Name);
        // The first write had 10 bytes; a length of 4 shows that the old content was truncated and
        // not just overwritten at the start.
        Assert.Equal(4, stored.Length);
        await using Stream read = await storage.ReadAsync("g", "f");
        var content = new MemoryStream();
        await read.CopyToAsync(content);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, content.ToArray());
    }

    [Fact]
    public async Task Writes_copy_from_the_current_position()
    {
        var storage = new TemporaryDiskStorageProvider(_folder.Path);
        storage.GetFiles();
        // Starting at position 2 stores 7 and 6. The stream is not rewound, so a caller that has
        // already read it must reset the position.
        var source = new MemoryStream([9, 8, 7, 6]) { Position = 2 };
        await storage.WriteAsync("g", "f", source);
        Assert.Equal(new byte[] { 7, 6 }, File.ReadAllBytes(_folder.Combine("g-f")));
    }

    [Fact]
    public async Task Missing_folders_and_files_fail_or_count_as_deleted()
    {
        var storage = new TemporaryDiskStorageProvider(_folder.Combine("never"));
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => storage.WriteAsync("g", "f", new MemoryStream([1])));
        // Deleting aims at the file being gone, so a missing file, or even a missing folder,
        // counts as success.
        Assert.True(await storage.DeleteAsync("g", "never-written"));
        storage.GetFiles();
        await Assert.ThrowsAsync<FileNotFoundException>(() => storage.ReadAsync("g", "missing"));
        Assert.True(await storage.DeleteAsync("g", "never-written"));
    }

    [Fact]
    public async Task Descriptions_move_and_delete_inside_the_folder()
    {
        var storage = new TemporaryDiskStorageProvider(_folder.Path);
        // Describes a path inside the folder without creating a file, as the empty listing below
        // confirms.
        FileInfo fresh = storage.New("draft.txt");
        Assert.False(fresh.Exists);
        Assert.Empty(storage.GetFiles());

        await File.WriteAllTextAsync(fresh.FullName, "x");
        storage.Move(fresh, "final.txt");
        Assert.Equal("final.txt", Assert.Single(storage.GetFiles()).Name);

        FileInfo other = storage.New("other.txt");
        await File.WriteAllTextAsync(other.FullName, "y");
        // Moving does not overwrite: final.txt exists, so the call fails and other.txt stays in
        // place.
        Assert.Throws<IOException>(() => storage.Move(other, "final.txt"));

        DirectoryInfo sub = storage.NewDirectory("sub");
        Assert.False(sub.Exists);
        sub.Create();
        Assert.Equal("sub", Assert.Single(storage.GetDirectories()).Name);
        storage.DeleteDirectory(sub);
        // Null is accepted and does nothing, so callers need no check of their own.
        storage.DeleteDirectory(null);
        Assert.Empty(storage.GetDirectories());

        storage.Delete(storage.New("final.txt"));
        storage.Delete(null);
        Assert.Equal("other.txt", Assert.Single(storage.GetFiles()).Name);

        // Removes the folder along with other.txt, which is still in it. The repeated call below
        // shows that a missing folder is tolerated.
        TemporaryDiskStorageProvider.DeleteTemporaryData(_folder.Path);
        Assert.False(Directory.Exists(_folder.Path));
        TemporaryDiskStorageProvider.DeleteTemporaryData(_folder.Path);
    }

    [Theory]
    [InlineData("..", "f")]
    [InlineData("g", "..")]
    [InlineData("g", "../../etc/passwd")]
    [InlineData("g/h", "f")]
    [InlineData("g", "sub\\f")]
    [InlineData("/tmp", "f")]
    [InlineData("", "f")]
    [InlineData(".", "f")]
    [InlineData("g", ".")]
    public async Task Names_that_would_leave_the_folder_are_refused(string group, string fileName)
    {
        var storage = new TemporaryDiskStorageProvider(_folder.Path);
        // Creates the folder first, so a refusal cannot be mistaken for a missing folder.
        storage.GetFiles();
        await Assert.ThrowsAsync<ArgumentException>(() => storage.WriteAsync(group, fileName, new MemoryStream([1])));
        await Assert.ThrowsAsync<ArgumentException>(() => storage.ReadAsync(group, fileName));
        await Assert.ThrowsAsync<ArgumentException>(() => storage.DeleteAsync(group, fileName));
        // The joined name contains a separator in each of these cases, so New refuses it whatever
        // the two parts are.
        Assert.Throws<ArgumentException>(() => storage.New(group + "/" + fileName));
        Assert.Throws<ArgumentException>(() => storage.NewDirectory(".."));
        Assert.Throws<ArgumentException>(() => storage.NewDirectory("."));
        // The file "x" was never created, so the ArgumentException shows that the target name is
        // checked before the move is tried.
        Assert.Throws<ArgumentException>(() => storage.Move(new FileInfo(_folder.Combine("x")), "../x"));
        Assert.Empty(storage.GetFiles());
    }
}
