/*
 * Runs integer reads on JSON and XML nodes while the current culture uses unusual sign characters,
 * to show that the culture has no influence on them. WithSigns installs such a culture around an
 * action; the last test uses a real one.
 */
using System.Globalization;
using Quarn.Model.Serialization.Abstract;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

/// <summary>Integer texts use the invariant signs in both forms, whatever sign the thread's culture writes.</summary>
public class IntegerCultureTests
{
    /// <summary>
    /// The invariant culture is read-only, so a clone is changed. The finally block restores the
    /// previous culture even when an assertion throws, or later tests on the same thread would run
    /// with the odd signs.
    /// </summary>
    private static void WithSigns(string negative, string positive, Action action)
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NegativeSign = negative;
        culture.NumberFormat.PositiveSign = positive;
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Json_integers_use_the_invariant_signs()
    {
        WithSigns("~", "^", () =>
        {
            IDataNode node = Json("""{"A": "-3", "B": " +4", "C": "~3", "D": -5, "E": "0x1F", "F": "7"}""");
            // "-3" and " +4" must parse although the culture's signs are ~ and ^, while "~3" must
            // be absent. The hexadecimal 0x1F gives 31, and "-3" is absent as an unsigned value.
            Assert.Equal(-3, node.ValueInt("A"));
            Assert.Equal(4L, node.ValueLong("B"));
            Assert.Null(node.ValueInt("C"));
            Assert.Equal((short)-5, node.ValueShort("D"));
            Assert.Equal((byte)31, node.ValueByte("E"));
            Assert.Equal(7u, node.ValueUInt("F"));
            Assert.Null(node.ValueUInt("A"));
        });
    }

    [Fact]
    public void Xml_integers_use_the_invariant_signs_too()
    {
        WithSigns("~", "^", () =>
        {
            IDataNode node = Xml("<Item><A>-3</A><C>~3</C><D>^3</D></Item>");
            Assert.Equal(-3, node.ValueInt("A"));
            Assert.Null(node.ValueInt("C"));
            Assert.Null(node.ValueInt("D"));
        });
    }

    [Fact]
    public void A_machine_culture_with_a_typographic_minus_reads_definition_integers()
    {
        // Swedish culture data can use U+2212 as its minus sign, while definitions contain the
        // ASCII hyphen.
        WithCulture("sv-SE", () =>
        {
            Assert.Equal(-3, Json("""{"A": "-3"}""").ValueInt("A"));
            Assert.Equal(-3, Xml("<a><A>-3</A></a>").ValueInt("A"));
        });
    }
}
