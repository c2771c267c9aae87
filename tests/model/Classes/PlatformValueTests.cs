/*
 * Checks content values that can differ between desktop and mobile, and the Notification and
 * Taunts types read alongside them. GetValue returns the value of the asked platform and falls
 * back to the other one when it is not set. What counts as not set depends on the type: an absent
 * key for PlatformBool, 0 for PlatformUInt16 and empty text for PlatformString. Tests that take a
 * form run the same expectations on a JSON and an XML text.
 */
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Model.Tests.GameActions;
using Quarn.Model.Tests.Serialization;

namespace Quarn.Model.Tests.Classes;

public class PlatformValueTests
{
    /// <summary>
    /// MemberData looks up its name on the test class itself, so the shared list is exposed here.
    /// </summary>
    public static TheoryData<string> Both => Forms.Both;

    /// <summary>
    /// An explicit false is kept: with Pc false and Mobile true, desktop gets false, while a
    /// missing Pc takes the true from Mobile.
    /// </summary>
    [Theory]
    [InlineData("json", """{"Mobile": true}""", true, true, true)]
    [InlineData("json", """{"Pc": false, "Mobile": true}""", false, true, false)]
    [InlineData("json", """{}""", false, false, false)]
    [InlineData("xml", "<B><Mobile>true</Mobile></B>", true, true, true)]
    [InlineData("xml", "<B Pc=\"false\" Mobile=\"true\"/>", false, true, false)]
    public void Platform_bool_falls_back_to_the_other_platform(string form, string text, bool pc, bool mobile, bool @default)
    {
        var value = new PlatformBool();
        value.Parse(form == "json" ? NodeFixtures.Json(text) : NodeFixtures.Xml(text));
        Assert.Equal(pc, value.GetValue(PlatformType.Pc));
        Assert.Equal(mobile, value.GetValue(PlatformType.Mobile));
        Assert.Equal(@default, value.Default);
        Assert.Equal(value.Pc, value.GetPlatformValue((PlatformType)7));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Platform_u_int16_treats_0_as_not_set(string form)
    {
        // Because 0 means not set, desktop gets 7 here, and content cannot give desktop a 0 beside
        // a non-zero mobile value.
        var value = Forms.Parse<PlatformUInt16>(form, """{"Pc": 0, "Mobile": 7}""", "<U><Pc>0</Pc><Mobile>7</Mobile></U>");
        Assert.Equal((ushort)7, value.GetValue(PlatformType.Pc));
        Assert.Equal((ushort)7, value.GetValue(PlatformType.Mobile));
        var both = Forms.Parse<PlatformUInt16>(form, """{"Pc": 3, "Mobile": 7}""", "<U><Pc>3</Pc><Mobile>7</Mobile></U>");
        Assert.Equal((ushort)3, both.GetValue(PlatformType.Pc));
        Assert.Equal((ushort)7, both.GetValue(PlatformType.Mobile));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Platform_string_empty_mobile_takes_the_desktop_text(string form)
    {
        var value = Forms.Parse<PlatformString>(form, """{"Pc": "Press E", "Mobile": ""}""", "<S><Pc>Press E</Pc><Mobile></Mobile></S>");
        Assert.Equal("Press E", value.GetValue(PlatformType.Mobile));
        var mobileOnly = Forms.Parse<PlatformString>(form, """{"Mobile": "Tap"}""", "<S><Mobile>Tap</Mobile></S>");
        Assert.Equal("Tap", mobileOnly.GetValue(PlatformType.Pc));
        // With neither text set the result is empty, not null.
        Assert.Equal(string.Empty, new PlatformString().GetValue(PlatformType.Pc));
    }

    /// <summary>
    /// A compact value answers for mobile as well, and text that is no number leaves the earlier 12
    /// in place.
    /// </summary>
    [Fact]
    public void Compact_forms_set_the_desktop_value_for_both()
    {
        var flag = new PlatformBool();
        flag.FromValue(NodeFixtures.Json("true"));
        Assert.True(flag.GetValue(PlatformType.Mobile));
        var number = new PlatformUInt16();
        number.FromValue(NodeFixtures.Json("12"));
        Assert.Equal((ushort)12, number.GetValue(PlatformType.Mobile));
        number.FromValue(NodeFixtures.Json("\"abc\""));
        Assert.Equal((ushort)12, number.Pc);
    }

    [Fact]
    public void A_notification_written_as_text_is_its_message()
    {
        var node = NodeFixtures.Json("""{"Notification": "Welcome"}""");
        Notification? notification = node.Value<Notification>("Notification");
        Assert.NotNull(notification);
        Assert.Equal("Welcome", notification.Message.GetValue(PlatformType.Pc));
        Assert.Equal("Welcome", notification.Message.GetValue(PlatformType.Mobile));
        // Title and IconType still point at the shared instances, so changing one of them in place
        // would reach other notifications too.
        Assert.Same(PlatformString.Instance, notification.Title);
        Assert.Same(PlatformUInt16.Instance, notification.IconType);
        Assert.Equal((ushort)0, notification.SfxId);
        Assert.False(notification.HideUI);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Notification_reads_every_key(string form)
    {
        var notification = Forms.Parse<Notification>(form,
            """{"IconType": {"Pc": 4, "Mobile": 5}, "SfxId": 9, "Title": "Hint", "Message": {"Pc": "Click", "Mobile": "Tap"}, "HideUI": true}""",
            "<N><IconType><Pc>4</Pc><Mobile>5</Mobile></IconType><SfxId>9</SfxId><Title><Pc>Hint</Pc></Title><Message><Pc>Click</Pc><Mobile>Tap</Mobile></Message><HideUI>true</HideUI></N>");
        Assert.Equal((ushort)5, notification.IconType.GetValue(PlatformType.Mobile));
        Assert.Equal((ushort)9, notification.SfxId);
        // Neither form writes a separate mobile text for the title, so Hint has to answer for both
        // platforms.
        Assert.Equal("Hint", notification.Title.GetValue(PlatformType.Mobile));
        Assert.Equal("Tap", notification.Message.GetValue(PlatformType.Mobile));
        Assert.Equal("Click", notification.Message.GetValue(PlatformType.Pc));
        Assert.True(notification.HideUI);
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Notification_without_keys_keeps_empty_values(string form)
    {
        var notification = Forms.Parse<Notification>(form, """{"SfxId": 1}""", "<N><SfxId>1</SfxId></N>");
        Assert.Equal(string.Empty, notification.Message.GetValue(PlatformType.Pc));
        Assert.Equal((ushort)0, notification.IconType.GetValue(PlatformType.Pc));
        // The values are equal in both forms but the objects are not: JSON keeps the shared
        // instance when the key is missing, while XML puts a new empty one in its place.
        if (form == "json")
        {
            Assert.Same(PlatformString.Instance, notification.Message);
        }
        else
        {
            Assert.NotSame(PlatformString.Instance, notification.Message);
        }
    }

    /// <summary>
    /// A single text such as c reads as a list of one, and a missing key gives an empty list, not
    /// null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Both))]
    public void Taunts_lists(string form)
    {
        var taunts = Forms.Parse<Taunts>(form, """{"Death": ["You got lucky"]}""", "<T><Death>You got lucky</Death></T>");
        Assert.Equal(["You got lucky"], taunts.Death);
        Assert.Empty(taunts.Closed);
        Assert.Empty(taunts.Transfer);
        var many = Forms.Parse<Taunts>(form, """{"Closed": ["a", "b"], "Transfer": "c"}""", "<T><Closed>a</Closed><Closed>b</Closed><Transfer>c</Transfer></T>");
        Assert.Equal(["a", "b"], many.Closed);
        Assert.Equal(["c"], many.Transfer);
    }
}
