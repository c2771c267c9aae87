/*
 * Tests weather at three levels: the climate computed from a map's tiles, the weather
 * WorldWeather.At gives for a world time, and the records and eased intensity a connected client
 * ends up with. The first two call WorldWeather directly with no server; the rest pump a server
 * fixture, where one step is 50 ms of world time. Some tests load the shipped content and others
 * use HubContent, whose hub keeps its own weather. Expected strengths are 90 for drizzle and 200
 * for full rain, with the default record meaning dry.
 */
using Ixen.Game.Shared;
using Quarn.Api.Model.Character;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>The worlds' weather: a climate from each map's grounds, its cycle over world time, and the records players get.</summary>
public sealed class WeatherTests
{
    private const ushort Grass = 0x1000, Sand = 0x1002, Lava = 0x1007;

    /// <summary>
    /// The content is read from beside the test binaries, so it has to be copied to the output
    /// folder.
    /// </summary>
    private static readonly string s_folder = Path.Combine(AppContext.BaseDirectory, "content-data");

    [Theory]
    [InlineData(0, 0, Climate.Temperate)]
    [InlineData(9, 0, Climate.Temperate)]
    [InlineData(10, 0, Climate.Volcanic)]
    [InlineData(0, 39, Climate.Temperate)]
    [InlineData(0, 40, Climate.Dry)]
    [InlineData(20, 60, Climate.Volcanic)]
    public void A_map_s_climate_comes_from_the_share_of_its_grounds(int lavaRows, int sandRows, Climate climate)
    {
        GameContent content = GameContent.Load(s_folder);
        // Ten wide and 100 tall makes 1000 cells, so each row is 1% of the map and the row counts
        // read as percentages. The cases pin the edges: 9% lava is still temperate and 10% is
        // volcanic; 39% sand is temperate and 40% is dry. With 20% lava and 60% sand the lava
        // wins, though sand covers more.
        WorldMap map = new("Test", "", 10, 100);
        map.Fill(0, 0, 9, 99, new Tile(Grass, 0, 0, 0));
        // Fill's bounds are inclusive, so zero rows would give an end row of -1; the guard skips
        // the call.
        if (lavaRows > 0)
        {
            map.Fill(0, 0, 9, lavaRows - 1, new Tile(Lava, 0, 0, 0));
        }

        if (sandRows > 0)
        {
            // Sand starts below the lava so neither overwrites the other: 20 lava rows fill 0 to
            // 19, then 60 sand rows fill 20 to 79.
            map.Fill(0, lavaRows, 9, lavaRows + sandRows - 1, new Tile(Sand, 0, 0, 0));
        }

        Assert.Equal(climate, WorldWeather.ClimateOf(map, content.Definitions));
    }

    [Fact]
    public void The_wilds_open_with_a_shower_that_clears_while_the_village_lies_dry_until_its_own()
    {
        GameContent content = GameContent.Load(s_folder);
        WorldWeather wilds = WorldWeather.For(content.Maps.Single(m => m.Name == "Wilds"), content.Definitions);
        WorldWeather hub = WorldWeather.For(content.Maps.Single(m => m.Name == "Hub"), content.Definitions);
        // Both maps share a climate, so the different skies below come from where each stands in
        // the cycle, not from the climate.
        Assert.Equal((Climate.Temperate, Climate.Temperate), (wilds.Climate, hub.Climate));

        // A drizzle, the rain, a drizzle, then dry; the same every cycle.
        (uint Time, WeatherData Wilds, WeatherData Hub)[] sky =
        [
            (1_000, new(WeatherType.Rain, 90), default),
            (60_000, new(WeatherType.Rain, 200), default),
            (160_000, new(WeatherType.Rain, 90), default),
            (200_000, default, default),
            (250_000, default, new(WeatherType.Rain, 90)),
            (300_000, default, new(WeatherType.Rain, 200)),
            (WorldWeather.CycleLength + 60_000, new(WeatherType.Rain, 200), default),
        ];
        // Times are milliseconds of world time. The last row adds a whole CycleLength to 60,000
        // and expects the same sky as 60,000 itself.
        foreach (var (time, expectedWilds, expectedHub) in sky)
        {
            // The time sits in both tuples so that a failure shows which row broke.
            Assert.Equal((time, expectedWilds, expectedHub), (time, wilds.At(time), hub.At(time)));
        }

        // The wilds match a temperate weather built with 0 as its second argument.
        Assert.Equal(wilds.At(123_456), new WorldWeather(Climate.Temperate, 0).At(123_456));
        // Each remaining climate is sampled at a moment when its own kind of weather is on, as a
        // dry spell would give the default type.
        Assert.Equal(WeatherType.Embers, new WorldWeather(Climate.Volcanic, 0).At(400_000).Type);
        Assert.Equal(WeatherType.SandStorm, new WorldWeather(Climate.Dry, 0).At(30_000).Type);
        Assert.Equal(WeatherType.Snow, new WorldWeather(Climate.Cold, 0).At(30_000).Type);
    }

    [Fact]
    public void A_player_in_the_wilds_gets_the_drizzle_on_entering_and_the_rain_when_it_comes()
    {
        GameContent content = GameContent.Load(s_folder);
        using GameServerFixture fixture = new(content);
        fixture.Characters.Add(1, "Alice", new GetCharacterResponse { Id = 10, Type = content.DefaultClass.Type, Level = 1 });
        TestClient alice = fixture.Join(fixture.Server.Grant(1, 10).Key);

        // No start world is set here, so this confirms the character landed in the wilds before
        // its weather is judged.
        Assert.Equal("Wilds", alice.Map!.Value.WorldName.GetString());
        Assert.True(fixture.Pump(() => alice.Weather is not null));
        // Holds only while the opening drizzle lasts, so the first record must be checked before
        // 30,000 ms of world time pass.
        Assert.Equal(new WeatherData(WeatherType.Rain, 90), alice.Weather);
        // The drizzle turns to rain half a minute of world time in: 600 steps.
        Assert.True(fixture.Pump(() => alice.Weather == new WeatherData(WeatherType.Rain, 200), 700), "the rain never came: " + alice.Weather);
    }

    [Fact]
    public void A_map_that_keeps_its_own_weather_is_not_changed_by_a_climate()
    {
        using GameServerFixture fixture = new(HubContent.Content(), options => options.StartWorld = "Wilds");
        // The wilds come first as the contrast: a map without its own weather gets the climate's
        // opening strength of 90.
        TestClient alice = fixture.Join(1, "Alice");
        Assert.True(fixture.Pump(() => alice.Weather is not null));
        // The test wilds are grass with a spawn zone and no weather of their own: they open with the drizzle.
        Assert.Equal(new WeatherData(WeatherType.Rain, 90), alice.Weather);

        using GameServerFixture hub = new(HubContent.Content(), options => options.StartWorld = "Hub");
        TestClient bob = hub.Join(2, "Bob");
        Assert.True(hub.Pump(() => bob.Weather is not null));
        // Fifty steps, 2.5 seconds of world time, give a climate the chance to overwrite the hub's
        // weather.
        hub.Pump(() => false, 50);
        Assert.Equal(new WeatherData(WeatherType.Rain, 200), bob.Weather);
    }

    [Fact]
    public void The_client_s_world_eases_into_the_wilds_drizzle()
    {
        using GameServerFixture fixture = new(HubContent.Content(), options => options.StartWorld = "Wilds");
        using var client = new WorldClient(fixture);
        var world = client.World;

        Assert.True(client.Pump(() => world.MapInfo.WorldName.GetString() == "Wilds" && world.GetControlledEntity() != null), "never entered the wilds");
        // The record is awaited before the intensity, which moves towards it gradually and would
        // still be short at this point.
        Assert.True(client.Pump(() => world.LifeSystem.Weather.Data == new WeatherData(WeatherType.Rain, 90)), "no drizzle: " + world.LifeSystem.Weather.Data.Type);
        // Strength is scaled from 0–255 to 0–1: 90 / 255 is about 0.353, so anything between
        // roughly 0.343 and 0.363 passes.
        Assert.True(client.Pump(() => Math.Abs(world.LifeSystem.Weather.Intensity - (90 / 255f)) < 0.01f), "the drizzle never set in: " + world.LifeSystem.Weather.Intensity);
    }
}
