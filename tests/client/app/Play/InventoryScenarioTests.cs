using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A new player's inventory, played in the real client with its embedded service: open the inventory, take the
/// armour off and put it on again (the server moves it and the defense follows), try it on the weapon slot (refused,
/// nothing moves), drop a stack from the consumables row to the ground and pick it up from the pickup grid, drink a
/// potion from the row, move the rest into the bag and split it there.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class InventoryScenarioTests
{
    // The inventory panel's and the pickup cells' colours as the window shows them.
    private static readonly (int R, int G, int B) s_panel = (28, 34, 58);
    private static readonly (int R, int G, int B) s_pickup = (34, 44, 30);
    private static readonly (int R, int G, int B) s_lit = (230, 180, 80);

    [SkippableFact]
    public void Slots_follow_the_server_through_equipping_a_refused_swap_a_drop_a_pickup_a_use_and_a_split()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(Play);
        Assert.True(run.ExitCode == 0, run.Describe());

        var start = run.Snapshot("start");
        string armour = start.Equips![1];
        Assert.False(string.IsNullOrEmpty(armour), "the new character wears no armour: " + run.Describe());
        // The potions and food on the consumables row: slots 15 and 16, the main inventory's eleventh and twelfth.
        string potions = start.Slots![10];
        string food = start.Slots[11];
        Assert.EndsWith(" x3", potions, StringComparison.Ordinal);
        Assert.EndsWith(" x3", food, StringComparison.Ordinal);

        // Taken off: the armour lies in the third bag slot and the defense fell with it.
        var off = run.Snapshot("unequipped");
        Assert.Equal("", off.Equips![1]);
        Assert.Equal(armour, off.Slots![2]);
        Assert.True(off.Defense < start.Defense, "the defense did not fall without the armour: " + run.Describe());

        // Armour onto the weapon slot: refused, both slots as they were.
        var refused = run.Snapshot("refused");
        Assert.Equal(off.Equips, refused.Equips);
        Assert.Equal(off.Slots, refused.Slots);

        var on = run.Snapshot("equipped");
        Assert.Equal(armour, on.Equips![1]);
        Assert.Equal("", on.Slots![2]);
        Assert.Equal(start.Defense, on.Defense);

        // The food dropped to the ground lies in a bag under the character, and the pickup grid takes it back.
        var dropped = run.Snapshot("dropped");
        Assert.Equal("", dropped.Slots![11]);
        Assert.Contains(dropped.Entities!, e => e.Type == "Container");
        var picked = run.Snapshot("picked");
        Assert.Contains(food, picked.Slots!);

        // A double click drinks one potion; the rest moves into the bag, where the split leaves two stacks of it.
        var used = run.Snapshot("used");
        Assert.Equal(potions[..^1] + "2", used.Slots![10]);
        Assert.True(used.Health <= used.MaxHealth);
        var moved = run.Snapshot("moved");
        Assert.Equal("", moved.Slots![10]);
        Assert.Equal(used.Slots[10], moved.Slots[3]);
        var split = run.Snapshot("split");
        string name = potions[..^3];
        Assert.Equal(2, split.Slots!.Count(s => s == name));

        // The inventory's title bar and the pickup cell above the panel, at their places on the 1280 × 720 window.
        string closed = Shot(run, "closed.png");
        string open = Shot(run, "inventory.png");
        string pickup = Shot(run, "pickup.png");
        var titleBar = (X0: 1070, Y0: 452, X1: 1262, Y1: 468);
        var pickupCell = (X0: 1240, Y0: 418, X1: 1266, Y1: 444);
        Assert.True(Count(closed, s_panel, 20, titleBar) < 50, "the inventory panel showed before the key opened it");
        Assert.True(Count(open, s_panel, 20, titleBar) > 1500, "the inventory panel did not show: " + Count(open, s_panel, 20, titleBar));
        Assert.True(Count(open, s_pickup, 12, pickupCell) < 50, "a pickup cell showed with nothing on the ground");
        Assert.True(Count(pickup, s_pickup, 12, pickupCell) > 150, "no pickup cell over the dropped bag: " + Count(pickup, s_pickup, 12, pickupCell));
        // The tab buttons left of the panel: the inventory's is lit while it is open, and only then.
        var itemsButton = (X0: 992, Y0: 451, X1: 1052, Y1: 467);
        Assert.True(Count(open, s_lit, 30, itemsButton) > 400, "the open inventory's tab button is not lit: " + Count(open, s_lit, 30, itemsButton));
        Assert.True(Count(closed, s_lit, 30, itemsButton) < 50, "a tab button was lit with every tab closed");
        // The stats panel left of the tab buttons shows with the tab.
        var statsPanel = (X0: 836, Y0: 456, X1: 990, Y1: 516);
        Assert.True(Count(open, s_panel, 20, statsPanel) > 4000, "no stats panel beside the open inventory: " + Count(open, s_panel, 20, statsPanel));
        Assert.True(Count(closed, s_panel, 20, statsPanel) < 50, "the stats panel showed with the inventory closed");
    }

    private static string Shot(PlayRun run, string name) => run.Screenshots.Single(s => Path.GetFileName(s) == name);

    private static PlayRun Play() => PlayHarness.Run("inventory", """
            wait-world Hub timeout=90
            wait 1
            snapshot start
            screenshot closed.png
            key i
            wait 0.5
            screenshot inventory.png
            drag slot:1 slot:7 timeout=10
            wait 1.5
            snapshot unequipped
            drag slot:7 slot:0 timeout=10
            wait 1.5
            snapshot refused
            drag slot:7 slot:1 timeout=10
            wait 1.5
            snapshot equipped
            drag slot:16 world timeout=10
            wait 1.5
            snapshot dropped
            screenshot pickup.png
            click-slot pickup:0 timeout=10
            wait 1.5
            snapshot picked
            double-click slot:15 timeout=10
            wait 1.5
            snapshot used
            drag slot:15 slot:8 timeout=10
            wait 1.5
            snapshot moved
            drag slot:8 split timeout=10
            wait 0.5
            screenshot split.png
            # The dialog's Split button (its title says Split as well).
            click 760 442
            wait 1.5
            snapshot split
            quit
            """, TimeSpan.FromSeconds(200), "--world", "Hub");

    /// <summary>Pixels within <paramref name="tolerance"/> of the colour on every channel, inside the box (top-left origin).</summary>
    internal static int Count(string png, (int R, int G, int B) colour, int tolerance, (int X0, int Y0, int X1, int Y1) box)
    {
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        int n = 0;
        for (int y = Math.Max(0, box.Y0); y < Math.Min(image.Height, box.Y1); y++)
        {
            for (int x = Math.Max(0, box.X0); x < Math.Min(image.Width, box.X1); x++)
            {
                int i = ((y * image.Width) + x) * 3;
                if (Math.Abs(image.Data[i] - colour.R) <= tolerance && Math.Abs(image.Data[i + 1] - colour.G) <= tolerance
                    && Math.Abs(image.Data[i + 2] - colour.B) <= tolerance)
                {
                    n++;
                }
            }
        }
        return n;
    }
}

/// <summary>The players tab in two clients sharing the hub: each lists the other, and a row's options ignore and unignore it.</summary>
public sealed class PlayersTabScenarioTests
{
    [SkippableFact]
    public async Task Ignoring_the_other_player_from_the_players_tab_keeps_its_chat_away_until_unignored()
    {
        PlayHarness.RequireDisplay();
        // The second talks every 2.5 s with numbered lines, so a gap in what the first reads shows what was kept away.
        var (a, b) = await PlayHarness.RunTwoAsync("players-tab", """
            wait-world Hub timeout=90
            wait-chat line- timeout=60
            key p
            wait 1
            snapshot listed
            screenshot players.png
            click-slot player:0 timeout=10
            wait 0.5
            screenshot options.png
            snapshot options
            click-text Ignore timeout=10
            wait 2
            snapshot chose
            wait 8
            snapshot after
            click-slot player:0 timeout=10
            wait 0.5
            click-text Unignore timeout=10
            wait 7
            snapshot back
            quit
            """, """
            wait-world Hub timeout=90
            wait 2
            key enter
            type line-00
            key enter
            wait 2.5
            key enter
            type line-01
            key enter
            wait 2.5
            key enter
            type line-02
            key enter
            wait 2.5
            key enter
            type line-03
            key enter
            wait 2.5
            key enter
            type line-04
            key enter
            wait 2.5
            key enter
            type line-05
            key enter
            wait 2.5
            key enter
            type line-06
            key enter
            wait 2.5
            key enter
            type line-07
            key enter
            wait 2.5
            key enter
            type line-08
            key enter
            wait 2.5
            key enter
            type line-09
            key enter
            wait 2.5
            key enter
            type line-10
            key enter
            wait 2.5
            key enter
            type line-11
            key enter
            wait 2.5
            key enter
            type line-12
            key enter
            wait 2.5
            key enter
            type line-13
            key enter
            wait 2.5
            key enter
            type line-14
            key enter
            wait 2.5
            key enter
            type line-15
            key enter
            wait 2.5
            key enter
            type line-16
            key enter
            wait 2.5
            key enter
            type line-17
            key enter
            wait 2.5
            key enter
            type line-18
            key enter
            wait 2.5
            key enter
            type line-19
            key enter
            wait 2.5
            key enter
            type line-20
            key enter
            wait 2.5
            key enter
            type line-21
            key enter
            wait 2.5
            key enter
            type line-22
            key enter
            wait 2.5
            key enter
            type line-23
            key enter
            wait 2.5
            quit
            """, world: "Hub");
        Assert.True(a.ExitCode == 0, "first client: " + a.Describe());
        Assert.True(b.ExitCode == 0, "second client: " + b.Describe());
        // The row's options open as the buttons of a card of the player, on screen beside the tab.
        var card = a.Snapshot("options").Tooltip;
        Assert.NotNull(card);
        Assert.Contains(card.Lines, l => l.Contains("Guest", StringComparison.Ordinal));
        // The birth blessing both characters start with lets them trade, so Trade stands between the two.
        Assert.Equal(["Report", "Trade", "Ignore"], card.Buttons);
        var r = card.Rect;
        Assert.True(r.Width > 60 && r.Height > 60 && r.X >= 0 && r.X + r.Width <= 1280, "the card is off screen: " + r);
        string options = a.Screenshots.Single(s => Path.GetFileName(s) == "options.png");
        // Its buttons' words are drawn: dark ink on the card's paper, in its lower part.
        var buttons = (X0: (int)r.X, Y0: (int)(r.Y + r.Height - 60), X1: (int)(r.X + r.Width), Y1: (int)(r.Y + r.Height));
        int ink = InventoryScenarioTests.Count(options, (40, 30, 20), 60, buttons);
        Assert.True(ink > 80, "the options' buttons are not drawn: " + ink);
        var listed = a.Snapshot("listed");
        Assert.True(listed.Entities!.Count(e => e.Type == "Character") >= 2, "the first client sees one character: " + a.Describe());

        string line = listed.Chat!.First(l => l.Contains(": line-", StringComparison.Ordinal));
        string other = line[..line.IndexOf(':', StringComparison.Ordinal)];
        var chose = a.Snapshot("chose");
        var after = a.Snapshot("after");
        var back = a.Snapshot("back");
        // The server took the option and the client's list holds the other player.
        Assert.Contains(other, chose.Ignored!);
        Assert.Contains(other, after.Ignored!);
        Assert.DoesNotContain(other, back.Ignored ?? []);

        // Nothing of the other's reached the first while it was ignored, though it kept talking, as the lines read
        // again after unignoring show by their numbers.
        int[] before = Numbers(chose.Chat!, other);
        Assert.Equal(before, Numbers(after.Chat!, other));
        int[] later = [.. Numbers(back.Chat!, other).Except(before)];
        Assert.True(later.Length > 0, "no line of the other after unignoring: " + a.Describe());
        Assert.True(later.Min() - before.Max() >= 3, $"lines {before.Max()} then {later.Min()}: the ignored window let lines through or was too short: " + a.Describe());
    }

    private static int[] Numbers(IReadOnlyList<string> chat, string writer) =>
        [.. chat.Where(l => l.StartsWith(writer + ": line-", StringComparison.Ordinal))
            .Select(l => int.Parse(l.AsSpan(writer.Length + 7, 2), System.Globalization.CultureInfo.InvariantCulture))];
}
