using Quarn.Model.Classes;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Structs;
using static Quarn.Model.Tests.Serialization.NodeFixtures;

namespace Quarn.Model.Tests.Serialization;

/// <summary>Compound reads of real content types in both document forms.</summary>
public class ContentValueTests
{
    [Fact]
    public void Missing_class_values_are_none_in_json_and_new_in_xml()
    {
        Assert.Null(Json("""{"Other": 1}""").Value<Blend>("Blend"));
        Blend? xml = Xml("<Ground><Other>1</Other></Ground>").Value<Blend>("Blend");
        Assert.NotNull(xml);
        Assert.NotSame(Blend.New, xml);
    }

    [Fact]
    public void Missing_structure_values_are_all_zero_in_both_forms()
    {
        Assert.Equal(ItemValue.Empty, Json("""{"Other": 1}""").Value<ItemValue>("Item"));
        Assert.Equal(ItemValue.Empty, Xml("<Reward><Other>1</Other></Reward>").Value<ItemValue>("Item"));
    }

    [Fact]
    public void A_json_scalar_uses_the_compact_form_and_xml_always_the_full_one()
    {
        // The compact form makes a stack of one of the type; the full form reads "Type" and "Count".
        Assert.Equal(new ItemValue(5, 1), Json("""{"Item": 5}""").Value<ItemValue>("Item"));
        Assert.Equal(new ItemValue(0, 1), Xml("<Reward><Item>5</Item></Reward>").Value<ItemValue>("Item"));
        Assert.Equal(new ItemValue(5, 3), Xml("<Reward><Item Type=\"5\" Count=\"3\"/></Reward>").Value<ItemValue>("Item"));
    }
}
