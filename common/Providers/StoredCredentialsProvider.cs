using Brindlecraft.Common.Providers.Abstract;

namespace Brindlecraft.Common.Providers;

/// <summary>
/// Reads "name = value" lines from the file "credentials" in the group's folder under the user's profile
/// folder. Each group's file is read once, on its first successful lookup, into a table of its own.
/// </summary>
/// <remarks>
/// The file is plain text: it protects nothing beyond the file system's permissions. Values never appear
/// in error messages.
/// </remarks>
public class StoredCredentialsProvider : IStoredCredentialsProvider
{
    private const string FileName = "credentials";

    private readonly string _profileFolder;
    private readonly Dictionary<string, Dictionary<string, string>> _credentials = new(StringComparer.Ordinal);

    public StoredCredentialsProvider()
        : this(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
    {
    }

    /// <summary>Reads the groups from another folder than the user's profile (tests, tools).</summary>
    internal StoredCredentialsProvider(string profileFolder)
    {
        ArgumentNullException.ThrowIfNull(profileFolder);
        _profileFolder = profileFolder;
    }

    public string? GetCredential(string group, string name)
    {
        SafeNames.Check(group, nameof(group));
        ArgumentNullException.ThrowIfNull(name);
        if (!_credentials.TryGetValue(group, out Dictionary<string, string>? table))
        {
            table = LoadCredentials(group);
            _credentials[group] = table;
        }

        return table.TryGetValue(name, out string? value) ? value : null;
    }

    private Dictionary<string, string> LoadCredentials(string group)
    {
        string path = Path.GetFullPath(Path.Combine(_profileFolder, group, FileName));
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Unable to find credentials file at " + path, path);
        }

        // A table is kept only when the whole file has been read, so a failed load is retried next time.
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int equals = line.IndexOf('=');
            if (equals < 0)
            {
                throw new InvalidDataException($"Unable to parse line {i}. No '=' operator found");
            }

            table[line[..equals].Trim()] = line[(equals + 1)..].Trim();
        }

        return table;
    }
}
