/*
 * Feeds valid, extreme and damaged JSON and XML documents to the serializers and checks that the
 * outcome is of a known kind: a value, an absent value, or a JsonException or XmlException for a
 * malformed document. Two fixtures describing a similar pair of objects serve as the baseline, and
 * the mutation test edits their bytes at random. A mutant goes from Mutate to ReadAllJson or
 * ReadAllXml and on to Exercise, which reads many keys in many ways and descends into child nodes.
 * Outcome turns the result into a word that Count tallies.
 */
using System.Text;
using System.Text.Json;
using System.Xml;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Xml;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

public class BadInputTests
{
    private const string JsonDocument = """
        // two content objects
        {"objects": [
          {"class": "Enemy", "Type": "0x0A12", "Name": "Slime", "Flags": ["Boss", "Hittable"], "Speed": 1.5,
           "Size": "16p", "Move": {"X": "8p", "Y": 2}, "Immune": "Stunned, Slowed", "Items": [{"Name": "a"}, 5, null],
           "Ratio": "2.5", "Big": 18446744073709551615, "Char": "c", "On": true},
          {"class": "Item", "Type": 7, "Tradable": false, "Stats": {"Speed": -3}}
        ]}
        """;

    /// <summary>
    /// The raw string strips the indentation, so the XML declaration stands at the very start,
    /// where XML requires it. The first object is named by its element and the second by its class
    /// attribute, so both ways of giving the type are covered.
    /// </summary>
    private const string XmlDocument = """
        <?xml version="1.0" encoding="utf-8"?>
        <Objects>
          <Enemy Type="0x0A12" Speed="1.5"><Name>Slime</Name><Flags>Boss</Flags><Flags>Hittable</Flags>
            <Size>16p</Size><Move><X>8p</X><Y>2</Y></Move><Items><Name>a</Name></Items><On/></Enemy>
          <Object class="Item" Type="7"><Tradable>false</Tradable><Stats Speed="-3"/></Object>
        </Objects>
        """;

    [Fact]
    public void Valid_fixtures_read_as_expected()
    {
        List<IDataNode> json = JsonDataSerializer.GetNodes(Utf8(JsonDocument)).ToList();
        List<IDataNode> xml = XmlDataSerializer.GetNodes(Utf8(XmlDocument)).ToList();
        foreach (List<IDataNode> nodes in new[] { json, xml })
        {
            Assert.Equal(["Enemy", "Item"], nodes.Select(n => n.Type));
            Assert.Equal((ushort)0x0A12, nodes[0].ValueUShort("Type"));
            // Boss and Hittable come as two array entries or as two repeated elements and are
            // combined into one value, 72 in both formats.
            Assert.Equal(72u, nodes[0].ValueFlags<ObjectFlags>("Flags"));
            // 16p is a pixel count and reads as 2, that is 8 pixels to one unit.
            Assert.Equal(2f, nodes[0].ValuePixel("Size"));
            Assert.Equal(-3, nodes[1].Node("Stats")!.ValueInt("Speed"));
            Assert.False(nodes[1].ValueBool("Tradable"));
        }
    }

    [Fact]
    public void Huge_numbers_are_absent_values()
    {
        // C has 30 digits, above the decimal maximum of about 7.9e28, so it is absent as a decimal
        // as well as a long.
        IDataNode node = Json("""{"A": 1e999, "B": -1e999, "C": 123456789012345678901234567890, "D": "1e999", "E": 1e308}""");
        Assert.Null(node.ValueFloat("A"));
        Assert.Null(node.ValueDouble("B"));
        Assert.Null(node.ValueLong("C"));
        Assert.Null(node.ValueULong("C"));
        Assert.Null(node.ValueDecimal("C"));
        Assert.Null(node.ValueDouble("D"));
        // The general text of 1e308 needs an exponent, which the number style does not take.
        Assert.Null(node.ValueDouble("E"));
        Assert.Null(Xml("<a><B>1e999</B></a>").ValueDouble("B"));
    }

    [Fact]
    public void Invalid_utf8_in_a_string_becomes_a_replacement_character()
    {
        byte[] bytes = Encoding.UTF8.GetBytes("""[{"class":"Item","Name":"ab", /* ok */ "N": 1}, {"class":"Next"}]""");
        // The first b in the text is the one in the name ab. The byte 0xFF cannot occur in valid
        // UTF-8, and it replaces one byte by one, so the rest of the document keeps its place and
        // must still read.
        bytes[Array.IndexOf(bytes, (byte)'b')] = 0xFF;
        List<IDataNode> nodes = JsonDataSerializer.GetNodes(new MemoryStream(bytes)).ToList();
        Assert.Equal("a\uFFFD", nodes[0].Value("Name"));
        Assert.Equal(1, nodes[0].ValueInt("N"));
        Assert.Equal("Next", nodes[1].Type);
    }

    /// <summary>
    /// Random damage to a small valid document: every mutant either reads (each value present or absent) or fails
    /// as a malformed document. Nothing else may escape.
    /// </summary>
    [Fact]
    public void Mutated_documents_give_only_documented_outcomes()
    {
        // The fixed seed makes the run repeatable. Both formats draw from the same generator, so a
        // change to Mutate or to the order of the calls gives different mutants from there on.
        var random = new Random(20261230);
        byte[] json = Encoding.UTF8.GetBytes(JsonDocument);
        byte[] xml = Encoding.UTF8.GetBytes(XmlDocument);
        var outcomes = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            Count(outcomes, "json " + Outcome(() => ReadAllJson(new MemoryStream(Mutate(json, random)))));
            Count(outcomes, "xml " + Outcome(() => ReadAllXml(new MemoryStream(Mutate(xml, random)))));
        }

        // Both kinds of outcome occur, so the mutations reach past the first bytes.
        Assert.True(outcomes.GetValueOrDefault("json read") > 100, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault("json malformed") > 100, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault("xml read") > 100, string.Join(", ", outcomes));
        Assert.True(outcomes.GetValueOrDefault("xml malformed") > 100, string.Join(", ", outcomes));
    }

    private static string Outcome(Action read)
    {
        try
        {
            // The readers walk the nodes to the end inside this try, so an error raised late in
            // the document is caught too. An exception of another type passes through and fails
            // the test.
            read();
            return "read";
        }
        catch (JsonException)
        {
            return "malformed";
        }
        catch (XmlException)
        {
            return "malformed";
        }
    }

    private static void Count(Dictionary<string, int> outcomes, string key)
        => outcomes[key] = outcomes.GetValueOrDefault(key) + 1;

    private static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 3);
        // The last character takes two bytes in UTF-8, and a single pick takes one of them, which
        // puts a lone byte of a sequence into the text.
        ReadOnlySpan<byte> alphabet = "{}[]:,\"\\<>/=&;!?-+.0123456789eExXpP #\n\0\u00ff"u8;
        // A cut at position 0 can empty the list in the first edit, and a second edit would then
        // index into nothing.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0:
                    bytes[at] = alphabet[random.Next(alphabet.Length)];
                    break;
                case 1:
                    // The length is clipped to what is left, since RemoveRange throws on a range
                    // past the end.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 12), bytes.Count - at));
                    break;
                case 2:
                    bytes.Insert(at, alphabet[random.Next(alphabet.Length)]);
                    break;
                case 3:
                case 4:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 5:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    // Swap two bytes: keeps the length, moves structure around.
                    int other = random.Next(bytes.Count);
                    (bytes[at], bytes[other]) = (bytes[other], bytes[at]);
                    break;
            }
        }

        return bytes.ToArray();
    }

    private static void ReadAllJson(Stream stream)
    {
        foreach (IDataNode node in JsonDataSerializer.GetNodes(stream))
        {
            Exercise(node, 0);
        }
    }

    private static void ReadAllXml(Stream stream)
    {
        foreach (IDataNode node in XmlDataSerializer.GetNodes(stream))
        {
            Exercise(node, 0);
        }
    }

    /// <summary>Every kind of read on every key of the fixture, and on the children of list keys.</summary>
    private static void Exercise(IDataNode node, int depth)
    {
        string[] keys = ["class", "Type", "Name", "Flags", "Speed", "Size", "Move", "Immune", "Items", "Ratio", "Big", "Char", "On", "Tradable", "Stats"];
        _ = node.Type;
        _ = node.HasValues;
        foreach (string key in keys)
        {
            try
            {
                Read(node, key);
            }
            catch (InvalidCastException)
            {
                // The documented answer for the text of a JSON array; the other keys are still read.
            }

            // Nodes at depths 0 to 3 are read, and those at depth 3 are not descended into, which
            // bounds the work when 15 keys are tried on each node.
            if (depth < 3)
            {
                foreach (IDataNode child in node.Nodes(key))
                {
                    Exercise(child, depth + 1);
                }
            }
        }
    }

    private static void Read(IDataNode node, string key)
    {
        // An InvalidCastException from one call ends the reads of this key, so the calls after it
        // are skipped, and moving a call can change what an array key exercises. The results are
        // discarded, as the mutation test looks for unexpected exceptions and not for values.
        _ = node.ValueVec2(key);
        _ = node.ValueFlags<ObjectFlags>(key);
        _ = node.Values<Probe>(key).Count();
        _ = node.Value<Probe>(key);
        _ = node.Value<ProbeValue>(key);
        _ = node.Value(key);
        _ = node.ValueInt(key);
        _ = node.ValueUShort(key);
        _ = node.ValueULong(key);
        _ = node.ValueSByte(key);
        _ = node.ValueFloat(key);
        _ = node.ValueDouble(key);
        _ = node.ValueDecimal(key);
        _ = node.ValueBool(key);
        _ = node.ValueChar(key);
        _ = node.ValueEnum<StatusEffects>(key);
        _ = node.ValuePixel(key);
    }
}
