using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Shared;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>A player's way through the local server, end to end over 127.0.0.1 with the real client and simulation.</summary>
public sealed class PlayTests
{
    [Fact]
    public void A_player_enters_moves_kills_an_enemy_sees_damage_loot_and_a_level_up()
    {
        using GameServerFixture fixture = new(TestContent.Content(TestContent.Zone(14, 10, TestContent.Goblin)));
        TestClient alice = fixture.Connect(fixture.Grant(1, "Alice"));

        Assert.True(fixture.Pump(() => alice.Map is not null));
        MapInfoData map = alice.Map!.Value;
        Assert.Equal(("Testfield", new Int2(TestContent.Size, TestContent.Size)), (map.WorldName.GetString(), new Int2(map.MapSize.X, map.MapSize.Y)));
        Assert.Equal(0u, alice.ControlledId);

        alice.Push(new StartData());
        Assert.True(fixture.Pump(() => alice.ControlledId != 0 && alice.Types.ContainsValue(TestContent.Goblin)));
        uint me = alice.ControlledId;
        Assert.Equal(TestContent.Knight, alice.Types[me]);
        Assert.Equal(new Vec2(10.5f, 10.5f), alice.Positions[me]);
        Assert.Contains("[Information] Welcome to {0} {Testfield}", alice.Chat);

        // Walk south for a second: the server moves the character by the walking rules, as the client does.
        MoveIntent south = new(4, 7);
        Assert.True(alice.Simulation.Move(south));
        alice.Push(new MoveData(south.AngleIndex, south.MagnitudeIndex));
        Assert.True(fixture.Pump(() => alice.Positions[me].Y > 12.5f, 40));
        alice.Simulation.Move(default);
        alice.Push(new MoveData(0, 0));
        Assert.True(fixture.Pump(() => alice.Simulation.Controlled.Move.Coordinates.Y > 12.5f, 10));

        uint goblin = alice.Types.First(pair => pair.Value == TestContent.Goblin).Key;
        bool killed = fixture.Pump(() =>
        {
            ref Model.Simulation.Components.EntityState target = ref alice.Simulation.TryGetEntityById(goblin, out bool found);
            if (found && !target.Dead)
            {
                alice.Attack(target.PositionInterpolator.GetCoordinates(alice.Simulation.Time / 1000f));
            }

            return alice.Killed.Contains(goblin) && alice.Loot.Count > 0;
        });

        Assert.True(killed, "reported " + alice.ReportedHits + ", refused " + fixture.Server.Worlds[0].Systems.Combat.RefusedHits + ", damage " + alice.Damage.Count + "\n" + string.Join("\n", alice.Log.Distinct().Take(20)) + string.Join("\n", fixture.Logger.Lines));
        // 100 health in blows of the blade's 30 at the knight's strength against no defense: four hits, the last one killing.
        int strength = fixture.Content.Definitions.Get(TestContent.Knight)!.GetStatBase(StatType.Strength, 1);
        int blow = Model.Functions.Stat.DamageTaken(0, Model.Functions.Stat.DamageGiven(30, strength, StatusEffects.None, 1f), false, StatusEffects.None);
        Assert.InRange(blow, 25, 33);
        Assert.Equal([blow, blow, blow, blow], alice.Damage.Where(hit => hit.Entity == goblin).Select(hit => (int)hit.Damage));
        Assert.Contains(goblin, alice.Dead);
        Assert.Equal(0, alice.Health[goblin]);
        uint bag = Assert.Single(alice.Loot);
        Assert.Equal(TestContent.Bag, alice.Types[bag]);
        // 300 experience: level 1 needs 240 for level 2, 60 are left over.
        Assert.Equal(((byte)2, 60ul), (alice.Level, alice.Experience));
        Assert.Contains("[Success] You reached level {0} {2}", alice.Chat);
        Assert.Equal(0, fixture.Server.Worlds[0].Systems.Combat.RefusedHits);

        // The dead goblin leaves the world.
        Assert.True(fixture.Pump(() => alice.Removed.Contains(goblin), 60));
    }

    [Fact]
    public void Players_see_each_other_and_chat_is_relayed_filtered_to_everyone()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        fixture.Server.Worlds[0].Systems.Chat.Filter.Block("bad");
        TestClient alice = fixture.Join(1, "Alice");
        TestClient bob = fixture.Join(2, "Bob");

        Assert.True(fixture.Pump(() => bob.Names.ContainsValue("Alice") && alice.Names.ContainsValue("Bob")));
        uint aliceId = alice.ControlledId;
        Assert.Equal(TestContent.Knight, bob.Types[aliceId]);

        alice.Push(new Chat32Data(ChatType.WorldChat, "hello, badly made world"));
        // The writer hears its own line too, in its own batch: it may come a read after the other's.
        Assert.True(fixture.Pump(() => bob.Chat.Contains("Alice: hello, ***ly made world") && alice.Chat.Contains("Alice: hello, ***ly made world")),
            "bob: " + string.Join(" | ", bob.Chat) + "; alice: " + string.Join(" | ", alice.Chat));

        // A command is answered to its writer only.
        bob.Push(new Chat8Data(ChatType.WorldChat, "/who"));
        Assert.True(fixture.Pump(() => bob.Chat.Contains("[Error] Unknown command")));
        Assert.DoesNotContain(alice.Chat, line => line.Contains("/who", StringComparison.Ordinal));

        // Bob sees Alice walk east.
        float before = bob.Positions[aliceId].X;
        alice.Push(new MoveData(0, 7));
        Assert.True(fixture.Pump(() => bob.Positions[aliceId].X > before + 1f, 40));
    }

    [Fact]
    public void Moves_are_held_to_the_walking_rules()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient alice = fixture.Join(1, "Alice");
        uint me = alice.ControlledId;

        // A magnitude far beyond full speed is cut to full speed and the client is put back in place.
        alice.Push(new MoveData(0, 200));
        Assert.True(fixture.Pump(() => alice.Gotos >= 2, 10));
        // Measured where the server keeps it: what the client has read back depends on how busy the machine is.
        DevService.Game.ServerEntity body = fixture.Server.Worlds.SelectMany(w => w.Players).Single(p => p.EntityId == me).Player!;
        float start = body.Position.X;
        fixture.Pump(() => false, 10);
        float walked = body.Position.X - start;
        float fullSpeed = Model.Functions.Stat.MoveSpeed(0, StatusEffects.None) * 0.5f;
        Assert.InRange(walked, fullSpeed * 0.8f, fullSpeed * 1.05f);

        // East lies a wall at x = 20: the character stops in front of it and never stands inside.
        Assert.True(fixture.Pump(() => alice.Positions[me].X > 19f, 200));
        fixture.Pump(() => false, 20);
        Assert.InRange(alice.Positions[me].X, 19f, 20f);
    }

    [Fact]
    public void An_enemy_attack_slows_and_kills_the_player_whose_death_is_recorded_and_ends_the_connection()
    {
        using GameServerFixture fixture = new(TestContent.Content(TestContent.Zone(13, 10, TestContent.Ogre)));
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 1 });
        fixture.Characters.Add(2, "Bob", new GetCharacterResponse { Id = 20, Type = TestContent.Knight, Level = 1 });
        GameConnectionGrant grant = fixture.Server.Grant(1, 10);
        Assert.Equal((GrantOutcome.Granted, "127.0.0.1", fixture.Server.Port), (grant.Outcome, grant.Ip, grant.Port));
        TestClient alice = fixture.Join(grant.Key);
        uint me = alice.ControlledId;

        // The ledger holds the death by the time its record reaches the client.
        int deathsWhenTold = -1;
        Assert.True(fixture.Pump(() =>
        {
            deathsWhenTold = alice.Death is null ? -1 : fixture.Characters.Deaths.Count;
            return alice.Death is not null;
        }));
        Assert.Equal(1, deathsWhenTold);
        Assert.True(alice.Damage.Any(hit => hit.Entity == me), "the hits were not shown");
        Assert.True(alice.OwnEffects.Has(StatusEffects.Slowed) || alice.Damage.Count(hit => hit.Entity == me) == 1);
        Assert.Equal(0, alice.Health[me]);
        Assert.Contains(me, alice.Dead);
        Assert.Equal("Ogre", alice.Death!.Value.KillerName.GetString());
        Assert.Equal(TestContent.Ogre, alice.Death.Value.KillerType);
        Assert.Equal(DeathType.ThreadEnd, alice.Death.Value.DeathType);

        // The connection waits longer than the death screen's note takes to open for writing (its six-second slide-in)...
        Assert.False(fixture.Pump(() => !alice.Client.Connected, 140), "the connection closed before the note could be written");
        (long diedId, CharacterDeath died) = Assert.Single(fixture.Characters.Deaths);
        Assert.Equal((10L, (string?)null), (diedId, died.DeathNote));

        // ...then the client writes its last words; they join the recorded death as the connection ends at once.
        alice.Push(new DeathNoteData("tell my mother"));
        Assert.True(fixture.Pump(() => !alice.Client.Connected, 20));
        (long characterId, CharacterDeath death) = Assert.Single(fixture.Characters.Deaths);
        Assert.Equal((10L, DeathType.ThreadEnd, "Ogre", (ushort?)TestContent.Ogre, "tell my mother"), (characterId, death.DeathType, death.KilledBy, death.KilledByType, death.DeathNote));

        // The dead character is refused a new connection; another is not.
        Assert.Equal(GrantOutcome.Unavailable, fixture.Server.Grant(1, 10).Outcome);
        Assert.Equal(GrantOutcome.Granted, fixture.Server.Grant(2, 20).Outcome);
        Assert.Equal(GrantOutcome.Unavailable, fixture.Server.Grant(2, 10).Outcome);
    }

    [Fact]
    public void A_leave_request_ends_the_connection_after_a_second_unless_cancelled()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        TestClient stays = fixture.Join(1, "Stays");
        TestClient leaves = fixture.Join(2, "Leaves");

        stays.Push(new DisconnectStartData());
        fixture.Pump(() => false, 5);
        stays.Push(new DisconnectCancelData());
        leaves.Push(new DisconnectStartData());
        Assert.False(fixture.Pump(() => !leaves.Client.Connected, 15), "left before the second was up");
        Assert.True(fixture.Pump(() => !leaves.Client.Connected, 15));
        Assert.True(fixture.Pump(() => stays.Removed.Contains(leaves.ControlledId), 10));
        Assert.True(stays.Client.Connected);
        Assert.Equal(1, fixture.Server.ConnectionCount);
    }

    [Fact]
    public void A_character_that_leaves_alive_keeps_its_progress_and_may_come_back_once()
    {
        using GameServerFixture fixture = new(TestContent.Content());
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 3, Experience = 7 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.Equal(GrantOutcome.AlreadyConnected, fixture.Server.Grant(1, 10).Outcome);
        Assert.Equal(((byte)3, 7ul), (alice.Level, alice.Experience));

        alice.Client.Disconnect();
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 0, 40));
        GetCharacterResponse stored = fixture.Characters.FindCharacter(1, 10)!;
        Assert.Equal(((byte)3, 7ul, (ushort)TestContent.Blade), (stored.Level, stored.Experience, stored.EquipTypes![0]));
        Assert.Equal(GrantOutcome.Granted, fixture.Server.Grant(1, 10).Outcome);
    }
}
