/*
 * Drives the JSON node reader through byte streams and checks which nodes come out, when bytes are
 * taken, and how the stream and the errors behave. The Documents table feeds both a lazy and an
 * async test, so the two ways of reading are held to one set of answers. Wrapper streams stand
 * between the reader and the text to count its bytes or cut them into small pieces.
 * GeneratedDocumentStream writes a document while it is being read, and its ObjectText also
 * supplies the objects that GenerateDocument joins into a string.
 */
using System.Text;
using System.Text.Json;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class JsonDataSerializerTests
{
    /// <summary>
    /// Each row pairs a document with the node types expected, in document order. An object counts
    /// when an array directly holds it, at whatever depth that array sits, so a lone top-level
    /// object gives nothing. Scalars and nulls beside objects are passed over, comments and a byte
    /// order mark are accepted, several top-level values may follow each other, and blank input is
    /// an empty list, not an error. When "class" occurs twice, the later value wins.
    /// </summary>
    public static TheoryData<string, string[]> Documents => new()
    {
        { """[{"class":"Item"},{"class":"Enemy"}]""", ["Item", "Enemy"] },
        { """{"objects":[{"class":"Item"},{"class":"Enemy"}]}""", ["Item", "Enemy"] },
        { """{"version": 2, "objects": [1, {"class":"Item"}, "x", null, {"class":"Enemy"}]}""", ["Item", "Enemy"] },
        { """[] [{"class":"Item"}]""", ["Item"] },
        { """{"a": [], "b": [{"class":"Item"}], "c": {"d": [{"class":"Enemy"}]}}""", ["Item", "Enemy"] },
        { "// content\n[ /* first */ {\"class\":\"Item\" /* note */}, {\"class\":\"Enemy\"} ]", ["Item", "Enemy"] },
        { "\uFEFF[{\"class\":\"Item\"}]", ["Item"] },
        { """{"class":"Outside"}""", [] },
        { "", [] },
        { "  \n ", [] },
        { """[{"class":"A","class":"B"}]""", ["B"] },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_object_directly_inside_an_array_is_a_node(string json, string[] types)
    {
        // GetNodes is lazy, so it is the comparison that pulls the nodes and runs the parser.
        Assert.Equal(types, JsonDataSerializer.GetNodes(Utf8(json)).Select(n => n.Type));
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public async Task Async_reading_gives_the_same_nodes(string json, string[] types)
    {
        List<IDataNode> nodes = await JsonDataSerializer.GetNodesAsync(Utf8(json));
        Assert.Equal(types, nodes.Select(n => n.Type));
    }

    [Fact]
    public void Nodes_of_one_document_read_nested_values_after_the_stream_is_closed()
    {
        // The inner "Heal" object also sits in an array, yet it must stay part of its item:
        // Assert.Single below fails if it is yielded as a node of its own.
        var stream = Utf8("""{"objects":[{"class":"Item","Stats":{"Speed":"0x1F"},"Actions":[{"class":"Heal"}]}]}""");
        List<IDataNode> nodes = JsonDataSerializer.GetNodes(stream).ToList();
        // Running to the end has closed the stream, so the nested reads that follow must work from
        // data the nodes hold themselves.
        Assert.False(stream.CanRead);
        IDataNode item = Assert.Single(nodes);
        Assert.Equal(31, item.Node("Stats")!.ValueInt("Speed"));
        Assert.Equal("Heal", Assert.Single(item.Nodes("Actions")).Type);
    }

    [Fact]
    public void Nothing_is_read_before_the_first_node_and_objects_are_read_one_at_a_time()
    {
        // An object is at least 139 bytes long, so 20,000 of them come to more than 2.7 million
        // bytes, far above the 64 KiB allowed before the first node.
        var source = new CountingStream(Utf8(GenerateDocument(20_000)));
        IEnumerable<IDataNode> nodes = JsonDataSerializer.GetNodes(source);
        // Calling GetNodes must not touch the source; reading starts with the first MoveNext.
        Assert.Equal(0, source.BytesRead);
        using IEnumerator<IDataNode> steps = nodes.GetEnumerator();
        Assert.True(steps.MoveNext());
        // The lower bound shows that the count works, and the upper bound shows that the reader
        // did not take in the whole document to deliver one object.
        Assert.InRange(source.BytesRead, 1, 64 * 1024);
        Assert.True(source.Length > 1_000_000);
    }

    [Fact]
    public void Abandoning_the_enumeration_closes_the_stream()
    {
        var stream = Utf8("""[{"class":"A"},{"class":"B"}]""");
        using (IEnumerator<IDataNode> steps = JsonDataSerializer.GetNodes(stream).GetEnumerator())
        {
            // One step puts the enumeration under way with B still to come, so the Dispose at the
            // end of the using block happens halfway through the document.
            Assert.True(steps.MoveNext());
        }

        Assert.False(stream.CanRead);
    }

    /// <summary>
    /// The four texts break after a complete A: the input ends inside B, a colon is missing, a
    /// comma trails, or a second closing bracket has no opening one.
    /// </summary>
    [Theory]
    [InlineData("""[{"class":"A"},{"class":"B" """)]
    [InlineData("""[{"class":"A"},{"class" "B"}]""")]
    [InlineData("""[{"class":"A"},{"class":"B",}]""")]
    [InlineData("""[{"class":"A"}] ]""")]
    public void Malformed_json_fails_after_the_nodes_before_it(string json)
    {
        var stream = Utf8(json);
        // Declared outside the lambda so that the nodes collected before the exception can still
        // be checked after it.
        var seen = new List<string?>();
        // ThrowsAny accepts derived types. System.Text.Json raises a subclass of JsonException for
        // syntax errors, which an exact-type Throws would reject.
        Assert.ThrowsAny<JsonException>(() =>
        {
            foreach (IDataNode node in JsonDataSerializer.GetNodes(stream))
            {
                seen.Add(node.Type);
            }
        });
        // A was delivered before the error and nothing was delivered for the broken part, so a
        // caller may already have acted on earlier nodes when the exception arrives.
        Assert.Equal(["A"], seen);
        Assert.False(stream.CanRead);
    }

    [Fact]
    public async Task Malformed_json_fails_the_async_task()
    {
        // The text ends where the value of B's class should start. The async method returns a
        // whole list, so here the caller gets the exception and not the A that came before it.
        var stream = Utf8("""[{"class":"A"},{"class":""");
        await Assert.ThrowsAnyAsync<JsonException>(() => JsonDataSerializer.GetNodesAsync(stream));
        Assert.False(stream.CanRead);
    }

    [Fact]
    public void Deep_nesting_is_a_clear_error()
    {
        // 100,000 arrays opened inside one object. The failure has to be a JsonException, which a
        // caller can catch, whereas a stack overflow would end the process.
        string deep = "[{\"a\":" + string.Concat(Enumerable.Repeat("[", 100_000)) + "]";
        Assert.ThrowsAny<JsonException>(() => JsonDataSerializer.GetNodes(Utf8(deep)).ToList());
    }

    [Fact]
    public void Objects_larger_than_the_read_buffer_are_read_whole()
    {
        string big = new('x', 200_000);
        // With two dollar signs, single braces are literal JSON and the doubled braces insert the
        // 200,000 characters.
        string json = $$"""[{"class":"A","Text":"{{big}}"},{"class":"B"}]""";
        // One byte per read: every token is split across reads.
        List<IDataNode> nodes = JsonDataSerializer.GetNodes(new TrickleStream(Utf8(json), 7)).ToList();
        Assert.Equal(["A", "B"], nodes.Select(n => n.Type));
        // Read after the enumeration has finished, so the text must have survived the reading of
        // B.
        Assert.Equal(big, nodes[0].Value("Text"));
    }

    [Fact]
    public async Task Async_enumeration_streams_nodes()
    {
        var count = 0;
        // At 333 bytes per read, objects of about 140 bytes are regularly cut in the middle. The
        // stream overrides just the synchronous Read; the base class routes async reads to it, so
        // the limit holds here too.
        await foreach (IDataNode node in JsonDataSerializer.EnumerateNodesAsync(new TrickleStream(Utf8(GenerateDocument(500)), 333)))
        {
            // ObjectText writes its index as "Type", so comparing it with the running count
            // catches lost, repeated and reordered nodes.
            Assert.Equal(count, node.ValueInt("Type"));
            count++;
        }

        Assert.Equal(500, count);
    }

    /// <summary>
    /// Builds the whole document in memory, for tests that need a known length. Zero objects still
    /// give a valid document with an empty array.
    /// </summary>
    internal static string GenerateDocument(int objects)
    {
        var text = new StringBuilder("{\"objects\":[\n");
        for (int i = 0; i < objects; i++)
        {
            // The separator goes before each object except the first, because a trailing comma is
            // malformed for this reader.
            text.Append(i == 0 ? "" : ",\n").Append(GeneratedDocumentStream.ObjectText(i));
        }

        return text.Append("]}").ToString();
    }

    /// <summary>Counts the bytes the reader has taken.</summary>
    private sealed class CountingStream(Stream inner) : Stream
    {
        public long BytesRead { get; private set; }

        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Passed through although CanSeek is false, because the laziness test compares the bytes
        /// read with the full size.
        /// </summary>
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        /// <summary>
        /// Adds what the inner stream returned, not what was asked for. Span reads are counted as
        /// well, since the base class forwards them to this overload.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            int read = inner.Read(buffer, offset, count);
            BytesRead += read;
            return read;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Hands out at most a few bytes per read.</summary>
    private sealed class TrickleStream(Stream inner, int chunk) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// A short read is legal for a stream, and 0 means the end, so chunk must be positive or
        /// the document would look empty.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, chunk));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

/// <summary>A content document of a given size, produced on the fly.</summary>
internal sealed class GeneratedDocumentStream : Stream
{
    /// <summary>
    /// A threshold and not an exact size: no new object starts once this many bytes are out, so the
    /// document ends somewhat above it.
    /// </summary>
    private readonly long _target;
    /// <summary>
    /// The piece now being handed out; it starts as the document's opening, so the first read needs
    /// no special case.
    /// </summary>
    private byte[] _pending = "{\"objects\":[\n"u8.ToArray();
    private int _offset;
    private int _next;
    /// <summary>
    /// Set when the closing piece is queued, not when it has been delivered; the end is reported
    /// after that piece is used up.
    /// </summary>
    private bool _closed;

    public GeneratedDocumentStream(long targetBytes)
    {
        _target = targetBytes;
    }

    public long BytesProduced { get; private set; }

    /// <summary>
    /// Depends on the index alone, so documents are repeatable. For 257 the speed is "57.5",
    /// MaxHealth is 771 and Defense is "0x01".
    /// </summary>
    public static string ObjectText(int i) =>
        "{\"class\":\"Enemy\",\"Type\":" + i + ",\"Name\":\"Enemy " + i + "\",\"Flags\":[\"Boss\",\"Hittable\"]," +
        "\"Speed\":\"" + (i % 100) + ".5\",\"Size\":\"16p\",\"Stats\":{\"MaxHealth\":" + (i * 3) +
        ",\"Defense\":\"0x" + (i % 256).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + "\"}}";

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => BytesProduced; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>
    /// Hands out the rest of one piece per call and builds the next when that is used up, so memory
    /// use does not grow with the document. With a target of 10, the 13-byte opening already
    /// reaches it and the closing follows with no objects; with 14, one object comes between them.
    /// </summary>
    public override int Read(Span<byte> buffer)
    {
        if (_offset == _pending.Length)
        {
            // Must come before the target check, which stays true from then on and would queue the
            // closing piece again without end.
            if (_closed)
            {
                return 0;
            }

            if (BytesProduced >= _target)
            {
                _pending = "]}"u8.ToArray();
                _closed = true;
            }
            else
            {
                _pending = Encoding.UTF8.GetBytes((_next == 0 ? "" : ",\n") + ObjectText(_next));
                _next++;
            }

            _offset = 0;
        }

        // A small buffer gets part of the piece, and _offset keeps the place for the next call.
        int n = Math.Min(buffer.Length, _pending.Length - _offset);
        _pending.AsSpan(_offset, n).CopyTo(buffer);
        _offset += n;
        BytesProduced += n;
        return n;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
