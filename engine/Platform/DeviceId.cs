namespace Quarn.Engine.Platform;

/// <summary>
/// A random id for this installation, made on first use and kept in a file (<c>device-id</c> in the data folder), so
/// it stays the same across runs and tells nothing about the machine. A missing, unreadable or malformed file is
/// replaced by a new id; when the folder cannot be written the id lives for this run only.
/// </summary>
public sealed class StoredDeviceId(string folder)
{
    public const string FileName = "device-id";

    private string? _id;

    public string Path => System.IO.Path.Combine(folder, FileName);

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public string Value => _id ??= LoadOrMake();

    private string LoadOrMake()
    {
        try
        {
            if (File.Exists(Path))
            {
                string text = File.ReadAllText(Path).Trim();
                if (Guid.TryParseExact(text, "N", out var stored))
                {
                    return stored.ToString("N");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            string temp = Path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return id;
    }
}
