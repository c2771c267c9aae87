/*
 * Checks how TemplateMapper fills {{token}} templates and how StringTemplate fills templates with
 * chosen delimiters. Build reads the fields of the data objects; properties join in once their
 * type is registered with Map. Token names are matched in lower case, and a token with no value
 * stays in the text, lower-cased. Tests that set the current culture put it back in finally, since
 * later tests may run on the same thread.
 */
using System.Globalization;
using Brindlecraft.Common.Templates;

namespace Brindlecraft.Common.Tests.Templates;

public class TemplateMapperTests
{
    public class Greeting
    {
        public string? Name;
        public string? Date;
        public int Gold;

        /// <summary>
        /// A property, not a field, so it reaches a template only through Map.
        /// </summary>
        public string Title { get; set; } = "Warden";
    }

    public class Other
    {
        public string Name = "Bob";
    }

    /// <summary>
    /// Spaces inside the braces are part of the name, and an unclosed token or lone closing braces
    /// pass through as plain text.
    /// </summary>
    [Theory]
    [InlineData("Hello {{Name}}!", "Hello Ann!")]
    [InlineData("{{NAME}} has {{gold}} gold", "Ann has 12 gold")]
    [InlineData("Hi {{missing}} and {{Missing}}", "Hi {{missing}} and {{missing}}")]
    [InlineData("{{ name }}", "{{ name }}")]
    [InlineData("tail {{oops", "tail {{oops")]
    [InlineData("closing }} alone", "closing }} alone")]
    [InlineData("", "")]
    [InlineData("plain text", "plain text")]
    [InlineData("{{Title}}", "{{title}}")]
    [InlineData("a{{name}}{{name}}b", "aAnnAnnb")]
    public void Fields_fill_their_lower_cased_tokens(string template, string expected)
    {
        var data = new Greeting { Name = "Ann", Gold = 12 };
        Assert.Equal(expected, new TemplateMapper(template).Build(data));
    }

    [Fact]
    public void Absent_values_leave_the_token_unless_the_action_fills_it()
    {
        var mapper = new TemplateMapper("Dear {{Name}}");
        Assert.Equal("Dear {{name}}", mapper.Build(new Greeting()));
        Assert.Equal("Dear friend", mapper.Build([new Greeting()], set => set("NAME", "friend")));
        // A null field leaves the token standing, but a null set by the action counts as a value
        // and clears it.
        Assert.Equal("Dear ", mapper.Build([new Greeting()], set => set("name", null)));
    }

    [Fact]
    public void Later_objects_win_and_registered_types_feed_properties()
    {
        var mapper = new TemplateMapper("{{name}} the {{rank}} ({{gold}})")
            .Map<Greeting>(o => o.Token(g => g.Title, "RANK").Format(g => g.Gold, gold => gold.ToString("N0", CultureInfo.InvariantCulture)));
        // The null object is skipped. Other.Name replaces Ann, while gold keeps the value from
        // Greeting, as Other has no such field.
        Assert.Equal("Bob the Warden (1,234)", mapper.Build(new Greeting { Name = "Ann", Gold = 1234 }, null, new Other()));
    }

    [Fact]
    public void Built_in_tokens_win_over_data_fields()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            var mapper = new TemplateMapper("{{date}}|{{crlf}}|{{datetime}}");
            mapper.SetDateFormat("yyyy");
            // The quoted literal makes this output independent of the clock.
            mapper.SetDateTimeFormat("'fixed'");
            string text = mapper.Build(new Greeting { Date = "my own date" });
            string[] parts = text.Split('|');
            Assert.Equal(DateTime.Now.Year.ToString(CultureInfo.InvariantCulture), parts[0]);
            Assert.Equal(Environment.NewLine, parts[1]);
            Assert.Equal("fixed", parts[2]);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Token_names_are_lower_cased_the_same_in_every_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // In Turkish, a culture-aware lower case of "I" is a dotless ı, which would never match a field.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            // Map without options is enough to feed Title under its own name.
            Assert.Equal("Warden", new TemplateMapper("{{TITLE}}").Map<Greeting>().Build(new Greeting()));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void String_templates_use_their_own_delimiters()
    {
        var template = new StringTemplate("<%A%> and <%b%> and <%c", "<%", "%>");
        // A matches the key "a"; b has no entry and c has no closing delimiter, so both stay as
        // written.
        Assert.Equal("1 and <%b%> and <%c", template.Build(new Dictionary<string, string?> { ["a"] = "1" }));
        Assert.Throws<ArgumentException>(() => new StringTemplate("x", "", "}}"));
    }
}
