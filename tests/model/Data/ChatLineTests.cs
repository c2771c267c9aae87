/*
 * Checks how ChatLine fills numbered placeholders. AddToken numbers the tokens from 0 in the order
 * they arrive, and Fill puts them in, leaving placeholders without a token and stray braces as
 * they are, then clears the tokens so that the next line starts empty.
 */
using Quarn.Model.Data;

namespace Quarn.Model.Tests.Data;

public sealed class ChatLineTests
{
    [Theory]
    [InlineData("{0} hit {1}!", "Ann hit Rat!")]
    [InlineData("{1}{0}", "RatAnn")]
    [InlineData("{2} stays", "{2} stays")]
    [InlineData("{x} and {", "{x} and {")]
    [InlineData("no tokens", "no tokens")]
    public void Tokens_fill_placeholders_by_arrival_order(string line, string expected)
    {
        var chat = new ChatLine();
        chat.AddToken("Ann");
        chat.AddToken("Rat");
        Assert.Equal(expected, chat.Fill(line));
    }

    [Fact]
    public void Filling_forgets_the_tokens()
    {
        var chat = new ChatLine();
        chat.AddToken(new NameData("Bob").GetString());
        Assert.Equal("Bob waves", chat.Fill("{0} waves"));
        Assert.Equal(0, chat.TokenCount);
        Assert.Equal("{0} waves", chat.Fill("{0} waves"));
    }

    [Fact]
    public void Tokens_beyond_the_cap_are_dropped()
    {
        var chat = new ChatLine();
        // Adds 69 tokens against a cap of 64: the first 64 stay, so {63} is filled and {64} is
        // not.
        for (int i = 0; i < ChatLine.MaxTokens + 5; i++)
        {
            chat.AddToken(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(ChatLine.MaxTokens, chat.TokenCount);
        Assert.Equal("63 {64}", chat.Fill("{63} {64}"));
    }
}
