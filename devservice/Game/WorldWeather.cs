using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game;

/// <summary>The kind of sky a map has: what falls from it, and how often.</summary>
public enum Climate
{
    /// <summary>Showers of rain between dry spells.</summary>
    Temperate,

    /// <summary>Sand storms now and then.</summary>
    Dry,

    /// <summary>Snow falls for half the time.</summary>
    Cold,

    /// <summary>Embers drift all the time, thicker and thinner.</summary>
    Volcanic,
}

/// <summary>
/// The weather of one world over its time: a cycle of spells its climate gives, the same at the same world time on
/// every run. Each spell builds up, peaks and dies down, so the sky changes in steps a player can follow.
/// </summary>
public sealed class WorldWeather
{
    /// <summary>One turn of the weather, in ms of world time: eight minutes.</summary>
    public const uint CycleLength = 480_000;

    /// <summary>Share of a map's tiles a ground must cover to set its climate, in per cent.</summary>
    private const int VolcanicShare = 10;
    private const int ColdShare = 30;
    private const int DryShare = 40;

    private readonly (uint Start, WeatherData Weather)[] _spells;

    public WorldWeather(Climate climate, uint phase)
    {
        Climate = climate;
        Phase = phase % CycleLength;
        _spells = Spells(climate);
    }

    public Climate Climate { get; }

    /// <summary>How far into its cycle the world starts, in ms.</summary>
    public uint Phase { get; }

    /// <summary>
    /// The weather of a map: its climate from its grounds, and wild lands (maps with spawn zones) starting their
    /// cycle with a spell while the others start half a cycle on, so a village lies dry while the wilds have weather.
    /// </summary>
    public static WorldWeather For(WorldMap map, ObjectDefinitionLibrary definitions)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(definitions);
        return new WorldWeather(ClimateOf(map, definitions), map.SpawnZones.Count > 0 ? 0 : CycleLength / 2);
    }

    /// <summary>
    /// The climate its grounds give a map: lava over a tenth of its tiles makes it volcanic, snow or ice over three
    /// tenths cold, sand over four tenths dry; anything else is temperate.
    /// </summary>
    public static Climate ClimateOf(WorldMap map, ObjectDefinitionLibrary definitions)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(definitions);
        Dictionary<ushort, long> counts = [];
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                ushort ground = map.GetTile(new Ixen.Game.Shared.Int2(x, y)).GroundType;
                if (ground != 0)
                {
                    counts[ground] = counts.GetValueOrDefault(ground) + 1;
                }
            }
        }

        long lava = 0, cold = 0, sand = 0;
        foreach ((ushort type, long count) in counts)
        {
            string name = definitions.Get(type) is GroundDefinition ground ? ground.Name ?? "" : "";
            if (name.Contains("lava", StringComparison.OrdinalIgnoreCase))
            {
                lava += count;
            }
            else if (name.Contains("snow", StringComparison.OrdinalIgnoreCase) || name.Contains("ice", StringComparison.OrdinalIgnoreCase))
            {
                cold += count;
            }
            else if (name.Contains("sand", StringComparison.OrdinalIgnoreCase))
            {
                sand += count;
            }
        }

        long tiles = (long)map.Width * map.Height;
        return (lava * 100) >= tiles * VolcanicShare ? Climate.Volcanic
            : (cold * 100) >= tiles * ColdShare ? Climate.Cold
            : (sand * 100) >= tiles * DryShare ? Climate.Dry
            : Climate.Temperate;
    }

    /// <summary>The weather at a world time in ms.</summary>
    public WeatherData At(uint time)
    {
        uint t = (uint)(((ulong)time + Phase) % CycleLength);
        WeatherData weather = _spells[0].Weather;
        for (int i = 1; i < _spells.Length && _spells[i].Start <= t; i++)
        {
            weather = _spells[i].Weather;
        }

        return weather;
    }

    // Starts in ms from the cycle's beginning; the last spell lasts to the cycle's end.
    private static (uint, WeatherData)[] Spells(Climate climate) => climate switch
    {
        // A three-minute shower: half a minute of drizzle, two of rain, half a minute of drizzle; five dry.
        Climate.Temperate => [(0, new(WeatherType.Rain, 90)), (30_000, new(WeatherType.Rain, 200)), (150_000, new(WeatherType.Rain, 90)), (180_000, default)],
        Climate.Dry => [(0, new(WeatherType.SandStorm, 120)), (20_000, new(WeatherType.SandStorm, 220)), (100_000, new(WeatherType.SandStorm, 120)), (120_000, default)],
        Climate.Cold => [(0, new(WeatherType.Snow, 100)), (60_000, new(WeatherType.Snow, 200)), (180_000, new(WeatherType.Snow, 100)), (240_000, default)],
        _ => [(0, new(WeatherType.Embers, 140)), (120_000, new(WeatherType.Embers, 230)), (240_000, new(WeatherType.Embers, 140)), (360_000, new(WeatherType.Embers, 230))],
    };
}
