using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A fight at the wilds' arrival played in the real client: two players side by side attack the first band's
/// slimes. At every moment the player's own name shows, no two names print over each other, and names stack at
/// most two high (one lifted over another), so no tower of names stands over the characters, and no name of a
/// slime or a bag prints over a character's figure, and no hit number or status word prints over a name.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class FightLabelsScenarioTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Rounds = 6;

    /// <summary>Below this height, in pixels (half a line), a hit number or status word is still popping in.</summary>
    private const float PoppingIn = 6;

    private static string Script(int x)
    {
        var lines = new List<string> { "wait-world Wilds timeout=90", "walk-to 48 16 timeout=25", $"walk-to {x} 16 timeout=30", "wait-entity Green Slime timeout=20" };
        for (int i = 0; i < Rounds; i++)
        {
            lines.Add("attack-nearest Green Slime timeout=10");
            lines.Add($"snapshot f{i}");
            lines.Add($"screenshot f{i}.png");
        }
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    [SkippableFact]
    public async Task In_a_fight_beside_another_player_names_never_overlap_and_stack_two_high_at_most()
    {
        PlayHarness.RequireDisplay();
        var (a, b) = await PlayHarness.RunTwoAsync("fight-labels", Script(51), Script(50), TimeSpan.FromSeconds(200), "Wilds");
        Assert.True(a.ExitCode == 0, a.Describe());
        Assert.True(b.ExitCode == 0, b.Describe());
        Assert.Equal(Rounds, a.Screenshots.Count(s => Path.GetFileName(s).StartsWith('f')));

        int tallest = 0, labelsNearMe = 0;
        foreach (var shot in a.Snapshots.Where(s => s.Label!.StartsWith('f')))
        {
            var labelled = shot.Entities!.Where(e => e.Label != null).ToList();
            // The player's own character: the one standing where the report says the player is.
            var at = shot.Tile!;
            var me = shot.Entities!.Where(e => e.Type == "Character").MinBy(e => Math.Abs(e.Tile.X - at.X) + Math.Abs(e.Tile.Y - at.Y));
            Assert.True(me?.Label != null, $"at {shot.Label} the player's own name is not shown: {a.Describe()}");
            labelsNearMe = Math.Max(labelsNearMe, labelled.Count(e => Math.Abs(e.Tile.X - me.Tile.X) <= 2 && Math.Abs(e.Tile.Y - me.Tile.Y) <= 2));
            for (int i = 0; i < labelled.Count; i++)
            {
                for (int j = i + 1; j < labelled.Count; j++)
                {
                    Assert.False(Overlap(labelled[i].Label!, labelled[j].Label!),
                        $"at {shot.Label} the names of {labelled[i].Name} ({labelled[i].Id}) and {labelled[j].Name} ({labelled[j].Id}) overlap: {labelled[i].Label} {labelled[j].Label}");
                }
            }
            // No other name prints over a character's figure: the feet up to the top of its sprite as drawn, less
            // the frame's empty edges (0.15 of a tile at the feet, a tenth at the head).
            var characters = labelled.Where(e => e.Type == "Character").ToList();
            float tile = Tile(a, shot);
            foreach (var c in characters)
            {
                float top = c.FigureTop + (0.1f * tile);
                var figure = new ScreenRect(c.ScreenX - (0.35f * tile), top, 0.7f * tile, c.ScreenY - (0.15f * tile) - top);
                output.WriteLine($"{shot.Label}: {c.Name} figure {figure}, name {c.Label}");
                foreach (var e in labelled.Where(e => e.Type != "Character"))
                {
                    Assert.False(Overlap(e.Label!, figure), $"at {shot.Label} the name of {e.Name} ({e.Id}) {e.Label} prints over {c.Name}'s figure {figure}");
                }
            }
            int tower = Tower(labelled.Select(e => e.Label!).ToList());
            output.WriteLine($"{shot.Label}: {labelled.Count} names, tallest stack {tower}: {string.Join("; ", labelled.Select(e => $"{e.Name} {e.Label}"))}");
            Assert.True(tower <= 2, $"at {shot.Label} {tower} names stand stacked on one another: {string.Join("; ", labelled.Select(e => $"{e.Name} {e.Label}"))}");
            tallest = Math.Max(tallest, tower);
        }
        // The fight was a crowd: more names than the player's own stood near it at some moment.
        Assert.True(labelsNearMe >= 2, $"no other name came near the player's in the fight: {a.Describe()}");

        // Hit numbers and status words take the room above the names: none prints over a shown name, on either
        // screen (two pixels' slack, the gap the layout leaves, for the frame a number following a moving enemy
        // takes to be lifted again).
        int messages = 0;
        foreach (var (run, who) in new[] { (a, "first"), (b, "second") })
        {
            foreach (var shot in run.Snapshots.Where(s => s.Label!.StartsWith('f')))
            {
                foreach (var m in shot.Messages ?? [])
                {
                    messages++;
                    var inner = new ScreenRect(m.Rect.X + 2, m.Rect.Y + 2, m.Rect.Width - 4, m.Rect.Height - 4);
                    // A message still popping in from nothing (under half a line high, a frame or two old)
                    // covers no name yet.
                    if (inner.Width <= 0 || m.Rect.Height < PoppingIn)
                    {
                        continue;
                    }
                    foreach (var e in shot.Entities!.Where(e => e.Label != null))
                    {
                        Assert.False(Overlap(inner, e.Label!), $"on the {who} screen at {shot.Label} '{m.Text}' {m.Rect} prints over the name of {e.Name} {e.Label}");
                    }
                }
            }
        }
        output.WriteLine($"{messages} hit numbers and status words seen");
        Assert.True(messages > 0, "no hit number or status word was on screen at any snapshot");
    }

    /// <summary>A tile's size on the window: the world camera shows 18 tiles from top to bottom.</summary>
    private static float Tile(PlayRun run, PlayState shot)
    {
        string png = run.Screenshots.Single(s => Path.GetFileName(s) == shot.Label + ".png");
        using var stream = File.OpenRead(png);
        var info = StbImageSharp.ImageInfo.FromStream(stream) ?? throw new InvalidDataException(png);
        return MathF.Round(info.Height / 18f);
    }

    /// <summary>
    /// The most names in one stack: a chain of names each standing on the one under it (their spans across
    /// overlap, and the gap between them is the few pixels the layout leaves).
    /// </summary>
    [Fact]
    public void Three_names_in_one_column_are_a_tower_and_a_staircase_of_three_is_not()
    {
        // Each 60 wide and 12 high, each lifted 14 over the one under it.
        var column = new List<ScreenRect> { new(100, 300, 60, 12), new(110, 286, 60, 12), new(95, 272, 60, 12) };
        var stairs = new List<ScreenRect> { new(100, 300, 60, 12), new(150, 286, 60, 12), new(200, 272, 60, 12) };
        var apart = new List<ScreenRect> { new(100, 300, 60, 12), new(105, 250, 60, 12) };
        Assert.Equal(3, Tower(column));
        Assert.Equal(2, Tower(stairs));
        Assert.Equal(1, Tower(apart));
    }

    /// <summary>
    /// The most names standing one on another over one spot of the screen: in a column through any x, labels whose
    /// bottom meets the top of the one under them (a staircase of names each lifted over a neighbour is no tower).
    /// </summary>
    internal static int Tower(List<ScreenRect> labels)
    {
        int most = 0;
        foreach (float x in labels.SelectMany(l => new[] { l.X + 0.5f, l.X + l.Width - 0.5f }))
        {
            var column = labels.Where(l => l.X < x && x < l.X + l.Width).OrderByDescending(l => l.Y).ToList();
            var height = new int[column.Count];
            for (int i = 0; i < column.Count; i++)
            {
                height[i] = 1;
                for (int j = 0; j < i; j++)
                {
                    float gap = column[j].Y - (column[i].Y + column[i].Height);
                    if (gap >= -1 && gap <= 6)
                    {
                        height[i] = Math.Max(height[i], height[j] + 1);
                    }
                }
                most = Math.Max(most, height[i]);
            }
        }
        return most;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
