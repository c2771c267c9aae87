/*
 * Checks how shadows, blends, reveals, lights and effects are read from content, both as a full
 * object and, for some, as a bare value. A number with a p suffix is divided by 8, so 8p reads as
 * 1 and 4p as 0.5. The types differ in what a missing key does: Blend goes back to its defaults,
 * while Reveal and the name of a Light keep what they hold. Where a default object is shared, the
 * tests compare references as well as values.
 */
using Ixen.Game.Shared;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Classes;

public class VisualReadingTests
{
    private static IDataNode Json(string text) => NodeFixtures.Json(text);

    /// <summary>
    /// Each row gives the text, whether a shadow is drawn, and its size. True is read with case and
    /// surrounding spaces ignored; null and unreadable text mean no shadow, while an empty object
    /// draws one of size zero.
    /// </summary>
    public static TheoryData<string, bool, float, float> ShadowCases() => new()
    {
        { """{"Shadow": true}""", true, 0, 0 },
        { """{"Shadow": " TRUE "}""", true, 0, 0 },
        { """{"Shadow": false}""", false, 0, 0 },
        { """{"Shadow": "maybe"}""", false, 0, 0 },
        { """{"Shadow": null}""", false, 0, 0 },
        { """{"Shadow": {}}""", true, 0, 0 },
        { """{"Shadow": {"X": "8p", "Y": 4}}""", true, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void Shadow_forms(string json, bool drawn, float x, float y)
    {
        Shadow? shadow = Json(json).Value<Shadow>("Shadow");
        Assert.NotNull(shadow);
        // No shadow is a null Size, which is not the same as a size of zero.
        Assert.Equal(drawn ? new Vec2(x, y) : null, shadow.Size);
        Assert.Equal(Vec3.Zero, shadow.Offset);
    }

    [Fact]
    public void A_false_shadow_switches_a_default_shadow_off_and_keeps_its_offset()
    {
        var shadow = new Shadow(Vec2.Zero, new Vec3(1, 2, 3));
        shadow.FromValue(Json("false"));
        Assert.Null(shadow.Size);
        Assert.Equal(new Vec3(1, 2, 3), shadow.Offset);

        // Parse replaces Size and Offset whole: the missing Y becomes 0, and of the old offset 1,
        // 2, 3 nothing is left once Z reads 16p as 2.
        shadow.Parse(Json("""{"X": 2, "Offset": {"Z": "16p"}}"""));
        Assert.Equal(new Vec2(2, 0), shadow.Size);
        Assert.Equal(new Vec3(0, 0, 2), shadow.Offset);
        Assert.Null(Shadow.New.Size);
    }

    /// <summary>
    /// Blends without indexes share one list object, so changing it in place would alter them
    /// together.
    /// </summary>
    [Fact]
    public void Blend_defaults_to_the_shared_index_list()
    {
        Blend blend = Json("""{"Blend": {}}""").Value<Blend>("Blend")!;
        Assert.Same(Blend.DefaultIndexes, blend.Indexes);
        Assert.Same(Blend.New.Indexes, blend.Indexes);
        Assert.Equal(new[] { -1 }, blend.Indexes);
        Assert.Equal((0, (ushort)0), (blend.Order, blend.ReferenceType));
    }

    [Fact]
    public void Blend_reads_its_list_and_resets_order_and_reference()
    {
        var blend = new Blend { Order = 9, ReferenceType = 9 };
        blend.Parse(Json("""{"Index": [3, 4], "Order": 2}"""));
        Assert.Equal(new[] { 3, 4 }, blend.Indexes);
        Assert.Equal((2, (ushort)0), (blend.Order, blend.ReferenceType));

        // The unreadable x becomes 0 and keeps its place, and Order falls from 2 back to 0 because
        // this text leaves it out.
        blend.Parse(Json("""{"Index": ["x", 7], "ReferenceType": 12}"""));
        Assert.Equal(new[] { 0, 7 }, blend.Indexes);
        Assert.Equal((0, (ushort)12), (blend.Order, blend.ReferenceType));

        var xml = new Blend();
        xml.Parse(NodeFixtures.Xml("<Blend><Index>5</Index><Index>6</Index><Order>1</Order></Blend>"));
        Assert.Equal(new[] { 5, 6 }, xml.Indexes);
        Assert.Equal(1, xml.Order);
    }

    [Fact]
    public void Reveal_keeps_what_is_not_given()
    {
        Reveal reveal = Json("""{"Reveal": {"Type": "Group"}}""").Value<Reveal>("Reveal")!;
        Assert.Equal(RevealType.Group, reveal.Type);
        Assert.Equal(4f, reveal.Distance);
        Assert.Equal(0f, reveal.MinAlpha);
        Assert.Equal((ushort)0, reveal.ReferenceType);

        reveal.Parse(Json("""{"Type": 2, "Distance": 6.5, "ReferenceType": 300, "MinAlpha": 0.25}"""));
        // The number 2 gives None, so a Type key that is present replaces the earlier Group even
        // though it holds no type name.
        Assert.Equal((RevealType.None, 6.5f, (ushort)300, 0.25f), (reveal.Type, reveal.Distance, reveal.ReferenceType, reveal.MinAlpha));

        reveal.Parse(Json("""{"Type": "Sideways"}"""));
        Assert.Equal(RevealType.None, reveal.Type);
    }

    [Fact]
    public void A_bare_light_is_a_name_at_no_offset()
    {
        Light light = Json("""{"Light": "torch"}""").Value<Light>("Light")!;
        Assert.Equal("torch", light.Name);
        Assert.Equal(Vec3.Zero, light.Offset);

        light.Parse(Json("""{"Offset": {"X": 1, "Y": "4p"}}"""));
        // Name was not in the parsed text and must survive.
        Assert.Equal("torch", light.Name);
        Assert.Equal(new Vec3(1, 0.5f, 0), light.Offset);
        Assert.Equal("fire", new Light("fire").Name);
        Assert.Equal(string.Empty, Light.New.Name);
    }

    [Fact]
    public void An_effect_places_itself_by_its_condition()
    {
        Effect effect = Json("""{"Effect": {"Name": "sparkle", "Condition": {"X": 2}, "Offset": {"Z": 1}}}""").Value<Effect>("Effect")!;
        Assert.Equal("sparkle", effect.Name);
        Assert.Equal((2, 1), (effect.Condition.X, effect.Condition.Y));
        Assert.Equal(new Vec3(0, 0, 1), effect.Offset);

        Effect bare = Json("""{"Effect": "smoke"}""").Value<Effect>("Effect")!;
        Assert.Equal("smoke", bare.Name);
        Assert.Same(Condition.New, bare.Condition);
    }

    /// <summary>
    /// JSON leaves the shared Condition.New in place when the key is missing, but XML creates a new
    /// Condition with the same values, 1 and 1. A reference check therefore does not tell whether a
    /// condition was given.
    /// </summary>
    [Fact]
    public void A_missing_condition_is_kept_in_json_and_new_in_xml()
    {
        var json = new Effect();
        json.Parse(Json("""{"Name": "a"}"""));
        Assert.Same(Condition.New, json.Condition);

        var xml = new Effect();
        xml.Parse(NodeFixtures.Xml("<Effect><Name>a</Name></Effect>"));
        Assert.NotSame(Condition.New, xml.Condition);
        Assert.Equal((1, 1), (xml.Condition.X, xml.Condition.Y));
    }

    [Fact]
    public void Xml_effects_read_their_condition()
    {
        var effect = new Effect();
        effect.Parse(NodeFixtures.Xml("<Effect Name=\"glow\"><Condition X=\"3\" Y=\"-1\"/><Offset X=\"8p\"/></Effect>"));
        Assert.Equal("glow", effect.Name);
        Assert.Equal((3, -1), (effect.Condition.X, effect.Condition.Y));
        Assert.Equal(new Vec3(1, 0, 0), effect.Offset);
    }
}
