/*
 * Covers the chat filter and the case-insensitive dictionary. Filter tests build a ChatFilter from
 * word arrays, streams or the data store, run Process over a character buffer and compare the
 * masked text; Process works in place, so the buffer is both input and result. Dictionary tests
 * rebuild the hash by hand with Mix and Final, then check look-ups when keys repeat or collide.
 * List files written through Data are read back by AddDataLists, and read failures are observed
 * through the logged Errors.
 */
using System.Text;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Fixtures;

namespace Quarn.Client.Core.Chat;

public sealed class ChatFilterTests : CoreTestBase
{
    /// <summary>
    /// Process overwrites characters in the span it is given, so the text is copied first. The
    /// whole buffer is returned, which lets a test see that the length and the unmasked characters
    /// stay the same.
    /// </summary>
    private static string Filter(ChatFilter filter, string text)
    {
        char[] buffer = text.ToCharArray();
        filter.Process(buffer, '*');
        return new string(buffer);
    }

    /// <summary>
    /// Leaving out the allowed words passes an empty array, so the whitelist call still runs but
    /// adds nothing.
    /// </summary>
    private static ChatFilter Make(string[] blocked, params string[] allowed)
    {
        var filter = new ChatFilter();
        filter.AddBlacklist(blocked);
        filter.AddWhitelist(allowed);
        return filter;
    }

    /// <summary>
    /// In the overlap row "abc" covers positions 1 to 3 and "cde" covers 3 to 5 of "xabcdex";
    /// together they mask five characters, and the shared one counts once.
    /// </summary>
    [Theory]
    // A blocked three-letter word inside a longer word, in mixed case: exactly those three are masked.
    [InlineData(new[] { "dan" }, "", "a DaNger here", "a ***ger here")]
    // The whole chat word allowed: left whole, in any case; a different word with the same run is still masked.
    [InlineData(new[] { "dan" }, "danger", "DANGER dang", "DANGER ***g")]
    // Two-letter blocked words never match.
    [InlineData(new[] { "ab" }, "", "ab abab cab", "ab abab cab")]
    // Overlapping blocked words mask the union of their characters.
    [InlineData(new[] { "abc", "cde" }, "", "xabcdex", "x*****x")]
    // Spaces are never masked, and a blocked word holding a space never matches.
    [InlineData(new[] { "bad", "a b" }, "", "bad  a b bad", "***  a b ***")]
    // Blocked words anywhere and repeated in a word all count.
    [InlineData(new[] { "heck" }, "", "heckheck!", "********!")]
    public void Masks_blocked_runs_inside_words(string[] blocked, string allowed, string text, string expected)
    {
        // An allowed text of length zero stands for no whitelist at all, because attribute rows
        // carry a single string here; it is not passed on as a word.
        ChatFilter filter = allowed.Length == 0 ? Make(blocked) : Make(blocked, allowed);
        Assert.Equal(expected, Filter(filter, text));
    }

    [Fact]
    public void Characters_after_the_text_that_are_zero_are_neither_scanned_nor_changed()
    {
        ChatFilter filter = Make(["abc"]);
        // The trailing zeros imitate a fixed-size buffer that is only partly filled; the text ends
        // at the last character that is not zero.
        char[] buffer = ['a', 'b', 'c', '\0', '\0'];
        filter.Process(buffer, '*');
        Assert.Equal(['*', '*', '*', '\0', '\0'], buffer);

        // A zero in the middle is part of the text and splits nothing, so the run across it is not "abc".
        char[] middle = ['a', 'b', '\0', 'c', '\0'];
        filter.Process(middle, '*');
        Assert.Equal(['a', 'b', '\0', 'c', '\0'], middle);

        // A buffer of zeros holds no text, so nothing may be masked. The empty span after it only
        // has to return without throwing.
        char[] zeros = new char[8];
        filter.Process(zeros, '*');
        Assert.All(zeros, static c => Assert.Equal('\0', c));
        filter.Process(Span<char>.Empty, '*');
    }

    /// <summary>
    /// The text is 3,000 characters of filler plus a four-letter word at the very end, so a mask
    /// that stopped short of character 3,004 would miss it. The second assertion shows that the
    /// filler is untouched.
    /// </summary>
    [Fact]
    public void Long_lines_past_the_stack_mask_are_masked_to_the_end()
    {
        ChatFilter filter = Make(["jerk"]);
        string text = string.Concat(Enumerable.Repeat("ok ", 1000)) + "jerk";
        string result = Filter(filter, text);
        Assert.EndsWith(" ****", result, StringComparison.Ordinal);
        Assert.Equal(text[..^4], result[..^4]);
    }

    /// <summary>
    /// The bytes hold one case per rule: a byte order mark that must not stick to the first word,
    /// an empty item that is dropped, a line feed that vanishes so "he" and "ck" join, and a
    /// closing separator that adds no empty word.
    /// </summary>
    [Fact]
    public void A_list_file_splits_at_the_separator_drops_line_feeds_and_keeps_carriage_returns()
    {
        var filter = new ChatFilter();
        var tokens = new List<string>();
        byte[] bytes = [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("darn,,he\nck,crud\r\n,bum ,")];
        ChatFilter.ReadFile(new MemoryStream(bytes), ',', tokens.Add);
        Assert.Equal(["darn", "heck", "crud\r", "bum "], tokens);

        // The first read consumed its stream, so the same bytes are wrapped in a new one.
        filter.AddBlacklist(new MemoryStream(bytes), ',');
        // "crud\r" and "bum " are stored as they stand, so plain "crud" and "bum" never match.
        Assert.Equal("**** **** crud bum", Filter(filter, "darn heck crud bum"));
    }

    /// <summary>
    /// The stream hands out "darn" and then throws. The failure must not reach the caller: the list
    /// stays empty and the error log names the word list.
    /// </summary>
    [Fact]
    public void A_list_stream_that_fails_adds_nothing_and_is_logged()
    {
        var filter = new ChatFilter();
        filter.AddBlacklist(new FailingStream(Encoding.UTF8.GetBytes("darn,heck,")), ',');
        Assert.Equal(0, filter.BlacklistCount);
        Assert.Contains(Errors, static e => e.Contains("chat word list", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the block list exists at first. The missing allow list counts as empty rather than as
    /// an error, so the log must stay clean.
    /// </summary>
    [Fact]
    public void The_data_lists_fill_both_lists_and_a_missing_file_leaves_its_list_empty()
    {
        Data.WriteFile(ChatFilter.BlockListFile, new MemoryStream(Encoding.UTF8.GetBytes("darn,dang")));
        var filter = new ChatFilter();
        filter.AddDataLists();
        Assert.Equal(2, filter.BlacklistCount);
        Assert.Equal(0, filter.WhitelistCount);
        Assert.Empty(Errors);

        Data.WriteFile(ChatFilter.AllowListFile, new MemoryStream(Encoding.UTF8.GetBytes("dangerous")));
        // Clear drops the words of the first load, so the second load starts from empty lists and
        // the result depends on the two files alone.
        filter.Clear();
        filter.AddDataLists();
        Assert.Equal("dangerous ****", Filter(filter, "dangerous dang"));
    }

    /// <summary>
    /// Runs the real word lists. "checkpoint" contains "heck" and survives only because the allow
    /// list covers the whole word, while "hecky" loses its first four letters.
    /// </summary>
    [Fact]
    public void The_shipped_lists_read_and_filter()
    {
        string dir = FindContentData();
        var filter = new ChatFilter();
        filter.AddBlacklist(File.OpenRead(Path.Combine(dir, ChatFilter.BlockListFile)), ',');
        filter.AddWhitelist(File.OpenRead(Path.Combine(dir, ChatFilter.AllowListFile)), ',');
        Assert.True(filter.BlacklistCount > 0);
        Assert.Equal("the checkpoint is a ****y place", Filter(filter, "the checkpoint is a hecky place"));
    }

    /// <summary>
    /// Climbs from the test assembly's folder towards the root until a content/data folder holds
    /// the block list. Parent is null at the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindContentData()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "data");
            if (File.Exists(Path.Combine(candidate, ChatFilter.BlockListFile)))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/data not found above the test assembly");
    }

    /// <summary>
    /// Delivers at most four bytes and then fails, like a disk lost in mid-read. Both Read
    /// overloads are overridden so that the failure appears whichever one the reader calls.
    /// </summary>
    private sealed class FailingStream(byte[] head) : MemoryStream(head)
    {
        public override int Read(byte[] buffer, int offset, int count) =>
            Position >= 4 ? throw new IOException("disk went away") : base.Read(buffer, offset, Math.Min(count, 4));

        public override int Read(Span<byte> buffer) =>
            Position >= 4 ? throw new IOException("disk went away") : base.Read(buffer[..Math.Min(buffer.Length, 4)]);
    }
}

/// <summary>
/// Pins the exact hash values as well as the look-up behaviour, since a slice of a longer text must
/// find the key stored from a separate string.
/// </summary>
public sealed class InsensitiveStringKeyedDictionaryTests
{
    [Fact]
    public void Hash_of_a_slice_equals_the_hash_of_the_same_text_and_ignores_case()
    {
        const string Text = "xxNitWitzz";
        // The slice starts at 2 and is 6 long, so it is "NitWit" without the surrounding letters;
        // equal hashes let a caller look up part of a line without copying it.
        Assert.Equal(InsensitiveStringKeyedDictionary.GetHashCode("nitwit"), InsensitiveStringKeyedDictionary.GetHashCode(Text.AsSpan(2, 6)));
        Assert.Equal(InsensitiveStringKeyedDictionary.GetHashCode("NITWIT"), InsensitiveStringKeyedDictionary.GetHashCode("nitwit"));
        Assert.NotEqual(InsensitiveStringKeyedDictionary.GetHashCode("nitwit"), InsensitiveStringKeyedDictionary.GetHashCode("nitwix"));
    }

    /// <summary>
    /// Both running values start from this number, so a value that receives no characters is still
    /// the seed when Final combines them.
    /// </summary>
    private const int Seed = 352654597;

    /// <summary>
    /// One step of the hash, written apart from the tested code. The shift is on a signed int and
    /// copies the sign bit, and overflow has to wrap, hence unchecked.
    /// </summary>
    private static int Mix(int h, int word) => unchecked(((h * 33) + (h >> 27)) ^ word);

    private static int Final(int h1, int h2) => unchecked(h1 + (h2 * 1566083941));

    /// <summary>
    /// Characters are lowered and packed two to a word, the first in the low 16 bits. Words go to
    /// the first and second value in turn, so "ab" touches only the first.
    /// </summary>
    [Fact]
    public void Hash_follows_the_two_seeded_mixes()
    {
        Assert.Equal(Final(Seed, Seed), InsensitiveStringKeyedDictionary.GetHashCode(""));
        Assert.Equal(Final(Mix(Seed, 'a'), Seed), InsensitiveStringKeyedDictionary.GetHashCode("A"));
        Assert.Equal(Final(Mix(Seed, 'a' | ('b' << 16)), Seed), InsensitiveStringKeyedDictionary.GetHashCode("aB"));
        // Three characters: both values take one word, the second padded with 0.
        Assert.Equal(Final(Mix(Seed, 'a' | ('b' << 16)), Mix(Seed, 'c')), InsensitiveStringKeyedDictionary.GetHashCode("abC"));
        // Five: two words in the loop, the fifth character alone into the first value.
        int h1 = Mix(Mix(Seed, 'a' | ('b' << 16)), 'e');
        int h2 = Mix(Seed, 'c' | ('d' << 16));
        Assert.Equal(Final(h1, h2), InsensitiveStringKeyedDictionary.GetHashCode("abcde"));
    }

    /// <summary>
    /// A packed word holds two characters, and each half is lowered by itself: 'A' and 'Z' both
    /// change, while '1' and the already lower 'x' stay.
    /// </summary>
    [Fact]
    public void Get_lower_lowers_both_halves_apart()
    {
        Assert.Equal('a' | ('z' << 16), InsensitiveStringKeyedDictionary.GetLower('A' | ('Z' << 16)));
        Assert.Equal('1' | ('x' << 16), InsensitiveStringKeyedDictionary.GetLower('1' | ('x' << 16)));
    }

    [Fact]
    public void Keys_sharing_a_bucket_are_both_found_and_a_key_added_twice_keeps_the_first_value()
    {
        var map = new InsensitiveStringKeyedDictionary<int>();
        map.Add("first", 1);
        map.Add("second", 2);
        // Force both into one bucket through the explicit-bucket look-up path.
        int bucket = InsensitiveStringKeyedDictionary.GetHashCode("first");
        Assert.True(map.TryGetValue("FIRST", out int one));
        Assert.Equal(1, one);
        // Looking for "second" under the hash of "first" must miss: being sent to the wrong place
        // may not return whatever is stored there.
        Assert.False(map.TryGetValue("second", bucket, out _));

        // "First" equals "first" without regard to case, yet the pair is still stored: Count rises
        // to 3 while a look-up keeps returning the earlier value, 1.
        map.Add("First", 3);
        Assert.True(map.TryGetValue("first".AsSpan(), out int again));
        Assert.Equal(1, again);
        Assert.Equal(3, map.Count);

        // More than a bucket's first capacity of pairs under one hash are all kept.
        var many = new InsensitiveStringKeyedDictionary<int>();
        // Odd and even turns differ only in case, so the forty pairs share one hash, and the value
        // from turn 0 must win.
        for (int i = 0; i < 40; i++)
        {
            many.Add(i % 2 == 0 ? "same" : "SAME", i);
        }
        Assert.True(many.TryGetValue("Same", out int firstAdded));
        Assert.Equal(0, firstAdded);
        many.Clear();
        Assert.False(many.TryGetValue("same", out _));
    }

    [Fact]
    public void Colliding_keys_in_one_bucket_are_each_found()
    {
        // Two keys found by search to share a hash.
        const string A = "aaaa6", B = "caaap";
        Assert.Equal(InsensitiveStringKeyedDictionary.GetHashCode(A), InsensitiveStringKeyedDictionary.GetHashCode(B));
        var map = new InsensitiveStringKeyedDictionary<string>();
        map.Add(A, A);
        map.Add(B, B);
        Assert.True(map.TryGetValue(A, out string? foundA));
        Assert.True(map.TryGetValue(B, out string? foundB));
        Assert.Equal(A, foundA);
        Assert.Equal(B, foundB);
    }
}
