/*
 * Checks the tokens TokenProvider makes and how it judges them. A plain token is 11 characters of
 * base64url expiry, a dash and 24 alphanumerics; an IP-safe one puts the address bytes in
 * base64url and another dash in front of that. The tests generate a token, cut or alter it by
 * position and pass it to the expiry and validity checks, so a change of layout breaks their fixed
 * indexes.
 */
using System.Net;
using Brindlecraft.Common.Providers;

namespace Brindlecraft.Common.Tests.Providers;

public class TokenProviderTests
{
    private static readonly TokenProvider s_tokens = new(new RandomProvider());

    [Fact]
    public void A_token_is_expiry_separator_and_24_alphanumerics()
    {
        string token = s_tokens.GenerateToken(DateTime.UtcNow.AddHours(1));
        Assert.Equal(36, token.Length);
        Assert.Equal('-', token[11]);
        Assert.All(token[12..], c => Assert.True(char.IsAsciiLetterOrDigit(c)));
    }

    [Fact]
    public void The_expiry_part_is_the_little_endian_time_value()
    {
        var expiry = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        string token = s_tokens.GenerateToken(expiry);
        // Eight bytes make 12 base64 characters, the last being "=". The token drops that padding
        // and uses the URL-safe alphabet, so both are undone before decoding.
        string part = token[..11].Replace('-', '+').Replace('_', '/') + "=";
        Assert.Equal(expiry.ToBinary(), BitConverter.ToInt64(Convert.FromBase64String(part)));
        // ToBinary keeps the DateTimeKind in the top two bits, and 1 there means Utc.
        Assert.Equal(1UL, (ulong)BitConverter.ToInt64(Convert.FromBase64String(part)) >> 62);
    }

    [Fact]
    public void Tokens_expire_at_their_time()
    {
        Assert.False(s_tokens.IsTokenExpired(s_tokens.GenerateToken(DateTime.UtcNow.AddMinutes(5))));
        // The clock may not move between the two calls, so an expiry equal to now must count as
        // past.
        Assert.True(s_tokens.IsTokenExpired(s_tokens.GenerateToken(DateTime.UtcNow)));
        Assert.True(s_tokens.IsTokenExpired(s_tokens.GenerateToken(DateTime.UtcNow.AddDays(-1))));
        // A local expiry is compared as the same instant, not by its local tick count.
        Assert.False(s_tokens.IsTokenExpired(s_tokens.GenerateToken(DateTime.Now.AddMinutes(5))));
        // At UTC+2, raw local ticks would put this expiry 115 minutes ahead (120 - 5) and the
        // token would pass.
        Assert.True(s_tokens.IsTokenExpired(s_tokens.GenerateToken(DateTime.Now.AddMinutes(-5))));
    }

    /// <summary>
    /// The cases include a missing separator, 11 characters that are not base64, and an expiry of
    /// three bytes instead of eight. Both checks must answer true and not throw.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("no separator at all")]
    [InlineData("AAAAAAAAAAA")]
    [InlineData("!!!!!!!!!!!-abc")]
    [InlineData("AAAA-abc")]
    public void Malformed_tokens_are_expired(string? token)
    {
        Assert.True(s_tokens.IsTokenExpired(token));
        Assert.True(s_tokens.IsIpSafeTokenExpired(token));
    }

    [Fact]
    public void A_changed_expiry_character_moves_the_time_and_an_expiry_alone_is_expired()
    {
        string token = s_tokens.GenerateToken(DateTime.UtcNow.AddDays(1));
        // The last expiry character holds tick bits 56 to 59: "A" clears them, which puts the time
        // centuries back.
        Assert.NotEqual('A', token[10]);
        Assert.True(s_tokens.IsTokenExpired(token[..10] + "A" + token[11..]));
        Assert.True(s_tokens.IsTokenExpired(token[..11]));
    }

    [Fact]
    public void Ip_safe_tokens_are_bound_to_their_address()
    {
        var ip = IPAddress.Parse("10.0.0.1");
        string token = s_tokens.GenerateIpSafeToken(DateTime.UtcNow.AddHours(1), ip);
        // Bytes 10, 0, 0, 1 encode to "CgAAAQ"; with its dash that adds 7 to the plain 36, giving
        // 43.
        Assert.Equal("CgAAAQ-", token[..7]);
        Assert.Equal(43, token.Length);
        Assert.True(s_tokens.IsIpSafeTokenValid(token, ip));
        Assert.False(s_tokens.IsIpSafeTokenValid(token, IPAddress.Parse("10.0.0.2")));
        Assert.False(s_tokens.IsIpSafeTokenExpired(token));
        // The blob in front is not an expiry.
        Assert.True(s_tokens.IsTokenExpired(token));
        Assert.True(s_tokens.IsIpSafeTokenExpired(token[..7]));
        Assert.True(s_tokens.IsIpSafeTokenExpired(s_tokens.GenerateIpSafeToken(DateTime.UtcNow.AddSeconds(-1), ip)));
        Assert.False(s_tokens.IsIpSafeTokenValid("no-blob", ip));
        Assert.False(s_tokens.IsIpSafeTokenValid(null, ip));
    }

    [Theory]
    [InlineData("248.0.0.0")]     // blob "-AAAAA": starts with the separator character
    [InlineData("250.255.255.255")]
    [InlineData("fe80::1")]
    [InlineData("2001:db8:ffff:ffff:ffff:ffff:ffff:fffe")]
    public void Addresses_whose_blob_holds_a_dash_still_work(string address)
    {
        var ip = IPAddress.Parse(address);
        string token = s_tokens.GenerateIpSafeToken(DateTime.UtcNow.AddHours(1), ip);
        Assert.True(s_tokens.IsIpSafeTokenValid(token, ip));
        Assert.False(s_tokens.IsIpSafeTokenExpired(token));
        Assert.True(s_tokens.IsIpSafeTokenExpired(s_tokens.GenerateIpSafeToken(DateTime.UtcNow.AddHours(-1), ip)));
        Assert.False(s_tokens.IsIpSafeTokenValid(token, IPAddress.Parse("10.0.0.1")));
        // Four address bytes take 6 characters and sixteen take 22; the other 37 are the dash and
        // the plain token.
        Assert.Equal(ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 6 : 22, token.Length - 37);
    }
}
