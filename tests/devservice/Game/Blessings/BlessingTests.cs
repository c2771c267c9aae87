/*
 * Runs one character with blessings through a first visit, a disconnect and a second visit on a
 * local game server, and checks server, client and stored record against each other. The test
 * client pushes actions and the fixture is pumped until the awaited state arrives, so each check
 * rests on what the server has sent. The order matters: the record is read after the connection
 * has closed, and the second visit starts from that record. A separate small test checks how the
 * store writes charge counts as text.
 */
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Game.Blessings;

/// <summary>The blessing strand on the local game server, on the shipped blessings: shown, its stats counted, rearranged and kept.</summary>
public sealed class BlessingTests
{
    private const ushort Dawn = 40960;
    private const ushort Might = 40976;
    private const ushort Haste = 40977;

    [Fact]
    public void The_strand_is_shown_counts_its_stats_and_a_swap_and_a_removal_are_kept_for_the_next_visit()
    {
        GameContent content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content-data"));
        using GameServerFixture fixture = new(content);
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse
        {
            Id = 10, Type = content.DefaultClass.Type, Level = 1, BlessingSlots = 4, BlessingTypes = [Dawn, Might, Haste], BlessingCounts = [0, 2, 1],
        });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => alice.ControlledId != 0 && alice.Blessings.ContainsKey(alice.ControlledId)));
        uint me = alice.ControlledId;
        // Types and counts are parallel lists: the count at an index is the charges of the type at
        // that index. Four slots with three types leave the last slot empty.
        Assert.Equal(new BlessingsData(4, [Dawn, Might, Haste], [0, 2, 1]), alice.Blessings[me]);
        ServerEntity player = fixture.Server.Worlds.Single(w => w.Find(me) is not null).Find(me)!;
        // The strand's stats count in the maximum health, which reaches the client after the entity's type.
        Assert.True(fixture.Pump(() => alice.MaxHealth.ContainsKey(me)), "no maximum health after the type");
        Assert.Equal(player.MaxHealth, alice.MaxHealth[me]);
        Assert.Equal(0, alice.MaxHealthBeforeType);
        // Might gives three strength a charge, twice; the client's simulation counts the same.
        int strength = content.DefaultClass.GetStatBase(StatType.Strength, 1) + player.StatIncreases[StatType.Strength];
        // Two charges at three strength each give the 6 on top of the class base and the player's
        // own increases.
        Assert.Equal(strength + 6, player.GetStat(StatType.Strength));
        Assert.Equal(player.GetStat(StatType.Strength), alice.Simulation.GetStatFunctional(me, StatType.Strength));

        // The thread's own slot cannot move; two later ones swap; a removal empties its slot.
        alice.Push(new BlessingActionData(BlessingAction.Swap, 0, 1));
        // Were the swap of slots 0 and 1 accepted, this one would end in Might, Haste, Dawn, and
        // the strand awaited below would not come. Waiting for Dawn, Haste, Might therefore also
        // proves the first swap was refused.
        alice.Push(new BlessingActionData(BlessingAction.Swap, 1, 2));
        Assert.True(fixture.Pump(() => alice.Blessings[me].Equals(new BlessingsData(4, [Dawn, Haste, Might], [0, 1, 2]))), "strand " + Describe(alice.Blessings[me]));
        alice.Push(new BlessingActionData(BlessingAction.Remove, 1, 0));
        Assert.True(fixture.Pump(() => alice.Blessings[me].Equals(new BlessingsData(4, [Dawn, 0, Might], [0, 0, 2]))), "strand " + Describe(alice.Blessings[me]));

        alice.Dispose();
        // The stored character is read only after the server has dropped the connection, so that
        // the state left by the visit has been written.
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 0));
        GetCharacterResponse kept = fixture.Characters.FindCharacter(1, 10)!;
        // The record has one entry per slot, so the unused fourth slot is kept as 0 in both lists.
        Assert.Equal([Dawn, 0, Might, 0], kept.BlessingTypes);
        Assert.Equal([0, 0, 2, 0], kept.BlessingCounts);

        TestClient again = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => again.ControlledId != 0 && again.Blessings.ContainsKey(again.ControlledId)));
        Assert.Equal(new BlessingsData(4, [Dawn, 0, Might], [0, 0, 2]), again.Blessings[again.ControlledId]);
    }

    [Fact]
    public void The_store_writes_a_strands_charges_as_numbers()
    {
        // A list of bytes can easily become base64 text in JSON, which would not read back as a
        // list of counts.
        Assert.Equal("[0,2,1]", Quarn.DevService.Web.Store.Sql.List<byte>([0, 2, 1]));
    }

    private static string Describe(BlessingsData strand) =>
        string.Join(",", Enumerable.Range(0, strand.SlotCount).Select(i => strand[i] + "x" + strand.GetCount(i)));
}
