/*
 * Pins down how command-line arguments become ClientSwitches, and what start and host settings
 * follow from them. Each reading goes through ClientSwitches.Switches().Read with a new set of
 * options, and yields either options or an error text. The cases are held in theory rows, and the
 * rows of Readings serve twice: one test reads them, and another collects the switch names in them
 * to see that none is missing. A new switch therefore needs a row in Readings as well as a line in
 * the usage text.
 */
using Brindlecraft.Common.CommandLine;

namespace Quarn.Client.Tests;

/// <summary>The client's command line, switch by switch, to the options it starts with.</summary>
public sealed class ClientSwitchesTests
{
    /// <summary>
    /// The base of the expected values: a row names only what its switches change, and comparing
    /// the whole set also catches a switch that alters some other option.
    /// </summary>
    private static readonly ClientSwitches s_plain = new();

    /// <summary>
    /// Some rows fix how values are treated. A service URL without a path gains a closing slash,
    /// while one that already ends in a slash stays as it is. Giving --server-full twice counts as
    /// once. The file after --editor is optional, so in the last row --window is read as the next
    /// switch and not as a file name.
    /// </summary>
    public static TheoryData<string[], ClientSwitches> Readings => new()
    {
        { [], s_plain },
        { ["--frames", "5"], s_plain with { Frames = 5 } },
        { ["--frames-after-world", "40"], s_plain with { FramesAfterWorld = 40 } },
        { ["--screenshot", "s.png"], s_plain with { Screenshot = "s.png" } },
        { ["--window", "800x600"], s_plain with { Width = 800, Height = 600 } },
        { ["--window", "1920x1080"], s_plain with { Width = 1920, Height = 1080 } },
        { ["--play", "steps.txt"], s_plain with { PlayFile = "steps.txt" } },
        { ["--report", "report.json"], s_plain with { ReportFile = "report.json" } },
        { ["--service", "http://127.0.0.1:5080"], s_plain with { ServiceUrl = "http://127.0.0.1:5080/" } },
        { ["--service", "https://play.example.org/api/"], s_plain with { ServiceUrl = "https://play.example.org/api/" } },
        { ["--world", "Hub"], s_plain with { World = "Hub" } },
        { ["--debug-play"], s_plain with { DebugPlay = true } },
        { ["--characters"], s_plain with { Characters = true } },
        { ["--menu"], s_plain with { Menu = true } },
        { ["--editor"], s_plain with { Editor = true } },
        { ["--editor", "hub.map"], s_plain with { Editor = true, EditorFile = "hub.map" } },
        { ["--handheld"], s_plain with { Handheld = true } },
        { ["--no-intro"], s_plain with { NoIntro = true } },
        { ["--server-full"], s_plain with { ServerFull = true } },
        { ["--server-full", "--server-full"], s_plain with { ServerFull = true } },
        { ["--startup-timing"], s_plain with { StartupTiming = true } },
        // As the scenarios start it: a file to play, a service, the menus and a window's shape.
        {
            ["--play", "p.txt", "--report", "r.json", "--service", "http://127.0.0.1:1/", "--menu", "--window", "640x360"],
            s_plain with { PlayFile = "p.txt", ReportFile = "r.json", ServiceUrl = "http://127.0.0.1:1/", Menu = true, Width = 640, Height = 360 }
        },
        { ["--editor", "--window", "800x600"], s_plain with { Editor = true, Width = 800, Height = 600 } },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Each_switch_sets_its_option(string[] args, ClientSwitches expected)
    {
        SwitchReading<ClientSwitches> reading = ClientSwitches.Switches().Read(args, new ClientSwitches());
        // The error comes first, so a refused row fails with its message and not with a mismatch
        // against missing options.
        Assert.Null(reading.Error);
        Assert.Equal(expected, reading.Options);
    }

    [Fact]
    public void Every_switch_has_a_row_and_a_line_in_the_usage()
    {
        // Takes the arguments of each row and keeps those that begin with two dashes, which drops
        // values such as hub.map. The set merges switches that occur in several rows.
        var rowed = Readings.SelectMany(static row => (string[])row[0]).Where(static a => a.StartsWith("--", StringComparison.Ordinal)).ToHashSet();
        string usage = ClientSwitches.Switches().Usage();
        // The loop runs over the names the switch table itself reports, so a switch added there
        // without a row or a usage line fails here.
        Assert.All(ClientSwitches.Switches().Names, name =>
        {
            Assert.Contains(name, rowed);
            // The line break, the indent and the closing space tie the match to a whole name at
            // the start of a line. Without that space, the line for --frames-after-world would
            // also satisfy the check for --frames.
            Assert.Contains("\n  " + name + " ", usage, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// The expected text stands first because a params array has to be the last parameter. A
    /// missing value gives the bare rule, while a bad one is quoted after it, as in "not '0'". A
    /// following switch is not taken as a file name, so --screenshot --menu counts as missing its
    /// value, yet -800x600 is read as a size and refused. The later rows hold values that are valid
    /// one by one but cannot be combined.
    /// </summary>
    [Theory]
    [InlineData("unknown argument '--no-such-switch'", "--no-such-switch")]
    [InlineData("unknown argument 'hub.map'", "--menu", "hub.map")]
    [InlineData("--frames needs a whole number of at least 1", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames-after-world needs a whole number of at least 1", "--frames-after-world")]
    [InlineData("--frames-after-world needs a whole number of at least 1, not '0'", "--frames-after-world", "0")]
    [InlineData("--frames-after-world needs a whole number of at least 1, not 'x'", "--frames-after-world", "x")]
    [InlineData("--screenshot needs a file name", "--screenshot", "--menu")]
    [InlineData("--window needs a size such as 800x600, not '800'", "--window", "800")]
    [InlineData("--window needs a size such as 800x600, not 'x600'", "--window", "x600")]
    [InlineData("--window needs a size such as 800x600, not '800x'", "--window", "800x")]
    [InlineData("--window needs a size such as 800x600, not '0x600'", "--window", "0x600")]
    [InlineData("--window needs a size such as 800x600, not '-800x600'", "--window", "-800x600")]
    [InlineData("--window needs a size such as 800x600, not '800x600x2'", "--window", "800x600x2")]
    [InlineData("--window needs a size such as 800x600, not '99999x600'", "--window", "99999x600")]
    [InlineData("--play needs a file name", "--play")]
    [InlineData("--play needs a file name", "--play", "--menu")]
    [InlineData("--report needs a file name", "--report")]
    [InlineData("--service needs the service's base URL, an http or https address", "--service")]
    [InlineData("--service needs the service's base URL, an http or https address, not 'ftp://127.0.0.1/'", "--service", "ftp://127.0.0.1/")]
    [InlineData("--service needs the service's base URL, an http or https address, not '127.0.0.1:5080'", "--service", "127.0.0.1:5080")]
    [InlineData("--world needs the name of a world of the local game server", "--world")]
    [InlineData("--world needs the name of a world of the local game server, not ' '", "--world", " ")]
    [InlineData("--frames and --frames-after-world cannot both be given", "--frames", "5", "--frames-after-world", "5")]
    [InlineData("--menu, --debug-play, --characters and --editor choose different starts", "--editor", "--debug-play")]
    [InlineData("--menu, --debug-play, --characters and --editor choose different starts", "--menu", "--editor", "hub.map")]
    [InlineData("--menu, --debug-play, --characters and --editor choose different starts", "--characters", "--menu")]
    [InlineData("--editor enters no world to count frames in or to time", "--editor", "--frames-after-world", "5")]
    [InlineData("--editor enters no world to count frames in or to time", "--editor", "--startup-timing")]
    [InlineData("--startup-timing plays no script and counts no frames of its own", "--startup-timing", "--play", "p.txt")]
    [InlineData("--startup-timing plays no script and counts no frames of its own", "--startup-timing", "--frames-after-world", "9")]
    public void A_bad_switch_value_or_mix_is_refused_with_its_reason(string error, params string[] args)
    {
        SwitchReading<ClientSwitches> reading = ClientSwitches.Switches().Read(args, new ClientSwitches());
        Assert.Equal(error, reading.Error);
        // A refused reading carries no options, so a caller has to look at Error before using
        // them.
        Assert.Null(reading.Options);
    }

    /// <summary>
    /// The menu is the default, and --frames or --report alone does not change that. Switches that
    /// concern the world, such as --play or --startup-timing, lead into it by themselves. An
    /// explicit --menu or --editor takes precedence: --play p.txt starts in the world, but --menu
    /// --play p.txt starts in the menus.
    /// </summary>
    [Theory]
    [InlineData(ClientStart.Menu)]
    [InlineData(ClientStart.Menu, "--frames", "5")]
    [InlineData(ClientStart.Menu, "--report", "r.json")]
    [InlineData(ClientStart.Menu, "--menu", "--play", "p.txt")]
    [InlineData(ClientStart.Menu, "--menu", "--startup-timing")]
    [InlineData(ClientStart.World, "--debug-play")]
    [InlineData(ClientStart.World, "--characters")]
    [InlineData(ClientStart.World, "--play", "p.txt")]
    [InlineData(ClientStart.World, "--frames-after-world", "3")]
    [InlineData(ClientStart.World, "--startup-timing")]
    [InlineData(ClientStart.Editor, "--editor", "--play", "p.txt")]
    public void Runs_about_the_world_start_in_it_unless_the_menus_or_the_editor_are_asked_for(ClientStart start, params string[] args)
    {
        SwitchReading<ClientSwitches> reading = ClientSwitches.Switches().Read(args, new ClientSwitches());
        Assert.Null(reading.Error);
        Assert.Equal(start, reading.Options!.Start);
    }

    /// <summary>
    /// The columns after the arguments are the frame limit, the frames counted after the world, the
    /// screenshot path and whether sound is opened. Sound is off for a screenshot, a played file,
    /// startup timing and frames counted after the world, and stays on for --frames or --report
    /// alone.
    /// </summary>
    public static TheoryData<string[], int, int, string?, bool> HostRows => new()
    {
        { [], 0, 0, null, true },
        { ["--frames", "10"], 10, 0, null, true },
        { ["--frames-after-world", "40", "--screenshot", "s.png"], 0, 40, "s.png", false },
        { ["--frames", "10", "--screenshot", "s.png"], 10, 0, "s.png", false },
        // A screenshot without a count is of the first frame.
        { ["--screenshot", "s.png"], 1, 0, "s.png", false },
        { ["--frames-after-world", "3"], 0, 3, null, false },
        { ["--play", "p.txt"], 0, 0, null, false },
        { ["--report", "r.json"], 0, 0, null, true },
        { ["--startup-timing"], 0, 0, null, false },
    };

    [Theory]
    [MemberData(nameof(HostRows))]
    public void The_frame_switches_reach_the_host_and_runs_that_need_no_sound_open_none(string[] args, int frames, int afterWorld, string? shot, bool audio)
    {
        // The rows are expected to be valid. One that was refused would have null options and fail
        // on this line, without showing the error text.
        var host = ClientSwitches.Switches().Read(args, new ClientSwitches()).Options!.Host();
        // Compared as one tuple, so a failure shows all four settings together. The exit code is
        // then asked for a run of 0 frames: 4 is expected when the host itself owed a screenshot,
        // as with --frames 10 --screenshot s.png, and 0 when no shot was asked for or it was
        // counted after the world.
        Assert.Equal((frames, afterWorld, shot, audio), (host.MaxFrames, host.FramesAfterWorld, host.ScreenshotPath, host.Audio));
        // A screenshot counted after the world is the driver's to write: the host does not call it missed when no frame ran.
        Assert.Equal(shot != null && afterWorld == 0 ? 4 : 0, host.ExitCode(0, screenshotFailed: false));
    }

    [Fact]
    public void The_window_switch_reaches_the_host_and_is_kept_by_its_copy()
    {
        var host = ClientSwitches.Switches().Read(["--window", "800x600"], new ClientSwitches()).Options!.Host();
        // The copy is made with the sound turned off, so checking the size on it shows that With
        // carries over the settings it is not asked to change.
        var copy = host.With(null, audio: false);
        Assert.Equal((800, 600, 800, 600), (host.Width, host.Height, copy.Width, copy.Height));
        // With no --window, the host falls back to 1280 by 720.
        Assert.Equal((1280, 720), (new ClientSwitches().Host().Width, new ClientSwitches().Host().Height));
    }
}
