using System.Text;
using System.Text.Json;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Xml;

namespace Quarn.Model.Tests.Serialization;

/// <summary>Builds nodes from literal text and records which read form a content type was given.</summary>
internal static class NodeFixtures
{
    public static IDataNode Json(string text) => new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone());

    public static IDataNode Xml(string text) => new XmlDataNode(System.Xml.Linq.XElement.Parse(text));

    public static MemoryStream Utf8(string text) => new(Encoding.UTF8.GetBytes(text));

    /// <summary>Runs <paramref name="action"/> with the thread culture set to <paramref name="name"/>, then restores it.</summary>
    public static void WithCulture(string name, Action action)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(name);
        try
        {
            action();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}

/// <summary>A class-typed content value that records how it was read.</summary>
internal sealed class Probe : IParsable
{
    public string Form { get; private set; } = "new";

    public string? Text { get; private set; }

    public void FromValue(IDataNode node)
    {
        Form = "FromValue";
        Text = node.Value();
    }

    public void Parse(IDataNode node)
    {
        Form = "Parse";
        Text = node.Value("Name");
    }
}

/// <summary>A structure-typed content value: a missing key must give all fields 0.</summary>
internal struct ProbeValue : IParsable
{
    public int Count;
    public int Form;

    public void FromValue(IDataNode node)
    {
        Form = 1;
        Count = node.ValueInt() ?? -1;
    }

    public void Parse(IDataNode node)
    {
        Form = 2;
        Count = node.ValueInt("Count") ?? -1;
    }
}
