using Quarn.Client.Ui.Menus.Characters;
using StbImageSharp;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The road through the character-slot menu, with keys alone, in the real client and its embedded service over
/// one data folder: a new account is set up and plays at once; then each further class, locked on a new account, is
/// bought in the class menu (H for honor, M for medallions) and made on a slot bought with honor (right to the buy
/// item, H, Enter for the thread, arrows, the class's price key and Enter for the class) and played; at the end the
/// gallery shows the four characters, each in its class's starting kit.
/// </summary>
public sealed class CharacterMenuScenarioTests
{
    private static readonly TimeSpan s_runBound = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void Every_class_is_made_from_the_slot_menu_on_a_bought_slot_and_each_plays_in_the_world()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("characters");
        var first = PlayHarness.Run(sandbox, """
            wait-world timeout=90
            snapshot entered
            quit
            """, s_runBound, "--characters");
        Assert.True(first.ExitCode == 0, first.Describe());
        Assert.Empty(first.State.Alerts ?? []);

        // The slots sort by last play, so the buy item is as many steps right as there are characters.
        PlayRun? withStats = null;
        PlayRun? withClasses = null;
        long? medallions = first.State.Medallions;
        for (int made = 1; made < 4; made++)
        {
            string rights = string.Concat(Enumerable.Repeat("key right\nwait 0.3\n", made));
            // The Mage with medallions, the Ranger and the Rogue with honor.
            string price = made == 2 ? "m" : "h";
            var run = PlayHarness.Run(sandbox, $"""
                wait-text Characters timeout=90
                wait 1.5
                screenshot slots-{made}.png
                {rights}wait 1
                key h
                wait-text New Character timeout=30
                wait 0.5
                key enter
                wait-text Choose a thread timeout=30
                wait 0.5
                screenshot threads-{made}.png
                key enter
                wait-text Choose a class timeout=30
                wait 0.5
                {rights}wait-text Locked timeout=10
                wait 1.5
                screenshot classes-{made}.png
                key enter
                wait 1
                snapshot locked
                key {price}
                wait-text Create timeout=30
                wait 0.5
                screenshot bought-{made}.png
                key enter
                wait-world timeout=60
                snapshot entered
                quit
                """, s_runBound, "--characters");
            Assert.True(run.ExitCode == 0, "character " + made + ": " + run.Describe());
            Assert.Empty(run.State.Alerts ?? []);
            // Enter on the locked class made nothing; once bought it plays. Only the medallion purchase costs medallions.
            Assert.NotEqual("world", run.Snapshot("locked").Screen);
            Assert.Equal(made == 2 ? medallions - 500 : medallions, run.Snapshot("entered").Medallions);
            medallions = run.Snapshot("entered").Medallions;
            withStats ??= run;
            withClasses = run;
        }

        var slots = Read(Shot(withStats!, "slots-1.png"));
        // The centred card, the stats panel at the right and the gold title, at known pixels (twice the reference size).
        Assert.True(Near(Pixel(slots, 640, 400), CharacterMenusBuilder.ItemPanel, 3), "no card at the centre: " + Pixel(slots, 640, 400));
        Assert.True(Near(Pixel(slots, 1120, 460), CharacterMenusBuilder.ItemPanel, 3), "no stats panel at the right: " + Pixel(slots, 1120, 460));
        Assert.True(Near(Pixel(slots, 20, 700), CharacterMenusBuilder.Backdrop, 3), "no backdrop: " + Pixel(slots, 20, 700));
        Assert.True(CountNear(slots, 980, 170, 1250, 210, Ui.Frame.FrontEndStyle.Rim, 30) > 30, "no class title on the stats panel");
        Assert.True(Figure(slots, 560, 150, 720, 320) > 400, "no character drawn on the centred card");
        // The stats panel's equipment: five item slots along its bottom, the starting weapon pictured in the first.
        for (int i = 0; i < 5; i++)
        {
            var corner = Pixel(slots, 1021 + (40 * i), 415);
            Assert.True(Near(corner, Ui.Inventory.InventoryBuilder.EquipColor, 6), "no equipment slot " + i + ": " + corner);
        }
        Assert.True(Picture(slots, 1022, 416, 1054, 448) > 20, "no picture in the first equipment slot");
        // A stat icon beside the first read-out, and the birth thread's strand under the card.
        Assert.True(Figure(slots, 1000, 257, 1016, 273) > 60, "no stat icon on the stats panel");
        Assert.True(Figure(slots, 500, 440, 760, 510) > 1500, "no blessing strand under the card: " + Figure(slots, 500, 440, 760, 510));

        // Each thread's card shows it as a strand of one slot.
        var threads = Read(Shot(withStats!, "threads-1.png"));
        Assert.True(Figure(threads, 560, 200, 720, 330) > 1000, "no strand on the centred thread card: " + Figure(threads, 560, 200, 720, 330));

        var classes = Read(Shot(withClasses!, "classes-3.png"));
        Assert.True(Figure(classes, 500, 440, 760, 510) > 1500, "no strand of the chosen thread under the class card");
        // Four class cards: the centred one full size, the other three shrunk beside it, each with its figure.
        Assert.True(Figure(classes, 560, 150, 720, 320) > 400, "no class figure on the centred card");
        Assert.True(Figure(classes, 100, 230, 1200, 320) > 200, "no figures on the side cards");
        // The centred class's tooltip hangs at the lower left, paper above and left of its corner.
        Assert.True(CountNear(classes, 180, 560, 290, 660, new Engine.Rgba(246, 228, 170), 12) > 5000, "no class tooltip at the lower left");

        var last = PlayHarness.Run(sandbox, """
            wait-text Characters timeout=90
            wait 1.5
            screenshot gallery-0.png
            key right
            wait 1
            screenshot gallery-1.png
            key right
            wait 1
            screenshot gallery-2.png
            key right
            wait 1
            screenshot gallery-3.png
            quit
            """, s_runBound, "--characters");
        Assert.True(last.ExitCode == 0, last.Describe());
        // Each class wears its own kit: the four centred figures differ from one another.
        var figures = Enumerable.Range(0, 4).Select(i => Signature(Read(Shot(last, $"gallery-{i}.png")), 560, 150, 720, 320)).ToList();
        Assert.All(figures, f => Assert.True(f.Count > 400, "a centred card without a figure"));
        Assert.Equal(4, figures.Select(f => f.Hash).Distinct().Count());
    }

    [SkippableFact]
    public void The_menus_road_goes_from_the_landing_through_play_to_the_slot_menu_and_into_the_world()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("characters-road");
        // A new guest: the slot menu sets the empty account up and enters the world on its own.
        var first = PlayHarness.Run(sandbox, """
            wait-text Continue timeout=120
            key space
            wait-text Community timeout=30
            wait 0.5
            key enter
            wait-text Play as guest timeout=30
            wait 0.5
            key enter
            wait-world timeout=90
            snapshot entered
            quit
            """, s_runBound, "--menu");
        Assert.True(first.ExitCode == 0, first.Describe());
        Assert.Empty(first.State.Alerts ?? []);

        // Signed in already: the road stops at the slot menu with the character centred, and Enter plays it.
        var second = PlayHarness.Run(sandbox, """
            wait-text Continue timeout=120
            key space
            wait-text Community timeout=30
            wait 0.5
            key enter
            wait-text Characters timeout=60
            wait 1.5
            screenshot road-slots.png
            key enter
            wait-world timeout=60
            snapshot entered
            quit
            """, s_runBound, "--menu");
        Assert.True(second.ExitCode == 0, second.Describe());
        Assert.Equal("world", second.Snapshot("entered").Screen);
        var slots = Read(Shot(second, "road-slots.png"));
        Assert.True(Near(Pixel(slots, 640, 400), CharacterMenusBuilder.ItemPanel, 3), "no slot card at the centre: " + Pixel(slots, 640, 400));
        Assert.True(Figure(slots, 560, 150, 720, 320) > 400, "no character on the centred card");
        Assert.True(Near(Pixel(slots, 1120, 460), CharacterMenusBuilder.ItemPanel, 3), "no stats panel: " + Pixel(slots, 1120, 460));
    }

    [SkippableFact]
    public void The_pad_alone_buys_a_slot_chooses_the_second_thread_and_class_and_enters_the_world_and_the_slot_shows_that_thread()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("characters-pad");
        var first = PlayHarness.Run(sandbox, """
            wait-world timeout=90
            quit
            """, s_runBound, "--characters");
        Assert.True(first.ExitCode == 0, first.Describe());

        // Right to the buy item, west buys it with honor, south confirms each menu; right picks the second thread and class.
        var padded = PlayHarness.Run(sandbox, """
            wait-text Characters timeout=90
            pad none
            wait 1.5
            pad right
            wait 0.2
            pad none
            wait 1
            pad west
            wait 0.2
            pad none
            wait-text New Character timeout=30
            wait 0.5
            pad south
            wait 0.2
            pad none
            wait-text Choose a thread timeout=30
            wait 0.5
            pad right
            wait 0.2
            pad none
            wait 1
            pad south
            wait 0.2
            pad none
            wait-text Choose a class timeout=30
            wait 0.5
            wait 1.5
            screenshot pad-classes.png
            pad south
            wait 0.2
            pad none
            wait-world timeout=60
            snapshot entered
            quit
            """, s_runBound, "--characters");
        Assert.True(padded.ExitCode == 0, padded.Describe());
        Assert.Empty(padded.State.Alerts ?? []);
        var entered = padded.Snapshot("entered");
        Assert.Equal("world", entered.Screen);

        // Back at the slots, the new character is centred (played last), its strand the one its thread showed in the class menu.
        var back = PlayHarness.Run(sandbox, """
            wait-text Characters timeout=90
            wait 1.5
            screenshot pad-slots.png
            key right
            wait 1
            screenshot pad-slots-first.png
            quit
            """, s_runBound, "--characters");
        Assert.True(back.ExitCode == 0, back.Describe());
        var strandInClasses = Signature(Read(Shot(padded, "pad-classes.png")), 500, 440, 760, 510);
        var strandOfSlot = Signature(Read(Shot(back, "pad-slots.png")), 500, 440, 760, 510);
        Assert.True(strandOfSlot.Count > 1500, "no strand under the new character");
        Assert.Equal(strandInClasses, strandOfSlot);
        // The first character, born in the first thread, shows another strand: the pad did choose the second.
        Assert.NotEqual(strandOfSlot.Hash, Signature(Read(Shot(back, "pad-slots-first.png")), 500, 440, 760, 510).Hash);
        Assert.True(Figure(Read(Shot(back, "pad-slots.png")), 560, 150, 720, 320) > 400, "no character on the centred card");
    }

    private static string Shot(PlayRun run, string name) =>
        Assert.Single(run.Screenshots, s => string.Equals(Path.GetFileName(s), name, StringComparison.Ordinal));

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

    // Pixels of an item's picture in a slot: neither the slot nor the panel under it.
    private static int Picture(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = Pixel(image, x, y);
                n += Near(p, Ui.Inventory.InventoryBuilder.EquipColor, 6) || Near(p, CharacterMenusBuilder.ItemPanel, 6) ? 0 : 1;
            }
        }
        return n;
    }

    // Pixels of a figure: neither the card, the empty card nor the backdrop.
    private static int Figure(ImageResult image, int x0, int y0, int x1, int y1) => Signature(image, x0, y0, x1, y1).Count;

    private static (int Count, int Hash) Signature(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        var hash = new HashCode();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = Pixel(image, x, y);
                if (Near(p, CharacterMenusBuilder.ItemPanel, 6) || Near(p, CharacterMenusBuilder.EmptyPanel, 6) || Near(p, CharacterMenusBuilder.Backdrop, 6))
                {
                    continue;
                }
                n++;
                hash.Add((x, y, p));
            }
        }
        return (n, hash.ToHashCode());
    }
}
