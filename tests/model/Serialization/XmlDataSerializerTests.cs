using System.Xml;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Xml;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class XmlDataSerializerTests
{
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
        Assert.True(stream.CanRead);
        Assert.Equal(31, item.Node("Stats")!.ValueInt("Speed"));
        Assert.Equal(["Heal", "Move"], item.Nodes("Action").Select(n => n.Type));
    }

    [Fact]
    public void Document_type_declarations_are_refused()
    {
        const string xml = "<?xml version=\"1.0\"?><!DOCTYPE objects [<!ENTITY a \"aaaaaaaaaa\">]><objects><Item>&a;</Item></objects>";
        Assert.Throws<XmlException>(() => XmlDataSerializer.GetNodes(Utf8(xml)).ToList());
    }

    [Theory]
    [InlineData("<objects><Item/><Enemy>")]
    [InlineData("<objects><Item/><Enemy></Item></objects>")]
    public void Malformed_xml_fails_after_the_nodes_before_it(string xml)
    {
        var stream = Utf8(xml);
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

    [Fact]
    public void Deep_nesting_reads_without_overflowing_the_stack()
    {
        const int depth = 20_000;
        string xml = "<objects><Item>" + string.Concat(Enumerable.Repeat("<a>", depth)) + "x" + string.Concat(Enumerable.Repeat("</a>", depth)) + "</Item></objects>";
        IDataNode item = Assert.Single(XmlDataSerializer.GetNodes(Utf8(xml)).ToList());
        Assert.Equal("x", item.Value());
    }
}
