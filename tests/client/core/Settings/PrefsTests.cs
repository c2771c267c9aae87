/*
 * Checks how the client's preferences are keyed, converted and saved. Tests write through
 * ClientContext.Current.Prefs and the Prefs methods, read back through the static Prefs
 * properties, and go to Prefs.Store when the raw stored text matters. The host of the current API
 * address prefixes the keys for token, expiry and region, so a test sets ApiUrl before it touches
 * them. To see what reached the disk, a test opens a second Preferences on the same PrefsPath.
 */
using System.Globalization;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.State;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Settings;

public sealed class PrefsTests : CoreTestBase
{
    private static readonly DateTime s_expiry = new(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    [Fact]
    public void Scoped_keys_are_the_host_a_minus_and_the_key()
    {
        // No address has been set yet, so the host part is empty and the key starts with the
        // minus.
        Assert.Equal("-token", Prefs.GetApiPrefKey("token"));
        ClientContext.Current.Prefs.ApiUrl = "https://H.example.com:8443/base/";
        // Scheme, port and path drop out and the host is lower-cased, while the address itself is
        // kept exactly as given.
        Assert.Equal("h.example.com-token", Prefs.GetApiPrefKey("token"));
        Assert.Equal("h.example.com-selected_region", Prefs.GetApiPrefKey(Prefs.KeySelectedRegion));
        Assert.Equal("https://H.example.com:8443/base/", Prefs.ApiUrl);
    }

    [Fact]
    public void Switching_host_switches_token_expiry_and_region()
    {
        ClientContext.Current.Prefs.ApiUrl = "https://one.example/";
        Prefs.SetToken(new CreateTokenResponse { Value = "first", Expiration = s_expiry });
        ClientContext.Current.Prefs.SelectedRegion = 11;

        ClientContext.Current.Prefs.ApiUrl = "https://two.example/";
        // Nothing is stored under the new host yet, so the token reads as an empty string and the
        // region as 0, not as the first host's values.
        Assert.Equal("", Prefs.Token);
        Assert.False(Prefs.HasToken());
        Assert.Equal(0, Prefs.SelectedRegion);
        Prefs.SetToken(new CreateTokenResponse { Value = "second", Expiration = s_expiry.AddDays(1) });
        ClientContext.Current.Prefs.SelectedRegion = 22;

        ClientContext.Current.Prefs.ApiUrl = "https://one.example/";
        // Only the address changed since the last write, so these values must come from entries
        // still held under the first host.
        Assert.Equal(("first", s_expiry, 11L), (Prefs.Token, Prefs.TokenExpiration, Prefs.SelectedRegion));
        ClientContext.Current.Prefs.ApiUrl = "https://two.example/";
        Assert.Equal(("second", s_expiry.AddDays(1), 22L), (Prefs.Token, Prefs.TokenExpiration, Prefs.SelectedRegion));
    }

    [Fact]
    public void The_unscoped_token_answers_only_the_host_it_was_stored_for()
    {
        // A token under the bare key has no host in its name. It counts only once KeyTokenHost
        // names the current host, so it is refused first, then accepted, then refused again for
        // another host.
        Prefs.Store.SetString("token", "legacy");
        ClientContext.Current.Prefs.ApiUrl = "https://home.example/";
        Assert.Equal("", Prefs.Token);

        Prefs.Store.SetString(Prefs.KeyTokenHost, "home.example");
        Assert.Equal("legacy", Prefs.Token);
        Assert.True(Prefs.HasToken());

        ClientContext.Current.Prefs.ApiUrl = "https://elsewhere.example/";
        Assert.Equal("", Prefs.Token);
        Assert.False(Prefs.HasToken());

        ClientContext.Current.Prefs.ApiUrl = "https://home.example/";
        // An account is put in place so that the null check below proves ClearToken drops the
        // session's account along with both unscoped entries.
        ClientContext.Current.Session.Account = new GetAccountResponse();
        Prefs.ClearToken();
        Assert.Equal("", Prefs.Token);
        Assert.False(Prefs.Store.Has("token"));
        Assert.False(Prefs.Store.Has(Prefs.KeyTokenHost));
        Assert.Null(Session.Account);
        Assert.Null(Session.CharacterSlots);
    }

    [Fact]
    public void Clear_token_removes_the_scoped_token_and_saves()
    {
        ClientContext.Current.Prefs.ApiUrl = "https://home.example/";
        Prefs.SetToken(new CreateTokenResponse { Value = "abc", Expiration = s_expiry });
        Prefs.ClearToken();
        // SetToken had already written both entries to the file, so their absence in a fresh read
        // shows that ClearToken saved as well.
        var reread = new Preferences(PrefsPath, Log);
        Assert.False(reread.Has("home.example-token"));
        Assert.False(reread.Has("home.example-token_expiration"));
    }

    /// <summary>
    /// Culture-bound formatting would give other text here: the default Thai calendar, for
    /// instance, counts 2030 as 2573.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    public void Token_expiry_is_stored_in_invariant_round_trip_text_in_utc(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            ClientContext.Current.Prefs.ApiUrl = "https://home.example/";
            Prefs.SetToken(new CreateTokenResponse { Value = "abc", Expiration = s_expiry });
            Assert.Equal("2030-01-02T03:04:05.0000000Z", Prefs.Store.GetString("home.example-token_expiration"));

            var reread = new Preferences(PrefsPath, Log);
            Assert.Equal("2030-01-02T03:04:05.0000000Z", reread.GetString("home.example-token_expiration"));
            // DateTime equality ignores Kind, so the kind needs its own assertion.
            var back = Prefs.TokenExpiration;
            Assert.Equal(s_expiry, back);
            Assert.Equal(DateTimeKind.Utc, back.Kind);
        }
        finally
        {
            // Restored even when an assertion throws, so that the culture does not leak into later
            // work in this context.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Dates_of_other_kinds_are_stored_as_utc()
    {
        var local = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Local);
        Prefs.SetDateTime("local", local);
        Assert.Equal(local.ToUniversalTime(), Prefs.GetDateTime("local", default));
        // A date without a kind is taken to be UTC already: its clock digits stay and only the Z
        // is added.
        Prefs.SetDateTime("plain", new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Unspecified));
        Assert.Equal("2031-05-06T07:08:09.0000000Z", Prefs.Store.GetString("plain"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not a date")]
    public void Unreadable_dates_give_the_default(string text)
    {
        Prefs.Store.SetString("d", text);
        // Empty, blank and unparsable text take the same way out as a missing key: the caller's
        // default.
        Assert.Equal(s_expiry, Prefs.GetDateTime("d", s_expiry));
        Assert.Equal(s_expiry, Prefs.GetDateTime("missing", s_expiry));
    }

    [Fact]
    public void Token_expiration_without_a_stored_value_is_now_in_utc()
    {
        // The default is the current time, so it can only be checked by enclosing it between two
        // clock readings, the first taken before the property is read.
        var before = DateTime.UtcNow;
        var value = Prefs.TokenExpiration;
        Assert.InRange(value, before, DateTime.UtcNow);
        Assert.Equal(DateTimeKind.Utc, value.Kind);
    }

    [Fact]
    public void Selected_region_reads_0_for_text_that_is_no_number()
    {
        Prefs.Store.SetString(Prefs.GetApiPrefKey(Prefs.KeySelectedRegion), "eu-west");
        Assert.Equal(0, Prefs.SelectedRegion);
        // This lies below the 32-bit minimum of -2,147,483,648, so it shows that the region
        // survives as a full 64-bit number in text form.
        ClientContext.Current.Prefs.SelectedRegion = -9_000_000_000;
        Assert.Equal("-9000000000", Prefs.Store.GetString("-selected_region"));
        Assert.Equal(-9_000_000_000, Prefs.SelectedRegion);
    }

    [Fact]
    public void Launch_count_rises_once_per_process()
    {
        Prefs.Store.SetInt(Prefs.KeyLaunchCount, 4);
        // The first read raises the stored 4 to 5 and writes it back; the second read must not
        // count again.
        Assert.Equal(5, Prefs.LaunchCount);
        Assert.Equal(5, Prefs.LaunchCount);
        Assert.Equal(5, Prefs.Store.GetInt(Prefs.KeyLaunchCount));
        Prefs.Save();

        // A new store on the same file plays the part of the next process. It sees 5 only because
        // of the Save above, and the count then rises to 6 once.
        ClientContext.Current.Prefs.Store = new Preferences(PrefsPath, Log);
        Assert.Equal(6, Prefs.LaunchCount);
        Assert.Equal(6, Prefs.LaunchCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Switches_are_true_only_for_1(int stored, bool expected)
    {
        Prefs.Store.SetInt(Prefs.KeyShownCredits, stored);
        Prefs.Store.SetInt(Prefs.KeyShownReview, stored);
        Prefs.Store.SetInt(Prefs.KeyAnalyticsConsent, stored);
        Assert.Equal((expected, expected, expected), (Prefs.ShownCredits, Prefs.ShownReview, Prefs.AnalyticsConsent));
        ClientContext.Current.Prefs.AnalyticsConsent = true;
        Assert.Equal(1, Prefs.Store.GetInt(Prefs.KeyAnalyticsConsent));
    }

    [Fact]
    public void An_address_that_is_not_absolute_is_stored_but_keeps_the_host_and_is_not_saved()
    {
        ClientContext.Current.Prefs.ApiUrl = "https://home.example/";
        // The setter fails between two steps: the text is already in memory, but the host prefix
        // and the file still belong to the previous address.
        Assert.Throws<UriFormatException>(() => ClientContext.Current.Prefs.ApiUrl = "not/absolute");
        Assert.Equal("not/absolute", Prefs.ApiUrl);
        Assert.Equal("home.example-token", Prefs.GetApiPrefKey("token"));
        Assert.Equal("https://home.example/", new Preferences(PrefsPath, Log).GetString(Prefs.KeyApiUrl));
    }

    [Fact]
    public void Json_values_round_trip_and_bad_text_gives_the_default_with_an_error()
    {
        Prefs.SetJsonValue("list", new[] { 1, 2, 3 });
        Assert.Equal([1, 2, 3], Prefs.GetJsonValue<int[]>("list", []));
        Prefs.Store.SetString("broken", "{not json");
        // The fallback 7 differs from anything in the text, and the logged error names the key.
        Assert.Equal([7], Prefs.GetJsonValue<int[]>("broken", [7]));
        Assert.Equal("Failed to deserialize pref: broken", Errors.First());
        Assert.Equal(5, Prefs.GetJsonValue("missing", 5));
    }

    [Fact]
    public void The_preference_file_is_readable_by_its_owner_only()
    {
        ClientContext.Current.Prefs.ApiUrl = "https://home.example/";
        Prefs.SetToken(new CreateTokenResponse { Value = "secret", Expiration = s_expiry });
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
        }
        Assert.DoesNotContain(Log.Entries, static e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void The_client_id_is_stable_and_hides_the_machine_id()
    {
        ClientContext.Current.Device.Id = null!;
        string first = DeviceId.Value;
        // Clearing the held id before each read means the second value must be worked out again
        // and still match.
        ClientContext.Current.Device.Id = null!;
        Assert.Equal(first, DeviceId.Value);
        Assert.Matches("^[0-9a-f]{32}$", first);
        // Only some systems have this file; elsewhere just the shape of 32 lower-case hex digits
        // is checked.
        if (File.Exists("/etc/machine-id"))
        {
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), first, StringComparison.Ordinal);
        }
        Assert.Equal(first, Prefs.ClientId);
    }
}
