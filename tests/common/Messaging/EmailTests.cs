/*
 * Checks address validation, the key that treats variants of one address as equal, the conversion
 * of a DateTime to Unix seconds, and the initial state of new message records. The tests are
 * independent and share no state.
 */
using Brindlecraft.Common.Models;
using Brindlecraft.Common.Providers.Classes;

namespace Brindlecraft.Common.Tests.Messaging;

public class EmailTests
{
    /// <summary>
    /// The domain needs a dot with something after it, and surrounding blanks are not trimmed away.
    /// A non-ASCII domain passes because it can be converted by IDNA; "xn--" has nothing after its
    /// prefix, and must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", true)]
    [InlineData("a.b+tag@mail.example.org", true)]
    [InlineData("ANN@EXAMPLE.COM", true)]
    [InlineData("ann@bücher.de", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("ann.example.com", false)]
    [InlineData("ann@@example.com", false)]
    [InlineData("ann@mail@example.com", false)]
    [InlineData("ann@localhost", false)]
    [InlineData("ann@example.", false)]
    [InlineData("ann @example.com", false)]
    [InlineData("ann@exa mple.com", false)]
    [InlineData("ann@example.com ", false)]
    [InlineData("ann@xn--.com", false)]
    public void Is_valid_address_checks_the_shape_after_idna(string? email, bool expected)
    {
        Assert.Equal(expected, Email.IsValidAddress(email));
    }

    [Theory]
    [InlineData("a.n.n@example.com", "ann@example.com")]
    [InlineData("ann+games@example.com", "ann@example.com")]
    [InlineData("a.nn+x.y@Example.com", "ann@Example.com")]
    [InlineData("@example.com", "@example.com")]
    public void Unique_key_drops_dots_and_tags_of_the_local_part(string email, string key)
    {
        Assert.True(Email.TryGetUniqueAddressKey(email, out string? actual));
        Assert.Equal(key, actual);
    }

    [Theory]
    [InlineData("ann.example.com")]
    [InlineData("a@b@c")]
    [InlineData(null)]
    public void Unique_key_needs_exactly_one_at(string? email)
    {
        Assert.False(Email.TryGetUniqueAddressKey(email, out string? key));
        Assert.Null(key);
    }

    [Fact]
    public void To_ttl_counts_whole_seconds_since_1970()
    {
        Assert.Equal(0, new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToTtl());
        // The fraction is cut off, not rounded: 59.9 seconds give 59.
        Assert.Equal(59, new DateTime(1970, 1, 1, 0, 0, 59, 900, DateTimeKind.Utc).ToTtl());
        var utc = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        Assert.Equal(new DateTimeOffset(utc).ToUnixTimeSeconds(), utc.ToTtl());
        // A local time must be converted to UTC before counting, or the result would shift by the
        // zone's offset.
        Assert.Equal(utc.ToTtl(), utc.ToLocalTime().ToTtl());
    }

    [Fact]
    public void New_records_have_their_lists()
    {
        var email = new EmailMessage();
        Assert.Empty(email.ToAddresses);
        Assert.Empty(email.CcAddresses);
        Assert.Empty(email.BccAddresses);
        // Unlike the address lists of EmailMessage, this list starts as null, so code that fills
        // it has to assign it first.
        Assert.Null(new TextMessage().ToNumbers);
        Assert.Null(new Count().Ttl);
    }
}
