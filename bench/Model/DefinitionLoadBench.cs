/*
 * Measures how long it takes to turn a data file into a filled definition library, from JSON, from
 * XML and from JSON read asynchronously. Setup writes both forms side by side in one loop, so that
 * definition i has matching content in each, and keeps them as byte arrays. Every load benchmark
 * wraps its array in a new stream, adds the loaded result to a new library and returns the
 * library's count. Cleanup then reports the memory peak of the process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quarn.Model.Definitions;
using Quarn.Model.Files;

namespace Quarn.Bench.Model;

/// <summary>
/// Loading a generated data file of 20,000 mixed definitions (items, enemies, grounds, characters, npcs, objects)
/// into a library, in the JSON and the XML form with the same fields and values, beside a plain JsonDocument parse of the JSON bytes. One operation
/// per definition: the time column is the time per definition (definitions per second = 1 / time), the allocated
/// column bytes per definition. Each benchmark runs in its own process, whose peak working set is printed at the end.
/// </summary>
[MemoryDiagnoser]
public class DefinitionLoadBench
{
    private const int Definitions = 20_000;

    /// <summary>
    /// Both forms are built in setup whichever benchmark runs, so both arrays are part of every
    /// process's memory.
    /// </summary>
    private byte[] _json = [];
    private byte[] _xml = [];

    [GlobalSetup]
    public void Setup()
    {
        var json = new StringBuilder("{\"objects\": [\n");
        var xml = new StringBuilder("<Objects>\n");
        for (int i = 0; i < Definitions; i++)
        {
            // Types run from 0x0001 to 0x4E20 (20,000), so each definition has its own number and
            // none is zero. They fit the four hex digits and a ushort; a count above 65,535 would
            // not.
            string type = "0x" + (i + 1).ToString("X4", CultureInfo.InvariantCulture);
            // Only JSON needs a separator between definitions; XML elements simply follow one
            // another.
            json.Append(i == 0 ? "" : ",\n");
            // The six kinds take turns. As 20,000 = 6 × 3,333 + 2, items and enemies occur 3,334
            // times and the other kinds 3,333 times. A field changed in one form has to be changed
            // in the other too, or the two loads no longer do the same work.
            switch (i % 6)
            {
                case 0:
                    json.Append("{\"class\":\"item\",\"Type\":\"").Append(type).Append("\",\"Name\":\"Sword ").Append(i)
                        .Append("\",\"SlotType\":\"Sword\",\"Level\":").Append(i % 40).Append(",\"Rarity\":\"Common\",\"Stats\":{\"Strength\":5},")
                        .Append("\"Ability\":{\"Actions\":[{\"class\":\"Attack\"}]},\"Modifiers\":[{\"class\":\"stat\"}]}");
                    // In XML the element name takes the place of the JSON class field, and Type
                    // becomes an attribute. A nested action or modifier keeps its class as an
                    // attribute.
                    xml.Append("<Item Type=\"").Append(type).Append("\"><Name>Sword ").Append(i).Append("</Name><SlotType>Sword</SlotType><Level>")
                        .Append(i % 40).Append("</Level><Rarity>Common</Rarity><Stats><Strength>5</Strength></Stats>")
                        .Append("<Ability><Actions class=\"Attack\"/></Ability><Modifiers class=\"stat\"/></Item>\n");
                    break;
                case 1:
                    json.Append("{\"class\":\"enemy\",\"Type\":\"").Append(type).Append("\",\"Name\":\"Slime ").Append(i)
                        .Append("\",\"Archetype\":\"Mob\",\"Size\":\"16p\",\"Flags\":[\"Hittable\"],\"Immunity\":[\"Stunned\"],\"Exp\":20,")
                        .Append("\"Attacks\":[{\"Type\":\"Projectile\"}]}");
                    // A list with one entry is written as a single element, so Flags and Immunity
                    // look the same here as plain values.
                    xml.Append("<Enemy Type=\"").Append(type).Append("\"><Name>Slime ").Append(i).Append("</Name><Archetype>Mob</Archetype><Size>16p</Size>")
                        .Append("<Flags>Hittable</Flags><Immunity>Stunned</Immunity><Exp>20</Exp><Attacks><Type>Projectile</Type></Attacks></Enemy>\n");
                    break;
                case 2:
                    json.Append("{\"class\":\"ground\",\"Type\":\"").Append(type).Append("\",\"Name\":\"Grass ").Append(i)
                        .Append("\",\"Index\":[1,2,3],\"Speed\":0.8,\"Rotation\":90}");
                    // A JSON array becomes repeated sibling elements: [1,2,3] turns into three
                    // Index elements in the same order.
                    xml.Append("<Ground Type=\"").Append(type).Append("\"><Name>Grass ").Append(i).Append("</Name><Index>1</Index><Index>2</Index><Index>3</Index><Speed>0.8</Speed><Rotation>90</Rotation></Ground>\n");
                    break;
                case 3:
                    json.Append("{\"class\":\"character\",\"Type\":\"").Append(type).Append("\",\"Name\":\"Class ").Append(i)
                        .Append("\",\"SlotTypes\":[\"Sword\",\"Robe\",\"Ability\",\"Boots\",\"Accessory\"],\"Max\":{\"MaxHealth\":500}}");
                    // The five slot types follow the same repetition and keep the order of the
                    // JSON array.
                    xml.Append("<Character Type=\"").Append(type).Append("\"><Name>Class ").Append(i).Append("</Name><SlotTypes>Sword</SlotTypes><SlotTypes>Robe</SlotTypes><SlotTypes>Ability</SlotTypes>")
                        .Append("<SlotTypes>Boots</SlotTypes><SlotTypes>Accessory</SlotTypes><Max><MaxHealth>500</MaxHealth></Max></Character>\n");
                    break;
                case 4:
                    json.Append("{\"class\":\"npc\",\"Type\":\"").Append(type).Append("\",\"Name\":\"Trader ").Append(i)
                        .Append("\",\"Rig\":false,\"Offers\":[{\"Costs\":[{\"class\":\"level\",\"Amount\":2}],\"Rewards\":[{\"class\":\"item\",\"Item\":{\"Type\":1,\"Count\":1}}]}]}");
                    // This is the deepest shape of the mix: an offer holds a cost and a reward,
                    // and the reward holds an item with its own fields.
                    xml.Append("<Npc Type=\"").Append(type).Append("\"><Name>Trader ").Append(i).Append("</Name><Rig>false</Rig><Offers><Costs class=\"level\"><Amount>2</Amount></Costs>")
                        .Append("<Rewards class=\"item\"><Item><Type>1</Type><Count>1</Count></Item></Rewards></Offers></Npc>\n");
                    break;
                // Takes the remainder 5, the plain objects.
                default:
                    json.Append("{\"class\":\"object\",\"Type\":\"").Append(type).Append("\",\"Name\":\"Rock ").Append(i).Append("\",\"Size\":2,\"Textures\":[\"rock\"]}");
                    xml.Append("<Object Type=\"").Append(type).Append("\"><Name>Rock ").Append(i).Append("</Name><Size>2</Size><Textures>rock</Textures></Object>\n");
                    break;
            }
        }

        // The closing brackets go on only after the loop, and the text is encoded here so that the
        // benchmarks start from bytes and string building stays out of the timings.
        _json = Encoding.UTF8.GetBytes(json.Append("\n]}").ToString());
        _xml = Encoding.UTF8.GetBytes(xml.Append("</Objects>").ToString());
        Console.WriteLine($"// data files: JSON {_json.Length / 1024} KB, XML {_xml.Length / 1024} KB, {Definitions} definitions each");
    }

    /// <summary>
    /// The peak covers the whole life of the process, including the text built in setup, so it is
    /// useful for comparing benchmarks with each other and not as the cost of a single load.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
        => Console.WriteLine($"// peak working set of this benchmark process: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");

    [Benchmark(Baseline = true, OperationsPerInvoke = Definitions)]
    public int JsonDocumentParse()
    {
        using JsonDocument document = JsonDocument.Parse(_json);
        // Reading the array length confirms that the document was parsed, but no definition
        // objects are made, so the ratio shows what building them adds.
        return document.RootElement.GetProperty("objects").GetArrayLength();
    }

    [Benchmark(OperationsPerInvoke = Definitions)]
    public int LoadJson()
    {
        // A new library for each invocation keeps definitions from an earlier load out of the
        // count and the timing.
        var library = new ObjectDefinitionLibrary();
        library.Add(ObjectDataFile.LoadJson(new MemoryStream(_json, writable: false)));
        return library.Count;
    }

    [Benchmark(OperationsPerInvoke = Definitions)]
    public int LoadXml()
    {
        // Follows the same steps as the JSON load, so the difference between the two comes from
        // the format and its reader.
        var library = new ObjectDefinitionLibrary();
        library.Add(ObjectDataFile.LoadXml(new MemoryStream(_xml, writable: false)));
        return library.Count;
    }

    [Benchmark(OperationsPerInvoke = Definitions)]
    public async Task<int> LoadJsonAsync()
    {
        var library = new ObjectDefinitionLibrary();
        // The load is awaited before Add runs, so the library is filled from the finished result,
        // as in the synchronous form.
        library.Add(await ObjectDataFile.LoadJsonAsync(new MemoryStream(_json, writable: false)));
        return library.Count;
    }
}
