using Brindlecraft.Common.CommandLine;
using Quarn.Client.Service;
using Quarn.Engine.Hosting;

namespace Quarn.Client;

/// <summary>The client's switches, as read from its command line.</summary>
public sealed record ClientSwitches
{
    /// <summary>The largest window side the switch takes.</summary>
    public const int MaxWindowSide = 16384;

    public int Frames { get; init; }

    public int FramesAfterWorld { get; init; }

    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string? PlayFile { get; init; }

    public string? ReportFile { get; init; }

    /// <summary>The web service given with its base URL (ending in a slash); null: the environment's or a local one.</summary>
    public string? ServiceUrl { get; init; }

    /// <summary>The world the local game server puts characters in first; null: its own choice.</summary>
    public string? World { get; init; }

    public bool DebugPlay { get; init; }

    /// <summary>Sign in by the debug road, then take the character-slot menu (also for scripted runs).</summary>
    public bool Characters { get; init; }

    public bool Menu { get; init; }

    /// <summary>Start in the map editor, with <see cref="EditorFile"/> open when one is named.</summary>
    public bool Editor { get; init; }

    public string? EditorFile { get; init; }

    /// <summary>Run as a handheld device (touch controls, handheld layouts) on any machine.</summary>
    public bool Handheld { get; init; }

    public bool NoIntro { get; init; }

    public bool ServerFull { get; init; }

    public bool StartupTiming { get; init; }

    /// <summary>True when a frame driver runs the frames: a script, a report to write or frames counted from the world.</summary>
    public bool Driven => PlayFile != null || ReportFile != null || FramesAfterWorld > 0;

    /// <summary>
    /// Where the run starts. Scripted, world-counting and timed runs are about the world: they keep the debug road
    /// unless <c>--menu</c> says otherwise.
    /// </summary>
    public ClientStart Start =>
        Editor ? ClientStart.Editor
        : Menu || (!DebugPlay && !Characters && PlayFile == null && FramesAfterWorld <= 0 && !StartupTiming) ? ClientStart.Menu
        : ClientStart.World;

    /// <summary>How the engine opens its window and when it stops, before a frame driver is handed in.</summary>
    public HostOptions Host()
    {
        return new HostOptions
        {
            Width = Width,
            Height = Height,
            // A screenshot without a count is of the first frame; with a count after the world it waits for that count.
            MaxFrames = Frames == 0 && FramesAfterWorld == 0 && Screenshot != null ? 1 : Frames,
            FramesAfterWorld = FramesAfterWorld,
            ScreenshotPath = Screenshot,
            // Screenshot, scripted and timed runs play without sound.
            Audio = Screenshot == null && FramesAfterWorld == 0 && PlayFile == null && !StartupTiming,
        };
    }

    /// <summary>The client's switches, their help and their errors; the usage is written from it.</summary>
    public static SwitchTable<ClientSwitches> Switches() => new SwitchTable<ClientSwitches>("usage: quarn [switches]")
        .Value("--frames", "N", "render N frames from the start, then exit",
            SwitchValues.Whole(1, int.MaxValue), static (o, n) => o with { Frames = n })
        .Value("--frames-after-world", "N", "render N frames once the world is entered, then exit",
            SwitchValues.Whole(1, int.MaxValue), static (o, n) => o with { FramesAfterWorld = n })
        .Value("--screenshot", "FILE", "write the last frame as PNG (with --frames or --frames-after-world)",
            SwitchValues.Text("a file name"), static (o, file) => o with { Screenshot = file })
        .Value("--window", "WxH", "open the window at this size (1280x720 by default)",
            SwitchValues.Size(MaxWindowSide), static (o, size) => o with { Width = size.Width, Height = size.Height })
        .Value("--play", "FILE", "play a script of steps in the client (see docs/scripted-play.md)",
            SwitchValues.Text("a file name"), static (o, file) => o with { PlayFile = file })
        .Value("--report", "FILE", "write the client's state as JSON at exit",
            SwitchValues.Text("a file name"), static (o, file) => o with { ReportFile = file })
        .Value(WebServiceChoice.Switch, "URL", "use this web service instead of starting the local one",
            SwitchValues.HttpUrl("the service's base URL, an http or https address"), static (o, url) => o with { ServiceUrl = url })
        .Value(WebServiceChoice.WorldSwitch, "NAME", "the world the local game server puts characters in first",
            SwitchValues.Text("the name of a world of the local game server"), static (o, name) => o with { World = name })
        .Flag("--debug-play", "go straight into the world by the debug road (a guest, a first character)", static o => o with { DebugPlay = true })
        .Flag("--characters", "sign in by the debug road, then choose, create or buy characters in the slot menu", static o => o with { Characters = true })
        .Flag("--menu", "start at the menus also with --play, --frames-after-world or --startup-timing", static o => o with { Menu = true })
        .OptionalValue("--editor", "FILE", "start in the map editor, with FILE (a .map file) open", static (o, file) => o with { Editor = true, EditorFile = file })
        .Flag("--handheld", "run as a handheld device (touch controls, handheld layouts)", static o => o with { Handheld = true })
        .Flag("--no-intro", "start the menus at the data sync, without the splash", static o => o with { NoIntro = true })
        .Flag(WebServiceChoice.ServerFullSwitch, "the local service refuses game connections as full (to see the alert)", static o => o with { ServerFull = true })
        .Flag("--startup-timing", "time the start up to the first world frame, print the figures and exit", static o => o with { StartupTiming = true })
        .Rule(static o => o.Frames > 0 && o.FramesAfterWorld > 0 ? "--frames and --frames-after-world cannot both be given" : null)
        .Rule(static o => (o.Menu ? 1 : 0) + (o.DebugPlay ? 1 : 0) + (o.Characters ? 1 : 0) + (o.Editor ? 1 : 0) > 1
            ? "--menu, --debug-play, --characters and --editor choose different starts" : null)
        .Rule(static o => o.Editor && (o.FramesAfterWorld > 0 || o.StartupTiming) ? "--editor enters no world to count frames in or to time" : null)
        .Rule(static o => o.StartupTiming && o.Driven ? "--startup-timing plays no script and counts no frames of its own" : null);
}

/// <summary>Where a run starts.</summary>
public enum ClientStart
{
    Menu,
    World,
    Editor,
}
