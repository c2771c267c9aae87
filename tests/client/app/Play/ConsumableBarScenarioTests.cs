using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// A new character's potions and apples on the slot bar, played in the real client with its embedded service over one
/// data folder: the bar's first two consumable squares show them; entering again with the health a fight would have
/// left (written into the service's store between the runs), the consumable key 1 drinks a potion (the server's count
/// on the row drops, the health rises), and the open inventory's drags move a stack from the row into the bag and back.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class ConsumableBarScenarioTests
{
    private const int Lowered = 40;

    [SkippableFact]
    public void The_slot_bar_carries_the_new_characters_potions_and_apples_and_its_first_key_drinks_a_potion()
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("consumable-bar");
        var first = PlayHarness.Retried(() => PlayHarness.Run(sandbox, First, TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(first.ExitCode == 0, first.Describe());

        // Slots 15 and 16 are the main inventory's eleventh and twelfth; the bag holds only the hat.
        var start = first.Snapshot("start");
        Assert.Equal("Minor Healing Potion x3", start.Slots![10]);
        Assert.Equal("Apple x3", start.Slots[11]);
        Assert.Equal(["", "", "", ""], start.Slots.Take(4));
        // The bar's squares 5 and 6 (its first two consumables) show the items: pointed at, each pops its tooltip.
        Assert.Equal("Minor Healing Potion", first.Snapshot("bar-potion").Tooltip?.Lines[0]);
        Assert.Equal("Apple", first.Snapshot("bar-apple").Tooltip?.Lines[0]);

        string db = Path.Combine(sandbox.ClientData, "devservice", "service.db");
        Assert.Equal(1, ServiceStore.Execute(db, $"UPDATE character SET health = {Lowered} WHERE death_type = 0"));

        var second = PlayHarness.Retried(() => PlayHarness.Run(sandbox, Second, TimeSpan.FromSeconds(150), "--world", "Hub"));
        Assert.True(second.ExitCode == 0, second.Describe());
        var hurt = second.Snapshot("hurt");
        Assert.True(hurt.Health is > 0 and < Lowered + 20, $"the character did not enter hurt: {hurt.Health}");
        Assert.Equal("Minor Healing Potion x3", hurt.Slots![10]);

        // The client never counts a consume itself: the stack it shows is the one the server sent back.
        var drank = second.Snapshot("drank");
        Assert.Equal("Minor Healing Potion x2", drank.Slots![10]);
        Assert.True(drank.Health >= hurt.Health + 50, $"the potion did not heal: {hurt.Health} then {drank.Health}");
        Assert.Equal("Minor Healing Potion", second.Snapshot("bar-drank").Tooltip?.Lines[0]);

        // Row to bag and back, each as the server moved it.
        var toBag = second.Snapshot("to-bag");
        Assert.Equal("Apple x3", toBag.Slots![0]);
        Assert.Equal("", toBag.Slots[11]);
        var toRow = second.Snapshot("to-row");
        Assert.Equal("", toRow.Slots![0]);
        Assert.Equal("Apple x3", toRow.Slots[13]);

        // The service's store agrees: the bag's five slots, then the row's, with one potion fewer and the apples moved.
        (long[] types, long[] counts) = ServiceStore.Items(db);
        Assert.Equal(10, counts.Length);
        Assert.Equal([0, 0, 0, 0, 1, 2, 0, 0, 3, 0], counts);
        Assert.True(types[5] != 0 && types[8] != 0 && types[5] != types[8], "the row holds " + string.Join(", ", types));
    }

    private const string First = """
        wait-world Hub timeout=90
        wait 1
        snapshot start
        hover-slot 5 timeout=20
        snapshot bar-potion
        screenshot bar.png
        hover-slot 6 timeout=20
        snapshot bar-apple
        move-mouse 640 150
        quit
        """;

    private const string Second = """
        wait-world Hub timeout=90
        wait 1
        snapshot hurt
        key 1
        wait 1
        snapshot drank
        screenshot drank.png
        hover-slot 5 timeout=20
        snapshot bar-drank
        move-mouse 640 150
        key i
        wait 0.5
        drag slot:16 slot:5 timeout=10
        wait 1.5
        snapshot to-bag
        drag slot:5 slot:18 timeout=10
        wait 1.5
        snapshot to-row
        screenshot row.png
        quit
        """;
}
