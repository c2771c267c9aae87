using System.Text;
using System.Text.Json;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Account;
using StbImageSharp;

using static Quarn.Client.Tests.Play.ServicePlay;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The account screens played in the real client: a guest registers from the account information screen and the
/// loader walks the account's remaining set-up steps to the hub; the hub, information and servers screens show
/// the account's data and a region chosen is stored; a web service that goes away mid-way is told as an error and
/// the player stays signed in. Every screen's shot is read at known pixels (a reference unit is two pixels).
/// </summary>
public sealed class AccountScenarioTests
{

    /// <summary>Signed in from the run before: the loader, the hub and the slot menu over it, then back to the hub.</summary>
    private const string ToHub = """
        click-text Continue timeout=120
        click-text Play timeout=20
        wait-text Characters timeout=60
        click-text Account
        wait-text Account info timeout=20
        wait 0.5
        """;

    // Places on buttons, clear of their captions, in window pixels: the hub's characters and log-out buttons, the
    // information screen's register control (where the address shows once there is one), the consent step's two
    // answers, and the servers list's automatic and far rows.
    private static readonly (int X, int Y) s_hubCharacters = (420, 392), s_hubLogout = (1030, 240);
    private static readonly (int X, int Y) s_infoRegister = (530, 218);
    private static readonly (int X, int Y) s_consentAccept = (490, 426), s_consentDecline = (665, 426);
    private static readonly (int X, int Y) s_autoRow = (600, 183), s_farRow = (600, 309);

    [SkippableFact]
    public void A_guest_registers_walks_its_set_up_steps_and_the_account_screens_show_its_data_and_store_its_region()
    {
        PlayHarness.RequireDisplay();
        var script = new StringBuilder(ToHub).AppendLine();
        script.AppendLine("""
            screenshot hub-guest.png
            click-text Account info
            wait 0.5
            screenshot info-guest.png
            click-text Register
            wait 0.5
            type walker@example.org
            key tab
            type Sturdy-Passw0rd-42
            key tab
            type Sturdy-Passw0rd-42
            click-text 1970
            click-text 2011
            click-text Dec
            click-text 15
            wait 0.5
            click-text Create account
            wait 2
            screenshot info-registered.png
            click-text Back
            wait-text Characters timeout=20
            click-text Account
            wait-text Account info timeout=20
            click-text Back
            click-text Play timeout=20
            click-text Create timeout=30
            click 640 278
            type Walker42
            click-text Create
            click-text May we collect timeout=30
            wait 0.5
            screenshot consent.png
            click-text Accept
            wait-text Characters timeout=60
            screenshot slots.png
            click-text Account
            wait-text Account info timeout=20
            wait 0.5
            screenshot hub.png
            click-text Servers
            wait 1
            screenshot servers.png
            click-text Far away
            wait 0.3
            move-mouse 10 10
            wait 0.5
            screenshot servers-far.png
            click-text Back
            wait-text Characters timeout=20
            click-text Account
            click-text Account info timeout=20
            wait 0.5
            screenshot info.png
            click-text Back
            wait-text L: lineage timeout=20
            snapshot end
            quit
            """);
        using var sandbox = new PlaySandbox("account-walk");
        var first = PlayHarness.Run(sandbox, NewGuest, TimeSpan.FromSeconds(200), "--menu");
        Assert.True(first.ExitCode == 0, first.Describe());
        var run = PlayHarness.Run(sandbox, script.ToString(), TimeSpan.FromSeconds(240), "--menu");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
        Assert.Empty(run.Snapshot("end").Alerts ?? []);

        var hubGuest = Read(Shot(run, "hub-guest.png"));
        Assert.True(Near(hubGuest.At(s_hubCharacters.X, s_hubCharacters.Y), FrontEndStyle.ButtonGreen), "no characters button in the hub's character area");
        Assert.True(Near(hubGuest.At(s_hubLogout.X, s_hubLogout.Y), FrontEndStyle.ButtonRed), "no red log-out button in the hub");
        // A guest has no name yet; once the username step is done the hub's header shows one.
        var hub = Read(Shot(run, "hub.png"));
        Assert.Equal(0, hubGuest.CountNear(64, 72, 300, 98, FrontEndStyle.Text));
        Assert.True(hub.CountNear(64, 72, 300, 98, FrontEndStyle.Text) > 40, "the hub shows no name after the username step");
        // The prestige line starts with its badge, an inline sprite of the shipped library, before the figure.
        int badge = 0;
        for (int y = 104; y < 124; y++)
        {
            for (int x = 64; x < 84; x++)
            {
                // Warm pixels: the badge's bronze, where the panel and the figure are blue-grey.
                var p = hub.At(x, y);
                badge += p.R > p.B + 30 ? 1 : 0;
            }
        }
        Assert.True(badge > 20, "no prestige badge before the prestige figure");

        // The guest is offered registration; the registered account shows its address there instead.
        Assert.True(Near(Read(Shot(run, "info-guest.png")).At(s_infoRegister.X, s_infoRegister.Y), FrontEndStyle.ButtonGreen), "a guest is not offered registration");
        foreach (string shot in (string[])["info-registered.png", "info.png"])
        {
            var info = Read(Shot(run, shot));
            Assert.False(Near(info.At(s_infoRegister.X, s_infoRegister.Y), FrontEndStyle.ButtonGreen), shot + " still offers registration");
            Assert.True(info.CountNear(520, 215, 760, 240, FrontEndStyle.Text) > 40, shot + " shows no address");
        }

        var consent = Read(Shot(run, "consent.png"));
        Assert.True(Near(consent.At(s_consentAccept.X, s_consentAccept.Y), FrontEndStyle.ButtonGreen), "no accept button on the consent step");
        Assert.True(Near(consent.At(s_consentDecline.X, s_consentDecline.Y), FrontEndStyle.ButtonNormal), "no decline button on the consent step");

        // The automatic row is chosen at first; the far region once clicked, and it is stored.
        var servers = Read(Shot(run, "servers.png"));
        var serversFar = Read(Shot(run, "servers-far.png"));
        // Chosen rows wear the warm look, plain or lit while the keyboard's selection rests on them.
        static bool Chosen((int R, int G, int B) p) => Near(p, AccountSprites.SelectedRowColors[0]) || Near(p, AccountSprites.SelectedRowColors[1]);
        Assert.True(Chosen(servers.At(s_autoRow.X, s_autoRow.Y)), "the automatic row is not chosen at first");
        Assert.False(Chosen(servers.At(s_farRow.X, s_farRow.Y)));
        Assert.True(Chosen(serversFar.At(s_farRow.X, s_farRow.Y)), "the far row is not chosen after the click");
        Assert.False(Chosen(serversFar.At(s_autoRow.X, s_autoRow.Y)));
        // The local region's ping is this machine's: good, with its green bars at the row's end.
        Assert.True(servers.CountNear(900, 236, 930, 258, AccountSprites.PingGoodColor) > 10, "the local region shows no good ping");

        var stored = StoredText(sandbox);
        Assert.Contains(stored, static p => p.Key.EndsWith("-selected_region", StringComparison.Ordinal) && p.Value == "2");
    }

    [SkippableFact]
    public async Task A_web_service_that_goes_away_is_told_as_an_error_and_the_player_stays_signed_in()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("account-service-gone");
        // The service goes once the hub is on the screen.
        var result = await PlayAsTheServiceGoesAsync(sandbox, ToHub + """

            screenshot hub.png
            wait 8
            click-text Back
            click-text Play timeout=20
            wait 3
            screenshot error.png
            click-text Okay
            wait 5
            screenshot again.png
            snapshot gone
            quit
            """, "hub.png", "the hub", world: null);
        var alerts = result.Snapshot("gone").Alerts ?? [];
        // Told, and told again after the pause: the loader keeps trying with the token it has.
        string told = "Error: " + AccountLoadMenu.RetryMessage;
        Assert.True(alerts.Count(a => a == told) >= 2, string.Join(" | ", alerts));

        // The loader's window under the alert, and no way back to the sign-in screens.
        foreach (string shot in (string[])["error.png", "again.png"])
        {
            var image = Read(Shot(result, shot));
            // The alert dims what lies under it: the loader's rim shows there as a dark gold edge.
            var edge = image.At(361, 360);
            var outside = image.At(200, 360);
            Assert.True(edge.R > edge.B + 15 && edge.R > outside.R + 15, $"{shot}: no account loader under the alert ({edge} beside {outside})");
            Assert.True(image.CountNear(380, 300, 900, 420, FrontEndStyle.Panel) > 1000, shot + ": no alert box");
            Assert.False(Near(image.At(640, 360), FrontEndStyle.ButtonGreen), shot + ": the sign-in screen shows");
        }
    }

    private static Dictionary<string, string> StoredText(PlaySandbox sandbox)
    {
        string path = Path.Combine(sandbox.ConfigHome, "Quarn", "preferences.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("text").EnumerateObject().ToDictionary(static p => p.Name, static p => p.Value.GetString() ?? "");
    }

    private static string Shot(PlayRun run, string name) =>
        Assert.Single(run.Screenshots, s => string.Equals(Path.GetFileName(s), name, StringComparison.Ordinal));

    private static bool Near((int R, int G, int B) a, Engine.Rgba b, int tolerance = 14) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static Picture Read(string png)
    {
        using var stream = File.OpenRead(png);
        return new Picture(ImageResult.FromStream(stream, ColorComponents.RedGreenBlue));
    }

    private sealed class Picture(ImageResult image)
    {
        /// <summary>The pixel at x from the left and y from the top.</summary>
        public (int R, int G, int B) At(int x, int y)
        {
            Assert.InRange(x, 0, image.Width - 1);
            Assert.InRange(y, 0, image.Height - 1);
            int i = ((y * image.Width) + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        /// <summary>How many pixels of the box (left, top, right, bottom) lie near the colour.</summary>
        public int CountNear(int left, int top, int right, int bottom, Engine.Rgba color)
        {
            int n = 0;
            for (int y = top; y < bottom; y++)
            {
                for (int x = left; x < right; x++)
                {
                    n += Near(At(x, y), color, 30) ? 1 : 0;
                }
            }
            return n;
        }
    }
}
