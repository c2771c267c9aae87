using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A new character's straw hat, played in the real client with its embedded service: saved to the wardrobe and worn
/// from its shelf, it crowns the character in the world, and the slot menu's card draws it there too, on the head
/// and not over the face or the waist, on a character that wears its armour as in the world.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class WornHatScenarioTests
{
    // The straw hat's three shades as the lit world draws them, and as the menus do.
    private static readonly (int R, int G, int B)[] s_worldStraw = [(191, 152, 85), (224, 192, 119), (246, 224, 160)];
    private static readonly (int R, int G, int B)[] s_menuStraw = [(191, 155, 90), (224, 196, 126), (246, 228, 170)];

    // The slot menu's one card in the 1280 × 720 window, and its colour; the torso of the figure on it, and the grey
    // of the bare figure's torso, which the armour covers.
    private static readonly (int X0, int Y0, int X1, int Y1) s_cardBox = (544, 170, 736, 430);
    private static readonly (int X0, int Y0, int X1, int Y1) s_torsoBox = (616, 256, 664, 296);
    private static readonly (int R, int G, int B) s_bareTorso = (142, 140, 156);
    private static readonly (int R, int G, int B) s_card = (40, 48, 78);

    private const string Wear = """
        wait-world Hub timeout=90
        wait 1
        walk-to 32 17 timeout=30
        walk-to 40 16 timeout=30
        wait 0.5
        interact
        wait 1
        key i
        wait 0.5
        drag slot:9 wardrobe-save timeout=10
        wait 2
        double-click wardrobe:0 timeout=10
        wait 2
        interact
        key i
        wait 1
        snapshot worn
        screenshot world.png
        quit
        """;

    private const string Slots = """
        wait-text Characters timeout=90
        wait 2
        screenshot slots.png
        quit
        """;

    [SkippableFact]
    public void A_worn_straw_hat_sits_on_the_head_in_the_world_and_on_the_slot_card()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("worn-hat");
        var world = PlayHarness.Retried(() => PlayHarness.Run(sandbox, Wear, TimeSpan.FromSeconds(200), "--world", "Hub"));
        Assert.True(world.ExitCode == 0, world.Describe());
        var worn = world.Snapshot("worn");
        Assert.Equal("Straw Hat", worn.Hat);

        // In the world: between the name label, which stands above the drawn top, and the feet, the hat takes the
        // top of the figure. Drawn at the head's anchor on a figure stacked two tall, it showed at the waist.
        var me = Assert.Single(worn.Entities!, e => e.Type == "Character");
        Assert.NotNull(me.Label);
        int top = (int)(me.Label.Y + me.Label.Height), feet = (int)me.ScreenY, x = (int)me.ScreenX;
        var image = Read(Kept(world, "world.png", "worn-hat-"));
        var hat = Find(image, s_worldStraw, 3, (x - 30, top, x + 30, feet));
        Assert.True(hat.Count > 200, $"no straw hat on the character between rows {top} and {feet}: {hat.Count} pixels");
        float tall = feet - top;
        Assert.True(hat.Top - top < 0.2f * tall && hat.Bottom - top < 0.5f * tall,
            $"the hat spans rows {hat.Top} to {hat.Bottom} of a figure from {top} to {feet}");

        // On the slot card the hat is the figure's top, and it leaves the face below its brim.
        var slots = PlayHarness.Retried(() => PlayHarness.Run(sandbox, Slots, TimeSpan.FromSeconds(150), "--characters", "--world", "Hub"));
        Assert.True(slots.ExitCode == 0, slots.Describe());
        var card = Read(Kept(slots, "slots.png", "worn-hat-"));
        var drawn = Drawn(card);
        var onCard = Find(card, s_menuStraw, 3, s_cardBox);
        Assert.True(onCard.Count > 200, $"the slot card draws no straw hat: {onCard.Count} pixels");
        Assert.True(onCard.Top - drawn.Top <= 2 && onCard.Bottom - drawn.Top < 0.3f * (drawn.Bottom - drawn.Top),
            $"the hat spans rows {onCard.Top} to {onCard.Bottom} of a figure from {drawn.Top} to {drawn.Bottom}");
        // The card's character wears its armour as in the world, not the bare figure's grey torso over it (which
        // shows only beside the belt, two of its thirty pixels).
        int bare = Count(card, s_bareTorso, 6, s_torsoBox);
        Assert.True(bare < 400, $"the slot card draws the bare torso over the armour: {bare} grey pixels");
    }

    /// <summary>The first and last rows of the card that hold anything but the card's own colour.</summary>
    private static (int Top, int Bottom) Drawn(StbImageSharp.ImageResult image)
    {
        int top = -1, bottom = -1;
        for (int y = s_cardBox.Y0; y < s_cardBox.Y1; y++)
        {
            for (int x = s_cardBox.X0; x < s_cardBox.X1; x++)
            {
                var p = Pixel(image, x, y);
                if (Math.Abs(p.R - s_card.R) + Math.Abs(p.G - s_card.G) + Math.Abs(p.B - s_card.B) > 12)
                {
                    top = top < 0 ? y : top;
                    bottom = y;
                    break;
                }
            }
        }
        return (top, bottom);
    }
}
