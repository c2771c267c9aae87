using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Life;

/// <summary>
/// The weather views of the loaded content: the effect library's effect for the weather type, taken from its pool,
/// following the world camera in its two screen axes. A type the content has no effect for shows none.
/// </summary>
public sealed class PooledWeather(SceneObject? camera) : IWeatherEffects
{
    /// <summary>The camera the weather fills the screen of; none leaves the effect where its pool put it.</summary>
    public SceneObject? Camera { get; } = camera;

    public IWeatherDisplay? Get(WeatherType type, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (EffectFactory.GetWeather(type) is not IWeatherEffect taken)
        {
            return null;
        }
        if (taken is not WeatherEffect effect)
        {
            // A weather kind the world cannot drive goes straight back.
            EffectFactory.ReturnBase(taken as Behavior);
            return null;
        }
        effect.SetWorld(world);
        effect.SetTarget(Camera);
        effect.SetMask(1, 1, 0);
        return effect;
    }
}
