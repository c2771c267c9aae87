using Quarn.Client.Play;

namespace Quarn.Client.Tests.Play;

/// <summary>A potion drunk at low health, in the real client against the local game server: the HUD's health rises by its amount.</summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class PotionScenarioTests
{
    // The content's first healing potion, three of which a new character carries.
    private const int PotionHeal = 50;

    [SkippableFact]
    public void A_potion_drunk_after_the_slimes_hurt_the_character_raises_its_health_by_the_potions_amount()
    {
        PlayHarness.RequireDisplay();
        PlayRun run = PlayHarness.Retried(static () => PlayHarness.Run("potion", """
            wait-world Wilds timeout=90
            wait 1
            snapshot arrived
            walk-to 51 15 timeout=20
            wait-entity Green Slime timeout=20
            wait 15
            walk-to 48 6 timeout=20
            wait 2
            key i
            wait 1
            snapshot hurt
            # The potions lie on the consumables row's first slot.
            double-click slot:15
            wait 1
            snapshot drank
            screenshot drank.png
            quit
            """, TimeSpan.FromSeconds(150), "--world", "Wilds"));
        Assert.True(run.ExitCode == 0, run.Describe());
        int full = run.Snapshot("arrived").Health!.Value;
        PlayState hurt = run.Snapshot("hurt");
        PlayState drank = run.Snapshot("drank");
        Assert.True(hurt.Health + PotionHeal + 4 <= full, "the slimes did not hurt the character enough: " + run.Describe());
        // A second's regeneration comes on top of the potion's fifty.
        Assert.InRange(drank.Health!.Value - hurt.Health!.Value, PotionHeal, PotionHeal + 4);
        Assert.Equal(CountOf(hurt.Bag, "Minor Healing Potion") - 1, CountOf(drank.Bag, "Minor Healing Potion"));
    }

    private static int CountOf(IReadOnlyList<string>? bag, string item)
    {
        foreach (string entry in bag ?? [])
        {
            if (entry.StartsWith(item, StringComparison.Ordinal))
            {
                int x = entry.LastIndexOf(" x", StringComparison.Ordinal);
                return x < 0 ? 1 : int.Parse(entry[(x + 2)..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}
