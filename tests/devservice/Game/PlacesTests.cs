/*
 * Exercises the hub's places with bare test clients, which send each activation, travel and start
 * message themselves. HubContent builds the two worlds in code, and Walk brings a player within
 * reach of a place by moving its local simulation and the server together. Most tests first wait
 * for an entity type to come into view, look up its id and then act on it. Acts that must have no
 * effect are followed by a few idle steps, so that a wrong reaction would have time to show.
 */
using Quarn.Api.Model.Character;
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>The places of the hub over 127.0.0.1: a shop that sells, a portal to the wilds, loot to pick up, the sky.</summary>
public sealed class PlacesTests
{
    [Fact]
    public void A_player_buys_at_the_shop_and_sees_the_weather_and_the_time_of_day()
    {
        using GameServerFixture fixture = new(HubContent.Content(), options => options.StartWorld = "Hub");
        fixture.Characters.SetBalance(1, CurrencyType.Honor, HubContent.Price);
        TestClient alice = fixture.Join(1, "Alice");
        // The shop, the weather and the time of day are all awaited, so the order in which they
        // arrive does not matter.
        Assert.True(fixture.Pump(() => alice.Types.ContainsValue(HubContent.Shop) && alice.Weather is not null && alice.TimeOfDay is not null));
        Assert.Equal(new WeatherData(WeatherType.Rain, 200), alice.Weather);
        uint shop = alice.Types.First(pair => pair.Value == HubContent.Shop).Key;
        Assert.Equal((100, TestContent.Potion), (alice.Offers[shop].Price, alice.Offers[shop].Item.Type));

        // Too far: nothing happens. Within reach: the potion goes into the bag.
        alice.Push(new ActivateData(shop));
        // Five steps are allowed for an answer; a bag that is still null shows that no purchase
        // was made.
        fixture.Pump(() => false, 5);
        Assert.Null(alice.Bag);
        Walk(fixture, alice, 0, 7, () => alice.Simulation.Controlled.Move.Coordinates.X > HubContent.ShopCell.X - 1);
        alice.Push(new ActivateData(shop));
        Assert.True(fixture.Pump(() => alice.Bag is not null));
        Assert.Equal(TestContent.Potion, alice.Bag!.Value[0].Type);
        Assert.Contains("[Success] Bought {0} {Potion}", alice.Chat);
    }

    [Fact]
    public void A_portal_takes_the_player_to_the_wilds_where_loot_is_picked_up()
    {
        using GameServerFixture fixture = new(HubContent.Content(), options => options.StartWorld = "Hub");
        TestClient alice = fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.Types.ContainsValue(HubContent.Portal)));
        uint portal = alice.Types.First(pair => pair.Value == HubContent.Portal).Key;
        // The portal's cell is at y = 5, so the walk ends below y = 6.5.
        Walk(fixture, alice, 12, 7, () => alice.Simulation.Controlled.Move.Coordinates.Y < HubContent.PortalCell.Y + 1.5f);
        alice.Push(new ActivateData(portal));
        Assert.True(fixture.Pump(() => alice.Map is { } map && map.WorldName.GetString() == "Wilds"));
        // Sent once the new map has arrived; only then does the test expect a controlled character
        // in the wilds.
        alice.Push(new StartData());
        Assert.True(fixture.Pump(() => alice.ControlledId != 0 && alice.Types.ContainsValue(TestContent.Goblin)));

        uint goblin = alice.Types.First(pair => pair.Value == TestContent.Goblin).Key;
        // The condition attacks as well as tests, so the goblin is targeted again before every
        // step until a bag is seen.
        Assert.True(fixture.Pump(() =>
        {
            ref var target = ref alice.Simulation.TryGetEntityById(goblin, out bool found);
            // The returned reference may be used only when found is true, so that is tested first.
            if (found && !target.Dead)
            {
                // The simulation's time is in milliseconds and the interpolator takes seconds:
                // 2500 becomes 2.5.
                alice.Attack(target.PositionInterpolator.GetCoordinates(alice.Simulation.Time / 1000f));
            }
            return alice.Loot.Count > 0;
        }));
        uint bag = alice.Loot.First();
        // Compares squared lengths, so the limit of 4 means within two tiles. East is the way to
        // go because the goblin's zone lies at x = 13.
        Walk(fixture, alice, 0, 7, () => (alice.Positions[bag] - alice.Simulation.Controlled.Move.Coordinates).SqrMagnitude < 4);
        alice.Push(new PickupData(bag, 0));
        Assert.True(fixture.Pump(() => alice.Bag is not null));
        Assert.NotEqual(0, alice.Bag!.Value[0].Type);
    }

    [Fact]
    public void What_a_player_buys_goes_with_it_through_the_portal_and_is_there_on_its_next_visit()
    {
        using GameServerFixture fixture = new(HubContent.Content(), options => options.StartWorld = "Hub");
        // A stored character with a level of its own, so that the level check after the portal
        // shows the record was really used.
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = TestContent.Knight, Level = 2, Experience = 5 });
        fixture.Characters.SetBalance(1, CurrencyType.Honor, HubContent.Price);
        // The key is granted for character 10 of account 1, the same character the second visit
        // uses.
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => alice.Types.ContainsValue(HubContent.Shop) && alice.Types.ContainsValue(HubContent.Portal)));
        uint shop = alice.Types.First(pair => pair.Value == HubContent.Shop).Key;
        uint portal = alice.Types.First(pair => pair.Value == HubContent.Portal).Key;
        Walk(fixture, alice, 0, 7, () => alice.Simulation.Controlled.Move.Coordinates.X > HubContent.ShopCell.X - 1);
        alice.Push(new ActivateData(shop));
        Assert.True(fixture.Pump(() => alice.Bag is not null));

        Walk(fixture, alice, 8, 7, () => alice.Simulation.Controlled.Move.Coordinates.X < HubContent.PortalCell.X + 1);
        Walk(fixture, alice, 12, 7, () => alice.Simulation.Controlled.Move.Coordinates.Y < HubContent.PortalCell.Y + 1.5f);
        alice.Push(new ActivateData(portal));
        Assert.True(fixture.Pump(() => alice.Map is { } map && map.WorldName.GetString() == "Wilds"));
        alice.Push(new StartData());
        Assert.True(fixture.Pump(() => alice.ControlledId != 0 && alice.Bag is not null), "the bag stayed behind in the hub");
        Assert.Equal(TestContent.Potion, alice.Bag!.Value[0].Type);
        Assert.Equal(2, alice.Level);

        alice.Client.Disconnect();
        // The departure is awaited, for at most 40 steps, before the stored items are read;
        // reading earlier could find the state from before the player left.
        Assert.True(fixture.Pump(() => fixture.Server.ConnectionCount == 0, 40));
        // Exactly one stored slot may be filled, which also rules out a duplicated potion.
        Assert.Equal(TestContent.Potion, Assert.Single(fixture.Characters.FindItems(10), item => !item.IsEmpty).Type);
        TestClient again = fixture.Join(fixture.Server.Grant(1, 10).Key);
        Assert.True(fixture.Pump(() => again.Bag is not null), "the bag was not there on the next visit");
        Assert.Equal(TestContent.Potion, again.Bag!.Value[0].Type);
    }

    [Fact]
    public void A_portal_drawn_on_the_map_takes_a_player_who_travels_by_its_cell_to_the_world_it_is_named_after()
    {
        using GameServerFixture fixture = new(HubContent.Content(portalOnMap: true), options => options.StartWorld = "Hub");
        TestClient alice = fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.ControlledId != 0));

        // From the spawn the portal is out of reach, and a cell without a portal leads nowhere.
        alice.Push(new TravelData(0, HubContent.PortalCell));
        fixture.Pump(() => false, 5);
        Assert.Equal("Hub", alice.Map!.Value.WorldName.GetString());
        // Just over 2.5 tiles above the cell's centre, but within reach of its top edge, as the client measures.
        Walk(fixture, alice, 12, 7, () => alice.Simulation.Controlled.Move.Coordinates.Y < HubContent.PortalCell.Y + 3.4f);
        float y = alice.Simulation.Controlled.Move.Coordinates.Y;
        Assert.InRange(y - (HubContent.PortalCell.Y + 0.5f), 2.51f, 3.5f);
        alice.Push(new TravelData(0, HubContent.PortalCell + new Int2(1, 0)));
        fixture.Pump(() => false, 5);
        Assert.Equal("Hub", alice.Map!.Value.WorldName.GetString());

        alice.Push(new TravelData(0, HubContent.PortalCell));
        Assert.True(fixture.Pump(() => alice.Map is { } map && map.WorldName.GetString() == "Wilds"));
    }

    /// <summary>Walks in one direction until the condition holds, then stops.</summary>
    internal static void Walk(GameServerFixture fixture, TestClient client, byte angle, byte magnitude, Func<bool> until)
    {
        // Local simulation and server get the same intent, and later the same stop, so their
        // positions stay together. The walk fails after 80 steps, and four idle steps at the end
        // let the stop take effect.
        MoveIntent intent = new(angle, magnitude);
        client.Simulation.Move(intent);
        client.Push(new MoveData(intent.AngleIndex, intent.MagnitudeIndex));
        Assert.True(fixture.Pump(until, 80), "never got there");
        client.Simulation.Move(default);
        client.Push(new MoveData(0, 0));
        fixture.Pump(() => false, 4);
    }
}

/// <summary>A hub with a shop east of the spawn and a portal south of it, and the wilds with a goblin, in code.</summary>
internal static class HubContent
{
    /// <summary>
    /// These three numbers are repeated as Type in the definitions parsed in Content and must
    /// change together with them.
    /// </summary>
    public const ushort Shop = 400;
    public const ushort Portal = 401;
    public const ushort MapPortal = 402;

    /// <summary>The shop's price of a potion, in honor.</summary>
    public const int Price = 100;
    public static readonly Int2 ShopCell = new(15, 10);
    public static readonly Int2 PortalCell = new(10, 5);

    /// <summary>The hub's portal as an entity of its own, or drawn on the map's object cells.</summary>
    public static GameContent Content(bool portalOnMap = false)
    {
        // Copied to a new list, so the shared test definitions are not extended.
        var definitions = TestContent.Definitions().ToList();
        definitions.AddRange(Parse(
            """{"class": "shop", "Type": 400, "Name": "Stall", "InteractType": "Shop"}""",
            """{"class": "portal", "Type": 401, "Name": "Gate", "InteractType": "Activate"}""",
            """{"class": "portal", "Type": 402, "Name": "Wilds Portal", "InteractType": "Travel"}"""));
        WorldMap hub = new("Hub", string.Empty, TestContent.Size, TestContent.Size);
        // The whole area is filled with wall first and the inside then cleared, which leaves a
        // ring one cell thick around the hub.
        hub.Fill(0, 0, TestContent.Size - 1, TestContent.Size - 1, new Tile(TestContent.Grass, TestContent.Wall, 0, 0));
        hub.Fill(1, 1, TestContent.Size - 2, TestContent.Size - 2, new Tile(TestContent.Grass, 0, 0, 0));
        hub.AddSpawnPoint(TestContent.Spawn);
        hub.Shops.Add(new MapShop(ShopCell, Shop, TestContent.Potion, Price, CurrencyType.Honor));
        if (portalOnMap)
        {
            // The tile carries no destination, unlike the entity below, which is given "Wilds"
            // directly. What remains to lead there is the definition's name, "Wilds Portal".
            hub.SetTile(PortalCell.X, PortalCell.Y, new Tile(TestContent.Grass, MapPortal, 0, 0));
        }
        else
        {
            hub.Portals.Add(new Quarn.DevService.Game.MapPortal(PortalCell, Portal, "Wilds"));
        }
        hub.Weather = new WeatherData(WeatherType.Rain, 200);
        WorldMap wilds = TestContent.Map(TestContent.Zone(13, 10, TestContent.Goblin));
        WorldMap named = new("Wilds", string.Empty, wilds.Width, wilds.Height);
        // Only tiles are copied from the test map into the one named "Wilds"; the spawn point and
        // the goblin's zone therefore have to be added again afterwards.
        for (int y = 0; y < wilds.Height; y++)
        {
            for (int x = 0; x < wilds.Width; x++)
            {
                named.SetTile(x, y, wilds.GetTile(new Int2(x, y)));
            }
        }
        named.AddSpawnPoint(TestContent.Spawn);
        named.AddSpawnZone(TestContent.Zone(13, 10, TestContent.Goblin));
        return new GameContent(definitions, [hub, named]);
    }

    /// <summary>
    /// Clone detaches each element from its document, so the definition can be read without keeping
    /// the document.
    /// </summary>
    private static IEnumerable<Model.Definitions.ObjectDefinition> Parse(params string[] texts) =>
        texts.Select(text => Model.Serialization.Serializers.ObjectDefinitionSerializer.Parse(
            new Model.Serialization.Json.JsonDataNode(System.Text.Json.JsonDocument.Parse(text).RootElement.Clone()))!);
}
