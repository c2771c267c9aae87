/*
 * Checks how translated text is found, cached and parsed. A test installs a LocalizationService in
 * ClientContext.Current through Use, then calls the static LocalizationMethods, whose answers
 * depend on that installed service. Lookup tests read fixture tables copied beside the test
 * binaries, while the parser and encoding tests supply their own text or bytes. Platform-dependent
 * values follow the runtime held by the same context. Because the context is ambient state,
 * Dispose takes the service out again after each test.
 */
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Fixtures;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Model.Classes;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Core.Localization;

public sealed class LocalizationTests : CoreTestBase
{
    /// <summary>
    /// The locale folders sit directly below this path, so a locale name becomes a folder name and
    /// has to be checked before it is used.
    /// </summary>
    private static readonly string s_tables = Path.Combine(AppContext.BaseDirectory, "Localization", "Strings");

    /// <summary>
    /// The default locale is fixed to "en", so a key absent from the chosen locale can still be
    /// answered in English. The service must be in the context before LocalizationMethods is
    /// called, and a second call within one test replaces the first service.
    /// </summary>
    private LocalizationService Use(string locale)
    {
        var service = new LocalizationService(s_tables, "en", locale, Log);
        ClientContext.Current.Localization = service;
        return service;
    }

    public override void Dispose()
    {
        // Cleared before the base class tears down, so the service made by one test is not left in
        // the context.
        ClientContext.Current.Localization = null!;
        base.Dispose();
    }

    /// <summary>
    /// An empty text counts as missing in the selected locale, so "empty.in.fr" moves on to
    /// English. When the default is empty too the answer is "", whereas a key found in neither
    /// locale comes back as the key itself. "fr-CA" ends up with the French text, and "de" with the
    /// English one.
    /// </summary>
    [Theory]
    [InlineData("fr", "menu.okay", "D'accord")]
    [InlineData("fr", "only.default", "Default only")]
    [InlineData("fr", "empty.in.fr", "English fallback")]
    [InlineData("fr", "empty.everywhere", "")]
    [InlineData("fr", "no.such.key", "no.such.key")]
    [InlineData("fr-CA", "menu.okay", "D'accord")]
    [InlineData("de", "menu.okay", "Okay")]
    [InlineData("en", "menu.okay", "Okay")]
    [InlineData("ar", "menu.okay", "حسنا")]
    public void Try_localize_looks_in_the_selected_then_the_default_locale(string locale, string key, string expected)
    {
        Use(locale);
        Assert.Equal(expected, LocalizationMethods.TryLocalize(key));
        Assert.Equal(expected, LocalizationMethods.GetLocalString(key));
    }

    /// <summary>
    /// Unlike TryLocalize, this ignores the default locale: "only.default" is false under "fr"
    /// although a lookup would return the English text.
    /// </summary>
    [Theory]
    [InlineData("fr", "menu.okay", true)]
    [InlineData("fr", "only.default", false)]
    [InlineData("fr", "empty.in.fr", false)]
    [InlineData("en", "empty.everywhere", false)]
    [InlineData("en", "no.such.key", false)]
    public void Has_localize_asks_the_selected_locale_for_a_non_empty_text(string locale, string key, bool expected)
    {
        Use(locale);
        Assert.Equal(expected, LocalizationMethods.HasLocalize(key));
    }

    /// <summary>
    /// The caller's fallback takes the place of the default locale, so "only.default" gives "x" and
    /// not "Default only".
    /// </summary>
    [Fact]
    public void Get_local_string_with_fallback_uses_the_selected_locale_only()
    {
        Use("fr");
        Assert.Equal("D'accord", LocalizationMethods.GetLocalStringWithFallback("menu.okay", "x"));
        Assert.Equal("x", LocalizationMethods.GetLocalStringWithFallback("only.default", "x"));
        Assert.Equal("x", LocalizationMethods.GetLocalStringWithFallback("empty.in.fr", "x"));
    }

    [Fact]
    public void Right_to_left_locales_reverse_inline_pieces()
    {
        Assert.True(Use("ar").IsRightToLeft);
        Assert.Equal("321", "123".InlineReverseRtl());
        // The number is turned into text first and then reversed, sign included: "-1.5" becomes
        // "5.1-".
        Assert.Equal("5.1-", (-1.5).InlineReverseRtl());
        Assert.Equal("انسح", LocalizationMethods.GetLocalString("menu.okay", inlineRtl: true));

        // Under a left-to-right locale the same calls return their text unreversed, so callers
        // need not test the direction themselves.
        Assert.False(Use("fr").IsRightToLeft);
        Assert.Equal("123", "123".InlineReverseRtl());
        Assert.Equal("123", 123.InlineReverseRtl());
        Assert.Equal("D'accord", LocalizationMethods.GetLocalString("menu.okay", inlineRtl: true));
    }

    [Fact]
    public void A_change_of_locale_is_announced_once_and_a_right_to_left_default_reads_so()
    {
        // No locale is selected here, so the direction has to come from the default. This service
        // is never put in the context.
        Assert.True(new LocalizationService(s_tables, "ar", log: Log).IsRightToLeft);

        var service = Use("en");
        int changes = 0;
        service.LocaleChanged += () => changes++;
        // Neither assignment changes the locale: the first repeats the current one and the second
        // is refused as a folder name, so the event stays silent.
        service.SelectedLocale = "en";
        service.SelectedLocale = "../x";
        Assert.Equal(0, changes);
        service.SelectedLocale = "ar";
        Assert.Equal(1, changes);
        Assert.True(service.IsRightToLeft);
        // Repeating "ar" raises nothing, so only the step to "fr" brings the count from 1 to 2.
        service.SelectedLocale = "ar";
        service.SelectedLocale = "fr";
        Assert.Equal(2, changes);
        Assert.False(service.IsRightToLeft);
    }

    [Fact]
    public void Enumeration_keys_are_type_and_member_in_lower_case_built_once()
    {
        Use("en");
        string first = EnumKeyCache<SlotType>.Get(SlotType.Katana);
        Assert.Equal("slottype.katana", first);
        // Same rather than Equal: the second call must return the cached string object, not build
        // an equal one.
        Assert.Same(first, EnumKeyCache<SlotType>.Get(SlotType.Katana));
        // A value without a member name falls back to its number.
        Assert.Equal("rarity.9", EnumKeyCache<Rarity>.Get((Rarity)9));
        Assert.Equal("Katana", LocalizationMethods.GetLocalEnumString(SlotType.Katana));
        Assert.Equal("deathtype.lose items".Replace(" ", "", StringComparison.Ordinal), EnumKeyCache<DeathType>.Get(DeathType.LoseItems));
    }

    [Fact]
    public void Flag_combinations_use_their_text_form()
    {
        // 3 is One | Two, which Enum.ToString writes as "One, Two" because of the Flags attribute;
        // lower-casing keeps the comma and the space.
        var both = (TestFlags)3;
        Assert.Equal("testflags.one, two", EnumKeyCache<TestFlags>.Get(both));
    }

    [Fact]
    public void Platform_values_follow_the_session_platform()
    {
        var text = new PlatformString { Pc = "click", Mobile = "tap" };
        var number = new PlatformUInt16 { Pc = 1, Mobile = 2 };
        Assert.Equal(("click", (ushort)1), (LocalizationMethods.GetValue(text), LocalizationMethods.GetValue(number)));
        // The PC values were read before this runtime existed. Once a runtime with a handheld
        // device is in the context, the same two objects yield their Mobile values.
        var platform = new HeadlessPlatform { DeviceType = DeviceType.Handheld };
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log, Platform = platform }).Runtime;
        ClientContext.Current.Runtime = runtime;
        Assert.Equal(("tap", (ushort)2), (LocalizationMethods.GetValue(text), LocalizationMethods.GetValue(number)));
    }

    [Theory]
    [InlineData("../en")]
    [InlineData("en/../../etc")]
    [InlineData("")]
    [InlineData("e n")]
    public void A_locale_that_would_name_another_folder_is_refused(string locale)
    {
        // Starting from "fr" shows that a refused assignment keeps the earlier locale and only
        // logs a warning. The constructor has no earlier value to keep, so it throws for the same
        // names.
        var service = Use("fr");
        service.SelectedLocale = locale;
        Assert.Equal("fr", service.SelectedLocale);
        Assert.Contains(Log.Entries, static e => e.Level == LogLevel.Warning);
        Assert.Throws<ArgumentException>(() => new LocalizationService(s_tables, locale));
    }

    [Fact]
    public void The_table_format_reads_comments_escapes_and_odd_lines()
    {
        const string Text = "\uFEFF# comment\r\n  # indented comment\n\nplain=text\n  spaced.key  = kept spaces \nescapes=one\\ntwo\\\\n three \\t\nequals=a=b\nno equals here\n=no key\ndup=first\ndup=second\nlast=no newline";
        var table = StringTable.Parse(Text, "test", Log);
        string Get(string key) => table.TryGetValue(key, out string v) ? v : "(missing)";
        Assert.Equal("text", Get("plain"));
        // Spaces around the key are trimmed, but those after the equals sign belong to the text.
        Assert.Equal(" kept spaces ", Get("spaced.key"));
        Assert.Equal("one\ntwo\\n three \\t", Get("escapes"));
        Assert.Equal("a=b", Get("equals"));
        Assert.Equal("second", Get("dup"));
        Assert.Equal("no newline", Get("last"));
        Assert.Equal(6, table.Count);
        var warnings = Log.Entries.Where(static e => e.Level == LogLevel.Warning).Select(static e => e.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, static w => w.StartsWith("test:9:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_that_is_not_utf8_is_empty_with_a_warning()
    {
        string dir = Path.Combine(Root, "strings", "en");
        Directory.CreateDirectory(dir);
        // The bytes 0xFF and 0xFE cannot occur in UTF-8, so decoding has to fail.
        File.WriteAllBytes(Path.Combine(dir, "Game.txt"), [0x6B, 0x3D, 0xFF, 0xFE, 0x0A]);
        var service = new LocalizationService(Path.Combine(Root, "strings"), "en", "en", Log);
        Assert.Equal(0, service.GetTable("en", "Game").Count);
        Assert.Contains(Log.Entries, static e => e.Level == LogLevel.Warning && e.Message.Contains("Game.txt", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_shipped_English_table_reads_cleanly_and_has_the_error_texts()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder holding the solution, because the shipped
        // table is read from the source tree and not from the build output.
        while (dir != null && !File.Exists(Path.Combine(dir, "Quarn.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        string path = Path.Combine(dir!, "client", "Assets", "Strings", "en", "Game.txt");
        Skip.IfNot(File.Exists(path), "the shipped string table is not in this checkout");
        var table = StringTable.Load(path, Log);
        // Must follow the load, since problems in the table show up only as log entries.
        Assert.DoesNotContain(Log.Entries, static e => e.Level >= LogLevel.Warning);
        string[] keys =
        [
            "error.unablecommunicate", "error.fielderror", "error.ratelimit", "error.somethingwrong", "error.invalidemail",
            "error.emailtaken", "error.credentialsinvalid", "error.usernametaken", "error.usernameinvalid", "menu.error", "error.serverfull",
        ];
        // The key is passed as the assertion message, so a failure names the missing or empty
        // text.
        Assert.All(keys, k => Assert.True(table.TryGetValue(k, out string v) && v.Length > 0, k));
    }

    [Flags]
    private enum TestFlags
    {
        None = 0,
        One = 1,
        Two = 2,
    }
}
