/*
 * Checks how data files become definition objects: class names are looked up in a table without
 * regard to case, entries of unknown classes drop out, and the rest come back in file order. Most
 * tests feed in-memory streams to ObjectDataFile, while the disk test writes to a unique temp
 * directory and removes it afterwards. Two tests switch the culture to de-DE, where the comma is
 * the decimal separator, to show that numbers still read with a point.
 */
using System.Text;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using static Quarn.Model.Tests.Definitions.DefinitionFixtures;

namespace Quarn.Model.Tests.Definitions;

public class DefinitionLoadingTests
{
    /// <summary>
    /// The three null rows expect Find to return null, not throw, for names outside the table.
    /// </summary>
    [Theory]
    [InlineData("Item", typeof(ItemDefinition))]
    [InlineData("ITEM", typeof(ItemDefinition))]
    [InlineData("item", typeof(ItemDefinition))]
    [InlineData("environment3d", typeof(Environment3dDefinition))]
    [InlineData("object", typeof(ObjectDefinition))]
    [InlineData("tutorial", typeof(TutorialDefinition))]
    [InlineData("entity", null)]
    [InlineData("tile", null)]
    [InlineData("definition", null)]
    public void Class_names_select_definition_classes(string name, Type? expected)
    {
        Assert.Equal(expected, ObjectDefinitionSerializer.Types.Find(name));
    }

    [Fact]
    public void The_definition_table_holds_the_seventeen_concrete_classes()
    {
        // Adding or removing a class in the table changes this count, so the number has to move
        // with it.
        Assert.Equal(17, ObjectDefinitionSerializer.Types.Count);
    }

    [Fact]
    public void Unknown_classes_are_left_out_in_file_order()
    {
        // The third entry has no class at all and drops out just like the unknown dragon, so four
        // entries give two definitions.
        List<ObjectDefinition> json = FromJson("""{"class": "item", "Name": "a"}""", """{"class": "dragon"}""", """{"Name": "b"}""", """{"class": "enemy", "Name": "c"}""");
        Assert.Collection(json, d => Assert.IsType<ItemDefinition>(d), d => Assert.IsType<EnemyDefinition>(d));
        List<ObjectDefinition> xml = FromXml("<Item/>", "<Dragon/>", "<Enemy/>");
        Assert.Collection(xml, d => Assert.IsType<ItemDefinition>(d), d => Assert.IsType<EnemyDefinition>(d));
    }

    [Fact]
    public void Json_entries_always_parse_and_xml_elements_without_children_read_the_compact_form()
    {
        // The entry holds nothing but its class, yet it goes through full parsing, which yields
        // flags 7 where the XML item below stays at None.
        ObjectDefinition json = Json<ObjectDefinition>("""{"class": "object"}""");
        Assert.Equal((ObjectFlags)7, json.Flags);
        // With no child elements, the text becomes the name and both attributes are ignored: Type
        // stays 0, not 5, and the name is not x.
        ItemDefinition xml = Xml<ItemDefinition>("""<Item Type="5" Name="x">Rusty Sword</Item>""");
        Assert.Equal("Rusty Sword", xml.Name);
        Assert.Equal((ushort)0, xml.Type);
        Assert.Equal(ObjectFlags.None, xml.Flags);
    }

    [Fact]
    public void Single_node_form_parses_in_the_nodes_own_culture()
    {
        // Size is a string, so it needs text conversion; de-DE rules would take the point as a
        // group separator and not give 2.5.
        IDataNode node = new JsonDataNode(System.Text.Json.JsonDocument.Parse("""{"class": "object", "Size": "2.5"}""").RootElement);
        WithCulture("de-DE", () => Assert.Equal(2.5f, ObjectDefinitionSerializer.Parse(node)!.Size));
    }

    [Theory]
    [InlineData("items.json", true)]
    [InlineData("items.JSON", true)]
    [InlineData("items.Json", true)]
    [InlineData("items.xml", false)]
    [InlineData("items.dat", false)]
    [InlineData("items", false)]
    public void The_file_name_alone_chooses_the_form(string name, bool json)
    {
        string jsonText = """[{"class": "item", "Name": "j"}]""";
        string xmlText = """<Objects><Item><Name>x</Name></Item></Objects>""";
        // The stream holds just the form the name should select, so picking the other reader could
        // not give the expected definition. A name without an extension reads as XML.
        ObjectDefinition read = Assert.Single(ObjectDataFile.Load(name, new MemoryStream(Encoding.UTF8.GetBytes(json ? jsonText : xmlText))));
        Assert.Equal(json ? "j" : "x", read.Name);
    }

    [Fact]
    public void Xml_text_under_a_json_name_fails_while_enumerating()
    {
        // Load itself returns normally, since this call stands outside the assertion; the mismatch
        // surfaces when ToList pulls the sequence.
        IEnumerable<ObjectDefinition> definitions = ObjectDataFile.Load("items.json", new MemoryStream("<Objects><Item/></Objects>"u8.ToArray()));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => definitions.ToList());
    }

    [Fact]
    public async Task Missing_files_give_none_and_completed_tasks()
    {
        // A fresh GUID gives a path that does not exist. A missing file is reported as null, not
        // as an exception or an empty sequence.
        string path = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}");
        Assert.Null(ObjectDataFile.Load(path + ".json"));
        Assert.Null(ObjectDataFile.Load(path + ".xml"));
        Task<IEnumerable<ObjectDefinition>?> json = ObjectDataFile.LoadAsync(path + ".json");
        Task<IEnumerable<ObjectDefinition>?> xml = ObjectDataFile.LoadAsync(path + ".xml");
        Assert.Null(await json);
        Assert.Null(await xml);
    }

    [Fact]
    public async Task Files_on_disk_read_in_both_forms_sync_and_async()
    {
        string directory = Path.Combine(Path.GetTempPath(), $"defs-{Guid.NewGuid():N}");
        Directory.CreateDirectory(directory);
        try
        {
            string json = Path.Combine(directory, "a.json");
            string xml = Path.Combine(directory, "b.xml");
            // The array sits under an objects property here, while other tests pass a bare array;
            // both shapes load.
            await File.WriteAllTextAsync(json, """{"objects": [{"class": "item", "Type": 1}, {"class": "npc", "Type": 2}]}""");
            // Type is an attribute on the first element and a child on the second. The Item has a
            // child element, so it is parsed in full and its attribute counts, unlike in the
            // compact form.
            await File.WriteAllTextAsync(xml, """<Objects><Item Type="3"><Name>i</Name></Item><Npc><Type>4</Type></Npc></Objects>""");

            Assert.Equal([(ushort)1, (ushort)2], ObjectDataFile.Load(json)!.Select(d => d.Type));
            Assert.Equal([(ushort)3, (ushort)4], ObjectDataFile.Load(xml)!.Select(d => d.Type));
            Assert.Equal([(ushort)1, (ushort)2], (await ObjectDataFile.LoadAsync(json))!.Select(d => d.Type));
            Assert.Equal([(ushort)3, (ushort)4], (await ObjectDataFile.LoadAsync(xml))!.Select(d => d.Type));

            // The loader closed both files: they can be deleted and rewritten at once.
            File.Delete(json);
            File.Delete(xml);
        }
        finally
        {
            // Recursive, because a failed assertion leaves the two files in the directory.
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Advancing_one_definition_reads_only_the_first_entry()
    {
        // Thousands of entries make the text much larger than a reader's buffer, so the position
        // check below can tell streaming from reading everything first.
        var text = new StringBuilder("[");
        for (int i = 0; i < 5000; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("{\"class\": \"item\", \"Name\": \"item ").Append(i).Append("\"}");
        }

        byte[] bytes = Encoding.UTF8.GetBytes(text.Append(']').ToString());
        var stream = new MemoryStream(bytes);
        using IEnumerator<ObjectDefinition> definitions = ObjectDataFile.LoadJson(stream).GetEnumerator();
        Assert.True(definitions.MoveNext());
        Assert.Equal("item 0", definitions.Current.Name);
        // Half is a loose bound: the reader may buffer ahead, but it must not consume the whole
        // array to produce item 0.
        Assert.True(stream.Position < bytes.Length / 2, $"{stream.Position} of {bytes.Length} bytes read");
    }

    [Fact]
    public async Task Async_loading_fails_the_task_for_a_malformed_file()
    {
        // Both inputs break off in the middle. Unlike with Load, the error arrives by awaiting the
        // task, with no enumeration needed.
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => ObjectDataFile.LoadJsonAsync(new MemoryStream("[{\"class\": "u8.ToArray())));
        await Assert.ThrowsAsync<System.Xml.XmlException>(() => ObjectDataFile.LoadXmlAsync(new MemoryStream("<Objects><Item>"u8.ToArray())));
    }

    [Fact]
    public async Task Async_xml_reads_numbers_invariant_under_a_comma_culture()
    {
        // WithCulture takes a synchronous action, so this awaiting test sets and restores the
        // culture itself.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            IEnumerable<ObjectDefinition> definitions = await ObjectDataFile.LoadXmlAsync(new MemoryStream("<Objects><Object><Size>1.5</Size></Object></Objects>"u8.ToArray()));
            Assert.Equal(1.5f, Assert.Single(definitions).Size);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
