/*
 * Pins down how an XML element acts as a data node: where its type name comes from, how keys find
 * child elements and attributes, and how text becomes values. Each test parses a literal fragment
 * and reads it through the node interface. Missing keys give null for simple values, an empty
 * sequence for lists and a fresh value for compound types.
 */
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class XmlDataNodeTests
{
    [Fact]
    public void Class_attribute_or_child_names_the_type_else_the_element_name()
    {
        Assert.Equal("Heal", Xml("""<Action class="Heal"/>""").Type);
        Assert.Equal("Heal", Xml("""<Action><Class>Heal</Class></Action>""").Type);
        Assert.Equal("Action", Xml("""<Action/>""").Type);
        // The namespace prefix is dropped, so the type is the local name.
        Assert.Equal("Item", Xml("""<q:Item xmlns:q="urn:q"/>""").Type);
        // An attribute can be reached as a node too, but it has no type name to fall back on.
        Assert.Null(Xml("""<Item Speed="1"/>""").Node("Speed")!.Type);
    }

    [Fact]
    public void Child_element_is_found_before_an_attribute_ignoring_case()
    {
        // The same name occurs as attribute and child on purpose: the child's 2 wins, and the
        // attribute is used when no such child exists.
        IDataNode node = Xml("""<Item Speed="1"><Speed>2</Speed></Item>""");
        Assert.Equal(2, node.ValueInt("Speed"));
        Assert.Equal(2, node.ValueInt("speed"));
        Assert.Equal(1, Xml("""<Item Speed="1"/>""").ValueInt("SPEED"));
    }

    /// <summary>
    /// Culture-aware comparison may ignore U+0640 or treat the sharp s as "ss". Keys must match
    /// character by character, with letter case as the one allowance, for single nodes and for
    /// lists.
    /// </summary>
    [Theory]
    [InlineData("<Item><Na\u0640me>x</Na\u0640me></Item>", "Name")]
    [InlineData("<Item Na\u0640me=\"x\"/>", "Name")]
    [InlineData("<Item><Name>x</Name></Item>", "Na\u0640me")]
    [InlineData("<Item><Stra\u00DFe>x</Stra\u00DFe></Item>", "Strasse")]
    [InlineData("<Item><Nam\u00E9>x</Nam\u00E9></Item>", "Name")]
    public void Names_that_differ_in_a_character_do_not_match(string xml, string name)
    {
        Assert.Null(Xml(xml).Node(name));
        Assert.Empty(Xml(xml).Nodes(name));
    }

    /// <summary>
    /// Presence counts as true: an empty element or text that is no boolean, such as "yes", gives
    /// true. An explicit false gives false, and absence gives null.
    /// </summary>
    [Theory]
    [InlineData("""<Item><Tradable/></Item>""", true)]
    [InlineData("""<Item Tradable="yes"/>""", true)]
    [InlineData("""<Item><Tradable>false</Tradable></Item>""", false)]
    [InlineData("""<Item><Tradable> TRUE </Tradable></Item>""", true)]
    [InlineData("""<Item/>""", null)]
    public void Flag_booleans(string xml, bool? expected)
    {
        Assert.Equal(expected, Xml(xml).ValueBool("Tradable"));
    }

    [Fact]
    public void Floats_follow_the_thread_culture_and_accept_exponents()
    {
        // Created outside both culture blocks, which shows that the culture in force at the moment
        // of reading decides, not the one at parsing.
        IDataNode node = Xml("""<Item><A>1e3</A><B>1.5</B><C>1,5</C><D>1.5-</D></Item>""");
        WithCulture("en-US", () =>
        {
            Assert.Equal(1000f, node.ValueFloat("A"));
            Assert.Equal(1.5d, node.ValueDouble("B"));
            Assert.Null(node.ValueFloat("D"));
            Assert.Equal(1.5m, node.ValueDecimal("B"));
        });
        WithCulture("de-DE", () =>
        {
            // "." is the group separator there; the definition loader reads under the invariant culture to avoid this.
            Assert.Equal(15f, node.ValueFloat("B"));
            Assert.Equal(1.5f, node.ValueFloat("C"));
            Assert.Equal(1.5m, node.ValueDecimal("C"));
        });
    }

    [Fact]
    public void Text_gathers_all_inner_text()
    {
        // Text of nested elements and CDATA is joined in document order, and an empty element
        // gives an empty string, not null.
        IDataNode node = Xml("""<Item><Desc>a<b>b</b><![CDATA[<c>]]></Desc><Flag/></Item>""");
        Assert.Equal("ab<c>", node.Value("Desc"));
        Assert.Equal("", node.Value("Flag"));
    }

    [Fact]
    public void Lists_take_child_elements_only_without_plural_forms()
    {
        // The attribute "x" stays out of the list, and LOOT joins it because case is ignored.
        IDataNode node = Xml("""<Item Loot="x"><Loot>1</Loot><Other/><LOOT>2</LOOT><Loots>3</Loots></Item>""");
        Assert.Equal(["1", "2"], node.Nodes("Loot").Select(n => n.Value()));
        // "Loots" may find its own element, but must not add the singular Loot elements to it.
        Assert.Empty(node.Nodes("Loots").Skip(1));
        Assert.Empty(node.Node("Loot")!.Nodes("x"));
    }

    [Fact]
    public void Compound_reads_always_parse_and_a_missing_key_gives_a_new_value()
    {
        IDataNode node = Xml("""<Item><Probe>5</Probe><Full><Name>n</Name></Full></Item>""");
        // The element holds plain text and no children, yet Parse runs and not FromValue.
        Assert.Equal("Parse", node.Value<Probe>("Probe")!.Form);
        Assert.Equal("n", node.Value<Probe>("Full")!.Text);
        Probe missing = node.Value<Probe>("Blend")!;
        Assert.NotNull(missing);
        Assert.Equal("new", missing.Form);
        // Neither read method may run for a missing key: Parse would leave Form at 2 and Count at
        // -1, whereas the default has 0 in both.
        Assert.Equal(default, node.Value<ProbeValue>("Missing"));
    }

    [Fact]
    public void Has_values_only_for_child_elements()
    {
        // An empty child is enough, while attributes and text do not count.
        Assert.True(Xml("""<Item><A/></Item>""").HasValues);
        Assert.False(Xml("""<Item A="1">text</Item>""").HasValues);
        Assert.False(Xml("""<Item A="1"/>""").Node("A")!.HasValues);
    }

    [Fact]
    public void Enumerations_read_from_text_and_attributes()
    {
        IDataNode node = Xml("""<Item Flags="Boss, hittable"><Rank>member</Rank></Item>""");
        // 72 is Boss 64 plus Hittable 8, here taken from an attribute.
        Assert.Equal((ObjectFlags)72, node.ValueEnum<ObjectFlags>("Flags"));
        Assert.Equal(RankType.Member, node.ValueEnum<RankType>("Rank"));
        Assert.Null(node.ValueEnum<RankType>("Missing"));
    }
}
