using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Life;

/// <summary>
/// The weather inside the world: the last weather record, one pooled effect on screen, and an intensity and a light
/// factor that step toward their targets at a rate fixed when the record arrives, so every change takes the same time.
/// </summary>
public struct WeatherState
{
    /// <summary>A change of intensity completes in 1 ÷ 0.6 s.</summary>
    public const float IntensityRate = 0.6f;

    /// <summary>A change of the light factor completes in 4 s.</summary>
    public const float LightRate = 0.25f;

    private float _intensity;
    private IWeatherDisplay? _weatherEffect;
    private WeatherData _weatherData;
    private float _intensityStep;
    private float _lightIntensityStep;

    public World? World { get; private set; }

    /// <summary>The factor on the red, green and blue of the global light.</summary>
    public float LightIntensity { get; private set; }

    public readonly float Intensity => _intensity;

    public readonly IWeatherDisplay? Effect => _weatherEffect;

    public readonly WeatherData Data => _weatherData;

    public readonly float TargetIntensity => _weatherData.IntensityF;

    public readonly float TargetLightIntensity =>
        _weatherEffect != null && _weatherData.Type != WeatherType.None ? _weatherEffect.GlobalLightIntensity : 1;

    public void HandleData(in WeatherData data, IWeatherEffects effects)
    {
        ArgumentNullException.ThrowIfNull(effects);
        _weatherData = data;
        if (_weatherEffect == null || _weatherEffect.WeatherType != data.Type)
        {
            ReturnWeather();
            _weatherEffect = World == null ? null : effects.Get(data.Type, World);
            _weatherEffect?.SetIntensity(_intensity);
        }
        _intensityStep = MathF.Abs(TargetIntensity - _intensity) * IntensityRate;
        _lightIntensityStep = MathF.Abs(TargetLightIntensity - LightIntensity) * LightRate;
    }

    public void Update(float frameTime)
    {
        _intensity = FixedLerp(_intensity, TargetIntensity, _intensityStep * frameTime);
        LightIntensity = FixedLerp(LightIntensity, TargetLightIntensity, _lightIntensityStep * frameTime);
        _weatherEffect?.SetIntensity(_intensity);
    }

    public void Reset(World world)
    {
        _intensity = 0;
        LightIntensity = 1;
        ReturnWeather();
        _weatherData = new WeatherData(WeatherType.None, 0);
        World = world;
    }

    public void ReturnWeather()
    {
        _weatherEffect?.Return();
        _weatherEffect = null;
    }

    /// <summary>One step of at most <paramref name="v"/> from a toward b, landing on b when closer than that.</summary>
    public static float FixedLerp(float a, float b, float v)
    {
        if (a == b)
        {
            return a;
        }
        if (MathF.Abs(b - a) < v)
        {
            return b;
        }
        return b < a ? a - v : a + v;
    }
}
