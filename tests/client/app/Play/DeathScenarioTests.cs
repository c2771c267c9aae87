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
/// A new character walks from the wilds' arrival into the meadow, whose wolves and boars stand many levels above it,
/// and dies there with capture on: its health falls, the death screen shows and plays back the last seconds beside
/// the scroll while the recorder stops, a death note goes to the server, Continue leads on to a new character that
/// records again, and the web service's graveyard holds the dead one with its note.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class DeathScenarioTests
{

    /// <summary>The meadow's band lies far above a new character's; the way there keeps to the treeless trail in short legs, so a knock aside is put right.</summary>
    internal const string Script = """
        wait-world Wilds timeout=90
        snapshot start
        wait 2
        screenshot before.png
        walk-to 48 14 timeout=30
        walk-to 48 22 timeout=30
        walk-to 48 30 timeout=30
        walk-to 48 37 timeout=30
        walk-to 48 41 timeout=30
        walk-to 41 41 timeout=30
        walk-to 33 41 timeout=30
        snapshot meadow
        wait 3
        snapshot fight
        wait 20
        snapshot dead
        screenshot death.png
        click-text Leave a note timeout=10
        type so long
        click-text Send timeout=10
        wait 1
        click-text Continue timeout=30
        wait 6
        wait-world Wilds timeout=90
        wait 2
        snapshot again
        screenshot after.png
        quit
        """;

    [SkippableFact]
    public async Task A_new_character_among_the_meadows_wolves_dies_continues_as_a_new_one_and_rests_in_the_graveyard()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("death");
        // Capture on, so the death screen also plays back the last seconds beside the scroll.
        string prefs = Path.Combine(sandbox.ConfigHome, "Quarn");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "preferences.json"), """{ "text": { "_option_CaptureEnabled": "1" }, "int": {}, "float": {} }""");
        string state = Directory.CreateTempSubdirectory("quarn-play-death-service-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Wilds");
            PlayRun run = await PlayHarness.RunAsync(sandbox, Script, TimeSpan.FromSeconds(240), WebServiceChoice.Switch, service.BaseUrl);
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.All(run.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));

            // Health falls among the stronger enemies until none is left.
            var start = run.Snapshot("start");
            var meadow = run.Snapshot("meadow");
            var fight = run.Snapshot("fight");
            var dead = run.Snapshot("dead");
            Assert.Equal(1, start.Level);
            Assert.True(start.Health > 0, run.Describe());
            Assert.True(Math.Min(meadow.Health!.Value, fight.Health!.Value) < start.Health, $"no damage taken: {start.Health}, {meadow.Health}, {fight.Health}");
            Assert.Contains(fight.Entities!, e => e.Name is "Grey Wolf" or "Wild Boar");
            Assert.Equal(0, dead.Health);
            Assert.True(dead.DeathScreenShown, run.Describe());
            // The scene records while the character lives, stops on the death screen and records again for the next one.
            Assert.True(start.Recording, run.Describe());
            Assert.False(dead.Recording);

            // Continue led out of the death to a new character at the arrival, whole again.
            var again = run.Snapshot("again");
            Assert.Equal("Wilds", again.World);
            Assert.True(again.Recording);
            Assert.Equal(1, again.Level);
            // A new character starts whole, as the first did, not with the none the dead one left.
            Assert.True(start.Health == start.MaxHealth, $"the first character started at {start.Health} of {start.MaxHealth}");
            Assert.True(again.Health == again.MaxHealth, $"the new character started at {again.Health} of {again.MaxHealth}");
            Assert.True(Math.Abs(again.Tile!.X - 48) <= 2 && Math.Abs(again.Tile.Y - 6) <= 2, $"the new character stands at {again.Tile}");

            // The graveyard holds the dead character, killed by one of the content's enemies (mostly a meadow beast, but
            // a slime on the trail may strike the last blow on a slow machine); the slot holds the new one.
            string token = StoredToken(sandbox);
            using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl) };
            using JsonDocument graveyard = await Get(http, token, "v1/graveyard/0");
            JsonElement rested = Assert.Single(graveyard.RootElement.GetProperty("characters").EnumerateArray());
            Assert.Contains(rested.GetProperty("killedBy").GetString()!, EnemyNames());
            Assert.Equal(2, rested.GetProperty("deathType").GetInt32());
            Assert.Equal(1, rested.GetProperty("level").GetInt32());
            Assert.Equal("so long", rested.GetProperty("deathNote").GetString());
            using JsonDocument slots = await Get(http, token, "v1/character-slot");
            JsonElement living = Assert.Single(slots.RootElement.GetProperty("characterSlots").EnumerateArray()).GetProperty("character");
            Assert.Equal(0, living.GetProperty("deathType").GetInt32());
            Assert.NotEqual(rested.GetProperty("id").GetInt64(), living.GetProperty("id").GetInt64());

            // The screenshots: the lit world, then the darkened view with the scroll in its middle, then the lit world again.
            string before = Shot(run, "before.png"), death = Shot(run, "death.png"), after = Shot(run, "after.png");
            ImageResult lit = Load(before), dark = Load(death), back = Load(after);
            double litEdges = EdgeBrightness(lit), darkEdges = EdgeBrightness(dark), backEdges = EdgeBrightness(back);
            // The world's own light follows the service's time of day, the same for all three within the minute.
            Assert.True(darkEdges < Math.Min(litEdges, backEdges) * 0.8, $"the death did not darken the view: edges {darkEdges:0} against {litEdges:0} and {backEdges:0}");
            double parchment = ParchmentShare(dark);
            Assert.True(parchment > 0.25, $"no scroll in the middle of the death screen ({parchment:P0} parchment)");
            Assert.True(ParchmentShare(back) < 0.05, "the scroll is still shown in the new world");
            int pictured = PicturedSlotPixels(dark);
            Assert.True(pictured > 300, $"the scroll's item slots show no pictures ({pictured} pixels)");
            AssertReplay(death);
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    private static HashSet<string> EnemyNames()
    {
        using JsonDocument enemies = JsonDocument.Parse(File.ReadAllText(Path.Combine(LocalServiceOptions.BundledDataFolder, "enemies.json")));
        return enemies.RootElement.GetProperty("objects").EnumerateArray().Select(e => e.GetProperty("Name").GetString()!).ToHashSet();
    }

    private static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>Mean brightness of two bands of the world view left and right of the middle, above the HUD's bar.</summary>
    private static double EdgeBrightness(ImageResult image)
    {
        double sum = 0;
        int n = 0;
        int bottom = image.Height * 3 / 4;
        foreach (int x0 in new[] { image.Width / 20, image.Width * 14 / 20 })
        {
            for (int y = image.Height / 5; y < bottom; y += 2)
            {
                for (int x = x0; x < x0 + (image.Width / 10); x += 2)
                {
                    int i = ((y * image.Width) + x) * 4;
                    sum += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3.0;
                    n++;
                }
            }
        }
        return sum / n;
    }

    /// <summary>
    /// Pixels of pictures inside the scroll's row of item slots: the box around the slots' dark panels in the screen's
    /// middle, less the panels, the parchment and the white of a count.
    /// </summary>
    private static int PicturedSlotPixels(ImageResult image)
    {
        static bool Panel(byte r, byte g, byte b) => Math.Abs(r - 22) + Math.Abs(g - 26) + Math.Abs(b - 44) < 24;
        int x0 = image.Width * 7 / 20, x1 = image.Width * 13 / 20, y0 = image.Height * 3 / 20, y1 = image.Height * 3 / 5;
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                if (Panel(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                {
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }
        int pictured = 0;
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                bool parchment = r > 190 && g > 170 && b > 120 && r > b + 40;
                bool white = r > 200 && g > 200 && b > 200;
                pictured += Panel(r, g, b) || parchment || white ? 0 : 1;
            }
        }
        return pictured;
    }

    /// <summary>The share of the screen's middle (a fifth wide, from a fifth to three fifths down) in the scroll's warm pale colour.</summary>
    private static double ParchmentShare(ImageResult image)
    {
        int hits = 0, n = 0;
        for (int y = image.Height / 5; y < image.Height * 3 / 5; y++)
        {
            for (int x = image.Width * 2 / 5; x < image.Width * 3 / 5; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                hits += r > 190 && g > 170 && b > 120 && r > b + 40 ? 1 : 0;
                n++;
            }
        }
        return hits / (double)n;
    }

    private static string Shot(PlayRun run, string name) => Kept(run, name, "death-scenario-");

    /// <summary>The replay's box on a 1280 × 720 window: 160 × 90 reference units at twice the size, right of the scroll.</summary>
    private const int Left = 820, Top = 270, Width = 320, Height = 180;

    private static void AssertReplay(string shot)
    {
        ImageResult image = Read(shot);
        // The replay is the world as it was, undimmed: most of its box is lit, while a frame of pixels just around
        // it lies under the death screen's darkening.
        double inside = LitShare(image, Left + 4, Top + 4, Left + Width - 4, Top + Height - 4);
        Assert.True(inside > 0.6, $"the replay's box is mostly dark ({inside:P0} lit)");
        // Darkened against the replay's own picture of the same ground: a bright path under the darkening can pass
        // a fixed threshold, but it stays far dimmer than the world shown undimmed.
        double shown = Brightness(image, Left + 4, Top + 4, Left + Width - 4, Top + Height - 4);
        double around = Math.Max(
            Math.Max(Brightness(image, Left, Top - 10, Left + Width, Top - 4), Brightness(image, Left, Top + Height + 4, Left + Width, Top + Height + 10)),
            Math.Max(Brightness(image, Left - 10, Top, Left - 4, Top + Height), Brightness(image, Left + Width + 4, Top, Left + Width + 10, Top + Height)));
        Assert.True(around < shown * 0.6, $"the view around the replay is not darkened (its brightness {around:0} against the replay's {shown:0})");
        // Its picture has the world's own variety, not one flat colour.
        var shades = new HashSet<int>();
        for (int y = Top + 4; y < Top + Height - 4; y += 3)
        {
            for (int x = Left + 4; x < Left + Width - 4; x += 3)
            {
                int i = ((y * image.Width) + x) * 3;
                shades.Add((image.Data[i] / 16 << 8) | (image.Data[i + 1] / 16 << 4) | (image.Data[i + 2] / 16));
            }
        }
        Assert.True(shades.Count > 20, $"the replay shows {shades.Count} shades");
    }

    /// <summary>The share of the rectangle's pixels brighter than the darkened view gets.</summary>
    /// <summary>The mean of the pixels' channel averages in the rectangle.</summary>
    private static double Brightness(ImageResult image, int x0, int y0, int x1, int y1)
    {
        long sum = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * image.Width) + x) * 3;
                sum += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3;
                n++;
            }
        }
        return sum / (double)n;
    }

    private static double LitShare(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int lit = 0, n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * image.Width) + x) * 3;
                lit += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3 > 35 ? 1 : 0;
                n++;
            }
        }
        return lit / (double)n;
    }
}
