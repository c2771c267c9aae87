using System.Net.Http;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Service;
using Quarn.Client.Ui.Frame;
using static Quarn.Client.Tests.Play.Shots;
using static Quarn.Client.Tests.Play.ServicePlay;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The front end as a player finds it, in the real client against a local service: an open alert takes Enter and
/// Escape and only one shows; one Escape on the lineage, the graveyard or the threads goes back to the slot menu;
/// the hub's Log out asks a guest twice, its Escape and Back lead to the main panel still signed in; a refused
/// registration leaves no one signed in; and the hub, bundles, slot menu, registration and login fit an 800 × 600
/// window as they fit 1280 × 720.
/// </summary>
public sealed class FrontEndWayScenarioTests
{
    private static string Rights(int n) => string.Concat(Enumerable.Repeat("key right\nwait 0.3\n", n));

    private static readonly string s_keys = $"""
        click-text Continue timeout=120
        click-text Play timeout=20
        wait-text L: lineage timeout=60
        wait 1.5
        snapshot slots
        key l
        wait 1.5
        snapshot lineage
        key escape
        wait 1
        snapshot after-lineage
        {Rights(6)}key left
        wait 1
        key enter
        wait 2
        snapshot graveyard
        key escape
        wait 1
        snapshot after-graveyard
        {Rights(6)}wait 0.7
        key enter
        wait-text Choose a thread timeout=30
        wait 1
        snapshot threads
        key escape
        wait 1
        snapshot after-threads
        key escape
        wait-text Account info timeout=20
        wait 1
        snapshot hub
        key up
        wait 0.3
        key enter
        wait-text Worth 4000 timeout=10
        wait 0.5
        key right
        wait 0.3
        key enter
        wait-text You do not have enough medallions timeout=10
        wait 0.5
        snapshot alert
        screenshot alert.png
        key enter
        wait 1
        snapshot alert-entered
        key enter
        wait 0.5
        snapshot alert-again
        key escape
        wait 1
        snapshot alert-escaped
        screenshot alert-escaped.png
        click-text Back
        wait-text Account info timeout=20
        wait 1
        click-text Log out
        wait-text Log out of this account? timeout=10
        wait 0.5
        key enter
        wait-text loses it for good timeout=10
        wait 0.5
        snapshot guest-asked
        screenshot guest-asked.png
        key escape
        wait 1
        snapshot guest-kept
        key escape
        wait 1.5
        snapshot main
        screenshot main.png
        click-text Play timeout=20
        wait-text L: lineage timeout=60
        wait 1
        click-text Account
        wait-text Account info timeout=20
        wait 1
        click-text Back
        wait 1.5
        snapshot main-again
        quit
        """;

    [SkippableFact]
    public async Task Alerts_take_the_keys_one_Escape_goes_back_one_screen_and_the_hub_asks_before_a_guest_is_lost_and_leads_to_the_main_panel()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("front-end-keys");
        string state = Directory.CreateTempSubdirectory("quarn-play-front-end-keys-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Hub");
            var first = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(sandbox, NewGuest, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu"));
            Assert.True(first.ExitCode == 0, first.Describe());
            string token = ServicePlay.StoredToken(sandbox);
            var run = await PlayHarness.RunAsync(sandbox, s_keys, TimeSpan.FromSeconds(300), WebServiceChoice.Switch, service.BaseUrl, "--menu");
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

            // One Escape on each screen the slot menu opens goes back to the slot menu, not past it to the hub.
            Assert.Contains("lineage menu", Menus(run, "lineage"));
            Assert.Contains("graveyard menu", Menus(run, "graveyard"));
            Assert.Contains("leaderboard selection menu", Menus(run, "threads"));
            foreach (string label in (string[])["slots", "after-lineage", "after-graveyard", "after-threads"])
            {
                Assert.True(Menus(run, label).Contains("slot menu"), label + ": " + string.Join(", ", Menus(run, label)));
            }
            Assert.DoesNotContain("slot menu", Menus(run, "hub"));
            Assert.Contains("Account Menu", Menus(run, "hub"));

            // Enter on the open alert answered it; the Buy button under it opened no second one.
            const string ShortOf = "Uh oh: You do not have enough medallions.";
            Assert.Equal(1, run.Snapshot("alert").AlertsShowing);
            var entered = run.Snapshot("alert-entered");
            Assert.Equal(0, entered.AlertsShowing);
            Assert.Equal(1, entered.Alerts!.Count(a => a == ShortOf));
            Assert.Equal(["Bundle Menu"], entered.Menus);
            // Closed, the keyboard stood on Buy again: the next Enter asked once more, with one alert.
            var again = run.Snapshot("alert-again");
            Assert.Equal(1, again.AlertsShowing);
            Assert.Equal(2, again.Alerts!.Count(a => a == ShortOf));
            // Escape closed the alert alone: the offers are still open.
            var escaped = run.Snapshot("alert-escaped");
            Assert.Equal(0, escaped.AlertsShowing);
            Assert.Equal(2, escaped.Alerts!.Count(a => a == ShortOf));
            Assert.Equal(["Bundle Menu"], escaped.Menus);
            var offers = Read(Kept(run, "alert-escaped.png", "front-end-"));
            var alert = Read(Kept(run, "alert.png", "front-end-"));
            // The offers' buy buttons in full colour once the alert has gone, dimmed under it before.
            Assert.True(Count(offers, (52, 136, 78), 10, (76, 534, 236, 562)) > 1500, "the offers are not on the screen after the alert");
            Assert.True(Count(alert, (52, 136, 78), 10, (76, 534, 236, 562)) < 100, "no alert dimmed the offers");

            // The guest's log-out asked a second time, and its Back kept the account.
            var asked = run.Snapshot("guest-asked");
            Assert.Equal(1, asked.AlertsShowing);
            Assert.Contains(asked.Alerts!, static a => a.Contains("loses it for good", StringComparison.Ordinal));
            Assert.Contains("Account Menu", Menus(run, "guest-kept"));
            Assert.Equal(token, ServicePlay.StoredToken(sandbox));

            // Escape on the hub and its Back lead to the main panel, still signed in (its Play came back to the slots).
            Assert.Equal(["main"], Menus(run, "main"));
            Assert.Equal(["main"], Menus(run, "main-again"));
            Kept(run, "main.png", "front-end-");
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_refused_registration_goes_back_to_the_sign_in_choice_with_no_one_signed_in_or_in_the_world()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("front-end-refused");
        string state = Directory.CreateTempSubdirectory("quarn-play-front-end-refused-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance);
            string email = "taken" + Guid.NewGuid().ToString("N")[..8] + "@example.org";
            using (var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(service.BaseUrl) })
            {
                await RegisterAsync(http, email);
            }
            var run = await PlayHarness.RunAsync(sandbox, $$"""
                {{RegistrationForm(email)}}
                click-text Create account
                wait-text That email address is already in use. timeout=60
                wait 0.5
                snapshot refused
                click-text Create account
                wait-text Registering account... timeout=10
                wait 3
                click-text Back
                wait-text Play as guest timeout=20
                wait 4
                snapshot back
                screenshot back.png
                quit
                """, TimeSpan.FromSeconds(240), WebServiceChoice.Switch, service.BaseUrl, "--menu");
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
            var back = run.Snapshot("back");
            Assert.Null(back.World);
            Assert.Equal("MenuScene", back.Screen);
            Assert.Contains("play", back.Menus!);
            Assert.DoesNotContain("session", back.Menus!);
            string prefs = Path.Combine(sandbox.ConfigHome, "Quarn", "preferences.json");
            Assert.True(!File.Exists(prefs) || !File.ReadAllText(prefs).Contains("-token\"", StringComparison.Ordinal), "a token was stored");
            Kept(run, "back.png", "front-end-refused-");
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [SkippableFact]
    public async Task The_hub_says_so_when_the_service_goes_away()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("front-end-service-gone");
        var result = await PlayAsTheServiceGoesAsync(sandbox, ToHub + """

            wait 1
            screenshot hub.png
            wait-text The servers cannot be reached timeout=40
            wait 0.5
            screenshot gone.png
            quit
            """, "hub.png", "the hub");
        var before = Read(Kept(result, "hub.png", "front-end-service-"));
        var gone = Read(Kept(result, "gone.png", "front-end-service-"));
        // The warning's orange words under the hub's buttons, beside the character area.
        var warning = Ui.Menus.Account.AccountMenusBuilder.WarningColor;
        Assert.True(Count(gone, warning, 30, (1012, 520, 1220, 632)) > 60, "the hub does not say the service has gone");
        Assert.True(Count(before, warning, 30, (1012, 520, 1220, 632)) < 10, "the warning showed while the service answered");
    }

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 800, 600 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public async Task The_hub_bundles_slot_menu_registration_and_login_fit_the_window(int width, int height)
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("front-end-fit-" + width);
        string state = Directory.CreateTempSubdirectory("quarn-play-front-end-fit-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Hub");
            string size = width + "x" + height;
            var signedOut = await PlayHarness.RunAsync(sandbox, """
                click-text Continue timeout=120
                click-text Play timeout=20
                click-text Register timeout=20
                wait 1
                screenshot register.png
                key escape
                wait 1
                click-text Log in
                wait 1
                screenshot login.png
                quit
                """, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu", "--window", size);
            Assert.True(signedOut.ExitCode == 0, signedOut.Describe());
            var first = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(sandbox, NewGuest, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu", "--window", size));
            Assert.True(first.ExitCode == 0, first.Describe());
            var run = await PlayHarness.RunAsync(sandbox, """
                click-text Continue timeout=120
                click-text Play timeout=20
                wait-text L: lineage timeout=60
                wait 1.5
                screenshot slots.png
                click-text Account
                wait-text Account info timeout=20
                wait 1
                screenshot hub.png
                click-text Bundles
                wait-text Worth 4000 timeout=10
                wait 1
                screenshot bundles.png
                quit
                """, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu", "--window", size);
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

            string prefix = "front-end-fit-" + size + "-";
            foreach (var (shots, name) in new[] { (signedOut, "register.png"), (signedOut, "login.png"), (run, "hub.png"), (run, "bundles.png") })
            {
                var image = Read(Kept(shots, name, prefix));
                Assert.Equal((width, height), (image.Width, image.Height));
                // A window's gold rim runs down both its sides within the screen, clear of the edges.
                var (left, right) = RimSides(image, height / 2);
                Assert.True(left > 2 && right < width - 3, $"{size} {name}: the window is cut at the sides (rim at {left}..{right})");
            }
            // The slot menu's stats panel stands clear of the next card: between the centred card and the panel,
            // the row at the panel's height shows the next card's face.
            var slots = Read(Kept(run, "slots.png", prefix));
            Assert.True(NextCardClearOfStats(slots), $"{size}: the stats panel covers the next card");
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    private static async Task RegisterAsync(HttpClient http, string email)
    {
        using var created = await http.PostAsync("v1/account", new StringContent("{}", Encoding.UTF8, "application/json"));
        string body = await created.Content.ReadAsStringAsync();
        Assert.True(created.IsSuccessStatusCode, body);
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        string token = doc.RootElement.GetProperty("token").GetProperty("value").GetString()!;
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/account/register")
        {
            Content = new StringContent(
                "{\"email\":\"" + email + "\",\"password\":\"Abcdefg1!\",\"dateOfBirth\":\"1990-05-17T00:00:00\",\"agreedToTerms\":true}",
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("Token", token);
        using var registered = await http.SendAsync(request);
        Assert.True(registered.IsSuccessStatusCode, await registered.Content.ReadAsStringAsync());
    }

    // The slot menu's colours: the next card's face, and the stats panel beside the centred card.
    private static readonly (int R, int G, int B) s_nextCard = (30, 34, 52), s_stats = (40, 48, 78);

    /// <summary>
    /// Some row right of the middle shows the next card's face for a good width, and the stats panel starts only
    /// after its last pixel.
    /// </summary>
    private static bool NextCardClearOfStats(StbImageSharp.ImageResult image)
    {
        static bool Is((int R, int G, int B) p, (int R, int G, int B) c) =>
            Math.Abs(p.R - c.R) <= 3 && Math.Abs(p.G - c.G) <= 3 && Math.Abs(p.B - c.B) <= 3;
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y++)
        {
            int cards = 0, lastCard = -1, firstStats = -1;
            for (int x = image.Width / 2; x < image.Width; x++)
            {
                var p = Pixel(image, x, y);
                if (Is(p, s_nextCard))
                {
                    cards++;
                    lastCard = x;
                }
                else if (firstStats < 0 && lastCard >= 0 && Is(p, s_stats))
                {
                    firstStats = x;
                }
            }
            if (cards > 20 && firstStats > lastCard)
            {
                return true;
            }
        }
        return false;
    }

    private static IReadOnlyList<string> Menus(PlayRun run, string label) => run.Snapshot(label).Menus ?? [];

    /// <summary>The first and last columns of a row that show the front end's gold rim.</summary>
    private static (int Left, int Right) RimSides(StbImageSharp.ImageResult image, int y)
    {
        var rim = FrontEndStyle.Rim;
        int left = -1, right = -1;
        for (int x = 0; x < image.Width; x++)
        {
            var p = Pixel(image, x, y);
            if (Math.Abs(p.R - rim.R) <= 12 && Math.Abs(p.G - rim.G) <= 12 && Math.Abs(p.B - rim.B) <= 12)
            {
                left = left < 0 ? x : left;
                right = x;
            }
        }
        return (left, right);
    }
}
