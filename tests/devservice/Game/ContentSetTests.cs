/*
 * Loads the content folder found beside the test binaries and checks that it makes a playable
 * server. The first test looks at the loaded maps alone: entries, spawn zones and start map. The
 * other two also start a server on the content and join a stored character, comparing what the
 * client receives with the map and the definitions. Ids and positions are taken from the content
 * where possible, so these tests mostly check that its parts agree with each other.
 */
using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Game;

/// <summary>The server on the content set the service ships: its maps become worlds a character of its classes can play.</summary>
public sealed class ContentSetTests
{
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "content-data");

    [Fact]
    public void The_content_set_loads_into_worlds_with_walkable_entries_and_spawn_zones_of_known_enemies()
    {
        RecordingLog log = new();
        GameContent content = GameContent.Load(s_folder, log);

        // The log is passed to the loader, so anything it reports while reading the content fails
        // the test.
        Assert.Empty(log.Lines);
        Assert.Equal(["Hub", "Wilds"], content.Maps.Select(map => map.Name).Order(StringComparer.Ordinal));
        // Without a name the content's own default start map is chosen, and the next line shows it
        // is the wilds.
        WorldMap wilds = content.Maps[content.FindStartMap(null)];
        Assert.Equal("wilds.map", wilds.FileName);
        Assert.NotEmpty(wilds.SpawnZones);
        // A zone may have no type list; it then counts as an empty one and passes.
        Assert.All(wilds.SpawnZones, zone => Assert.All(zone.SpawnZone.EntityTypes ?? [], type => Assert.IsType<EnemyDefinition>(content.Definitions.Get(type))));
        // Whether a cell can be walked on is worked out from its tile and the definitions, which
        // the bridge supplies. One bridge serves each map in turn by having its map replaced in
        // the loop.
        WorldBridge bridge = new(wilds, content);
        foreach (WorldMap map in content.Maps)
        {
            bridge.Map = map;
            Assert.NotEmpty(map.SpawnPoints);
            Assert.All(map.SpawnPoints, cell => Assert.True((bridge.GetFlags(cell) & ObjectFlags.WalkablePlayer) != 0, map.Name + " " + cell));
        }

        // The name is matched without regard to case, and the result is an index into the list of
        // maps.
        Assert.Equal(content.Maps.ToList().FindIndex(map => map.Name == "Hub"), content.FindStartMap("hub"));
        // An unknown name throws instead of falling back to the default map, so a mistyped start
        // world is noticed.
        Assert.Throws<ArgumentException>(() => content.FindStartMap("nowhere"));
    }

    [Fact]
    public void The_villages_elder_offers_the_first_quest_its_merchant_trades_and_its_bank_chest_is_a_station_all_where_the_map_draws_them()
    {
        GameContent content = GameContent.Load(s_folder);
        WorldMap hub = content.Maps.Single(map => map.Name == "Hub");
        // The first quest is the one with the lowest type number.
        ushort first = content.Definitions.All.OfType<QuestDefinition>().Min(quest => quest.Type);
        MapGiver elder = Assert.Single(hub.Givers);
        // The giver's type must equal the object on the map's tile at the same cell, so the entity
        // and the drawn figure are the same.
        Assert.Equal((hub.GetTile(elder.Cell).ObjectType, first), (elder.Type, elder.Quest));
        Assert.IsType<NpcDefinition>(content.Definitions.Get(elder.Type));
        MapMerchant merchant = Assert.Single(hub.Merchants);
        Assert.NotEmpty(Assert.IsType<NpcDefinition>(content.Definitions.Get(merchant.Type)).Offers);
        MapBank bank = Assert.Single(hub.Banks);
        Assert.Equal(InteractType.Bank, content.Definitions.Get(bank.Type)!.InteractType);
        Assert.Empty(content.Maps.Single(map => map.Name == "Wilds").Givers);

        // A player entering the village sees both as entities, on the very points the client draws the map's own copies.
        using GameServerFixture fixture = new(content, options => options.StartWorld = "Hub");
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = content.DefaultClass.Type, Level = 1 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        // The three come into view separately, so all are awaited together before their positions
        // are read.
        Assert.True(fixture.Pump(() => alice.OfferedQuests.Count == 1 && alice.Types.ContainsValue(bank.Type) && alice.Merchants.Count == 1), "the elder, the merchant or the bank never came into view");
        // The position is the cell's whole coordinates with no half-cell offset; otherwise the
        // entity would stand beside the map's own drawing.
        Assert.Equal(new Vec2(merchant.Cell.X, merchant.Cell.Y), alice.Positions[alice.Merchants.Keys.Single()]);
        (uint id, ushort offered) = alice.OfferedQuests.Single();
        Assert.Equal((first, elder.Type, new Vec2(elder.Cell.X, elder.Cell.Y)), (offered, alice.Types[id], alice.Positions[id]));
        uint chest = alice.Types.First(pair => pair.Value == bank.Type).Key;
        Assert.Equal(new Vec2(bank.Cell.X, bank.Cell.Y), alice.Positions[chest]);
    }

    [Fact]
    public void A_warrior_enters_the_wilds_and_meets_its_enemies()
    {
        GameContent content = GameContent.Load(s_folder);
        CharacterDefinition warrior = content.DefaultClass;
        using GameServerFixture fixture = new(content);
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = warrior.Type, Level = 1 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);

        Assert.Equal(("Wilds", "wilds.map"), (alice.Map!.Value.WorldName.GetString(), alice.Map.Value.FileName.GetString()));
        // Controlled types are compared with the default class, as the stored character was
        // created with it.
        Assert.Equal(warrior.Type, alice.Types[alice.ControlledId]);
        // The class's own equipment reaches the simulation.
        Assert.NotEqual((ushort)0, alice.Simulation.ControlledEntity.Appearance.WeaponType);
        ServerWorld world = fixture.Server.Worlds.Single(w => w.Map.FileName == "wilds.map");
        int enemies = world.Entities.Count(entity => entity.IsEnemy);
        // At least one enemy must exist on arrival, and no more than the zones' maximum counts
        // added together.
        Assert.InRange(enemies, 1, world.Map.SpawnZones.Sum(zone => zone.SpawnZone.MaxCount));

        // The wilds' arrival is quiet; the meadow lies north.
        alice.Push(new MoveData(4, 7));
        // The larger limit leaves time for the walk, as enemies come into view only on the way.
        Assert.True(fixture.Pump(() => alice.Types.Values.Any(type => content.Definitions.Get(type) is EnemyDefinition), 300),
            "no enemy came into view walking from " + alice.Positions[alice.ControlledId]);
    }

    /// <summary>
    /// The least a simulation bridge needs to answer questions about tiles: it reads from the
    /// current map and the content, with no server running.
    /// </summary>
    private sealed class WorldBridge(WorldMap map, GameContent content) : Model.Simulation.Interfaces.ISimulationBridge
    {
        public WorldMap Map { get; set; } = map;

        public Model.Structs.Tile GetTile(Int2 coordinates) => Map.GetTile(coordinates);

        /// <summary>
        /// Type 0 means no object and gives null without a lookup.
        /// </summary>
        public ObjectDefinition? GetDefinition(ushort type) => type == 0 ? null : content.Definitions.Get(type);

        public void Log(string message)
        {
        }
    }
}
