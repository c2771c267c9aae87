/*
 * Builds JSON arrays from nodes, strings or integers, and turns a finished node tree into the
 * bytes of a text file.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarn.Content.Generation;

/// <summary>JSON text of the set: two-space indents, line feeds, plain UTF-8, so files diff well and hash the same everywhere.</summary>
internal static class Json
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// ToJsonString ends without a line break, so one is added; GetBytes writes no byte order mark.
    /// </summary>
    public static byte[] Bytes(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(s_options) + "\n");

    /// <summary>
    /// A node can have only one parent: passing one that already sits in another array or object
    /// throws.
    /// </summary>
    public static JsonArray Array(params JsonNode?[] items) => new(items);

    public static JsonArray Texts(params string[] items)
    {
        var a = new JsonArray();
        foreach (string s in items)
        {
            a.Add(s);
        }
        return a;
    }

    /// <summary>
    /// Keeps order and duplicates; no arguments give an empty array.
    /// </summary>
    public static JsonArray Ints(params int[] items)
    {
        var a = new JsonArray();
        foreach (int s in items)
        {
            a.Add(s);
        }
        return a;
    }
}
