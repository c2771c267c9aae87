namespace Quarn.Client.Tests.Play;

/// <summary>Two scripted clients sharing one local service.</summary>
public sealed class TwoClientPlayTests
{
    [SkippableFact]
    public async Task Two_clients_in_one_world_see_each_other_and_one_reads_what_the_other_typed()
    {
        PlayHarness.RequireDisplay();
        var (a, b) = await PlayHarness.RunTwoAsync("two-clients", """
            wait-world Wilds timeout=90
            wait 4
            snapshot together
            key enter
            type hello from the first
            key enter
            wait 3
            quit
            """, """
            wait-world Wilds timeout=90
            wait-chat hello from the first timeout=40
            snapshot heard
            quit
            """, world: "Wilds");
        Assert.True(a.ExitCode == 0, "first client: " + a.Describe());
        Assert.True(b.ExitCode == 0, "second client: " + b.Describe());

        var together = a.Snapshot("together");
        Assert.Equal("Wilds", together.World);
        var characters = together.Entities!.Where(e => e.Type == "Character").ToList();
        Assert.True(characters.Count >= 2, "the first client sees one character: " + a.Describe());
        Assert.Equal(characters.Count, characters.Select(c => c.Id).Distinct().Count());

        var heard = b.Snapshot("heard");
        Assert.Contains(heard.Chat!, line => line.Contains("hello from the first", StringComparison.Ordinal));
    }
}
