/*
 * Tests honor prices that are kept as ordinary object definitions, one per purchase, under
 * consecutive type numbers. The price of purchase n is looked up at a base type plus n through a
 * getter function, and -1 means that nothing more is for sale. The Max functions find the last
 * price in such a row, while the medallion prices are constants that need no library.
 */
using System.Globalization;
using Quarn.Model.Definitions;
using Quarn.Model.Functions;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Functions;

public class CostsTests
{
    /// <summary>
    /// Builds the getter from type and honor pairs. A type that was not listed gives null, which
    /// the cost functions report as -1.
    /// </summary>
    private static Func<ushort, ObjectDefinition?> Library(params (ushort Type, int Honor)[] prices)
    {
        var definitions = new Dictionary<ushort, ObjectDefinition>();
        foreach ((ushort type, int honor) in prices)
        {
            var definition = new ObjectDefinition();
            string json = string.Create(CultureInfo.InvariantCulture, $$$"""{"Type": {{{type}}}, "Name": "price{{{type}}}", "Cost": {"Honor": {{{honor}}}}}""");
            definition.Parse(NodeFixtures.Json(json));
            definitions[type] = definition;
        }
        return type => definitions.GetValueOrDefault(type);
    }

    [Fact]
    public void The_nth_purchase_is_priced_by_base_plus_n()
    {
        // Character slots start at 0xC000, bank rows at 0xC010 and classes at 0xC020, so purchase
        // 2 of a character slot reads 0xC002. Purchase 3 finds no entry.
        var library = Library((0xC000, 100), (0xC001, 200), (0xC002, 400), (0xC010, 50), (0xC020, 75));
        Assert.Equal(100, Costs.CharacterSlotHonor(0, library));
        Assert.Equal(400, Costs.CharacterSlotHonor(2, library));
        Assert.Equal(-1, Costs.CharacterSlotHonor(3, library));
        Assert.Equal(50, Costs.BankRowHonor(0, library));
        Assert.Equal(75, Costs.ClassHonor(0, library));
        Assert.Equal(400, Costs.MaxCharacterSlotHonor(library));
        Assert.Equal(50, Costs.MaxBankRowHonor(library));
        Assert.Equal(-1, Costs.MaxClassHonor(Library()));
        Assert.Equal((1000, 500, 500), (Costs.CharacterSlotMedallions(), Costs.BankRowMedallions(), Costs.ClassMedallions()));
    }

    [Fact]
    public void Get_max_takes_the_last_price_on_offer()
    {
        // Counting must stop at the first -1, since one step further would index past the array.
        int[] prices = [100, 200, 400, -1];
        Assert.Equal(400, Costs.GetMax(count => prices[count]));
        Assert.Equal(-1, Costs.GetMax(_ => -1));
        // A getter that never runs out stops at the end of the 16-bit type space.
        Assert.Equal(0xFFFF, Costs.GetMax(count => count));
    }

    [Fact]
    public void A_missing_library_names_its_parameter()
    {
        Assert.Equal("libraryFunc", Assert.Throws<ArgumentNullException>(() => Costs.CharacterSlotHonor(0, null!)).ParamName);
        Assert.Equal("libraryFunc", Assert.Throws<ArgumentNullException>(() => Costs.MaxClassHonor(null!)).ParamName);
    }
}
