using System.Net.Http;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Service;
using static Quarn.Client.Tests.Play.ServicePlay;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A character born in the Thread of Thorns, whose deaths do not end its thread, dies twice in one slot: the first
/// death's Continue plays the lineage's next character on the same slot, and after the second the slot's lineage
/// screen shows two generations, as the service holds them.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class LineageScenarioTests
{
    // The wilds' meadow, whose beasts stand far above a new character, along the treeless trail in short legs.
    private const string ToTheMeadowAndDie = """
        walk-to 48 14 timeout=30
        walk-to 48 22 timeout=30
        walk-to 48 30 timeout=30
        walk-to 48 37 timeout=30
        walk-to 48 41 timeout=30
        walk-to 41 41 timeout=30
        walk-to 33 41 timeout=30
        wait-text You Fell timeout=90
        """;

    [SkippableFact]
    public async Task Two_deaths_in_a_thread_that_survives_them_make_a_lineage_of_two_on_one_slot()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("lineage");
        string state = Directory.CreateTempSubdirectory("quarn-play-lineage-service-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Wilds");
            string[] args = [WebServiceChoice.Switch, service.BaseUrl, "--characters"];

            // A new guest is set up at once with one character in the Thread of Tides.
            PlayRun setup = await PlayHarness.RunAsync(sandbox, """
                wait-world Wilds timeout=90
                quit
                """, TimeSpan.FromSeconds(150), args);
            Assert.True(setup.ExitCode == 0, setup.Describe());

            // A bought slot, the fourth thread (Thorns) and the first class; two deaths, the first one continued.
            PlayRun lives = await PlayHarness.RunAsync(sandbox, $"""
                wait-text Characters timeout=90
                wait 1.5
                key right
                wait 0.5
                key h
                wait-text New Character timeout=30
                wait 0.5
                key enter
                wait-text Choose a thread timeout=30
                wait 0.5
                key right
                wait 0.3
                key right
                wait 0.3
                key right
                wait 1
                wait-text Thread of Thorns timeout=10
                key enter
                wait-text Choose a class timeout=30
                wait 1
                key enter
                wait-world Wilds timeout=90
                wait 1
                snapshot first
                {ToTheMeadowAndDie}
                snapshot dead1
                screenshot fell-1.png
                click-text Continue timeout=30
                wait 6
                wait-world Wilds timeout=90
                wait 1
                snapshot second
                {ToTheMeadowAndDie}
                snapshot dead2
                screenshot fell-2.png
                quit
                """, TimeSpan.FromSeconds(360), args);
            Assert.True(lives.ExitCode == 0, lives.Describe());
            Assert.All(lives.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
            Assert.True(lives.Snapshot("dead1").DeathScreenShown == true && lives.Snapshot("dead2").DeathScreenShown == true, lives.Describe());
            // The lineage's next character starts again at the arrival, whole and at the first level.
            var second = lives.Snapshot("second");
            Assert.Equal(1, second.Level);
            Assert.Equal(second.MaxHealth, second.Health);

            // The slot menu centres the slot played last; L opens its lineage.
            PlayRun looked = await PlayHarness.RunAsync(sandbox, """
                wait-text Characters timeout=90
                wait 1.5
                screenshot slots.png
                key l
                wait-text Lineage timeout=20
                wait 2
                screenshot lineage.png
                key left
                wait 1.5
                screenshot earlier.png
                quit
                """, TimeSpan.FromSeconds(150), args);
            Assert.True(looked.ExitCode == 0, looked.Describe());
            Assert.All(looked.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

            // The service: the bought slot holds the second character, dead with its thread going on, whose lineage is the first.
            string token = StoredToken(sandbox);
            using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            using JsonDocument slots = await Get(http, token, "v1/character-slot");
            JsonElement[] held = [.. slots.RootElement.GetProperty("characterSlots").EnumerateArray().Select(s => s.GetProperty("character"))];
            Assert.Equal(2, held.Length);
            JsonElement last = Assert.Single(held, c => c.GetProperty("deathType").GetInt32() != 0);
            Assert.Equal(1, last.GetProperty("deathType").GetInt32());
            Assert.Equal(2, last.GetProperty("ordinal").GetInt32());
            using JsonDocument lineage = await Lineage(http, token, last.GetProperty("id").GetInt64());
            JsonElement before = Assert.Single(lineage.RootElement.GetProperty("characters").EnumerateArray());
            Assert.Equal(last.GetProperty("previousCharacterId").GetInt64(), before.GetProperty("id").GetInt64());
            Assert.Equal((1, 1), (before.GetProperty("deathType").GetInt32(), before.GetProperty("ordinal").GetInt32()));
            Assert.Equal(40963, before.GetProperty("blessingTypes")[0].GetInt32());

            // The screen: the character large in the middle and the one before it on the left; walked left, the
            // first one stands in the middle with nobody before it.
            var shown = Shots.Read(Shot(looked, "lineage.png"));
            var earlier = Shots.Read(Shot(looked, "earlier.png"));
            int changed = Changed(shown, earlier, s_leftFrame);
            Assert.True(changed > 500, "the left of the lineage looks the same before and after walking left: " + changed);
            // The killer, a beast, is drawn as the beast alone: a boar's brown hide where a boar struck the last blow
            // (a slime on the way may have), and never a character's skin or shirt (the human rig the lineage once
            // drew under a beast's head).
            string? killer = last.TryGetProperty("killedBy", out var by) ? by.GetString() : null;
            // (A slime's own colours come near the skin's, so the rig is looked for under a boar; the picture's rule
            // for every beast is the character image's own test.)
            if (killer == "Wild Boar")
            {
                Assert.True(Count(shown, (152, 101, 58), s_killerPicture) > 500, "the killer's picture shows no boar");
                Assert.True(Count(shown, (220, 160, 126), s_killerPicture) + Count(shown, (142, 140, 156), s_killerPicture) == 0, "the killer is drawn on a character's rig");
            }
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    private static readonly (int X0, int Y0, int X1, int Y1) s_leftFrame = (150, 200, 450, 500);

    // The killed-by panel's picture, left of the killer's name.
    private static readonly (int X0, int Y0, int X1, int Y1) s_killerPicture = (390, 500, 560, 660);

    private static int Count(StbImageSharp.ImageResult image, (int R, int G, int B) colour, (int X0, int Y0, int X1, int Y1) box)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                var (r, g, b) = Shots.Pixel(image, x, y);
                n += Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) <= 12 ? 1 : 0;
            }
        }
        return n;
    }

    private static int Changed(StbImageSharp.ImageResult a, StbImageSharp.ImageResult b, (int X0, int Y0, int X1, int Y1) box)
    {
        int n = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                var (r1, g1, b1) = Shots.Pixel(a, x, y);
                var (r2, g2, b2) = Shots.Pixel(b, x, y);
                n += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60 ? 1 : 0;
            }
        }
        return n;
    }

    private static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => Path.GetFileName(s) == name);

    private static async Task<JsonDocument> Lineage(HttpClient http, string token, long characterId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/character/lineage")
        {
            Content = new StringContent("{\"characterId\":" + characterId + "}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("Token", token);
        using HttpResponseMessage response = await http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"lineage: {(int)response.StatusCode} {body}");
        return JsonDocument.Parse(body);
    }
}
