using Quarn.Client.Service;
using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The front end's widgets played in the real client: a key bound again in the options and walked with after a
/// restart, the interface scale changed and the HUD and menus drawn again at it, the chat box paged back through a
/// conversation of two clients, and the touch stick of a handheld driven by the movement keys.
/// </summary>
public sealed class WidgetsPlayTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(200);

    // The options open at the screen's centre, 220 × 196 units drawn two pixels a unit: the "Move up" row's key
    // button spans x 704 … 844 on the row at y 284.
    private const int MoveUpKeyX = 774;
    private const int MoveUpRowY = 284;

    [SkippableFact]
    public async Task Move_up_bound_to_another_key_in_the_options_walks_with_that_key_after_a_restart()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("widgets-rebind");
        var bind = await PlayHarness.RunAsync(sandbox, """
            wait-world Hub timeout=90
            wait 1
            key o
            wait 0.5
            click-text W
            wait 0.3
            screenshot capture.png
            key escape
            wait 0.3
            snapshot kept
            click-text W
            wait 0.3
            key i
            wait 0.3
            screenshot options.png
            key escape
            wait 0.5
            snapshot bound
            quit
            """, s_timeout, "--world", "Hub");
        Assert.True(bind.ExitCode == 0, bind.Describe());
        // Escape in the capture kept the binding and left the options open; the second capture took I.
        Assert.Equal("options", bind.Snapshot("kept").Screen);
        using (var capture = Picture.Read(Shot(bind, "capture.png")))
        using (var options = Picture.Read(Shot(bind, "options.png")))
        {
            // The capture panel covers the options in its dark, key buttons and all; they show again after.
            Assert.False(capture.IsButton(MoveUpKeyX - 50, MoveUpRowY), "no capture panel over the options");
            Assert.True(options.IsButton(MoveUpKeyX - 50, MoveUpRowY), "the key button is not drawn again");
        }

        var walk = await PlayHarness.RunAsync(sandbox, """
            wait-world Hub timeout=90
            wait 2
            snapshot start
            hold w 1200
            wait 0.5
            snapshot after-w
            hold i 1500
            wait 0.5
            snapshot after-i
            quit
            """, s_timeout, "--world", "Hub");
        Assert.True(walk.ExitCode == 0, walk.Describe());
        var start = walk.Snapshot("start").Tile!;
        var afterW = walk.Snapshot("after-w").Tile!;
        var afterI = walk.Snapshot("after-i").Tile!;
        // W no longer moves the character; I walks it straight along the map's up and down axis.
        Assert.Equal(start, afterW);
        Assert.Equal(start.X, afterI.X);
        Assert.True(Math.Abs(afterI.Y - start.Y) >= 2, $"I did not walk: {start} → {afterI}\n{walk.Describe()}");
    }

    [SkippableFact]
    public void The_interface_scale_typed_into_the_options_draws_the_hud_and_the_menus_half_as_large_again()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("widgets-scale", """
            wait-world Hub timeout=90
            wait 1
            screenshot hud-1.png
            key o
            wait 0.5
            click 808 420
            key backspace
            key backspace
            key backspace
            key backspace
            key delete
            key delete
            key delete
            key delete
            type 1.5
            wait 0.5
            screenshot options-1.5.png
            key escape
            wait 0.5
            screenshot hud-1.5.png
            quit
            """, s_timeout, "--world", "Hub");
        Assert.True(run.ExitCode == 0, run.Describe());
        using var before = Picture.Read(Shot(run, "hud-1.png"));
        using var after = Picture.Read(Shot(run, "hud-1.5.png"));
        using var options = Picture.Read(Shot(run, "options-1.5.png"));
        // The health bar sits above the slot bar at the bottom centre, about 49 units up: at 3 pixels a unit its top
        // is some 49 pixels higher than at 2.
        int top1 = before.TopOfRed(640), top15 = after.TopOfRed(640);
        Assert.True(top1 > 0 && top15 > 0, $"no health bar found ({top1}, {top15})");
        Assert.InRange(top1 - top15, 35, 65);
        // At 3 pixels a unit the options panel (220 × 196 units) spans x 310 … 970 and y 66 … 654; at 2 it began at
        // x 420 and y 164, so its top left corner now covers what was the world.
        Assert.True(options.IsFlatDark(318, 74, 12, 12), "the options are not drawn at the new scale");
        Assert.False(before.IsFlatDark(318, 74, 12, 12), "the world at the options' new corner was already dark");
    }

    /// <summary>Ten lines in two bursts of five, as many as the server relays in a window.</summary>
    private static string Lines(string who)
    {
        var script = new System.Text.StringBuilder();
        for (int i = 1; i <= 10; i++)
        {
            script.Append("key enter\ntype ").Append(who).Append(i).Append(" says hi\nkey enter\nwait 0.2\n");
            if (i == 5)
            {
                script.Append("wait 5.5\n");
            }
        }
        return script.ToString();
    }

    [SkippableFact]
    public async Task Two_clients_chat_and_the_chat_box_pages_back_through_the_conversation_and_returns_to_the_live_view()
    {
        PlayHarness.RequireDisplay();
        // B talks first, in two bursts; A, once it has heard B's second burst begin (both are in the world then),
        // answers, and B waits for the last of it.
        string scriptA = "wait-world Hub timeout=120\nwait-chat b6 says hi timeout=150\n" + Lines("a")
            + """
            wait-chat b10 says hi timeout=60
            wait 0.5
            snapshot live
            screenshot chat-live.png
            click 22 448
            wait 0.2
            move-mouse 640 300
            wait 0.2
            key pageup
            wait 0.2
            key pageup
            wait 0.3
            snapshot paged
            screenshot chat-paged.png
            key pagedown
            wait 0.2
            key pagedown
            wait 0.2
            key pagedown
            wait 0.2
            key pagedown
            wait 0.3
            snapshot back
            quit
            """;
        string scriptB = "wait-world Hub timeout=120\nwait 6\n" + Lines("b")
            + "wait-chat a10 says hi timeout=90\nwait 3\nquit\n";
        var (a, b) = await PlayHarness.RunTwoAsync("widgets-chat", scriptA, scriptB, s_timeout, "Hub");
        Assert.True(a.ExitCode == 0, a.Describe());
        Assert.True(b.ExitCode == 0, b.Describe());

        var live = a.Snapshot("live");
        var paged = a.Snapshot("paged");
        var back = a.Snapshot("back");
        Assert.Equal(false, live.ChatPaging);
        // Live, the newest is at the bottom: A's own last line; B's last line is on the page with its coloured name.
        Assert.Contains("a10 says hi", live.ChatBox![^1], StringComparison.Ordinal);
        Assert.Contains(live.ChatBox, l => l.Contains("\"green\">Guest", StringComparison.Ordinal) && l.EndsWith("</color> b10 says hi", StringComparison.Ordinal));
        Assert.Equal(true, paged.ChatPaging);
        Assert.DoesNotContain(paged.ChatBox!, l => l.Contains("a10 says hi", StringComparison.Ordinal));
        Assert.Contains(paged.ChatBox!, l => l.Contains("says hi", StringComparison.Ordinal));
        Assert.DoesNotContain(paged.ChatBox!, l => live.ChatBox.Contains(l));
        Assert.Equal(false, back.ChatPaging);
        Assert.Contains("a10 says hi", back.ChatBox![^1], StringComparison.Ordinal);
        // Every line of the conversation reached A, each once.
        var heard = a.State.Chat!.Where(l => l.Contains("says hi", StringComparison.Ordinal)).ToList();
        Assert.Equal(20, heard.Count);

        // Live, the bottom row of the box holds text; with the chat's toggle pressed, paging back shows the page-down
        // button at the box's right.
        using var liveShot = Picture.Read(Shot(a, "chat-live.png"));
        using var pagedShot = Picture.Read(Shot(a, "chat-paged.png"));
        Assert.True(liveShot.Bright(12, liveShot.Height - 98 - 18, 380, 18) >= 30, "no chat line in the chat box's bottom row");
        Assert.True(pagedShot.Bright(12, pagedShot.Height - 98 - 18, 380, 18) >= 30, "no chat line on the paged page");
        Assert.True(pagedShot.IsButton(PageButtonX, pagedShot.Height - 98 - 3), "no page-down button while paging");
        // The bottom line is A's own: no report button at its start (the other player's lines carry one).
        Assert.Equal(0, liveShot.Red(12, liveShot.Height - 98 - 18, 14, 18));
        Assert.True(liveShot.Red(12, liveShot.Height - 98 - (18 * 9), 14, 18 * 8) > 0, "no report button on the other player's lines");
        Assert.False(liveShot.IsButton(PageButtonX, liveShot.Height - 98 - 3), "a page-down button in the live view");
    }

    // The chat box's page buttons sit at its right edge: 6 + 200 units from the left, 8 wide, two pixels a unit.
    private const int PageButtonX = ((6 + 200) * 2) - 14;

    [SkippableFact]
    public void On_a_handheld_the_movement_keys_push_the_touch_stick_up_and_it_lets_go_with_them()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Run("widgets-stick", """
            wait-world Hub timeout=90
            wait 1
            screenshot stick-idle.png
            snapshot idle
            key-down w
            wait 0.8
            screenshot stick-up.png
            key-up w
            wait 0.5
            screenshot stick-released.png
            snapshot released
            quit
            """, s_timeout, "--world", "Hub", "--handheld");
        Assert.True(run.ExitCode == 0, run.Describe());
        using var idle = Picture.Read(Shot(run, "stick-idle.png"));
        using var up = Picture.Read(Shot(run, "stick-up.png"));
        using var released = Picture.Read(Shot(run, "stick-released.png"));
        // The knob leaves the base's centre for its top while the key is held, and comes back.
        Assert.True(Difference(idle, up, StickX - 20, StickTopY - 10, 40, 20) > Difference(idle, released, StickX - 20, StickTopY - 10, 40, 20) + 20,
            "the stick's top did not change while the key was held");
        // The stick is the handheld's movement input: the character walked while it was pushed.
        Assert.NotEqual(run.Snapshot("idle").Tile, run.Snapshot("released").Tile);
    }

    // The stick's base is drawn at x 120 … 280, y 408 … 568 of the window; pushed up, the knob reaches its top.
    private const int StickX = 200;
    private const int StickTopY = 428;

    private static int Difference(Picture a, Picture b, int x0, int y0, int w, int h)
    {
        long total = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                total += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        }
        return (int)(total / (w * h));
    }

    private static string Shot(PlayRun run, string name) =>
        Assert.Single(run.Screenshots, s => string.Equals(Path.GetFileName(s), name, StringComparison.Ordinal));

    internal sealed class Picture : IDisposable
    {
        private readonly ImageResult _image;

        private Picture(ImageResult image) => _image = image;

        public int Width => _image.Width;

        public int Height => _image.Height;

        public static Picture Read(string png)
        {
            using var stream = File.OpenRead(png);
            return new Picture(ImageResult.FromStream(stream, ColorComponents.RedGreenBlue));
        }

        public (int R, int G, int B) At(int x, int y)
        {
            int i = ((y * _image.Width) + x) * 3;
            return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
        }

        /// <summary>Pixels in the box brighter than the world's greens: text or a light widget.</summary>
        public int Bright(int x0, int y0, int w, int h)
        {
            int n = 0;
            for (int y = y0; y < y0 + h; y++)
            {
                for (int x = x0; x < x0 + w; x++)
                {
                    var (r, g, b) = At(x, y);
                    if (r > 180 && g > 180 && b > 180)
                    {
                        n++;
                    }
                }
            }
            return n;
        }

        /// <summary>Pixels of the report buttons' red in the box.</summary>
        public int Red(int x0, int y0, int w, int h)
        {
            int n = 0;
            for (int y = y0; y < y0 + h; y++)
            {
                for (int x = x0; x < x0 + w; x++)
                {
                    var (r, g, b) = At(x, y);
                    if (r > 180 && g < 110 && b < 100)
                    {
                        n++;
                    }
                }
            }
            return n;
        }

        /// <summary>The pixel wears the front end's button colour.</summary>
        public bool IsButton(int x, int y)
        {
            var (r, g, b) = At(x, y);
            return Math.Abs(r - 72) < 25 && Math.Abs(g - 86) < 25 && Math.Abs(b - 128) < 25;
        }

        /// <summary>Every pixel of the box is dark and they differ little: a panel, not the world.</summary>
        public bool IsFlatDark(int x0, int y0, int w, int h)
        {
            int min = int.MaxValue, max = int.MinValue;
            for (int y = y0; y < y0 + h; y++)
            {
                for (int x = x0; x < x0 + w; x++)
                {
                    var (r, g, b) = At(x, y);
                    int sum = r + g + b;
                    min = Math.Min(min, sum);
                    max = Math.Max(max, sum);
                }
            }
            return max < 200 && max - min < 40;
        }

        /// <summary>The first row of the bottom quarter (below the character's own bar) whose pixel in the column is the health bar's red.</summary>
        public int TopOfRed(int x)
        {
            for (int y = Height * 3 / 4; y < Height; y++)
            {
                var (r, g, b) = At(x, y);
                if (r > 150 && g < 80 && b < 80)
                {
                    return y;
                }
            }
            return -1;
        }

        public void Dispose()
        {
        }
    }
}
