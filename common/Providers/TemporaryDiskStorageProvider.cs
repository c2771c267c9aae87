namespace Brindlecraft.Common.Providers;

/// <summary>
/// Scratch files in one folder, addressed by group and file name (stored as "group-file"). No expiry:
/// files stay until deleted or until the folder is removed. Every name must be a plain entry of the folder.
/// </summary>
public class TemporaryDiskStorageProvider
{
    private readonly string _directory;

    public TemporaryDiskStorageProvider(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        _directory = directory;
    }

    /// <summary>Removes the folder with everything in it, if it exists.</summary>
    public static void DeleteTemporaryData(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    public void Delete(FileInfo? file)
    {
        if (file is not null && File.Exists(file.FullName))
        {
            file.Delete();
        }
    }

    public Task<bool> DeleteAsync(string group, string fileName)
    {
        string path = StoredPath(group, fileName);
        return Task.Run(() =>
        {
            // A file that is not there, or a folder that was never made, is already deleted.
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            return true;
        });
    }

    public void DeleteDirectory(DirectoryInfo? directory)
    {
        if (directory is not null && Directory.Exists(directory.FullName))
        {
            directory.Delete(recursive: true);
        }
    }

    public DirectoryInfo[] GetDirectories()
    {
        InitTempDirectory();
        return new DirectoryInfo(_directory).GetDirectories();
    }

    public FileInfo[] GetFiles()
    {
        InitTempDirectory();
        return new DirectoryInfo(_directory).GetFiles();
    }

    /// <summary>Moves the file into the storage folder under the given name; an existing file is not replaced.</summary>
    public void Move(FileInfo file, string destinationFileName)
    {
        ArgumentNullException.ThrowIfNull(file);
        SafeNames.Check(destinationFileName, nameof(destinationFileName));
        // A description made by New before its file was written still holds "does not exist".
        file.Refresh();
        file.MoveTo(Path.Combine(_directory, destinationFileName), overwrite: false);
    }

    public FileInfo New(string fileName)
    {
        SafeNames.Check(fileName, nameof(fileName));
        InitTempDirectory();
        return new FileInfo(Path.Combine(_directory, fileName));
    }

    public DirectoryInfo NewDirectory(string path)
    {
        SafeNames.Check(path, nameof(path));
        InitTempDirectory();
        return new DirectoryInfo(Path.Combine(_directory, path));
    }

    /// <summary>Opens the stored file for reading (shared with other readers); the caller closes it.</summary>
    public Task<Stream> ReadAsync(string group, string fileName)
    {
        string path = StoredPath(group, fileName);
        return Task.Run<Stream>(() => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true));
    }

    /// <summary>Replaces the stored file with the rest of fileStream, which is neither rewound nor closed.</summary>
    public async Task<bool> WriteAsync(string group, string fileName, Stream fileStream)
    {
        ArgumentNullException.ThrowIfNull(fileStream);
        string path = StoredPath(group, fileName);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, useAsync: true);
        await using (file)
        {
            await fileStream.CopyToAsync(file);
        }

        return true;
    }

    private void InitTempDirectory()
    {
        if (!Directory.Exists(_directory))
        {
            Directory.CreateDirectory(_directory);
        }
    }

    private string StoredPath(string group, string fileName)
    {
        SafeNames.Check(group, nameof(group));
        SafeNames.Check(fileName, nameof(fileName));
        return Path.Combine(_directory, group + "-" + fileName);
    }
}
