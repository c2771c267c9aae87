namespace Quarn.Client.Tests.Play;

/// <summary>Two scripted clients sharing one local service.</summary>
public sealed class TwoClientPlayTests
{
    [SkippableFact]
    public async Task Two_clients_in_one_world_see_each_other_and_one_reads_what_the_other_typed()
    {
        PlayHarness.RequireDisplay();
        // The second says its line a few times over, so the first hears one however late it comes in.
        var (a, b) = await PlayHarness.RunTwoAsync("two-clients", """
            wait-world Wilds timeout=90
            wait-chat hello from the second timeout=90
            wait 1
            snapshot heard
            quit
            """, """
            wait-world Wilds timeout=90
            wait 2
            key enter
            type hello from the second
            key enter
            wait 6
            key enter
            type hello from the second
            key enter
            wait 6
            key enter
            type hello from the second
            key enter
            wait 2
            quit
            """, world: "Wilds");
        Assert.True(a.ExitCode == 0, "first client: " + a.Describe());
        Assert.True(b.ExitCode == 0, "second client: " + b.Describe());

        var heard = a.Snapshot("heard");
        Assert.Equal("Wilds", heard.World);
        Assert.Contains(heard.Chat!, line => line.Contains("hello from the second", StringComparison.Ordinal));
        // Both arrive at the same place, so the first sees the second beside its own character.
        var characters = heard.Entities!.Where(e => e.Type == "Character").ToList();
        Assert.True(characters.Count >= 2, "the first client sees one character: " + a.Describe());
        Assert.Equal(characters.Count, characters.Select(c => c.Id).Distinct().Count());
    }
}
