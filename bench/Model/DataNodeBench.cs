/*
 * Compares ways of reading the same in-memory JSON file: a whole-document parse, the node stream,
 * the node stream with typed field reads, and the asynchronous list. Setup generates the bytes
 * once, and each benchmark opens a new read-only stream over them, so every invocation starts at
 * the first byte. The returned counts and sums keep the work from being optimised away.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;

namespace Quarn.Bench.Model;

/// <summary>
/// Reading a generated content file of about 10 MB through the JSON node stream, beside a plain JsonDocument parse
/// of the same bytes. Every benchmark counts one operation per content object, so the time column is the time per
/// object (objects per second = 1 / time) and the allocated column is bytes per object.
/// </summary>
[MemoryDiagnoser]
public class DataNodeBench
{
    private const int Objects = 40_000;

    private byte[] _file = [];

    [GlobalSetup]
    public void Setup()
    {
        // The file opens with a comment line, which strict JSON forbids; this is why the
        // JsonDocument baseline has to ask for comments to be skipped.
        var text = new StringBuilder("// generated content\n{\"objects\": [\n");
        for (int i = 0; i < Objects; i++)
        {
            // The comma goes before every object but the first, so no trailing comma is left. The
            // object at i = 20 gets Type 0x0014, Speed 3.25, MaxHealth 60 and Defense 20.
            text.Append(i == 0 ? "" : ",\n")
                .Append("{\"class\":\"Enemy\",\"Type\":\"0x").Append((i & 0xFFFF).ToString("X4", System.Globalization.CultureInfo.InvariantCulture))
                .Append("\",\"Name\":\"Enemy ").Append(i)
                .Append("\",\"Flags\":[\"Boss\",\"Hittable\"],\"Speed\":").Append(i % 17).Append(".25")
                .Append(",\"Size\":\"16p\",\"Move\":{\"X\":\"8p\",\"Y\":1.5},\"Stats\":{\"MaxHealth\":").Append(i * 3)
                .Append(",\"Defense\":").Append(i % 40)
                .Append("},\"Actions\":[{\"class\":\"Heal\",\"Amount\":25},{\"class\":\"Attack\"}]")
                .Append(",\"Description\":\"").Append('x', 40).Append("\"}");
        }

        _file = Encoding.UTF8.GetBytes(text.Append("\n]}\n").ToString());
        Console.WriteLine($"// content file: {_file.Length / (1024.0 * 1024.0):F1} MB, {Objects} objects");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Objects)]
    public int JsonDocumentParse()
    {
        using JsonDocument document = JsonDocument.Parse(_file, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return document.RootElement.GetProperty("objects").GetArrayLength();
    }

    [Benchmark(OperationsPerInvoke = Objects)]
    public int GetNodes()
    {
        int count = 0;
        foreach (IDataNode node in JsonDataSerializer.GetNodes(new MemoryStream(_file, writable: false)))
        {
            // Touching a property of each node makes the loop use the node as well as advance the
            // stream.
            count += node.HasValues ? 1 : 0;
        }

        return count;
    }

    /// <summary>The nodes with the reads a definition makes of them.</summary>
    [Benchmark(OperationsPerInvoke = Objects)]
    public long GetNodesAndRead()
    {
        // The sum must be a long: the MaxHealth values alone add up to 3 × 799,980,000 =
        // 2,399,940,000, which is past the int limit.
        long sum = 0;
        foreach (IDataNode node in JsonDataSerializer.GetNodes(new MemoryStream(_file, writable: false)))
        {
            sum += node.Type?.Length ?? 0;
            sum += node.ValueUShort("Type") ?? 0;
            sum += node.Value("Name")?.Length ?? 0;
            sum += node.ValueFlags<ObjectFlags>("Flags");
            // The cast drops the fraction, so 3.25 adds 3; the read is what is being timed, not
            // the exact total.
            sum += (long)(node.ValueFloat("Speed") ?? 0f);
            sum += (long)(node.ValuePixel("Size") ?? 0f);
            sum += (long)(node.ValueVec2("Move")?.X ?? 0f);
            IDataNode? stats = node.Node("Stats");
            sum += stats?.ValueInt("MaxHealth") ?? 0;
            sum += stats?.ValueInt("Defense") ?? 0;
            foreach (IDataNode action in node.Nodes("Actions"))
            {
                // The Heal action carries an Amount of 25; the Attack action has none, and the
                // fallback covers it.
                sum += action.ValueInt("Amount") ?? 0;
            }
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Objects)]
    public async Task<int> GetNodesAsync()
    {
        // The awaited result is a complete list, so all 40,000 nodes are alive together before
        // they are counted.
        List<IDataNode> nodes = await JsonDataSerializer.GetNodesAsync(new MemoryStream(_file, writable: false));
        return nodes.Count;
    }
}
