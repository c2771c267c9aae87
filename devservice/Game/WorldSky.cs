using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.DevService.Game;

/// <summary>The world's weather and time of day: sent to a player as it enters, and to everyone as they change.</summary>
internal sealed class WorldSky(ServerWorld world) : WorldSystem(world)
{
    /// <summary>How often the time of day is sent again, in ms.</summary>
    private const uint TimeOfDayPeriod = 10_000;

    /// <summary>Milliseconds of world time per day.</summary>
    private const uint DayLength = 600_000;

    private uint _nextTimeOfDay;
    private WorldWeather? _climate;
    private WeatherData _weather;

    /// <summary>The day's hour as the clock shows it: 0 to 255 over one day.</summary>
    public byte TimeOfDay => (byte)(Time % DayLength * 256 / DayLength);

    /// <summary>The weather every player of the world sees now.</summary>
    public WeatherData Weather => _weather;

    /// <summary>The weather and the time of day for a player who has just entered.</summary>
    public void Send(ClientConnection connection)
    {
        WeatherData weather = CurrentWeather();
        TimeData time = new(TimeOfDay);
        connection.Private.PushEvent(Tick, ref weather);
        connection.Private.PushEvent(Tick, ref time);
    }

    /// <summary>The sky's part of a step: the clock, then the weather.</summary>
    public void Update()
    {
        UpdateTimeOfDay();
        UpdateWeather();
    }

    /// <summary>Every few seconds the clock moves on for everyone in the world.</summary>
    private void UpdateTimeOfDay()
    {
        if (unchecked((int)(Time - _nextTimeOfDay)) < 0)
        {
            return;
        }
        _nextTimeOfDay = unchecked(Time + TimeOfDayPeriod);
        TimeData time = new(TimeOfDay);
        foreach (ClientConnection player in Players)
        {
            player.Private.PushEvent(Tick, ref time);
        }
    }

    /// <summary>
    /// The weather follows the map's own when it has one, else its climate's cycle; a change goes to everyone in
    /// the world at once, and the client eases into it.
    /// </summary>
    private void UpdateWeather()
    {
        WeatherData now = CurrentWeather();
        if (now == _weather)
        {
            return;
        }

        _weather = now;
        foreach (ClientConnection player in Players)
        {
            if (player.Phase == ConnectionPhase.Playing)
            {
                player.Private.PushEvent(Tick, ref now);
            }
        }
    }

    private WeatherData CurrentWeather()
    {
        if (Map.Weather.Type != WeatherType.None)
        {
            return Map.Weather;
        }

        _climate ??= WorldWeather.For(Map, Content.Definitions);
        return _climate.At(Time);
    }
}
