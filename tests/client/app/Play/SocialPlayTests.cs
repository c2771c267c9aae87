using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Service;
using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The chat, the party and trade commands and the portals, played in the real client through its keys: two
/// clients on one local service talk, form a party and open a trade; one client goes through the hub's portal to
/// the wilds and back.
/// </summary>
public sealed class SocialPlayTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(200);

    // The first client signs in alone, so it is the service's first guest; the second signs in after it.
    private const string ScriptA = """
        wait-world Hub timeout=120
        screenshot a-in.png
        wait-entity Guest2 timeout=120
        key enter
        type hello from a
        key enter
        wait-chat Guest2: hello from b timeout=60
        key slash
        type invite Guest2
        key enter
        wait-chat Party invitation sent to Guest2 timeout=30
        key enter
        type come join
        key enter
        wait 6
        snapshot party
        # The party row of Guest2 opens its options; a click outside closes them again.
        click 142 186
        wait 0.5
        screenshot party-options.png
        click 640 120
        wait 0.5
        key slash
        type trade Guest2
        key enter
        wait-screen trade timeout=40
        wait 1
        snapshot trade
        screenshot trade-a.png
        wait 3
        quit
        """;

    private const string ScriptB = """
        wait-world Hub timeout=120
        wait-chat Guest1: hello from a timeout=120
        screenshot chat-b.png
        key enter
        type hello from b
        key enter
        wait-chat Guest1: come join timeout=60
        key slash
        type join Guest1
        key enter
        wait 3
        snapshot party
        key slash
        type trade Guest1
        key enter
        wait-screen trade timeout=40
        wait 1
        snapshot trade
        screenshot trade-b.png
        wait 3
        quit
        """;

    [SkippableFact]
    public async Task Two_players_chat_form_a_party_and_open_a_trade_by_typing_in_the_chat_input()
    {
        PlayHarness.RequireDisplay();
        using var a = new PlaySandbox("social", "a");
        using var b = new PlaySandbox("social", "b");
        string state = Directory.CreateTempSubdirectory("quarn-play-service-").FullName;
        PlayRun runA, runB;
        try
        {
            await using (var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Hub"))
            {
                var first = PlayHarness.RunAsync(a, ScriptA, s_timeout, WebServiceChoice.Switch, service.BaseUrl);
                // The second client starts once the first is in the world, so the guests' names are known.
                string inWorld = Path.Combine(a.Folder, "a-in.png");
                for (int i = 0; i < 1200 && !File.Exists(inWorld) && !first.IsCompleted; i++)
                {
                    await Task.Delay(100);
                }
                Assert.True(File.Exists(inWorld), "the first client never reached the world");
                runB = await PlayHarness.RunAsync(b, ScriptB, s_timeout, WebServiceChoice.Switch, service.BaseUrl);
                runA = await first;
            }
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }

        Assert.True(runA.ExitCode == 0, runA.Describe());
        Assert.True(runB.ExitCode == 0, runB.Describe());

        // What one typed, the other read, with the writer's name.
        Assert.Contains("Guest1: hello from a", runB.State.Chat!);
        Assert.Contains("Guest2: hello from b", runA.State.Chat!);
        // The invitation was answered: each party display shows the other.
        Assert.Equal(["Guest2"], runA.Snapshot("party").Party);
        Assert.Equal(["Guest1"], runB.Snapshot("party").Party);
        // The trade opened on both sides.
        Assert.Equal("trade", runA.Snapshot("trade").Screen);
        Assert.Equal("trade", runB.Snapshot("trade").Screen);

        // The received line is drawn in the chat box's bottom row; the trade menu's panel covers the middle of both windows.
        using (var chat = Image(Path.Combine(runB.Folder, "chat-b.png")))
        {
            Assert.True(chat.Bright(12, chat.Height - 98 - 18, 400, 18) >= 30, "no chat line in the chat box's bottom row");
        }
        // The party row's options open over the party display: the member's name, then the lines Trade, Teleport, Kick.
        string options = Path.Combine(runA.Folder, "party-options.png");
        var lines = (X0: 170, Y0: 222, X1: 250, Y1: 288);
        Assert.True(InventoryScenarioTests.Count(options, (230, 224, 208), 30, lines) > 150,
            "the party row's options are not drawn: " + InventoryScenarioTests.Count(options, (230, 224, 208), 30, lines));
        foreach (var shot in new[] { Path.Combine(runA.Folder, "trade-a.png"), Path.Combine(runB.Folder, "trade-b.png") })
        {
            using var trade = Image(shot);
            Assert.True(trade.IsFlatDark((trade.Width / 2) - 20, (trade.Height / 2) + 80, 40, 20), $"no trade panel in the middle of {shot}");
        }
    }

    [SkippableFact]
    public void The_interact_key_takes_a_player_through_the_hubs_portal_to_the_wilds_and_back()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("portal", """
            wait-world Hub timeout=120
            # Round the plaza's fountain, then up the north road onto the portal.
            walk-to 22 18 timeout=15
            walk-to 22 36 timeout=30
            walk-to 24 37 timeout=15
            snapshot at-portal
            screenshot portal-hub.png
            interact
            wait-world Wilds timeout=40
            wait 2
            snapshot wilds
            screenshot portal-wilds.png
            walk-to 48 5 timeout=20
            interact
            wait-world Hub timeout=40
            wait 2
            snapshot back
            quit
            """, s_timeout, "--world", "Hub");
        Assert.True(run.ExitCode == 0, run.Describe());

        Assert.Equal("Hub", run.Snapshot("at-portal").World);
        Assert.Equal(new Quarn.Client.Play.TilePoint(24, 37), run.Snapshot("at-portal").Tile);
        Assert.Equal("Wilds", run.Snapshot("wilds").World);
        Assert.Equal("Hub", run.Snapshot("back").World);
        Assert.Equal("Hub", run.State.World);

        // Standing on the portal, its bubble offers the way out with the interact key; the bubble is drawn in the window.
        using var hub = Image(Path.Combine(run.Folder, "portal-hub.png"));
        Assert.True(hub.Green() >= 40, "no green interaction button in the portal's bubble");
    }

    private static Picture Image(string path)
    {
        Assert.True(File.Exists(path), "no screenshot " + path);
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        return new Picture(image.Data, image.Width, image.Height);
    }

    /// <summary>A screenshot's pixels, rows from the top.</summary>
    private sealed record Picture(byte[] Rgb, int Width, int Height) : IDisposable
    {
        private (int R, int G, int B) At(int x, int y)
        {
            int i = ((y * Width) + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }

        /// <summary>Pixels of the rectangle (top-left origin) brighter than 200 in every channel.</summary>
        public int Bright(int x0, int y0, int w, int h)
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                {
                    var (r, g, b) = At(x, y);
                    n += r > 200 && g > 200 && b > 200 ? 1 : 0;
                }
            }
            return n;
        }

        /// <summary>The rectangle is one dark colour, give or take a little: a menu's panel, not the world.</summary>
        public bool IsFlatDark(int x0, int y0, int w, int h)
        {
            var first = At(x0, y0);
            for (int y = y0; y < y0 + h; y++)
            {
                for (int x = x0; x < x0 + w; x++)
                {
                    var (r, g, b) = At(x, y);
                    if (r + g + b > 240 || Math.Abs(r - first.R) + Math.Abs(g - first.G) + Math.Abs(b - first.B) > 12)
                    {
                        return false;
                    }
                }
            }
            return true;
        }

        /// <summary>Pixels of the interaction button's green, anywhere in the picture.</summary>
        public int Green()
        {
            int n = 0;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    var (r, g, b) = At(x, y);
                    n += Math.Abs(r - 120) + Math.Abs(g - 200) + Math.Abs(b - 140) <= 60 ? 1 : 0;
                }
            }
            return n;
        }

        public void Dispose()
        {
        }
    }
}
