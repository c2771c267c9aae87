/*
 * Covers text kept in structs of fixed size: String8 to String512 hold UTF-16 units, and NameData
 * holds one byte per character. Text that is too long is cut without an error, and a value filled
 * to the end has no terminating zero. The tests compare the length, GetString and AppendString for
 * the same input, and look at the raw bytes where the stored form matters.
 */
using System.Runtime.InteropServices;
using System.Text;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Structs;

public class FixedTextTests
{
    /// <summary>
    /// In the last row the zero unit at index 2 ends the text, so "defgh" is not read back although
    /// it fits.
    /// </summary>
    [Theory]
    [InlineData("", 0, "")]
    [InlineData("hello", 5, "hello")]
    [InlineData("abcdefghijkl", 8, "abcdefgh")]
    [InlineData("abcdefgh", 8, "abcdefgh")]
    [InlineData("ab\0defgh", 2, "ab")]
    public void String8_keeps_the_first_eight_units(string text, int length, string expected)
    {
        var value = new String8(text);
        Assert.Equal(length, value.GetCharLength());
        Assert.Equal(expected, value.GetString());
        // Emptiness depends on the first unit alone.
        Assert.Equal(text.Length == 0 || text[0] == '\0', value.IsEmpty);
        var builder = new StringBuilder("> ");
        value.AppendString(builder);
        Assert.Equal("> " + expected, builder.ToString());
    }

    [Fact]
    public void Units_after_the_text_are_zero_and_the_bytes_are_little_endian_units()
    {
        // The euro sign is the single unit 0x20AC, stored as AC 20 after the 41 00 of "A".
        var value = new String16("A\u20AC");
        byte[] bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<String16>(in value)).ToArray();
        Assert.Equal(String16.Size, bytes.Length);
        Assert.Equal(new byte[] { 0x41, 0x00, 0xAC, 0x20 }, bytes[..4]);
        Assert.All(bytes[4..], b => Assert.Equal(0, b));
        Assert.True(new String16("").IsEmpty);
        // A default span has no memory behind it and must give empty text.
        Assert.Equal("", new String16(default(ReadOnlySpan<char>)).GetString());
    }

    [Fact]
    public void A_surrogate_pair_cut_at_the_end_stays_cut()
    {
        // Seven digits and a surrogate pair make nine units. The high half takes the last place
        // and the low half is cut off, which leaves a string that is not well-formed UTF-16.
        string text = "1234567" + "\U0001F600";
        var value = new String8(text);
        Assert.Equal(8, value.GetCharLength());
        Assert.Equal(text[..8], value.GetString());
        Assert.True(char.IsHighSurrogate(value.GetString()[7]));
    }

    [Fact]
    public void Every_size_holds_exactly_its_length()
    {
        // 600 is more than the largest length of 512, so each type is filled to its end.
        Check(new String8(new string('x', 600)), String8.Length, String8.Size, s => s.GetCharLength());
        Check(new String16(new string('x', 600)), String16.Length, String16.Size, s => s.GetCharLength());
        Check(new String32(new string('x', 600)), String32.Length, String32.Size, s => s.GetCharLength());
        Check(new String64(new string('x', 600)), String64.Length, String64.Size, s => s.GetCharLength());
        Check(new String128(new string('x', 600)), String128.Length, String128.Size, s => s.GetCharLength());
        Check(new String256(new string('x', 600)), String256.Length, String256.Size, s => s.GetCharLength());
        Check(new String512(new string('x', 600)), String512.Length, String512.Size, s => s.GetCharLength());

        // The length is passed in as a delegate because the unmanaged constraint gives T no
        // GetCharLength to call.
        static void Check<T>(T value, int length, int size, Func<T, int> charLength) where T : unmanaged
        {
            // Two bytes per unit and nothing more, so there is no stored length: eight units take
            // 16 bytes.
            Assert.Equal(length * 2, size);
            Assert.Equal(size, MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)).Length);
            Assert.Equal(length, charLength(value));
        }
    }

    /// <summary>
    /// A character outside ASCII becomes one question mark, even when it takes two UTF-16 units as
    /// the emoji does.
    /// </summary>
    [Theory]
    [InlineData("Player", "Player", 6)]
    [InlineData("Zoë", "Zo?", 3)]
    [InlineData("a\U0001F600b", "a?b", 3)]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnop", 16)]
    [InlineData("", "", 0)]
    public void Names_are_ascii_with_question_marks(string name, string expected, int length)
    {
        var value = new NameData(name);
        Assert.Equal(expected, value.GetString());
        Assert.Equal(length, value.GetCharLength());
        Assert.Equal(length == 0, value.IsEmpty);
    }

    [Fact]
    public void A_full_name_has_no_zero_byte_and_is_sixteen_bytes_on_the_wire()
    {
        var value = new NameData("abcdefghijklmnopqrst");
        byte[] bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<NameData>(in value)).ToArray();
        Assert.Equal(NameData.Size, bytes.Length);
        // Code that reads the raw name must stop at the size, since a full name has no zero to
        // stop at.
        Assert.DoesNotContain((byte)0, bytes);
        Assert.Equal("abcdefghijklmnop"u8.ToArray(), bytes);
    }

    [Fact]
    public void Bytes_above_127_read_as_question_marks_but_append_as_their_value()
    {
        var value = new NameData("ab");
        // Writes the byte directly, because the constructor would have turned such a character
        // into a question mark.
        value.Characters[1] = 0xE9;
        Assert.Equal("a?", value.GetString());
        var builder = new StringBuilder();
        value.AppendString(builder);
        // AppendString widens each byte to a char, so 0xE9 becomes U+00E9 where GetString gives a
        // question mark.
        Assert.Equal("a\u00E9", builder.ToString());
    }
}
