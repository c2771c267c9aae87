/*
 * Drives test clients against a game server in the same process and compares what the two sides
 * recorded. Content builds the game's content from the JSON definitions here and the shared test
 * content, Enter brings a Duelist into the world, and WaitFor finds an enemy by its type. Each
 * test then runs Pump with a condition that is tried again until it holds or the limit is reached;
 * in the fights that condition also makes the attacks. Only after that are the records compared,
 * since messages need time to cross the connection.
 */
using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game.Abilities;

/// <summary>
/// Abilities, basic attacks and consumables end to end over 127.0.0.1: the real client and simulation predict,
/// the server's model of the character decides, and both must agree on every number the player sees.
/// </summary>
public sealed class AbilityPlayTests
{
    /// <summary>
    /// These numbers must match the Type values in the JSON below. The class's DefaultItems fix the
    /// slots the tests use: 0 is the rapier, 2 the mend, 3 the striders and 4 the charm, with slot
    /// 1 empty.
    /// </summary>
    private const ushort Duelist = 150;
    private const ushort Rapier = 160;
    private const ushort Charm = 161;
    private const ushort Mend = 162;
    private const ushort Striders = 163;
    /// <summary>
    /// Not among the class's default items; the test that drinks it gets it through the starter
    /// items.
    /// </summary>
    private const ushort Tonic = 164;
    private const ushort Dummy = 250;

    /// <summary>
    /// The rapier's basic cycle and its lunge share attack 0, so damage alone cannot tell them
    /// apart. The dummy's 60000 health is there to outlast the test: sixty blows of 40, before any
    /// modifiers, come to only 2400.
    /// </summary>
    private static readonly string[] s_definitions =
    [
        """
        {"class": "character", "Type": 150, "Name": "Duelist", "Style": "Power", "SlotTypes": ["Sword", "Robe", "Ability", "Boots", "Accessory"],
         "DefaultItems": [160, 0, 162, 163, 161], "Stats": {"MaxHealth": 200, "Strength": 50, "Dexterity": 150, "Speed": 10, "Vigor": 0}, "Max": {"MaxHealth": 300}}
        """,
        """
        {"class": "item", "Type": 160, "Name": "Rapier", "SlotType": "Sword",
         "Attacks": [{"Type": "Projectile", "Speed": 10, "Lifetime": 600, "MinDamage": 10, "MaxDamage": 40, "Radius": 0.5}],
         "BasicCycle": [{"Actions": [{"class": "Attack", "Index": 0}]}],
         "Ability": {"Name": "Lunge", "Cooldown": 1000, "Style": "Power", "Actions": [{"class": "Attack", "Index": 0}]}}
        """,
        """
        {"class": "item", "Type": 161, "Name": "Charm", "SlotType": "Accessory",
         "Modifiers": [{"class": "CriticalStrike", "Chance": 300}, {"class": "TrueDamage", "Chance": 150}]}
        """,
        """
        {"class": "item", "Type": 162, "Name": "Mend", "SlotType": "Ability",
         "Ability": {"Name": "Mend", "Cooldown": 2000, "Style": "Power", "Actions": [{"class": "Heal", "Amount": 30}, {"class": "StatusEffect", "Type": "Speedy", "Duration": 2000}]}}
        """,
        """
        {"class": "item", "Type": 163, "Name": "Striders", "SlotType": "Boots",
         "Ability": {"Name": "Dash", "Cooldown": 1000, "Style": "Power", "Actions": [{"class": "Move", "Range": 3, "Duration": 200, "Priority": 1}]}}
        """,
        """
        {"class": "item", "Type": 164, "Name": "Tonic", "SlotType": "Potion", "MaxCount": 10, "Consumable": {"Actions": [{"class": "Heal", "Amount": 45}]}}
        """,
        """{"class": "enemy", "Type": 250, "Name": "Dummy", "Exp": 0, "Stats": {"MaxHealth": 60000, "Defense": 6, "Speed": 0}}""",
    ];

    [Fact]
    public void An_ability_alone_kills_an_enemy_others_see_it_used_and_every_number_shown_is_the_servers()
    {
        using GameServerFixture fixture = new(Content(TestContent.Zone(14, 10, TestContent.Goblin)));
        TestClient alice = Enter(fixture, 1, "Alice");
        // Bob only watches; his client shows whether uses are passed on to other players.
        TestClient bob = Enter(fixture, 2, "Bob");
        uint goblin = WaitFor(fixture, alice, TestContent.Goblin);

        // Only the rapier's lunge, never a basic attack, until the goblin falls.
        int uses = 0;
        // The condition acts as well as checks: each try aims at the goblin's latest position and
        // uses the ability if the client allows it.
        bool killed = fixture.Pump(
            () =>
            {
                // Slot 0 is the rapier. The count rises only when the client accepts the use, so
                // tries during the cooldown do not inflate the number Bob must see.
                if (Living(alice, goblin) is { } at && alice.Use(0, at))
                {
                    uses++;
                }

                return alice.Killed.Contains(goblin);
            },
            1200);
        // On failure the counts help tell a client that never hit from a server that refused its
        // uses or hits.
        Assert.True(killed, "uses " + uses + ", reported " + alice.ReportedHits + ", refused " + fixture.Server.Worlds[0].Systems.Abilities.Refused
            + "/" + fixture.Server.Worlds[0].Systems.Combat.RefusedHits + "\n" + string.Join("\n", alice.Log.Distinct().Take(20)));
        // Shows that the kill came from the ability, as the basic attack would deal its damage
        // from the same definition.
        Assert.DoesNotContain(alice.Log, line => line.StartsWith("attack", StringComparison.Ordinal));
        Assert.Equal(0, fixture.Server.Worlds[0].Systems.Abilities.Refused);

        // What Alice's client showed for each hit is what the server dealt, hit for hit; Bob saw every lunge.
        Assert.Equal(Dealt(alice, goblin), alice.Shown.Where(hit => hit.Entity == goblin).Select(hit => (int)hit.Damage));
        // Bob's records may arrive after the kill, so this pumps a little longer instead of
        // checking at once.
        Assert.True(fixture.Pump(() => bob.Used.Count(use => use.Entity == alice.ControlledId && use.Type == Rapier) >= uses, 20), "Bob saw " + bob.Used.Count);
    }

    [Fact]
    public void Over_many_basic_hits_the_damage_criticals_and_true_damage_shown_are_the_servers()
    {
        // A training dummy that never fights back stands in reach for as long as it takes; its defense cuts every blow.
        using GameServerFixture fixture = new(Content(TestContent.Zone(13, 10, Dummy)), options => options.Seed = 7);
        TestClient alice = Enter(fixture, 1, "Alice");
        uint dummy = WaitFor(fixture, alice, Dummy);
        Assert.True(fixture.Pump(
            () =>
            {
                if (Living(alice, dummy) is { } at)
                {
                    alice.Attack(at);
                }

                // A hit can be shown before the server's record of it arrives. Waiting until the
                // dealt list has caught up keeps the comparison below from failing on a hit still
                // under way.
                return alice.Shown.Count >= 60 && Dealt(alice, dummy).Count >= alice.Shown.Count(hit => hit.Entity == dummy);
            },
            2000), "hits shown " + alice.Shown.Count + ", dealt " + Dealt(alice, dummy).Count);

        List<(uint Entity, ushort Damage, bool Critical)> shown = [.. alice.Shown.Where(hit => hit.Entity == dummy)];
        // Compares the sequences in order, so a missing, extra or swapped hit fails even if the
        // totals agree.
        Assert.Equal(Dealt(alice, dummy), shown.Select(hit => (int)hit.Damage));
        // Without a critical among the hits, the equality above would prove nothing about them.
        // The server's fixed seed and the sixty hits are there to bring one about.
        Assert.Contains(shown, hit => hit.Critical);
        Assert.Contains(alice.TrueDamage, hit => hit.Entity == dummy);
        Assert.Equal(0, fixture.Server.Worlds[0].Systems.Abilities.Refused);
    }

    [Fact]
    public void A_heal_a_buff_a_dash_and_a_drunk_tonic_reach_the_server_and_the_clients_own_health()
    {
        using GameServerFixture fixture = new(Content(), options => options.StarterItems = [new ItemValue(Tonic, 3)]);
        // Added by hand instead of through Enter, because the character must start wounded: 50 +
        // 30 + 45 is 125, below the maximum of 200, so neither heal is cut short.
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = Duelist, Level = 1, Health = 50 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => alice.ControlledId != 0));
        uint me = alice.ControlledId;
        // This is the server's own entity, not a copy sent to the client, so later reads show its
        // state at that moment.
        ServerEntity server = fixture.Server.Worlds[0].Find(me)!;
        Assert.Equal(Tonic, server.Bag[0].Type);
        Assert.Equal(50, server.Health);

        // The mend heals thirty and quickens: the client plays it and the server holds the same.
        Assert.True(alice.Use(2, alice.Simulation.Controlled.Move.Coordinates));
        Assert.True(fixture.Pump(() => server.Health >= 80 && alice.OwnEffects.Has(StatusEffects.Speedy)), "health " + server.Health);
        // 50 and the mend's 30 make 80; the two points above leave room for health gained while
        // pumping.
        Assert.InRange(server.Health, 80, 82);
        Assert.True(fixture.Pump(() => alice.Heals.Any(heal => heal.Entity == me && heal.Amount == 30), 10));

        // The tonic: the server says it was drunk, and the client's own health rises by its forty-five.
        int before = alice.Simulation.Controlled.Health;
        // Slot 5 is the first bag slot, since the five equipment slots take 0 to 4. That is where
        // the tonic was found above.
        alice.Push(new ConsumeData(5, default));
        Assert.True(fixture.Pump(() => alice.Consumed.Contains(Tonic)), "no consumed record");
        Assert.InRange(alice.Simulation.Controlled.Health - before, 45, 47);
        Assert.InRange(server.Health - alice.Simulation.Controlled.Health, -2, 2);

        // The dash: three tiles east in 200 ms, on the client and on the server alike.
        Vec2 start = server.Position;
        // The aim lies ten tiles away but the dash has a range of three, so the aim gives only the
        // direction.
        Assert.True(alice.Use(3, start + new Vec2(10, 0)));
        // Waits for the server to report the character stopped as well, so the positions compared
        // next are not taken in mid-dash. The 2.9 allows a tenth of a tile short of three.
        Assert.True(fixture.Pump(() => server.Position.X > start.X + 2.9f && server.Stopped, 20), "server at " + server.Position);
        Assert.True((server.Position - alice.Simulation.Controlled.Move.Coordinates).Magnitude < 0.1f,
            "server " + server.Position + ", client " + alice.Simulation.Controlled.Move.Coordinates);
    }

    private static GameContent Content(params CoordSpawnZone[] zones)
    {
        // Clone frees the element from its JsonDocument, which is not kept.
        ObjectDefinition[] extra = [.. s_definitions.Select(text => ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(text).RootElement.Clone()))!)];
        return new GameContent([.. TestContent.Definitions(), .. extra], [TestContent.Map(zones)]);
    }

    /// <summary>
    /// The character's id is the account's times ten, so account 2 plays character 20. The stored
    /// character and the grant must use the same id.
    /// </summary>
    private static TestClient Enter(GameServerFixture fixture, long account, string name)
    {
        fixture.Characters.Add(account, name, new GetCharacterResponse { Id = account * 10, Type = Duelist, Level = 1 });
        TestClient client = fixture.Join(fixture.Server.Grant(account, account * 10).Key);
        // Joining returns before the character is in the world; until then ControlledId is 0.
        Assert.True(fixture.Pump(() => client.ControlledId != 0), name + " never entered");
        return client;
    }

    /// <summary>
    /// Waits until the client itself knows an entity of the type, then returns the first match.
    /// With several in view, which one is picked is not settled here.
    /// </summary>
    private static uint WaitFor(GameServerFixture fixture, TestClient client, ushort type)
    {
        Assert.True(fixture.Pump(() => client.Types.ContainsValue(type)), "no enemy in view");
        return client.Types.First(pair => pair.Value == type).Key;
    }

    /// <summary>
    /// Gives the target's position as the client has it at its current time, or null when the
    /// entity is unknown or dead, so callers hold their attack.
    /// </summary>
    private static Vec2? Living(TestClient client, uint id)
    {
        ref EntityState target = ref client.Simulation.TryGetEntityById(id, out bool found);
        // found is tested first because the reference means nothing without it. The interpolator
        // takes seconds and the simulation counts milliseconds, so 1500 becomes 1.5.
        return found && !target.Dead ? target.PositionInterpolator.GetCoordinates(client.Simulation.Time / 1000f) : null;
    }

    // Everything the server dealt the entity, plain and true damage, in the order it came.
    private static List<int> Dealt(TestClient client, uint id) => [.. client.DamageInOrder.Where(hit => hit.Entity == id).Select(hit => (int)hit.Damage)];
}
