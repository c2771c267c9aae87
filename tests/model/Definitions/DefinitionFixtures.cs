/*
 * Builds definitions from inline JSON or XML snippets for the tests in this namespace. The list
 * helpers join the snippets, wrap them in one array or one Objects root, and read them eagerly
 * through ObjectDataFile; the typed helpers demand exactly one result of exactly class T.
 */
using System.Globalization;
using System.Text;
using Quarn.Model.Definitions;
using Quarn.Model.Files;

namespace Quarn.Model.Tests.Definitions;

internal static class DefinitionFixtures
{
    /// <summary>The definitions of a JSON data file holding the given entries.</summary>
    public static List<ObjectDefinition> FromJson(params string[] entries)
        => ObjectDataFile.LoadJson(new MemoryStream(Encoding.UTF8.GetBytes("[" + string.Join(",", entries) + "]"))).ToList();

    /// <summary>The definitions of an XML data file holding the given elements.</summary>
    public static List<ObjectDefinition> FromXml(params string[] elements)
        => ObjectDataFile.LoadXml(new MemoryStream(Encoding.UTF8.GetBytes("<Objects>" + string.Concat(elements) + "</Objects>"))).ToList();

    public static T Json<T>(string entry) where T : ObjectDefinition => Assert.IsType<T>(Assert.Single(FromJson(entry)));

    public static T Xml<T>(string element) where T : ObjectDefinition => Assert.IsType<T>(Assert.Single(FromXml(element)));

    public static void WithCulture(string name, Action action)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            action();
        }
        finally
        {
            // CurrentCulture outlives the call, so it is put back even when an assertion inside
            // the action throws.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
