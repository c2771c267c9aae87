using System.Net.Http;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Service;
using Quarn.DevService.Web;
using StbImageSharp;
using static Quarn.Client.Tests.Play.ServicePlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The bundle offers played in the real client against a local service started here: a guest opens them from the
/// account hub beside its medallions with the keys, is asked before a buy (a second Enter alone buys nothing), sees the five cards with their contents and prices, is told it
/// cannot afford the one the arrow key moves to, buys with the mouse the one it can, and sees its balance fall, the
/// card marked purchased and its button silent, and back in the slot menu an empty slot the bundle brought; the web
/// service's account then holds the bundle and its slots.
/// </summary>
public sealed class BundleScenarioTests
{
    // Bundle 1's buy button in window pixels (a reference unit is two pixels), and the short-of alert's own Back
    // button once it has grown to its size (the screen's Back lies under it).
    private static readonly (int X, int Y) s_firstBuy = (156, 548), s_alertBack = (640, 421);

    private static readonly string s_offers = $"""
        click-text Continue timeout=120
        click-text Play timeout=20
        wait-text Characters timeout=60
        click-text Account
        wait-text Account info timeout=20
        wait 0.5
        screenshot hub.png
        key up
        wait 0.3
        key enter
        wait-text 4 wardrobe hats timeout=10
        wait-text 3 character slots timeout=5
        wait-text 7 bank rows timeout=5
        wait-text Classes: Ranger, Mage, Rogue timeout=5
        wait-text Worth 4000 timeout=5
        wait 0.5
        snapshot offers
        screenshot offers.png
        key enter
        wait-text Buy this bundle for 2000 medallions? timeout=10
        wait 1
        snapshot asked
        screenshot asked.png
        key escape
        wait 1
        snapshot cancelled
        key right
        wait 0.3
        key enter
        wait-text You do not have enough medallions timeout=10
        snapshot short
        wait 1
        click {s_alertBack.X} {s_alertBack.Y}
        wait 0.5
        click {s_firstBuy.X} {s_firstBuy.Y}
        wait-text Buy this bundle for 2000 medallions? timeout=10
        wait 1
        key enter
        wait-text Bundle purchased! timeout=20
        snapshot bought
        wait 1
        click-text Okay
        wait 1
        screenshot bought.png
        click {s_firstBuy.X} {s_firstBuy.Y}
        wait 1.5
        snapshot again
        click-text Back
        wait-text Account info timeout=20
        wait 1
        snapshot back
        screenshot back.png
        click-text Characters
        wait-text Characters timeout=20
        wait 1.5
        key right
        wait 1
        wait-text New Character timeout=10
        screenshot slots.png
        quit
        """;

    // The cards' rim (light on the card the keyboard is on), their price text, buy buttons and purchased mark as the
    // window shows them.
    private static readonly (int R, int G, int B) s_rim = (214, 170, 92);
    private static readonly (int R, int G, int B) s_buy = (52, 136, 78);
    private static readonly (int R, int G, int B) s_purchased = (120, 210, 140);
    private static readonly (int R, int G, int B) s_focus = (236, 230, 214);

    [SkippableFact]
    public async Task A_guest_opens_the_bundles_from_the_hub_buys_the_one_it_can_afford_and_the_service_holds_it()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("bundles");
        string state = Directory.CreateTempSubdirectory("quarn-play-bundles-service-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Hub");
            var first = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(sandbox, NewGuest, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu"));
            Assert.True(first.ExitCode == 0, first.Describe());
            var run = await PlayHarness.RetriedAsync(() => PlayHarness.RunAsync(sandbox, s_offers, TimeSpan.FromSeconds(200), WebServiceChoice.Switch, service.BaseUrl, "--menu"));
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

            // A new guest holds the service's starting medallions: enough for bundle 1 (2000), not for bundle 2 (2100).
            long start = new LocalServiceOptions().StartingMedallions;
            Assert.Equal(start, run.Snapshot("offers").Medallions);
            // The second Enter, on the first card's button, asks; Escape answers Cancel and nothing is bought, the
            // offers still open.
            var asked = run.Snapshot("asked");
            Assert.Equal(1, asked.AlertsShowing);
            Assert.Equal("Bundles: Buy this bundle for 2000 medallions?", asked.Alerts![^1]);
            var cancelled = run.Snapshot("cancelled");
            Assert.Equal(start, cancelled.Medallions);
            Assert.Equal(0, cancelled.AlertsShowing);
            Assert.Contains(cancelled.Menus!, static m => m.Contains("Bundle", StringComparison.Ordinal));
            var shortOf = run.Snapshot("short");
            Assert.Equal(start, shortOf.Medallions);
            Assert.Contains("Uh oh: You do not have enough medallions.", shortOf.Alerts!);

            var bought = run.Snapshot("bought");
            Assert.Equal(start - 2000, bought.Medallions);
            Assert.Equal("Success: Bundle purchased!", bought.Alerts![^1]);
            // Pressed again, the bought card's button does nothing: no second purchase, not even the short-of alert.
            var again = run.Snapshot("again");
            Assert.Equal(bought.Alerts, again.Alerts);
            Assert.Equal(start - 2000, again.Medallions);

            string token = StoredToken(sandbox);
            using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            using (JsonDocument account = await Get(http, token, "v1/account"))
            {
                Assert.Equal([1], account.RootElement.GetProperty("purchasedBundles").EnumerateArray().Select(static b => b.GetInt32()));
                Assert.Equal(start - 2000, account.RootElement.GetProperty("medallions").GetInt64());
            }
            // The first character's slot and the two the bundle brought, the first of which the slot menu showed
            // beside the character (before the purchase its neighbour was the card that buys a slot).
            using (JsonDocument slots = await Get(http, token, "v1/character-slot"))
            {
                Assert.Equal(3, slots.RootElement.GetProperty("characterSlots").GetArrayLength());
            }

            var hub = Shots.Read(Shot(run, "hub.png"));
            // The bundles button stands at the hub's top right, beside the balances.
            Assert.True(Count(hub, s_buy, 8, (1110, 72, 1210, 96)) > 1200, "no bundles button beside the hub's balances");

            // Back from the offers: the hub again, its bundles button where it was, not the slot menu.
            var back = Shots.Read(Shot(run, "back.png"));
            Assert.True(Count(back, s_buy, 8, (1110, 72, 1210, 96)) > 1200, "Back did not lead to the hub");
            Assert.Equal(["Account Menu", "characters panel"], run.Snapshot("back").Menus);
            // The question stands in the middle with its green Buy button on the right.
            var question = Shots.Read(Shot(run, "asked.png"));
            Assert.True(Count(question, s_buy, 30, (660, 380, 760, 460)) > 300, "the question has no Buy button");

            var offers = Shots.Read(Shot(run, "offers.png"));
            var afterwards = Shots.Read(Shot(run, "bought.png"));
            for (int i = 0; i < 5; i++)
            {
                var (rim, price, button) = CardBoxes(i);
                // Opened, the keyboard stands on the first card's button, whose card alone wears the light rim.
                Assert.True(Count(offers, i == 0 ? s_focus : s_rim, 8, rim) > 300, $"card {i + 1} has not the rim it should");
                Assert.True(Count(offers, i == 0 ? s_rim : s_focus, 8, rim) < 20, $"card {i + 1} wears the other rim too");
                Assert.True(Count(offers, s_rim, 40, price) > 60, $"card {i + 1} shows no price");
                Assert.True(Count(offers, s_buy, 8, button) > 1500, $"card {i + 1} has no buy button");
                if (i > 0)
                {
                    Assert.True(Count(afterwards, s_buy, 8, button) > 1500, $"card {i + 1} lost its buy button");
                }
            }
            // Bought: the first card's price gives way to the purchased mark, and its button is greyed out.
            var (_, firstPrice, firstButton) = CardBoxes(0);
            Assert.True(Count(afterwards, s_rim, 40, firstPrice) < 10, "the bought card still shows its price");
            Assert.True(Count(afterwards, s_purchased, 12, firstPrice) > 60, "the bought card shows no purchased mark");
            Assert.True(Count(afterwards, s_buy, 8, firstButton) < 100, "the bought card's button still looks pressable");
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    /// <summary>Card i's left rim, its price band and its buy button, in window pixels (top-left origin).</summary>
    private static ((int, int, int, int) Rim, (int, int, int, int) Price, (int, int, int, int) Button) CardBoxes(int i)
    {
        int left = 44 + (i * 242);
        return ((left - 2, 70, left + 3, 570), (left + 20, 458, left + 204, 498), (left + 32, 534, left + 192, 562));
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of the colour on every channel, inside the box (top-left origin).</summary>
    private static int Count(ImageResult image, (int R, int G, int B) colour, int tolerance, (int X0, int Y0, int X1, int Y1) box)
    {
        int count = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                var (r, g, b) = Shots.Pixel(image, x, y);
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static string Shot(PlayRun run, string name) => Kept(run, name, "bundles-");
}
