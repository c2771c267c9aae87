/*
 * Checks a base class whose properties read typed values from a table of strings, using the key in
 * each property's ConfigKey attribute. The nested settings classes are the specimens: their
 * getters call the base class with a default, and With builds one and applies a table to it. Tests
 * cover conversion, fallback to defaults, caching until the next ApplyConfiguration, nested
 * configurations that share the table, and refusal of a class that contains itself.
 */
using System.Globalization;
using Brindlecraft.Common.Configuration;

namespace Brindlecraft.Common.Tests.Configuration;

public class ConfigurationBaseTests
{
    /// <summary>
    /// The members number from 0 in this order, and a test relies on it when it reads "1" as Fast.
    /// </summary>
    public enum Mode
    {
        Off,
        Fast,
        Safe,
    }

    public class DatabaseSettings : ConfigurationBase
    {
        [ConfigKey("db.port")]
        public int Port => GetIntValue(5432);
    }

    public class ServerSettings : ConfigurationBase
    {
        /// <summary>
        /// Counts the runs of the converter in Counted, which is how the caching test tells a
        /// cached read from a new parse.
        /// </summary>
        public int Parses { get; private set; }

        [ConfigKey("server.name")]
        public string? Name => GetValue();

        [ConfigKey("server.enabled")]
        public bool Enabled => GetBoolValue(false);

        [ConfigKey("server.port")]
        public int Port => GetIntValue(80);

        [ConfigKey("server.big")]
        public ulong Big => GetULongValue(7);

        [ConfigKey("server.offset")]
        public long Offset => GetLongValue(-1);

        [ConfigKey("server.mask")]
        public uint Mask => GetUIntValue(0);

        [ConfigKey("server.hosts")]
        public string[] Hosts => GetListValue(',');

        [ConfigKey("server.weights")]
        public int[] Weights => GetListValue(static s => int.Parse(s, CultureInfo.InvariantCulture), ';');

        [ConfigKey("server.mode")]
        public Mode Mode => GetEnumValue(Mode.Off);

        [ConfigKey("server.counted")]
        public string Counted => GetParsedValue(raw => { Parses++; return raw; }, "none");

        /// <summary>
        /// Has no ConfigKey on purpose: the read falls back to 3, and asking for its key throws.
        /// </summary>
        public int NoKey => GetIntValue(3);

        /// <summary>
        /// Nothing in this class assigns it. Sub passes its name to the base class, so renaming it
        /// is covered by nameof.
        /// </summary>
        public DatabaseSettings Database { get; } = null!;

        public DatabaseSettings? Sub => GetConfiguration<DatabaseSettings>(nameof(Database));
    }

    /// <summary>
    /// The property's type alone makes the cycle; no instance ever has to be assigned to it.
    /// </summary>
    public class Loop : ConfigurationBase
    {
        public Loop? Self { get; set; }
    }

    /// <summary>
    /// Applies the table after construction, as a caller would. A key given twice makes
    /// ToDictionary throw.
    /// </summary>
    private static ServerSettings With(params (string Key, string Value)[] values)
    {
        var settings = new ServerSettings();
        settings.ApplyConfiguration(values.ToDictionary(v => v.Key, v => v.Value));
        return settings;
    }

    [Fact]
    public void Typed_reads_convert_and_fall_back_to_their_defaults()
    {
        // Integers may be hexadecimal: 0x1F90 is 8080, and # works as a prefix too. Hosts and
        // Weights are left out of the table to show that a missing list is an empty array and not
        // null.
        ServerSettings s = With(
            ("server.name", "alpha"),
            ("server.enabled", "TRUE"),
            ("server.port", "0x1F90"),
            ("server.big", "18446744073709551615"),
            ("server.offset", "-12"),
            ("server.mask", "#FF00FF"),
            ("server.mode", "Safe"));
        Assert.Equal("alpha", s.Name);
        Assert.True(s.Enabled);
        Assert.Equal(8080, s.Port);
        Assert.Equal(ulong.MaxValue, s.Big);
        Assert.Equal(-12, s.Offset);
        Assert.Equal(0xFF00FFu, s.Mask);
        Assert.Equal(Mode.Safe, s.Mode);
        Assert.Equal(3, s.NoKey);
        Assert.Empty(s.Hosts);
        Assert.Empty(s.Weights);
    }

    /// <summary>
    /// Enabled passes false as its default, so only a value read as true changes the result.
    /// </summary>
    [Theory]
    [InlineData("yes", false)]
    [InlineData(" ", false)]
    [InlineData("true", true)]
    [InlineData(" False ", false)]
    public void Bool_reads_the_words_true_and_false_only(string raw, bool expected)
    {
        var s = new ServerSettings();
        s.ApplyConfiguration(new Dictionary<string, string> { ["server.enabled"] = raw });
        Assert.Equal(expected, s.Enabled);
    }

    [Fact]
    public void Unparsable_values_give_the_default_and_enum_names_are_case_sensitive()
    {
        // Each value fails in its own way: a word for a number, an enum name in the wrong case,
        // and a negative number for an unsigned type.
        ServerSettings s = With(("server.port", "eighty"), ("server.mode", "safe"), ("server.big", "-1"));
        Assert.Equal(80, s.Port);
        Assert.Equal(Mode.Off, s.Mode);
        Assert.Equal(7UL, s.Big);
        // An enum value may also be given as its number.
        Assert.Equal(Mode.Fast, With(("server.mode", "1")).Mode);
    }

    [Fact]
    public void Lists_keep_empty_pieces_and_parse_each()
    {
        ServerSettings s = With(("server.hosts", "a,,b"), ("server.weights", "1;2;30"));
        Assert.Equal(["a", "", "b"], s.Hosts);
        Assert.Equal([1, 2, 30], s.Weights);
        // Writing to the returned array must not reach the cached value, so the next read still
        // gives "a".
        s.Hosts[0] = "changed";
        Assert.Equal("a", s.Hosts[0]);
    }

    [Fact]
    public void Values_are_cached_until_a_new_table_is_applied()
    {
        ServerSettings s = With(("server.counted", "one"));
        Assert.Equal("one", s.Counted);
        Assert.Equal("one", s.Counted);
        Assert.Equal(1, s.Parses);

        // Applying a table must drop the cached values, or Counted would stay "one". The second
        // parse is the proof.
        s.ApplyConfiguration(new Dictionary<string, string> { ["server.counted"] = "two" });
        Assert.Equal("two", s.Counted);
        Assert.Equal(2, s.Parses);

        // A missing key gives the default and caches nothing.
        s.ApplyConfiguration(new Dictionary<string, string>());
        Assert.Equal("none", s.Counted);
        Assert.Equal("none", s.Counted);
        Assert.Equal(2, s.Parses);
    }

    /// <summary>
    /// The nested object reads db.port from the table given to its parent. Its Port is read once
    /// before the second table is applied, so the change to 6001 also shows that its own cache is
    /// dropped.
    /// </summary>
    [Fact]
    public void Sub_configurations_share_the_table()
    {
        ServerSettings s = With(("db.port", "6000"));
        Assert.NotNull(s.Sub);
        Assert.Equal(6000, s.Sub!.Port);
        s.ApplyConfiguration(new Dictionary<string, string> { ["db.port"] = "6001" });
        Assert.Equal(6001, s.Sub.Port);
    }

    [Fact]
    public void Config_keys_are_found_by_property_name()
    {
        var s = new ServerSettings();
        Assert.Equal("server.port", s.GetConfigKey(nameof(ServerSettings.Port)));
        Assert.Equal("propertyName: NoKey", Assert.Throws<KeyNotFoundException>(() => s.GetConfigKey(nameof(ServerSettings.NoKey))).Message);
    }

    [Fact]
    public void A_configuration_that_contains_itself_is_refused()
    {
        // The constructor itself must throw, before any table is applied.
        Assert.Throws<InvalidOperationException>(() => new Loop());
    }
}
