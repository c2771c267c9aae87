/*
 * Plays a two-phase quest through a real client and local server: taking it from a giver, killing
 * goblins, collecting each phase's rewards, abandoning it and finding it again on a later visit.
 * Content builds the map and definitions that the tests share, and Kill supplies the counted
 * kills. The client keeps the progress messages it receives in a list, so a test pushes an action,
 * pumps until the last entry or a chat line shows the answer, and only then compares. Rewards are
 * checked in the bag, in the client's unlocks and in the stored wardrobe.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>Quests over 127.0.0.1: offered by a giver, taken, counted by phase from kills, collected and abandoned.</summary>
public sealed class QuestTests
{
    /// <summary>
    /// This id and the two below are written again as plain numbers in the JSON texts, so a change
    /// here must be made there too.
    /// </summary>
    private const ushort Elder = 160;
    private const ushort Hunt = 170;
    private const ushort Straw = 45056;
    /// <summary>
    /// Near enough to where a joining character stands that the tests can activate the giver
    /// without walking first.
    /// </summary>
    private static readonly Int2 s_giverCell = new(9, 10);

    // Two phases: two goblins for three potions and a hat for the wardrobe (a token when it has the hat), then one goblin for a blade.
    private static readonly string[] s_definitions =
    [
        """{"class": "npc", "Type": 160, "Name": "Elder", "InteractType": "Activate"}""",
        """{"class": "hat", "Type": 45056, "Name": "Straw Hat"}""",
        """
        {"class": "quest", "Type": 170, "Name": "Goblin Hunt",
         "Phases": [
           {"Requirements": [{"class": "kill", "Type": 200, "Count": 2}],
            "Rewards": [{"class": "item", "Item": {"Type": 111, "Count": 3}}, {"class": "wardrobe", "Hat": 45056, "Fallback": {"Type": 112, "Count": 1}}]},
           {"Requirements": [{"class": "kill", "Type": 200, "Count": 1}, {"class": "kill", "Type": 201, "Count": 0}], "Rewards": [{"class": "item", "Item": {"Type": 110, "Count": 1}}]}]}
        """,
    ];

    internal static GameContent Content()
    {
        // The texts rely on ids from the shared test definitions: 200 is the goblin, 110 the
        // blade, 111 the potion and 112 the token. Each parsed element is cloned so that it no
        // longer depends on its JsonDocument.
        ObjectDefinition[] definitions =
        [
            .. TestContent.Definitions(),
            .. s_definitions.Select(text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!),
        ];
        // One goblin at a time, back soon after each kill: goblins close in on a player, and shots at a crowd fell several.
        WorldMap map = TestContent.Map(new CoordSpawnZone(new Int2(14, 10), new SpawnZone(new Int2(1, 1), [TestContent.Goblin], 300, 300, 1, SpawnZoneFlags.None)));
        // The name given here is what the client sees for this giver, in place of the definition's
        // "Elder".
        map.Givers.Add(new MapGiver(s_giverCell, Elder, Hunt, "Old Wenna"));
        // A giver whose quest the content does not know offers nothing.
        map.Givers.Add(new MapGiver(new Int2(9, 12), Elder, 999));
        return new GameContent(definitions, [map]);
    }

    [Fact]
    public void A_giver_offers_its_quest_whose_kills_count_by_phase_until_each_phases_rewards_reach_the_bag()
    {
        using GameServerFixture fixture = new(Content());
        TestClient alice = fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.OfferedQuests.Count > 0 && alice.Types.ContainsValue(TestContent.Goblin)), "the giver never came into view");
        (uint giver, ushort offered) = Assert.Single(alice.OfferedQuests);
        // Exactly one offer came in, so the second giver with its unknown quest 999 stayed silent.
        Assert.Equal((Hunt, "Old Wenna", Elder), (offered, alice.Names[giver], alice.Types[giver]));

        // Nothing to collect before the quest is taken: the answer is the server's empty progress.
        alice.Push(new QuestActionData(QuestAction.Complete));
        Assert.True(fixture.Pump(() => alice.QuestProgress.Count == 1));
        // A default progress has type 0, which is how the client is told that it is on no quest.
        Assert.Equal(default, alice.QuestProgress[^1]);

        alice.Push(new ActivateData(giver));
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1].Type == Hunt));
        Assert.Equal(Progress(0, 0), Counts(alice.QuestProgress[^1]));

        // Taking it again, or collecting it unfinished, changes nothing and is answered with the progress as it is.
        alice.Push(new ActivateData(giver));
        alice.Push(new QuestActionData(QuestAction.Complete));
        // Both refusals must have arrived before the progress is read, or the check could run
        // ahead of the second answer.
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] You are already on this quest") && alice.Chat.Contains("[Error] The quest is not done yet")));
        Assert.Equal(Progress(0, 0), Counts(alice.QuestProgress[^1]));

        // Each kill counts once; the second fills the phase, and a count never runs past the requirement.
        Kill(fixture, alice);
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1][0] == 1));
        Kill(fixture, alice);
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1][0] == 2));
        Assert.Equal(Progress(0, 2), Counts(alice.QuestProgress[^1]));
        // Three messages show this quest at zero: the one for taking it, the one for activating
        // the giver again and the one for collecting too early. The empty answer from before has
        // type 0 and is not counted.
        Assert.Equal(3, alice.QuestProgress.Count(p => p.Type == Hunt && p[0] == 0));

        alice.Push(new QuestActionData(QuestAction.Complete));
        Assert.True(fixture.Pump(() => alice.QuestsCompleted.Count == 1 && alice.QuestProgress[^1].Phase == 1));
        Assert.Equal((alice.ControlledId, Hunt, (byte)0), (alice.QuestsCompleted[0].Entity, alice.QuestsCompleted[0].Complete.Type, alice.QuestsCompleted[0].Complete.Phase));
        // The count starts again at zero in the new phase; the two earlier kills do not carry
        // over.
        Assert.Equal(Progress(1, 0), Counts(alice.QuestProgress[^1]));
        Assert.True(fixture.Pump(() => alice.Bag is { } bag && bag[0] == new ItemValue(TestContent.Potion, 3)));
        Assert.Equal([Straw], alice.Unlocked);
        // The unlock message only shows what the client was told; this checks that the hat was
        // also stored for the account.
        Assert.True(Model.Functions.Wardrobe.IsUnlocked(Straw, [.. fixture.Characters.Wardrobe(1)]));
        // The second slot is empty because the fallback token is paid only when the account
        // already has the hat.
        Assert.Equal(default, alice.Bag!.Value[1]);

        // The last phase: its one goblin, its blade, and then no quest at all.
        Kill(fixture, alice);
        // The phase also lists type 201 with a count of 0, which asks for no kill, so one goblin
        // is enough to finish it.
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1][0] == 1));
        alice.Push(new QuestActionData(QuestAction.Complete));
        Assert.True(fixture.Pump(() => alice.QuestsCompleted.Count == 2 && alice.QuestProgress[^1].Type == 0));
        Assert.Equal((byte)1, alice.QuestsCompleted[1].Complete.Phase);
        // The potions still hold the first slot, so the blade lands in the second.
        Assert.True(fixture.Pump(() => alice.Bag is { } bag && bag[1] == new ItemValue(TestContent.Blade, 1)));
        Assert.Equal(default, alice.QuestProgress[^1]);
        Assert.Equal(new ItemValue(TestContent.Potion, 3), alice.Bag!.Value[0]);
    }

    [Fact]
    public void A_phase_whose_reward_does_not_fit_stays_to_collect_and_an_abandoned_quest_can_be_taken_afresh()
    {
        using GameServerFixture fixture = new(Content());
        ItemValue blade = new(TestContent.Blade, 1);
        ItemValue[] full = [blade, blade, blade, blade, blade];
        // Five blades fill the bag, which makes the first phase's potions impossible to hand over
        // later in the test.
        TestClient alice = fixture.Join(1, "Alice", full);
        Assert.True(fixture.Pump(() => alice.OfferedQuests.Count > 0 && alice.Bag is not null && alice.Types.ContainsValue(TestContent.Goblin)));
        uint giver = alice.OfferedQuests.Keys.Single();

        // Out of reach the giver gives nothing: the answer is the server's empty progress.
        PlacesTests.Walk(fixture, alice, 0, 7, () => alice.Simulation.Controlled.Move.Coordinates.X > 13);
        alice.Push(new ActivateData(giver));
        Assert.True(fixture.Pump(() => alice.QuestProgress.Count == 1));
        // Ten further rounds let a wrongly granted quest show itself; the list must still hold
        // just the one empty answer.
        fixture.Pump(() => false, 10);
        Assert.Equal([default(QuestProgressData)], alice.QuestProgress);

        // Half of all angle steps is a half turn from angle 0, which is east, so the character
        // walks back west. It stops below x = 10.6, where the giver at cell 9 can be reached
        // again.
        PlacesTests.Walk(fixture, alice, (byte)(Model.Functions.Movement.AngleStepCount / 2), 7, () => alice.Simulation.Controlled.Move.Coordinates.X < 10.6f);
        alice.Push(new ActivateData(giver));
        Assert.True(fixture.Pump(() => alice.QuestProgress.Count > 0 && alice.QuestProgress[^1].Type == Hunt));
        Kill(fixture, alice);
        Kill(fixture, alice);
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1][0] == 2));

        // The potions have no room: nothing is given and the phase stays full, to collect later.
        alice.Push(new QuestActionData(QuestAction.Complete));
        Assert.True(fixture.Pump(() => alice.Chat.Contains("[Error] error.inventoryfull")));
        fixture.Pump(() => false, 10);
        Assert.Empty(alice.QuestsCompleted);
        Assert.Equal(Progress(0, 2), Counts(alice.QuestProgress[^1]));
        Assert.Equal(full, Enumerable.Range(0, 5).Select(i => alice.Bag!.Value[i]));
        // The hat needs no bag slot, yet it is held back along with the potions: a phase's rewards
        // are given together or not at all. Otherwise a second attempt to collect would find the
        // hat already owned.
        Assert.Empty(alice.Unlocked);
        Assert.Empty(fixture.Characters.Wardrobe(1));

        alice.Push(new QuestActionData(QuestAction.Cancel));
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1].Type == 0 && alice.Chat.Contains("[Information] Quest abandoned")));
        alice.Push(new ActivateData(giver));
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1].Type == Hunt));
        // The two kills from before are gone: abandoning drops the counts, so the quest starts
        // over from 0 instead of resuming at 2.
        Assert.Equal(Progress(0, 0), Counts(alice.QuestProgress[^1]));
        Assert.Empty(alice.QuestsCompleted);
    }

    [Fact]
    public void A_quest_and_its_counts_are_there_on_the_characters_next_visit()
    {
        using GameServerFixture fixture = new(Content());
        // The character is stored under a fixed id, so that both visits can be granted for the
        // same one.
        fixture.Characters.Add(1, "Alice", new Api.Model.Character.GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => alice.OfferedQuests.Count > 0 && alice.Types.ContainsValue(TestContent.Goblin)));
        alice.Push(new ActivateData(alice.OfferedQuests.Keys.Single()));
        Assert.True(fixture.Pump(() => alice.QuestProgress.Count > 0 && alice.QuestProgress[^1].Type == Hunt));
        Kill(fixture, alice);
        Assert.True(fixture.Pump(() => alice.QuestProgress[^1][0] == 1));
        alice.Client.Disconnect();
        // The server must have let go of the first connection, because a grant for a character
        // that is still connected is refused.
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 0, 40));
        // The stored record opens with the quest's type and holds the single goblin kill in its
        // third place.
        Assert.Equal([Hunt, 0, 1, 0, 0, 0, 0], fixture.Characters.FindQuest(10));

        TestClient again = fixture.Join(fixture.Server.Grant(1, 10).Key);
        // The giver is not activated on this visit: the progress arrives by itself after joining.
        Assert.True(fixture.Pump(() => again.QuestProgress.Count > 0));
        Assert.Equal((Hunt, Progress(0, 1)), (again.QuestProgress[^1].Type, Counts(again.QuestProgress[^1])));

        // The account has the phase's hat by now: its fallback token comes instead.
        Assert.True(fixture.Characters.SaveHat(1, Straw, 0));
        Kill(fixture, again);
        // One kill is enough here, since the count resumes at the stored 1 and reaches the
        // required 2.
        Assert.True(fixture.Pump(() => again.QuestProgress[^1][0] == 2));
        again.Push(new QuestActionData(QuestAction.Complete));
        Assert.True(fixture.Pump(() => again.QuestProgress[^1].Phase == 1 && again.Bag is { } bag && bag[1].Type != 0));
        Assert.Equal([new ItemValue(TestContent.Potion, 3), new ItemValue(TestContent.Token, 1)], Enumerable.Range(0, 2).Select(i => again.Bag!.Value[i]));
        // The hat was saved straight to the account, and collecting paid the token, so this client
        // never receives an unlock.
        Assert.Empty(again.Unlocked);
    }

    private static (byte Phase, int Count) Progress(byte phase, int count) => (phase, count);

    /// <summary>
    /// Reads the first requirement's count alone, which is the goblin count in both phases.
    /// </summary>
    private static (byte Phase, int Count) Counts(QuestProgressData progress) => (progress.Phase, progress[0]);

    /// <summary>Shoots a living goblin, once one is in view, until it dies.</summary>
    internal static void Kill(GameServerFixture fixture, TestClient client)
    {
        // With one goblin in the zone at a time, the next may still have to spawn. Types by itself
        // is not enough to find a living one, so ids already reported dead or removed are left
        // out.
        Assert.True(fixture.Pump(() => client.Types.Any(pair => pair.Value == TestContent.Goblin && !client.Dead.Contains(pair.Key) && !client.Removed.Contains(pair.Key))), "no goblin came back");
        uint[] living = [.. client.Types.Where(pair => pair.Value == TestContent.Goblin && !client.Dead.Contains(pair.Key) && !client.Removed.Contains(pair.Key)).Select(pair => pair.Key)];
        Assert.True(living.Length > 0, "no goblin left: killed " + string.Join(", ", client.Killed) + ", dead " + string.Join(", ", client.Dead) + ", removed " + string.Join(", ", client.Removed));
        // The target is fixed before shooting starts, so the wait below ends on this goblin's kill
        // and not on another's.
        uint goblin = living[0];
        bool killed = fixture.Pump(() =>
        {
            // Looked up afresh on each round, because the goblin moves and may be missing from the
            // client's simulation. Shots are fired only while it is found and alive, aimed at its
            // interpolated position at the client's current time, converted from milliseconds to
            // seconds.
            ref Model.Simulation.Components.EntityState target = ref client.Simulation.TryGetEntityById(goblin, out bool found);
            if (found && !target.Dead)
            {
                client.Attack(target.PositionInterpolator.GetCoordinates(client.Simulation.Time / 1000f));
            }

            // Waits for the kill to be reported to this client, since a goblin that merely
            // vanished from view would not advance the quest.
            return client.Killed.Contains(goblin);
        });
        Assert.True(killed, "the goblin " + goblin + " never died");
    }
}
