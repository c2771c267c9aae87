/*
 * Checks the keys that let a character onto the game server: issued for a profile and a data hash,
 * then presented as bytes and taken. A key gives its profile once, within its lifetime and with
 * the hash it was issued for; otherwise the outcome names the reason. Time comes from a manual
 * clock, so expiry is tested without waiting.
 */
using System.Text;
using Quarn.DevService.Game;

namespace Quarn.DevService.Tests.Game;

public sealed class ConnectionKeyTests
{
    private static readonly CharacterProfile s_alice = new(1, 10, "Alice", TestContent.Knight, 1, 0);

    [Fact]
    public void A_key_is_taken_once_within_its_lifetime_and_with_the_same_data_hash()
    {
        ManualClock clock = new();
        ConnectionKeys keys = new(clock, TimeSpan.FromSeconds(60));
        string good = keys.Issue(s_alice, 77);
        string late = keys.Issue(s_alice, 77);
        string otherHash = keys.Issue(s_alice, 78);

        Assert.Equal(ConnectionKeys.KeyLength, good.Length);
        Assert.All(good, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Equal(ConnectionKeys.Outcome.Accepted, keys.Take(Encoding.ASCII.GetBytes(good), 77, out CharacterProfile? character));
        Assert.Same(s_alice, character);
        Assert.Equal(ConnectionKeys.Outcome.Used, keys.Take(Encoding.ASCII.GetBytes(good), 77, out character));
        // A refused take must clear the profile, since the same variable still held Alice from the
        // accepted one.
        Assert.Null(character);
        Assert.Equal(ConnectionKeys.Outcome.DataHashDiffers, keys.Take(Encoding.ASCII.GetBytes(otherHash), 77, out _));
        // A refused hash spends the key all the same.
        Assert.Equal(ConnectionKeys.Outcome.Used, keys.Take(Encoding.ASCII.GetBytes(otherHash), 78, out _));

        // One second past the 60 second lifetime. The late key was not presented before, so the
        // outcome is expiry and not use.
        clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(ConnectionKeys.Outcome.Expired, keys.Take(Encoding.ASCII.GetBytes(late), 77, out _));
    }

    /// <summary>
    /// These cover a plausible text, zero bytes and non-ASCII bytes at the full key length, and a
    /// key that is too short.
    /// </summary>
    public static TheoryData<byte[]> Strangers => new()
    {
        Encoding.ASCII.GetBytes("ABCDEFGHIJKLMNOPQRST"),
        new byte[ConnectionKeys.KeyLength],
        Enumerable.Repeat((byte)0xC3, ConnectionKeys.KeyLength).ToArray(),
        Encoding.ASCII.GetBytes("short"),
    };

    [Theory]
    [MemberData(nameof(Strangers))]
    public void Bytes_that_name_no_key_are_unknown(byte[] presented)
    {
        ConnectionKeys keys = new(new ManualClock(), TimeSpan.FromSeconds(60));
        keys.Issue(s_alice, 1);

        Assert.Equal(ConnectionKeys.Outcome.Unknown, keys.Take(presented, 1, out CharacterProfile? character));
        Assert.Null(character);
    }

    [Fact]
    public void A_key_whose_first_bytes_differ_above_ascii_does_not_pass_for_one_with_question_marks()
    {
        ConnectionKeys keys = new(new ManualClock(), TimeSpan.FromSeconds(60));
        string key = keys.Issue(s_alice, 1);
        byte[] forged = Encoding.ASCII.GetBytes(key);
        // ASCII decoding turns a byte above 127 into a question mark, so a lookup on decoded text
        // could mix up different bytes.
        forged[0] = 0xFF;

        Assert.Equal(ConnectionKeys.Outcome.Unknown, keys.Take(forged, 1, out _));
        // The failed attempt must not spend the real key.
        Assert.Equal(ConnectionKeys.Outcome.Accepted, keys.Take(Encoding.ASCII.GetBytes(key), 1, out _));
    }
}
