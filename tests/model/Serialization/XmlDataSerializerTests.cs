/*
 * Checks how XmlDataSerializer turns UTF-8 XML text into nodes: which elements become nodes, what
 * they hold, when reading fails and how much of the stream is consumed. The Documents table drives
 * both the synchronous and the asynchronous reader, so the two are held to the same results.
 * GetNodes hands out nodes before a later failure is met, so the tests enumerate it fully to bring
 * an error out, while GetNodesAsync gives one finished list or a failed task. Nested builds
 * documents of an exact depth for the depth limit, and CountingStream shows how far reading went
 * before a refusal.
 */
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Xml;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class XmlDataSerializerTests
{
    /// <summary>
    /// The types are expected in document order. An Object element takes its type from its class
    /// attribute, and the name of the objects element matches in any of the three casings used
    /// here. In the third row Enemy stands after the end tag of OBJECTS and still counts, since
    /// only the start tag matters. A root without objects gives nothing, and neither does a
    /// prefixed q:objects.
    /// </summary>
    public static TheoryData<string, string[]> Documents => new()
    {
        { "<Objects><Item/><Enemy/></Objects>", ["Item", "Enemy"] },
        { "<?xml version=\"1.0\"?>\n<!-- content -->\n<objects>\n  <Item>\n    <Name>a</Name>\n  </Item>\n  <Object class=\"Enemy\"/>\n</objects>", ["Item", "Enemy"] },
        { "<root><OBJECTS><Item/></OBJECTS><Enemy/></root>", ["Item", "Enemy"] },
        { "<root><Item/></root>", [] },
        { "<objects/>", [] },
        { "<q:objects xmlns:q=\"urn:q\"><Item/></q:objects>", [] },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Elements_after_the_start_of_objects_are_nodes(string xml, string[] types)
    {
        Assert.Equal(types, XmlDataSerializer.GetNodes(Utf8(xml)).Select(n => n.Type));
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public async Task Async_reading_gives_the_same_nodes(string xml, string[] types)
    {
        List<IDataNode> nodes = await XmlDataSerializer.GetNodesAsync(Utf8(xml));
        Assert.Equal(types, nodes.Select(n => n.Type));
    }

    [Fact]
    public void Nested_elements_belong_to_their_node_and_the_stream_stays_open()
    {
        var stream = Utf8("<Objects><Item><Stats><Speed>0x1F</Speed></Stats><Action class=\"Heal\"/><Action class=\"Move\"/></Item></Objects>");
        IDataNode item = Assert.Single(XmlDataSerializer.GetNodes(stream).ToList());
        // ToList has already run the enumeration to its end, so this catches a reader that closes
        // its input when it finishes.
        Assert.True(stream.CanRead);
        // Integer values accept the hexadecimal form: 0x1F is 16 + 15 = 31.
        Assert.Equal(31, item.Node("Stats")!.ValueInt("Speed"));
        // Nodes are looked up by element name, Action, while Type reports the class attribute.
        Assert.Equal(["Heal", "Move"], item.Nodes("Action").Select(n => n.Type));
    }

    [Fact]
    public void Document_type_declarations_are_refused()
    {
        const string Xml = "<?xml version=\"1.0\"?><!DOCTYPE objects [<!ENTITY a \"aaaaaaaaaa\">]><objects><Item>&a;</Item></objects>";
        // ToList drives the reading, so the refusal is caught wherever in the document it is
        // raised.
        Assert.Throws<XmlException>(() => XmlDataSerializer.GetNodes(Utf8(Xml)).ToList());
    }

    /// <summary>
    /// Item is complete in both rows; Enemy is cut off in the first and closed by the wrong end tag
    /// in the second.
    /// </summary>
    [Theory]
    [InlineData("<objects><Item/><Enemy>")]
    [InlineData("<objects><Item/><Enemy></Item></objects>")]
    public void Malformed_xml_fails_after_the_nodes_before_it(string xml)
    {
        var stream = Utf8(xml);
        // Filled inside the lambda but declared outside it, so the nodes seen before the exception
        // can still be checked.
        var seen = new List<string?>();
        Assert.Throws<XmlException>(() =>
        {
            foreach (IDataNode node in XmlDataSerializer.GetNodes(stream))
            {
                seen.Add(node.Type);
            }
        });
        Assert.Equal(["Item"], seen);
        Assert.True(stream.CanRead);
    }

    [Fact]
    public async Task Malformed_xml_fails_the_async_task()
    {
        await Assert.ThrowsAsync<XmlException>(() => XmlDataSerializer.GetNodesAsync(Utf8("<objects><Item>")));
    }

    /// <summary>
    /// Item itself is level 1, so depth - 1 nested elements follow it: Nested(3) holds two, with
    /// the text x in the inner one. Enemy comes after the deep element to show that reading carries
    /// on behind it.
    /// </summary>
    private static string Nested(int depth) =>
        "<objects><Item>" + string.Concat(Enumerable.Repeat("<a k=\"v\">", depth - 1)) + "x" + string.Concat(Enumerable.Repeat("</a>", depth - 1)) + "</Item><Enemy/></objects>";

    [Fact]
    public async Task Nesting_of_64_levels_reads_whole()
    {
        IDataNode[] nodes = [.. XmlDataSerializer.GetNodes(Utf8(Nested(64)))];
        Assert.Equal(["Item", "Enemy"], nodes.Select(n => n.Type));
        // The text sits 63 levels further down, so the value of a node includes the text of its
        // descendants.
        Assert.Equal("x", nodes[0].Value());
        IDataNode? deepest = nodes[0];
        for (int level = 2; level <= 64; level++)
        {
            deepest = deepest!.Node("a");
        }

        Assert.Equal(("x", "v"), (deepest!.Value(), deepest.Value("k")));
        Assert.Equal(["Item", "Enemy"], (await XmlDataSerializer.GetNodesAsync(Utf8(Nested(64)))).Select(n => n.Type));
    }

    /// <summary>
    /// 65 is the first depth over the limit. Its document is under a kilobyte, so the byte bounds
    /// below only tell something for the 60,000 row.
    /// </summary>
    [Theory]
    [InlineData(65)]
    [InlineData(60_000)]
    public async Task Deeper_nesting_is_refused_where_it_starts_without_reading_on(int depth)
    {
        var stream = new CountingStream(Encoding.UTF8.GetBytes(Nested(depth)));
        XmlException error = Assert.Throws<XmlException>(() => XmlDataSerializer.GetNodes(stream).ToList());
        Assert.Contains("64", error.Message, StringComparison.Ordinal);
        // The 65th start tag lies within the first kilobyte; the reader's buffer (64 KiB when asynchronous) is all
        // that may be read past it, of a document of over half a megabyte at the deepest.
        Assert.InRange(stream.BytesRead, 0, 64 << 10);

        // A new stream is needed because the first has been partly read and has its own count.
        var asyncStream = new CountingStream(Encoding.UTF8.GetBytes(Nested(depth)));
        await Assert.ThrowsAsync<XmlException>(() => XmlDataSerializer.GetNodesAsync(asyncStream));
        Assert.InRange(asyncStream.BytesRead, 0, 64 << 10);
    }

    [Fact]
    public void Elements_read_as_the_platform_reads_them()
    {
        const string Item = "<Item xmlns:q=\"urn:q\" q:tag=\"t\" plain=\"p\"> <!-- note --><Name>a<![CDATA[<b>]]>c</Name><?hint go?><Empty/>\n <q:Extra>e</q:Extra></Item>";
        // Parsing drops white space between elements by default, which would make the expected
        // text differ from a faithful reading.
        var expected = XElement.Parse(Item, LoadOptions.PreserveWhitespace);

        var node = (XmlDataNode)Assert.Single(XmlDataSerializer.GetNodes(Utf8("<objects>" + Item + "</objects>")).ToList());

        Assert.Equal(expected.ToString(SaveOptions.DisableFormatting), ((XElement)node.Xml).ToString(SaveOptions.DisableFormatting));
        // The text and the CDATA section are joined into one value, a + <b> + c.
        Assert.Equal("a<b>c", node.Value("Name"));
        // The attribute is written q:tag but is found by its local name.
        Assert.Equal("t", node.Value("tag"));
    }

    /// <summary>A read-only stream that counts the bytes handed out.</summary>
    private sealed class CountingStream(byte[] bytes) : MemoryStream(bytes, writable: false)
    {
        public long BytesRead { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int read = base.Read(buffer, offset, count);
            BytesRead += read;
            return read;
        }

        public override int Read(Span<byte> buffer)
        {
            int read = base.Read(buffer);
            BytesRead += read;
            return read;
        }

        /// <summary>
        /// Completes at once through the counting Read, so asynchronous reading is counted as well.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            int read = Read(buffer, offset, count);
            return Task.FromResult(read);
        }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            ValueTask.FromResult(Read(buffer.Span));
    }
}
