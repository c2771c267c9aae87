using Quarn.Engine.Scenes;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Factories;

/// <summary>An effect component the effect factory hands out: it may follow an owner, or nothing.</summary>
public interface IEffect
{
    void SetOwner(SceneObject? owner);
}

/// <summary>An effect that shows a kind of weather.</summary>
public interface IWeatherEffect : IEffect
{
    WeatherType WeatherType { get; }
}
