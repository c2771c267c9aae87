/*
 * Follows command-line text through two stages: a table of switches reads it into an options
 * record, and the record's Service method turns that into the web service's options. Readings
 * pairs argument lists with the records they must give. One test reads each pair, and another
 * holds the same rows against the parser's own switch names and usage text, so a switch added
 * without a row fails. Refused input is checked by its exact message, and the last test covers the
 * second stage.
 */
using Brindlecraft.Common.CommandLine;
using Quarn.DevService.Web;

namespace Quarn.DevService.Tests;

/// <summary>The standalone service's command line, switch by switch, to its options and on to the web service's.</summary>
public sealed class DevServiceOptionsTests
{
    /// <summary>
    /// The options as they stand with no arguments. Rows copy it and change one property, so a
    /// switch that also altered another option would break the equality.
    /// </summary>
    private static readonly DevServiceOptions s_plain = new();

    /// <summary>
    /// Each row holds the arguments and then the options expected. Port 0 expects the plain options
    /// because 0 is already the default, and the relative data folder expects a full path, worked
    /// out from the current directory.
    /// </summary>
    public static TheoryData<string[], DevServiceOptions> Readings => new()
    {
        { [], s_plain },
        { ["--port", "5080"], s_plain with { Port = 5080 } },
        { ["--port", "0"], s_plain },
        { ["--data", "some/data"], s_plain with { DataFolder = Path.GetFullPath("some/data") } },
        { ["--state", "/tmp/state"], s_plain with { StateFolder = "/tmp/state" } },
        { ["--maintenance", "15"], s_plain with { MaintenanceMinutes = 15 } },
        { ["--min-version", "0.2.0"], s_plain with { MinClientVersion = "0.2.0" } },
        { ["--redirect", "http://127.0.0.1:9/"], s_plain with { RedirectUrl = "http://127.0.0.1:9/" } },
        { ["--server-full"], s_plain with { ServerFull = true } },
        { ["--expired-tokens"], s_plain with { TokensExpired = true } },
        { ["--no-guests"], s_plain with { NoGuests = true } },
        { ["--verify-email"], s_plain with { VerifyEmail = true } },
        { ["--game-port", "65535"], s_plain with { GamePort = 65535 } },
        { ["--world", "Wilds"], s_plain with { World = "Wilds" } },
        { ["--max-players", "800"], s_plain with { MaxPlayers = 800 } },
        { ["--save-interval", "5"], s_plain with { SaveInterval = TimeSpan.FromSeconds(5) } },
        { ["--maintenance-notice", "0"], s_plain with { MaintenanceIn = TimeSpan.Zero } },
        { ["--maintenance-notice", "100000"], s_plain with { MaintenanceIn = TimeSpan.FromMinutes(100_000) } },
        { ["--no-rate-limits"], s_plain with { NoRateLimits = true } },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Each_switch_sets_its_option(string[] args, DevServiceOptions expected)
    {
        SwitchReading<DevServiceOptions> reading = DevServiceOptions.Switches().Read(args, new DevServiceOptions());
        Assert.Null(reading.Error);
        Assert.Equal(expected, reading.Options);
    }

    [Fact]
    public void Every_switch_has_a_row_and_a_line_in_the_usage()
    {
        // Keeps only the entries that start with two dashes, so ["--port", "5080"] adds "--port"
        // and drops its value. Repeated switches fall together in the set.
        var rowed = Readings.SelectMany(static row => (string[])row[0]).Where(static a => a.StartsWith("--", StringComparison.Ordinal)).ToHashSet();
        string usage = DevServiceOptions.Switches().Usage();
        Assert.All(DevServiceOptions.Switches().Names, name =>
        {
            Assert.Contains(name, rowed);
            // The line break and two spaces before the name, and the space after it, demand a
            // usage line of its own: the line for --maintenance-notice cannot stand in for
            // --maintenance.
            Assert.Contains("\n  " + name + " ", usage, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// The message comes first and the remaining strings are the arguments. A bad value is quoted
    /// after "not", even an empty one, while a missing value leaves that part out. The --data row
    /// shows that a following switch counts as a missing value.
    /// </summary>
    [Theory]
    [InlineData("unknown argument '--frames'", "--frames", "5")]
    [InlineData("unknown argument '5080'", "5080")]
    [InlineData("--port needs a whole number from 0 to 65535, not '65536'", "--port", "65536")]
    [InlineData("--port needs a whole number from 0 to 65535", "--port")]
    [InlineData("--game-port needs a whole number from 0 to 65535, not '-1'", "--game-port", "-1")]
    [InlineData("--data needs a folder", "--data", "--no-guests")]
    [InlineData("--state needs a folder", "--state")]
    [InlineData("--maintenance needs minutes (a whole number), not 'soon'", "--maintenance", "soon")]
    [InlineData("--min-version needs a version", "--min-version")]
    [InlineData("--redirect needs an address", "--redirect")]
    [InlineData("--world needs the name of a world, not ''", "--world", "")]
    [InlineData("--maintenance-notice needs minutes from 0 to 100000, not '100001'", "--maintenance-notice", "100001")]
    public void A_bad_switch_or_value_is_refused_with_its_reason(string error, params string[] args)
    {
        SwitchReading<DevServiceOptions> reading = DevServiceOptions.Switches().Read(args, new DevServiceOptions());
        Assert.Equal(error, reading.Error);
        // A refusal carries no options, so a caller cannot go on with a half-read command line.
        Assert.Null(reading.Options);
    }

    [Fact]
    public void The_switches_reach_the_web_services_options()
    {
        // A fixed time lets the maintenance window below be compared exactly.
        var now = new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
        LocalServiceOptions plain = s_plain.Service(now);
        Assert.Equal((0, null, DevServiceOptions.DefaultStateFolder()), (plain.Port, plain.DataFolder, plain.StateFolder));
        // AllowGuests is the reverse of the NoGuests switch, hence true here and false in the full
        // set below.
        Assert.Equal((null, null, null, false, false, true, false),
            (plain.Switches.Maintenance, plain.Switches.MinClientVersion, plain.Switches.TestingRedirectUrl, plain.Switches.ServerFull,
                plain.Switches.TokensExpired, plain.Switches.AllowGuests, plain.Switches.VerifyEmail));
        Assert.False(plain.Limits.SignUps.Off);

        // Options is null when a switch is refused, so a misspelt argument here would fail at the
        // Service call.
        DevServiceOptions all = DevServiceOptions.Switches().Read(
            ["--port", "5080", "--data", "/d", "--state", "/s", "--maintenance", "30", "--min-version", "0.3", "--redirect", "http://x/",
                "--server-full", "--expired-tokens", "--no-guests", "--verify-email"], new DevServiceOptions()).Options!;
        LocalServiceOptions set = all.Service(now);
        Assert.Equal((5080, "/d", "/s"), (set.Port, set.DataFolder, set.StateFolder));
        // Thirty minutes of maintenance become a window that starts at the time given to Service.
        Assert.Equal((new MaintenanceWindow(now, 30), "0.3", "http://x/", true, true, false, true),
            (set.Switches.Maintenance, set.Switches.MinClientVersion, set.Switches.TestingRedirectUrl, set.Switches.ServerFull,
                set.Switches.TokensExpired, set.Switches.AllowGuests, set.Switches.VerifyEmail));
    }
}
