using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.DataStore;

/// <summary>
/// Which game data entries the device holds: for each its key, its version text and the files it produced in the
/// data folder. <see cref="Hash"/> sums the entries' version values the way the web service does, so the two can
/// be compared.
/// </summary>
public sealed partial class DataManifest
{
    /// <summary>A manifest file larger than this is not ours: it is refused before it is read whole.</summary>
    public const int MaxFileBytes = 16 << 20;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = false,
        // The file is read by us only, never placed in a page: keep keys readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private Dictionary<string, Bundle> _bundles = new(StringComparer.Ordinal);

    /// <summary>The entries by key; never null (a null set is taken as no entries).</summary>
    public Dictionary<string, Bundle> Bundles
    {
        get => _bundles;
        set => _bundles = value ?? new Dictionary<string, Bundle>(StringComparer.Ordinal);
    }

    /// <summary>The sum of every entry's version value, wrapping on overflow; 0 for no entries.</summary>
    public long Hash
    {
        get
        {
            long hash = 0;
            foreach (var entry in _bundles.Values)
            {
                hash = unchecked(hash + entry.VersionValue);
            }
            return hash;
        }
    }

    /// <summary>
    /// Reads a manifest file and closes the stream. A file that cannot be read (too large, not JSON, a bad version,
    /// an unsafe name) gives an empty manifest and two logged errors: the next sync then fetches everything again.
    /// </summary>
    public static DataManifest Read(Stream stream, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[]? rented = null;
        try
        {
            int length;
            using (stream)
            {
                rented = ReadBounded(stream, out length);
            }
            return Parse(Utf8Of(rented.AsSpan(0, length)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log ??= ClientServices.Log;
            log.Error("An error occurred while reading data manifest");
            log.Error(e.ToString());
            return new DataManifest();
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>Writes the manifest as UTF-8 with a byte-order mark and compact JSON; the stream stays open.</summary>
    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(Utf8Bom);
        using var writer = new Utf8JsonWriter(stream, s_writerOptions);
        writer.WriteStartObject();
        writer.WriteStartObject(nameof(Bundles));
        foreach (var (key, entry) in _bundles)
        {
            writer.WriteStartObject(key);
            writer.WriteString("Key", entry.Key);
            writer.WriteString("Version", entry.Version);
            writer.WriteStartArray("Files");
            foreach (string file in entry.Files)
            {
                writer.WriteStringValue(file);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>The whole stream into a pooled buffer, refused when it holds more than <see cref="MaxFileBytes"/>.</summary>
    private static byte[] ReadBounded(Stream stream, out int length)
    {
        int capacity = 4096;
        if (stream.CanSeek)
        {
            long left = stream.Length - stream.Position;
            if (left > MaxFileBytes)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the manifest is {left} bytes, more than {MaxFileBytes}"));
            }
            capacity = (int)Math.Max(left + 1, 16);
        }
        byte[] buffer = ArrayPool<byte>.Shared.Rent(capacity);
        length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length > MaxFileBytes)
                    {
                        throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the manifest is more than {MaxFileBytes} bytes"));
                    }
                    byte[] bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, MaxFileBytes + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                int read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0)
                {
                    break;
                }
                length += read;
                if (length > MaxFileBytes)
                {
                    throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the manifest is more than {MaxFileBytes} bytes"));
                }
            }
            return buffer;
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>The text as UTF-8: a UTF-8 mark is skipped, a UTF-16 or UTF-32 mark selects that encoding.</summary>
    private static ReadOnlySpan<byte> Utf8Of(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Utf8Bom))
        {
            return bytes[3..];
        }
        Encoding? other = null;
        int mark = 0;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00]))
        {
            other = new UTF32Encoding(bigEndian: false, byteOrderMark: false, throwOnInvalidCharacters: true);
            mark = 4;
        }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF]))
        {
            other = new UTF32Encoding(bigEndian: true, byteOrderMark: false, throwOnInvalidCharacters: true);
            mark = 4;
        }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            other = new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);
            mark = 2;
        }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            other = new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);
            mark = 2;
        }
        return other == null ? bytes : Encoding.UTF8.GetBytes(other.GetString(bytes[mark..]));
    }

    private static DataManifest Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 16 });
        Next(ref reader);
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("the manifest is not a JSON object");
        }
        var manifest = new DataManifest();
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            bool bundles = reader.ValueTextEquals("Bundles") || string.Equals(reader.GetString(), "Bundles", StringComparison.OrdinalIgnoreCase);
            Next(ref reader);
            if (!bundles)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType == JsonTokenType.Null)
            {
                manifest._bundles.Clear();
                continue;
            }
            Expect(ref reader, JsonTokenType.StartObject, "\"Bundles\" is not an object");
            manifest._bundles.Clear();
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                Next(ref reader);
                var entry = ReadEntry(ref reader, key);
                manifest._bundles[entry.Key] = entry;
            }
        }
        if (reader.Read())
        {
            throw new JsonException("text follows the manifest object");
        }
        return manifest;
    }

    private static Bundle ReadEntry(ref Utf8JsonReader reader, string key)
    {
        Expect(ref reader, JsonTokenType.StartObject, "an entry is not an object");
        string? version = null;
        List<string>? files = null;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            Member member = MemberOf(ref reader);
            Next(ref reader);
            switch (member)
            {
                case Member.Version:
                    version = reader.TokenType switch
                    {
                        JsonTokenType.String => reader.GetString(),
                        JsonTokenType.Null => null,
                        _ => throw new JsonException("\"Version\" is not a string"),
                    };
                    break;
                case Member.Files:
                    files = ReadFiles(ref reader);
                    break;
                case Member.Key:
                    // The member name of the entry is the key every lookup uses; the copy inside is not trusted.
                    if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null))
                    {
                        throw new JsonException("\"Key\" is not a string");
                    }
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        if (version == null)
        {
            throw new JsonException($"the entry '{DataNames.Printable(key)}' has no version");
        }
        var bundle = new Bundle(key, version, files ?? []);
        bundle.CheckNames();
        return bundle;
    }

    private static List<string>? ReadFiles(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }
        Expect(ref reader, JsonTokenType.StartArray, "\"Files\" is not an array");
        var files = new List<string>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            Expect(ref reader, JsonTokenType.String, "a file name is not a string");
            files.Add(reader.GetString()!);
        }
        return files;
    }

    private static Member MemberOf(ref Utf8JsonReader reader)
    {
        // The usual spelling is matched on the bytes; any other casing falls back to a string.
        if (reader.ValueTextEquals("Version"))
        {
            return Member.Version;
        }
        if (reader.ValueTextEquals("Files"))
        {
            return Member.Files;
        }
        if (reader.ValueTextEquals("Key"))
        {
            return Member.Key;
        }
        string name = reader.GetString()!;
        return name.ToUpperInvariant() switch
        {
            "VERSION" => Member.Version,
            "FILES" => Member.Files,
            "KEY" => Member.Key,
            _ => Member.Other,
        };
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException("the manifest ends early");
        }
        return reader.TokenType;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string message)
    {
        if (reader.TokenType != type)
        {
            throw new JsonException(message);
        }
    }

    private enum Member
    {
        Other,
        Key,
        Version,
        Files,
    }
}
