using Quarn.DevService.Game;

namespace Quarn.DevService.Tests.Game;

public sealed class ChatFilterTests
{
    public static TheoryData<string, string> Lines => new()
    {
        { "a BaDly made joke", "a ***ly made joke" },
        // An allowed word stays whole although it holds a blocked one.
        { "badge of honour", "badge of honour" },
        // Blocked words of two letters never match.
        { "ok then", "ok then" },
        // Overlapping blocked words mask their union; spaces stay.
        { "xbadogx  bad", "x*****x  ***" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Blocked_words_are_masked_inside_chat_words_unless_the_whole_word_is_allowed(string line, string shown)
    {
        ChatFilter filter = new();
        ChatFilter.AddWords("bad,\nok,dog,ado", filter.Block);
        ChatFilter.AddWords("badge", filter.Allow);
        char[] text = line.ToCharArray();

        filter.Process(text);

        Assert.Equal(shown, new string(text));
    }

    [Fact]
    public void List_pieces_keep_their_carriage_returns_so_such_words_never_match()
    {
        ChatFilter filter = new();
        ChatFilter.AddWords("bad\r\n,worse", filter.Block);
        char[] text = "bad worse".ToCharArray();

        filter.Process(text);

        Assert.Equal("bad *****", new string(text));
    }
}
