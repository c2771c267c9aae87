/*
 * Holds typed settings in a dictionary and mirrors them to a JSON file. The constructor loads the
 * file once. After that, setters and getters touch only memory, and changes reach the disk only
 * when Save is called. The file has one object per kind ("text", "int", "float"), so a value's
 * type survives the round trip: Save fills the sections through WriteKind, and Load passes their
 * entries to ReadEntry, which goes back through the public setters. Failures to read or write the
 * file are logged rather than thrown, and a failed load leaves the store empty.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Quarn.Engine.Platform;

/// <summary>
/// Key-value settings (text, whole numbers, fractions) kept in memory and saved as a JSON file. Saving writes a
/// temporary file with mode 0600 and renames it over the old one, so a crash never leaves half a file.
/// </summary>
public sealed class Preferences
{
    /// <summary>A settings file larger than this is not read: it cannot be ours, and would be read whole.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>
    /// One entry per key across all kinds, so setting a key replaces whatever kind it held before.
    /// Keys are compared ordinally: "Volume" and "volume" are two settings.
    /// </summary>
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly ILogger _log;

    public Preferences(string filePath, ILogger log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    public bool Has(string key) => _values.ContainsKey(key);

    public void Delete(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// A live view, not a copy: adding a key while enumerating it makes the enumerator throw.
    /// </summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// Null is stored as empty text, so a Text entry always has non-null text, which GetString
    /// relies on.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = new Entry(Kind.Text, value ?? "", 0, 0);

    public void SetInt(string key, int value) => _values[key] = new Entry(Kind.Int, null, value, 0);

    public void SetFloat(string key, float value) => _values[key] = new Entry(Kind.Float, null, 0, value);

    /// <summary>The text under the key, or the default when missing or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    /// <summary>
    /// Kinds are not converted: after SetFloat("speed", 2f), GetInt("speed") gives the default, not
    /// 2.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>Writes the file atomically, mode 0600. Returns false (and logs) when it cannot be written.</summary>
    public bool Save()
    {
        string full = Path.GetFullPath(FilePath);
        string dir = Path.GetDirectoryName(full)!;
        // The temporary file sits in the target's own folder so that the final move is a rename
        // within one file system. The process id keeps two processes from sharing it: process 412
        // saving "prefs.json" writes ".prefs.json.412.tmp".
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            // Create truncates a temporary file left behind by an earlier run.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            // Setting UnixCreateMode throws on Windows, hence the check.
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var stream = new FileStream(temp, options))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteKind(writer, "text", Kind.Text);
                WriteKind(writer, "int", Kind.Int);
                WriteKind(writer, "float", Kind.Float);
                writer.WriteEndObject();
                // The writer's buffer must go into the stream before the stream is forced to disk.
                // Both happen before the rename, so the new name does not point at contents still
                // waiting to be written.
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows())
            {
                // The mode of a file created earlier by someone else is not changed by the create mode.
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            // Runs only after the using block has closed the file. Until this succeeds, the old
            // settings file is untouched.
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"could not save preferences to {full}: {e.Message}");
            try
            {
                // If the folder could not be created, this throws DirectoryNotFoundException, an
                // IOException, which is swallowed so that the caller still gets false.
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            return false;
        }
    }

    private void WriteKind(Utf8JsonWriter writer, string name, Kind kind)
    {
        writer.WriteStartObject(name);
        // Sorting by key makes the output independent of insertion order, so equal settings give
        // equal files.
        foreach (var (key, e) in _values.OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            if (e.Kind != kind)
            {
                continue;
            }
            switch (kind)
            {
                case Kind.Text:
                    writer.WriteString(key, e.Text);
                    break;
                case Kind.Int:
                    writer.WriteNumber(key, e.Int);
                    break;
                default:
                    // Non-finite floats have no JSON number; keep them as their round-trip text.
                    if (float.IsFinite(e.Float))
                    {
                        writer.WriteNumber(key, e.Float);
                    }
                    else
                    {
                        writer.WriteString(key, e.Float.ToString("R", CultureInfo.InvariantCulture));
                    }
                    break;
            }
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            long length = new FileInfo(FilePath).Length;
            // The size is checked before the file is read into memory; a file of exactly the limit
            // is still read.
            if (length > MaxFileBytes)
            {
                _log.Warning($"preferences at {FilePath} are {length} bytes, more than {MaxFileBytes}, and start empty");
                return;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // Caught below, so a root such as an array is handled like malformed JSON.
                throw new JsonException("the root is not an object");
            }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                // A top-level member that is not an object is passed over without a warning.
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }
                foreach (var p in section.Value.EnumerateObject())
                {
                    ReadEntry(section.Name, p);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _log.Warning($"preferences at {FilePath} could not be read and start empty: {e.Message}");
        }
    }

    private void ReadEntry(string section, JsonProperty p)
    {
        // A value must fit its section: 3000000000 or 1.5 under "int" fails TryGetInt32 and falls
        // to the default case, which skips that entry and keeps the rest. A string under "float"
        // is how WriteKind stores non-finite values, so "NaN" is parsed back here.
        switch (section)
        {
            case "text" when p.Value.ValueKind == JsonValueKind.String:
                SetString(p.Name, p.Value.GetString()!);
                break;
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i):
                SetInt(p.Name, i);
                break;
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f):
                SetFloat(p.Name, f);
                break;
            case "float" when p.Value.ValueKind == JsonValueKind.String &&
                              float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g):
                SetFloat(p.Name, g);
                break;
            default:
                _log.Warning($"preference '{p.Name}' in section '{section}' was skipped: unexpected value");
                break;
        }
    }

    private enum Kind
    {
        Text,
        Int,
        Float,
    }

    /// <summary>
    /// Only the field that matches Kind carries the value; the others hold null or 0.
    /// </summary>
    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);
}
