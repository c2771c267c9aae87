using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.DevService.Game.Abilities;
using Quarn.DevService.Shared;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Interfaces;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game.Abilities;

/// <summary>
/// The server's model of a player's character against the client's own simulation of it, both on the shipped
/// content: fed the same seed and the same actions, they must roll the same damage, criticals and true damage,
/// refuse the same early uses and apply the same heals, effects and dashes.
/// </summary>
public sealed class PlayerModelTests
{
    private const int Seed = 424242;
    private const ushort AstralRing = 2262;

    private static readonly Lazy<GameContent> s_content = new(static () => GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content-data")));

    [Fact]
    public void Basic_attacks_and_an_ability_roll_what_the_clients_simulation_rolls_criticals_included()
    {
        (ServerEntity player, Bridge bridge) = Player(ring: true);
        using PlayerModel model = new(bridge, player, Seed, 1000);
        using Simulation client = Client(bridge, player);

        List<string> server = [];
        List<string> predicted = [];
        uint time = 1000;
        Vec2 target = player.Position + new Vec2(3, 0);
        for (int i = 0; i < 1200; i++)
        {
            time += 50;
            client.Update(time);
            client.LateUpdate();
            // Every ninth step the sword's own ability goes off instead, as soon as it has charged.
            bool use = i % 9 == 0 && client.CanUse(0, out _);
            bool sent = use ? client.Use(0, target, out _) : client.Attack(target, out _);
            if (!sent)
            {
                continue;
            }

            // Only what the client sent reaches the server, which must take every one of them.
            int from = use ? Use(model, player, 0, target, time) : model.Attack(player, target, time, out string why);
            Assert.True(from >= 0, (use ? "use " : "attack ") + i);
            for (int a = from; a < model.Fired.Count; a++)
            {
                server.Add(Describe(model.Fired[a].Data));
            }

            foreach ((uint _, AttackOutputData data) in client.SentAttacks)
            {
                predicted.Add(Describe(data));
            }

            client.SentAttacks.Clear();
        }

        Assert.True(server.Count > 40, "too few attacks to compare: " + server.Count);
        Assert.Equal(predicted, server);
        Assert.Contains(server, line => line.Contains("CriticalStrike", StringComparison.Ordinal));
    }

    [Fact]
    public void A_use_waits_for_its_charge_buffs_through_the_model_and_boots_dash_the_character_along()
    {
        (ServerEntity player, Bridge bridge) = Player(ring: false);
        using PlayerModel model = new(bridge, player, Seed, 1000);

        UseOutcome first = model.Use(player, 2, player.Position, 1000, out _);
        Assert.True(first.Used, first.Refusal);
        Assert.True(first.EffectsChanged);
        Assert.True(player.Effects.Has(StatusEffects.Empowered));

        // The war cry's six seconds are the model's: a second use a second later is refused, one after the charge is not.
        UseOutcome early = model.Use(player, 2, player.Position, 2000, out _);
        Assert.False(early.Used);
        Assert.Equal("Not enough energy", early.Refusal);
        Assert.True(model.Use(player, 2, player.Position, 7000, out _).Used);

        // Abilities without a name of their own share their charge, so the boots are empty until three seconds on.
        // A dash of the boots: the model carries the character three tiles toward the aim over its 200 ms.
        Vec2 start = player.Position;
        UseOutcome dash = model.Use(player, 3, start + new Vec2(0, 10), 10_100, out _);
        Assert.True(dash.Used && dash.Moved, dash.Refusal);
        Assert.True(model.InLockedMove);
        model.Advance(10_350);
        Assert.False(model.InLockedMove);
        Assert.True(Math.Abs((model.Position - start).Magnitude - 3f) < 0.2f, "dashed to " + model.Position + " from " + start);
    }

    [Fact]
    public void An_attack_too_far_ahead_of_the_cycle_is_refused_and_one_within_the_lead_is_played()
    {
        (ServerEntity player, Bridge bridge) = Player(ring: false);
        using PlayerModel model = new(bridge, player, Seed, 1000);
        Vec2 target = player.Position + new Vec2(2, 0);
        Assert.True(model.Attack(player, target, 1000, out string why) >= 0, why);
        uint next = 1000 + model.Controlled.AttackCooldown;
        Assert.True(model.Controlled.AttackCooldown > 100, "a cooldown of " + model.Controlled.AttackCooldown);

        // A swing that comes further ahead of the cycle than the lead is refused; one within it is played, and
        // the swing after it counts from where the cycle allowed it, not from its arrival.
        Assert.Equal(-1, model.Attack(player, target, next - PlayerModel.Lead - 50, out string refusal));
        Assert.Equal("Attacked too fast", refusal);
        uint early = next - PlayerModel.Lead + 50;
        Assert.True(model.Attack(player, target, early, out why) >= 0, why);
        Assert.Equal(-1, model.Attack(player, target, early, out _));
    }

    private static int Use(PlayerModel model, ServerEntity player, int slot, Vec2 target, uint time)
    {
        UseOutcome outcome = model.Use(player, slot, target, time, out int from);
        return outcome.Used ? from : -1;
    }

    private static string Describe(in AttackOutputData data) =>
        data.AttackReference + "/" + data.AttackIndex + " " + data.Damage + " " + data.Flags;

    /// <summary>A warrior at the wilds' first spawn point; with the ring its criticals come at a fifth of a tenth.</summary>
    private static (ServerEntity Player, Bridge Bridge) Player(bool ring)
    {
        GameContent content = s_content.Value;
        WorldMap map = content.Maps[content.FindStartMap(null)];
        Bridge bridge = new(map, content);
        CharacterDefinition warrior = content.DefaultClass;
        Int2 cell = map.SpawnPoints[0];
        ServerEntity player = new(7, EntityKind.Player, warrior, new Vec2(cell.X + 0.5f, cell.Y + 0.5f), new ArrayCache<byte>(4, 64, 2))
        {
            Level = 1,
        };
        for (int slot = 0; slot < warrior.DefaultItems.Length; slot++)
        {
            player.Equips[slot] = new ItemValue(warrior.DefaultItems[slot], 1);
        }

        if (ring)
        {
            player.Equips[4] = new ItemValue(AstralRing, 1);
        }

        player.MaxHealth = warrior.GetStatBase(StatType.MaxHealth, 1);
        player.Health = player.MaxHealth;
        return (player, bridge);
    }

    /// <summary>The client's simulation of the same character, described as the server describes it.</summary>
    private static Simulation Client(Bridge bridge, ServerEntity player)
    {
        Simulation simulation = new(16, server: false);
        simulation.HandleWorld(3);
        simulation.Setup(bridge, 1000);
        RandomSeedData seed = new(Seed);
        simulation.HandleData(ref seed);
        simulation.HandleEntity(player.Id);
        ObjectTypeData type = new(player.Definition.Type);
        LevelData level = new(player.Level);
        Inventory0Data equips = new(player.Equips);
        HealthData health = new(player.Health);
        PositionData position = new(player.Position, true);
        ControlData control = new(player.Id);
        simulation.HandleData(ref type);
        simulation.HandleData(ref level);
        simulation.HandleData(ref equips);
        simulation.HandleData(ref health);
        simulation.HandleData(ref position);
        simulation.HandleData(ref control);
        simulation.PostHandle();
        return simulation;
    }

    private sealed class Bridge(WorldMap map, GameContent content) : ISimulationBridge
    {
        public Tile GetTile(Int2 coordinates) => map.GetTile(coordinates);

        public ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : content.Definitions.Get(type);

        public void Log(string message)
        {
        }
    }
}
