using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Service;
using Quarn.Client.Ui.Menus.Records;
using StbImageSharp;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A character dies in the meadow with a note; the next start at the slot menu steps with the keys alone to the
/// graveyard item after the slots (the leaderboards item is the last, the graveyard one before it), and the graveyard shows the dead character's card with the killer and the note;
/// the leaderboards item after it opens the threads, the first (the dead one's) is centred, and Enter opens its board,
/// where its card stands for the week and all time; D opens the date picker over the week and Escape closes it alone.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class GraveyardScenarioTests
{
    private const string Visit = """
        wait-text Characters timeout=90
        wait 1.5
        key right
        wait 0.3
        key right
        wait 0.3
        key right
        wait 0.3
        key right
        wait 0.3
        key left
        wait 1
        screenshot slots.png
        key enter
        wait-text so long timeout=30
        wait 1.5
        screenshot graveyard.png
        key escape
        wait-text Characters timeout=30
        wait 1.5
        key right
        wait 0.3
        key right
        wait 0.3
        key right
        wait 0.3
        key right
        wait 1
        key enter
        wait-text Choose a thread timeout=30
        wait 1.5
        screenshot threads.png
        key enter
        wait-text Tab: span   D: date timeout=30
        wait-text so long timeout=30
        wait 1.5
        screenshot week.png
        key d
        wait 1
        screenshot picker.png
        key escape
        wait 1
        key tab
        wait-text so long timeout=30
        wait 1.5
        screenshot alltime.png
        key escape
        wait-text Choose a thread timeout=30
        wait 1
        key escape
        wait-text Characters timeout=30
        quit
        """;

    [SkippableFact]
    public async Task A_dead_character_rests_in_the_graveyard_with_its_note_reached_from_the_slot_menu_by_keys()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("graveyard");
        string state = Directory.CreateTempSubdirectory("quarn-play-graveyard-service-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Wilds");
            PlayRun died = await PlayHarness.RunAsync(sandbox, DeathScenarioTests.Script, TimeSpan.FromSeconds(240), WebServiceChoice.Switch, service.BaseUrl);
            Assert.True(died.ExitCode == 0, died.Describe());
            Assert.True(died.Snapshot("dead").DeathScreenShown, died.Describe());

            PlayRun visit = await PlayHarness.RunAsync(sandbox, Visit, TimeSpan.FromSeconds(150), WebServiceChoice.Switch, service.BaseUrl, "--characters");
            Assert.True(visit.ExitCode == 0, visit.Describe());
            Assert.All(visit.Steps, s => Assert.True(s.Ok, s.Step + ": " + s.Message));
            Assert.Empty(visit.State.Alerts ?? []);

            var shot = Read(Shot(visit, "graveyard.png"));
            // The backdrop at the edge and the parchment card in the middle, at known pixels (twice the reference size).
            Assert.True(Near(Pixel(shot, 20, 700), RecordMenusBuilder.Backdrop, 3), "no graveyard backdrop: " + Pixel(shot, 20, 700));
            int parchment = CountNear(shot, 520, 150, 760, 650, RecordMenusBuilder.Parchment, 6);
            Assert.True(parchment > 40_000, $"no card in the middle ({parchment} parchment pixels)");
            int ink = CountNear(shot, 500, 100, 780, 700, RecordMenusBuilder.Ink, 40);
            Assert.True(ink > 300, $"the card has no writing ({ink} ink pixels)");
            // The equipment row: five slot squares between the class line and the killer.
            int slots = CountNear(shot, 520, 150, 760, 650, DeathScrollBuilder.SlotBack, 4);
            Assert.True(slots > 2_500, $"the card shows no equipment slots ({slots} slot pixels)");
            // The character above the slots has its arms and legs (the rig), as on the slot card: skin on the arms
            // beside the face, and the legs' shade below the body.
            int skin = CountNear(shot, 590, 205, 720, 320, new Engine.Rgba(220, 160, 126), 4);
            int legs = CountNear(shot, 590, 280, 720, 320, new Engine.Rgba(176, 116, 88), 4);
            Assert.True(skin > 400 && legs > 200, $"the card's character has no arms or legs ({skin} skin, {legs} leg pixels)");

            var threads = Read(Shot(visit, "threads.png"));
            int thread = CountNear(threads, 540, 200, 740, 520, LeaderboardScreens.ThreadPanel, 4);
            Assert.True(thread > 15_000, $"no thread item in the middle of the threads screen ({thread} pixels)");
            var picker = Read(Shot(visit, "picker.png"));
            int calendar = CountNear(picker, 480, 200, 800, 520, Ui.Frame.FrontEndStyle.Panel, 4);
            Assert.True(calendar > 15_000, $"the date picker did not open over the week ({calendar} pixels)");

            foreach (string name in new[] { "week.png", "alltime.png" })
            {
                var board = Read(Shot(visit, name));
                Assert.True(Near(Pixel(board, 20, 700), RecordMenusBuilder.Backdrop, 3), name + ": no backdrop");
                int card = CountNear(board, 520, 150, 760, 650, RecordMenusBuilder.Parchment, 6);
                Assert.True(card > 40_000, $"{name}: no ranked card in the middle ({card} parchment pixels)");
            }
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    private static bool Near((int R, int G, int B) p, Engine.Rgba c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    private static int CountNear(ImageResult image, int x0, int y0, int x1, int y1, Engine.Rgba c, int tolerance)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += Near(Pixel(image, x, y), c, tolerance) ? 1 : 0;
            }
        }
        return n;
    }

    private static string Shot(PlayRun run, string name) => Kept(run, name, "graveyard-scenario-");
}
