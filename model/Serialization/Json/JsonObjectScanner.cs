using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Quarn.Model.Serialization.Json;

/// <summary>
/// Finds the content objects of a JSON stream: every object directly inside an array, one at a time. Only the
/// bytes of the current token or object are held, so a large file is read object by object. The scanner owns the
/// stream and closes it when disposed.
/// </summary>
internal sealed class JsonObjectScanner : IDisposable
{
    /// <summary>Largest single object (or token) the scanner will hold; a larger one is refused rather than filling memory.</summary>
    public const int MaxObjectBytes = 64 * 1024 * 1024;

    private const int InitialBufferSize = 16 * 1024;

    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        // The scan goes on after the first top-level value, and an empty file simply has no objects.
        AllowMultipleValues = true,
    };

    private readonly Stream _stream;
    private byte[] _buffer;
    private int _start;
    private int _end;
    private bool _final;
    private bool _started;
    private bool _collecting;
    private JsonReaderState _state = new(s_options);

    public JsonObjectScanner(Stream stream)
    {
        _stream = stream;
        _buffer = ArrayPool<byte>.Shared.Rent(InitialBufferSize);
    }

    /// <summary>The next content object, or null at the end of input.</summary>
    public JsonElement? Next()
    {
        while (true)
        {
            switch (Scan(out JsonElement element))
            {
                case Step.Object:
                    return element;
                case Step.End:
                    return null;
                default:
                    Memory<byte> free = FreeMemory();
                    int filled = 0;
                    int read;
                    // Fill the whole free space: an unfinished object is scanned again from its start after each
                    // fill, so small reads must not each cause a rescan.
                    while (filled < free.Length && (read = _stream.Read(free.Span[filled..])) > 0)
                    {
                        filled += read;
                    }

                    Fill(filled, filled < free.Length);
                    break;
            }
        }
    }

    /// <inheritdoc cref="Next"/>
    public async ValueTask<JsonElement?> NextAsync(CancellationToken cancellationToken)
    {
        while (true)
        {
            switch (Scan(out JsonElement element))
            {
                case Step.Object:
                    return element;
                case Step.End:
                    return null;
                default:
                    Memory<byte> free = FreeMemory();
                    int filled = 0;
                    int read;
                    while (filled < free.Length && (read = await _stream.ReadAsync(free[filled..], cancellationToken).ConfigureAwait(false)) > 0)
                    {
                        filled += read;
                    }

                    Fill(filled, filled < free.Length);
                    break;
            }
        }
    }

    public void Dispose()
    {
        _stream.Dispose();
        byte[] buffer = _buffer;
        _buffer = [];
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private Step Scan(out JsonElement element)
    {
        element = default;
        if (!_started)
        {
            // Nothing read yet: fill first so the byte-order mark can be seen whole.
            if (_end - _start < 3 && !_final)
            {
                return Step.NeedData;
            }

            _started = true;
            if (_buffer.AsSpan(_start, _end - _start).StartsWith("\uFEFF"u8))
            {
                _start += 3;
            }
        }

        var reader = new Utf8JsonReader(_buffer.AsSpan(_start, _end - _start), _final, _state);
        while (true)
        {
            // A copy of the reader before the token, to come back to when the token is not complete yet.
            Utf8JsonReader before = reader;
            if (!reader.Read())
            {
                if (_final)
                {
                    return Step.End;
                }

                Consume(before);
                return Step.NeedData;
            }

            if (!_collecting)
            {
                _collecting = reader.TokenType == JsonTokenType.StartArray;
                continue;
            }

            switch (reader.TokenType)
            {
                case JsonTokenType.EndArray:
                    _collecting = false;
                    break;
                case JsonTokenType.StartObject:
                    Utf8JsonReader probe = reader;
                    if (!probe.TrySkip())
                    {
                        Consume(before);
                        return Step.NeedData;
                    }

                    ReadOnlySpan<byte> bytes = _buffer.AsSpan(_start + (int)reader.TokenStartIndex, (int)(probe.BytesConsumed - reader.TokenStartIndex));
                    element = Utf8.IsValid(bytes) ? JsonElement.ParseValue(ref reader) : ParseRepaired(bytes);
                    Consume(probe);
                    return Step.Object;
                default:
                    // Scalars and the start of a nested array are passed over.
                    break;
            }
        }
    }

    /// <summary>
    /// The JSON reader does not check the UTF-8 of strings, and decoding them later would fail in the middle of a
    /// read; invalid bytes become replacement characters here, as a decoding text reader would make them.
    /// </summary>
    private static JsonElement ParseRepaired(ReadOnlySpan<byte> bytes)
    {
        byte[] repaired = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes));
        var reader = new Utf8JsonReader(repaired, s_options);
        return JsonElement.ParseValue(ref reader);
    }

    private void Consume(in Utf8JsonReader reader)
    {
        _start += (int)reader.BytesConsumed;
        _state = reader.CurrentState;
    }

    /// <summary>Makes room after the unread bytes: moves them to the front, or grows the buffer when they fill it.</summary>
    private Memory<byte> FreeMemory()
    {
        int unread = _end - _start;
        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, unread);
            _start = 0;
            _end = unread;
        }

        if (_end == _buffer.Length)
        {
            if (_buffer.Length >= MaxObjectBytes)
            {
                throw new JsonException($"A JSON content object is larger than {MaxObjectBytes} bytes.");
            }

            byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Min(_buffer.Length * 2, MaxObjectBytes));
            Buffer.BlockCopy(_buffer, 0, larger, 0, _end);
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = larger;
        }

        return _buffer.AsMemory(_end);
    }

    private void Fill(int read, bool endOfStream)
    {
        _final = endOfStream;
        _end += read;
    }

    private enum Step
    {
        NeedData,
        Object,
        End,
    }
}
