using StbImageSharp;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A new player's first fight, played in the real client with its embedded service: walk from the arrival toward
/// the slimes of the first band, attack one until it dies, and take what it dropped.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class KillScenarioTests
{
    // The damage colour of the shipped colour library, as a window shot shows a damage number's glyphs.
    private static readonly (int R, int G, int B) s_damage = (200, 68, 58);

    [SkippableFact]
    public void A_slime_attacked_until_it_dies_falls_step_by_step_gives_experience_and_drops_a_bag_whose_item_the_pickup_key_takes()
    {
        PlayHarness.RequireDisplay();
        var run = PlayHarness.Retried(Play);
        Assert.True(run.ExitCode == 0, run.Describe());

        var start = run.Snapshot("start");
        var first = run.Snapshot("first");
        var second = run.Snapshot("second");
        var killed = run.Snapshot("killed");
        var looted = run.Snapshot("looted");
        Assert.Equal(0, start.Kills ?? 0);
        Assert.Equal(0UL, start.Experience ?? 0);
        Assert.Equal(1, killed.Kills);
        Assert.True(killed.Experience > 0, "no experience for the kill: " + run.Describe());

        // The slime the first bursts went at lost health between the snapshots, and the bag lay where it fell.
        var slime = first.Entities!.Where(e => e.Type == "Enemy" && e.Name!.Contains("Slime", StringComparison.Ordinal))
            .OrderBy(e => e.Health - (e.MaxHealth ?? e.Health)).First();
        Assert.True(slime.Health < slime.MaxHealth, "the slime took no damage in the first burst: " + run.Describe());
        var later = second.Entities!.FirstOrDefault(e => e.Id == slime.Id);
        Assert.True(later == null || later.Dead || later.Health < slime.Health, "the slime's health did not fall between bursts: " + run.Describe());
        Assert.Contains(killed.Entities!, e => e.Type == "Container");

        // The pickup key put the bag's item into the character's bag.
        int before = killed.Bag?.Count ?? 0;
        Assert.True((looted.Bag?.Count ?? 0) > before || !SameItems(killed.Bag, looted.Bag), "the bag did not change with the pickup: " + run.Describe());

        string hit = run.Screenshots.Single(s => Path.GetFileName(s) == "hit.png");
        Assert.True(Count(hit, s_damage, 24) > 12, "no damage number's red on the window after the first burst");
    }

    private static PlayRun Play() => PlayHarness.Run("kill", """
            wait-world Wilds timeout=90
            snapshot start
            walk-to 51 15 timeout=20
            wait-entity Green Slime timeout=20
            attack-nearest Green Slime timeout=10
            screenshot hit.png
            snapshot first
            walk-to 51 15 timeout=10
            attack-nearest Green Slime timeout=10
            snapshot second
            walk-to 51 15 timeout=10
            attack-nearest Green Slime until-dead timeout=40
            snapshot killed
            wait 1
            key f
            wait 2
            snapshot looted
            screenshot looted.png
            quit
            """, TimeSpan.FromSeconds(200), "--world", "Wilds");

    private static bool SameItems(IReadOnlyList<string>? a, IReadOnlyList<string>? b) =>
        (a ?? []).SequenceEqual(b ?? [], StringComparer.Ordinal);

    /// <summary>Pixels within <paramref name="tolerance"/> of the colour on every channel.</summary>
    private static int Count(string png, (int R, int G, int B) colour, int tolerance)
    {
        ImageResult image;
        using (var stream = File.OpenRead(png))
        {
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        int n = 0;
        for (int i = 0; i + 2 < image.Data.Length; i += 3)
        {
            if (Math.Abs(image.Data[i] - colour.R) <= tolerance && Math.Abs(image.Data[i + 1] - colour.G) <= tolerance
                && Math.Abs(image.Data[i + 2] - colour.B) <= tolerance)
            {
                n++;
            }
        }
        return n;
    }
}
