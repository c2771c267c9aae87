using System.Text.Json;
using MapEditor.Document;
using Quarn.Client.Play;
using Quarn.DevService.Web;
using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A crowded spot played in the real client: two players stand side by side among the first band's slimes in the
/// wilds. The report's name-label rectangles never overlap, and every enemy in the open still shows its own picture
/// (colours the ground round it lacks) with its name above it, not over it.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class CrowdScenarioTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Snapshots = 8;

    private static string Script(int x, int y)
    {
        // Down the road from the arrival first, then off it among the slimes (whose hits may push the walker back, and
        // who may stand on the tile itself: a tile beside it will do).
        var lines = new List<string> { "wait-world Wilds timeout=90", $"walk-to 48 {y} timeout=25", $"walk-to {x} {y} 1 timeout=30" };
        for (int i = 0; i < Snapshots; i++)
        {
            lines.Add("wait 0.5");
            lines.Add($"snapshot s{i}");
            lines.Add($"screenshot s{i}.png");
        }
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }

    [SkippableFact]
    public async Task Among_two_players_and_slimes_no_two_name_labels_overlap_and_each_enemy_shows_its_own_colours()
    {
        PlayHarness.RequireDisplay();
        var (a, b) = await PlayHarness.RunTwoAsync("crowd", Script(51, 19), Script(50, 19), TimeSpan.FromSeconds(200), "Wilds");
        Assert.True(a.ExitCode == 0, a.Describe());
        Assert.True(b.ExitCode == 0, b.Describe());

        // Every moment: the labels shown never print over each other.
        foreach (var shot in a.Snapshots)
        {
            var labelled = shot.Entities!.Where(e => e.Label != null).ToList();
            for (int i = 0; i < labelled.Count; i++)
            {
                for (int j = i + 1; j < labelled.Count; j++)
                {
                    Assert.False(Overlap(labelled[i].Label!, labelled[j].Label!),
                        $"at {shot.Label} the labels of {labelled[i].Name} ({labelled[i].Id}) and {labelled[j].Name} ({labelled[j].Id}) overlap: {labelled[i].Label} {labelled[j].Label}");
                }
            }
        }

        // The most crowded moment: at least five entities within three tiles of one spot.
        var crowded = a.Snapshots.OrderByDescending(s => Near(s).Count).First();
        var near = Near(crowded);
        Assert.True(near.Count >= 5, $"only {near.Count} entities within 3 tiles at the most crowded moment: {a.Describe()}");
        Assert.True(near.Count(e => e.Type == "Character") >= 2, "the other player is not beside this one: " + a.Describe());
        // Names stack two high at most and stay off the characters' figures, so in a crowd some fade; three still show.
        Assert.True(near.Count(e => e.Label != null) >= 3, "the crowd shows fewer than three names: " + a.Describe());

        // Each enemy in view shows its own picture, not covered by its name. One standing behind another entity or a
        // tree's crown, or where the HUD sits, may rightly be hidden and is passed over. The slimes wander, so each enemy's pictures over
        // every snapshot are counted together: a tree may hide one at any moment (and one resting under a canopy for
        // all of them), while a picture drawn under its label or not at all would hide it always.
        var shown = new SortedDictionary<uint, string>();
        var hidden = new SortedDictionary<uint, string>();
        int sightings = 0;
        foreach (var shot in a.Snapshots)
        {
            string png = a.Screenshots.Single(s => Path.GetFileName(s) == shot.Label + ".png");
            var (inOpen, covered) = OwnColours(shot, Load(png));
            output.WriteLine($"{png}: shown {string.Join(", ", inOpen.Select(e => e.What))}; hidden {string.Join(", ", covered.Select(e => e.What))}");
            sightings += inOpen.Count;
            foreach (var (id, what) in inOpen)
            {
                shown.TryAdd(id, $"{shot.Label}: {what}");
            }
            foreach (var (id, what) in covered)
            {
                hidden.TryAdd(id, $"{shot.Label}: {what}");
            }
        }
        var neverShown = hidden.Where(h => !shown.ContainsKey(h.Key)).Select(h => h.Value).ToList();
        // A picture behind a tree cannot be told from one under a label by its pixels alone, so most, not all, of
        // the enemies seen in the open must show, in at least four pictures.
        Assert.True(sightings >= 4 && shown.Count * 3 >= (shown.Count + neverShown.Count) * 2,
            $"{sightings} pictures of these enemies show their own colours: {string.Join(", ", shown.Values)}; never shown: {string.Join(", ", neverShown)}");
    }

    /// <summary>The enemies in the open at one snapshot that show their own colours, and those that do not.</summary>
    private static (List<(uint Id, string What)> Shown, List<(uint Id, string What)> Hidden) OwnColours(PlayState shot, ImageResult image)
    {
        int tile = (int)MathF.Round(image.Height / 18f);
        var everyone = shot.Entities!.Where(e => !e.Dead).ToList();
        var shown = new List<(uint, string)>();
        var hidden = new List<(uint, string)>();
        foreach (var enemy in everyone.Where(e => e.Type == "Enemy"))
        {
            var box = Picture(enemy, tile);
            if (enemy.Label is { } label)
            {
                Assert.True(label.Y + label.Height <= box.Y + (box.Height * 0.5f), $"at {shot.Label} {enemy.Name} {enemy.Id}'s label {label} covers its picture {box}");
            }
            if (everyone.Any(o => o.Id != enemy.Id && Overlap(Picture(o, tile), box)) || UnderHud(box, image.Width, image.Height) || BehindTree(enemy.Tile))
            {
                continue;
            }
            var others = everyone.Where(o => o.Id != enemy.Id).Select(o => Picture(o, tile))
                .Concat(everyone.Where(o => o.Label != null).Select(o => o.Label!));
            int own = Own(image, box, tile, others);
            (own >= 8 ? shown : hidden).Add((enemy.Id, $"{enemy.Name} {enemy.Id} ({own} pixels of its own in {box})"));
        }
        return (shown, hidden);
    }

    /// <summary>The wilds and its tree types: a tree's crown is drawn over whatever stands up to two tiles north of its trunk.</summary>
    private static readonly Lazy<(MapEditorContext Map, HashSet<ushort> Trees)> s_wilds = new(() =>
    {
        using var definitions = JsonDocument.Parse(File.ReadAllText(Path.Combine(LocalServiceOptions.BundledDataFolder, "environment.json")));
        var trees = definitions.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("Name").GetString()!.EndsWith(" Tree", StringComparison.Ordinal))
            .Select(o => (ushort)o.GetProperty("Type").GetInt32()).ToHashSet();
        Assert.NotEmpty(trees);
        return (EditorPlay.Load(Path.Combine(LocalServiceOptions.BundledDataFolder, "wilds.map")), trees);
    });

    private static bool BehindTree(TilePoint at)
    {
        var (map, trees) = s_wilds.Value;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = 0; dy <= 2; dy++)
            {
                if (map.InGrid(new CellPoint(at.X + dx, at.Y - dy)) && map.Get(MapObjectType.Object, at.X + dx, at.Y - dy) is { } type && trees.Contains(type))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Where an entity's picture (and for a character its bar under the feet) lies on the window.</summary>
    private static ScreenRect Picture(EntityView e, int tile)
    {
        float high = e.Type is "Character" or "Npc" ? 3f : 1.1f;
        return new ScreenRect(e.ScreenX - (tile * 0.75f), e.ScreenY - (tile * high), tile * 1.5f, tile * (high + 0.6f));
    }

    /// <summary>The HUD's corners: the minimap and compass at the top right, the bars and chat along the bottom.</summary>
    private static bool UnderHud(ScreenRect r, int width, int height) =>
        r.Y + r.Height > height - 110 || (r.X + r.Width > width - 220 && r.Y < 320) || r.X < 0 || r.Y < 0 || r.X + r.Width > width;

    /// <summary>The entities within three tiles of the spot in view where the most of them stand.</summary>
    private static List<EntityView> Near(PlayState state)
    {
        var all = state.Entities!;
        List<EntityView> best = [];
        foreach (var x in all.Select(e => e.Tile.X).Distinct())
        {
            foreach (var y in all.Select(e => e.Tile.Y).Distinct())
            {
                var near = all.Where(e => Math.Abs(e.Tile.X - x) <= 3 && Math.Abs(e.Tile.Y - y) <= 3).ToList();
                if (near.Count > best.Count)
                {
                    best = near;
                }
            }
        }
        return best;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static ImageResult Load(string png)
    {
        using var stream = File.OpenRead(png);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    /// <summary>
    /// Pixels of the box whose colours the ground around it lacks: the ring one tile wide round the box, less other
    /// entities' pictures and the labels, shows the place's own colours under its light.
    /// </summary>
    private static int Own(ImageResult image, ScreenRect box, int tile, IEnumerable<ScreenRect> others)
    {
        var around = new HashSet<(byte, byte, byte)>();
        var skip = others.ToList();
        for (int y = (int)box.Y - tile; y < (int)(box.Y + box.Height) + tile; y++)
        {
            for (int x = (int)box.X - tile; x < (int)(box.X + box.Width) + tile; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height || Inside(box, x, y) || skip.Exists(r => Inside(r, x, y)))
                {
                    continue;
                }
                around.Add(At(image, x, y));
            }
        }
        int own = 0;
        for (int y = Math.Max(0, (int)box.Y); y < Math.Min(image.Height, (int)(box.Y + box.Height)); y++)
        {
            for (int x = Math.Max(0, (int)box.X); x < Math.Min(image.Width, (int)(box.X + box.Width)); x++)
            {
                own += around.Contains(At(image, x, y)) ? 0 : 1;
            }
        }
        return own;
    }

    private static bool Inside(ScreenRect r, int x, int y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;

    private static (byte, byte, byte) At(ImageResult image, int x, int y)
    {
        int i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
