/*
 * Pins how a JSON document is read through IDataNode. A value is found by key, exact case first,
 * turned into text or a number, and reported as null when it cannot be read as the requested type;
 * asking an array for text throws instead. Compound types are built by Parse or FromValue,
 * depending on whether the node has child values. Lists are found under singular or plural keys
 * and are enumerated lazily, so their errors appear only while stepping through them.
 */
using Quarn.Model.Serialization.Abstract;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class JsonDataNodeTests
{
    /// <summary>
    /// Every case must give null and not an exception: missing, not a number, not whole, or out of
    /// range. For instance, 3000000000 is above int's maximum of 2147483647, and 1e400 is beyond
    /// even a double.
    /// </summary>
    [Theory]
    [InlineData("""{"Other": 1}""")]
    [InlineData("""{"Speed": "abc"}""")]
    [InlineData("""{"Speed": ""}""")]
    [InlineData("""{"Speed": null}""")]
    [InlineData("""{"Speed": {}}""")]
    [InlineData("""{"Speed": 1.5}""")]
    [InlineData("""{"Speed": true}""")]
    [InlineData("""{"Speed": 3000000000}""")]
    [InlineData("""{"Speed": 123456789012345678901234567890}""")]
    [InlineData("""{"Speed": 1e400}""")]
    public void Unreadable_integer_is_absent(string json)
    {
        Assert.Null(Json(json).ValueInt("Speed"));
    }

    /// <summary>
    /// Numbers are first turned into text and then parsed. 1.0 becomes "1" and so reads as an int,
    /// 1e2 becomes "100", and long fractions are cut to 15 significant digits. 0.00001 becomes
    /// "1E-05", which the float read does not accept. Hexadecimal strings work for integers only,
    /// and the comma in "1,5" counts as a group separator, giving 15.
    /// </summary>
    [Theory]
    [InlineData("""{"V": 1.0}""", "1", 1, 1f)]
    [InlineData("""{"V": 2.50}""", "2.5", null, 2.5f)]
    [InlineData("""{"V": -7}""", "-7", -7, -7f)]
    [InlineData("""{"V": 1e2}""", "100", 100, 100f)]
    [InlineData("""{"V": "0x1F"}""", "0x1F", 31, null)]
    [InlineData("""{"V": "#1f"}""", "#1f", 31, null)]
    [InlineData("""{"V": "1,5"}""", "1,5", null, 15f)]
    [InlineData("""{"V": true}""", "True", null, null)]
    [InlineData("""{"V": 0.1234567890123456789}""", "0.123456789012346", null, 0.123456789012346f)]
    [InlineData("""{"V": 0.00001}""", "1E-05", null, null)]
    public void Number_texts_and_reads(string json, string text, int? asInt, float? asFloat)
    {
        IDataNode node = Json(json);
        Assert.Equal(text, node.Value("V"));
        Assert.Equal(asInt, node.ValueInt("V"));
        Assert.Equal(asFloat, node.ValueFloat("V"));
    }

    [Fact]
    public void True_reads_as_boolean_not_integer()
    {
        // Case and a trailing space are ignored in boolean text, but the number 1 is not a
        // boolean, nor is true a number.
        IDataNode node = Json("""{"V": true, "W": "TRUE ", "X": 1}""");
        Assert.True(node.ValueBool("V"));
        Assert.True(node.ValueBool("W"));
        Assert.Null(node.ValueBool("X"));
        Assert.Null(node.ValueInt("V"));
    }

    [Fact]
    public void Floats_are_invariant_whatever_the_thread_culture()
    {
        // German uses the comma as decimal separator and the point for grouping, so a
        // culture-dependent read would turn "1.5" into 15 and "1,5" into 1.5, the reverse of what
        // is expected.
        WithCulture("de-DE", () =>
        {
            IDataNode node = Json("""{"A": 1.5, "B": "1.5", "C": "1,5", "D": "2.25"}""");
            Assert.Equal(1.5f, node.ValueFloat("A"));
            Assert.Equal(1.5d, node.ValueDouble("B"));
            Assert.Equal(15f, node.ValueFloat("C"));
            Assert.Equal(2.25m, node.ValueDecimal("D"));
        });
    }

    [Fact]
    public void Keys_match_exactly_first_then_ignoring_case_in_document_order()
    {
        // "Speed" has no exact match, so the first key that differs only in case wins and gives 1.
        // "SPEED" matches exactly and gives 2 although it comes later. Type follows the same rule
        // for the key "class".
        IDataNode node = Json("""{"CLASS": "Upper", "Class": "Mixed", "class": "Exact", "speed": 1, "SPEED": 2}""");
        Assert.Equal("Exact", node.Type);
        Assert.Equal(1, node.ValueInt("Speed"));
        Assert.Equal(2, node.ValueInt("SPEED"));
        Assert.Equal("Upper", Json("""{"CLASS": "Upper", "Class": "Mixed"}""").Type);
        Assert.Null(Json("""{"Name": "x"}""").Type);
    }

    /// <summary>
    /// The raw string literals leave the escapes for the JSON parser to decode, while the names are
    /// decoded by C#. Matching must therefore use the decoded key, and must ignore case for letters
    /// outside ASCII too.
    /// </summary>
    [Theory]
    [InlineData("""{"Sp\u0065ed": 1}""", "speed")]
    [InlineData("""{"\u00c4rger": 1}""", "\u00e4rger")]
    [InlineData("""{"\u00c4rger": 1}""", "\u00c4RGER")]
    [InlineData("""{"SPEED": 1}""", "speed")]
    public void Keys_with_escapes_or_other_letters_match_ignoring_case(string json, string name)
    {
        Assert.Equal(1, Json(json).ValueInt(name));
    }

    public static TheoryData<string, string, string[]> ListCases => new()
    {
        // Singular wins over plural.
        { """{"Action": [1, 2], "Actions": [3]}""", "Actions", ["1", "2"] },
        { """{"Actions": [3]}""", "Actions", ["3"] },
        { """{"Loots": [4]}""", "Loot", ["4"] },
        { """{"Lootes": [5]}""", "Loot", ["5"] },
        { """{"Loot": 6, "Loots": [7]}""", "Loot", ["6"] },
        // "Class" loses its trailing s first: "Cla" is tried before "Class".
        { """{"Cla": [8], "Class": [9]}""", "Class", ["8"] },
        { """{"Other": []}""", "Loot", [] },
        { """{"Loot": []}""", "Loot", [] },
        { """{"Loot": {"class": "Heal"}}""", "Loot", ["Heal"] },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void List_lookup_tries_singular_and_plural_forms(string json, string name, string[] expected)
    {
        // Scalars show up by their text and objects by their class, which lets one expected array
        // cover both. A single value that is not in an array counts as a list of one.
        string[] texts = Json(json).Nodes(name).Select(n => n.Value() ?? n.Type ?? "").ToArray();
        Assert.Equal(expected, texts);
    }

    [Fact]
    public void Null_value_gives_a_node_without_text()
    {
        IDataNode node = Json("""{"V": null}""");
        // A key holding null is present, so it gives a node and one list element, unlike a missing
        // key. Having no child values, it takes the FromValue path.
        Assert.NotNull(node.Node("V"));
        Assert.Null(node.Value("V"));
        Assert.Single(node.Nodes("V"));
        Assert.Equal("FromValue", node.Value<Probe>("V")!.Form);
    }

    [Fact]
    public void Nodes_on_a_scalar_yield_nothing_and_list_elements_of_any_kind_are_yielded()
    {
        Assert.Empty(Json("5").Nodes("V"));
        Assert.Equal(4, Json("""{"V": [1, null, {}, []]}""").Nodes("V").Count());
    }

    [Fact]
    public void Text_of_an_array_is_an_invalid_cast()
    {
        IDataNode node = Json("""{"V": [1]}""");
        // An array is the exception to the rule that unreadable values are absent: even the
        // integer read throws, where an empty object would give null.
        Assert.Throws<InvalidCastException>(() => node.Value("V"));
        Assert.Throws<InvalidCastException>(() => node.ValueInt("V"));
    }

    /// <summary>
    /// True needs at least one member or element, so scalars and empty containers are alike here.
    /// The compound reads below depend on this distinction.
    /// </summary>
    [Theory]
    [InlineData("""{}""", false)]
    [InlineData("""{"a": 1}""", true)]
    [InlineData("""[]""", false)]
    [InlineData("""[0]""", true)]
    [InlineData("""5""", false)]
    [InlineData("""null""", false)]
    public void Has_values(string json, bool expected)
    {
        Assert.Equal(expected, Json(json).HasValues);
    }

    [Fact]
    public void Compound_reads_choose_the_form_by_child_values()
    {
        IDataNode node = Json("""{"Scalar": 5, "Full": {"Name": "n", "Count": 3}, "Empty": {}}""");
        Probe scalar = node.Value<Probe>("Scalar")!;
        Assert.Equal(("FromValue", "5"), (scalar.Form, scalar.Text));
        Probe full = node.Value<Probe>("Full")!;
        Assert.Equal(("Parse", "n"), (full.Form, full.Text));
        // An empty object has no child values, so it is handled like a scalar and does not reach
        // Parse.
        Assert.Equal("FromValue", node.Value<Probe>("Empty")!.Form);
        Assert.Equal(new ProbeValue { Form = 1, Count = 5 }, node.Value<ProbeValue>("Scalar"));
        Assert.Equal(new ProbeValue { Form = 2, Count = 3 }, node.Value<ProbeValue>("Full"));
    }

    [Fact]
    public void Missing_compound_key_gives_no_object_or_a_zero_structure()
    {
        IDataNode node = Json("""{"Other": 1}""");
        // A class can report a missing key as null, but a structure cannot, so callers see
        // all-zero fields and cannot tell a missing key from stored zeros.
        Assert.Null(node.Value<Probe>("Blend"));
        Assert.Equal(default, node.Value<ProbeValue>("Item"));
    }

    [Fact]
    public void Values_are_lazy_repeatable_and_check_the_parser_at_the_first_step()
    {
        IDataNode node = Json("""{"Items": [{"Name": "a"}, {"Name": "b"}]}""");
        IEnumerable<Probe> values = node.Values<Probe>("Items");
        Assert.Equal(["a", "b"], values.Select(v => v.Text));
        // The second pass over the same sequence must start again from the beginning and not come
        // back empty.
        Assert.Equal(["a", "b"], values.Select(v => v.Text));
        Assert.Empty(node.Values<Probe>("Missing"));

        IEnumerable<string?> parsed = node.Values("Items", n => n.Value("Name"));
        Assert.Equal(["a", "b"], parsed);

        // The call itself does not fail; the first step does.
        IEnumerable<string> noParser = node.Values<string>("Items", null!);
        using IEnumerator<string> steps = noParser.GetEnumerator();
        ArgumentNullException error = Assert.Throws<ArgumentNullException>(() => steps.MoveNext());
        Assert.Equal("parser", error.ParamName);
    }

    [Fact]
    public void Enumerations_cannot_be_rewound()
    {
        IDataNode node = Json("""{"Items": [1, 2]}""");
        using IEnumerator<IDataNode> nodes = node.Nodes("Items").GetEnumerator();
        Assert.True(nodes.MoveNext());
        // Going over the nodes again takes a new enumerator, since this one refuses Reset.
        Assert.Throws<NotSupportedException>(nodes.Reset);
    }

    [Fact]
    public void Two_lookups_give_distinct_nodes_over_the_same_value()
    {
        IDataNode node = Json("""{"V": {"a": 1}}""");
        IDataNode first = node.Node("V")!;
        IDataNode second = node.Node("V")!;
        // Each lookup makes its own node, so nodes cannot be compared by reference to find out
        // whether they stand for the same value.
        Assert.NotSame(first, second);
        Assert.Equal(first.ValueInt("a"), second.ValueInt("a"));
    }

    [Fact]
    public void Parser_errors_pass_through_unchanged()
    {
        IDataNode node = Json("""{"Items": [1]}""");
        var boom = new FormatException("boom");
        // ToList forces the enumeration; without it the parser would never run and nothing would
        // be thrown. Assert.Same shows that the exception is not wrapped in another.
        Assert.Same(boom, Assert.Throws<FormatException>(() => node.Values<int>("Items", _ => throw boom).ToList()));
    }

    [Fact]
    public void Character_and_all_integer_widths()
    {
        // Decimal text must fit the type, so "-1" is absent for the unsigned reads and
        // 18446744073709551615, the largest ulong, is absent as a long. Hexadecimal text is taken
        // as a bit pattern: 0xFF is 255 as a byte but -1 as an sbyte. A character needs text of
        // exactly one, so "xy" is absent.
        IDataNode node = Json("""{"C": "x", "CC": "xy", "N": "-1", "H": "0xFF", "Big": "18446744073709551615"}""");
        Assert.Equal('x', node.ValueChar("C"));
        Assert.Null(node.ValueChar("CC"));
        Assert.Equal((sbyte)-1, node.ValueSByte("N"));
        Assert.Equal((short)-1, node.ValueShort("N"));
        Assert.Equal(-1L, node.ValueLong("N"));
        Assert.Null(node.ValueByte("N"));
        Assert.Null(node.ValueUShort("N"));
        Assert.Null(node.ValueUInt("N"));
        Assert.Null(node.ValueULong("N"));
        Assert.Equal((byte)255, node.ValueByte("H"));
        Assert.Equal((ushort)255, node.ValueUShort("H"));
        Assert.Equal((sbyte)-1, node.ValueSByte("H"));
        Assert.Equal(ulong.MaxValue, node.ValueULong("Big"));
        Assert.Null(node.ValueLong("Big"));
    }
}
