using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Effects;

/// <summary>
/// Looping sounds at a place. The sound controller keeps at most a clip's allowed instances and moves a loop to
/// the nearest source, so nearby ambient sources are heard and distant ones fall silent.
/// </summary>
public interface IWorldSoundLoops
{
    /// <summary>The failed play id: nothing is playing.</summary>
    const int Failed = -1;

    /// <summary>Plays (or keeps playing) the looping clip near the point; the id of the playing instance or <see cref="Failed"/>.</summary>
    int PlayLoop(string clip, Vec2 position, float volume);

    void Stop(int playId);
}

/// <summary>An environment loop with a positional sound (campfires, rivers, waterfalls).</summary>
public abstract class AmbientEffect : EffectBase
{
    private int _playId = IWorldSoundLoops.Failed;

    /// <summary>The clip's label, set in the asset.</summary>
    public string Sfx { get; set; } = "";

    public int PlayId => _playId;

    protected override void OnLateUpdate() => PlayAmbient();

    protected void PlayAmbient()
    {
        if (Sfx.Length == 0 || World?.Services.Sound is not IWorldSoundLoops loops)
        {
            return;
        }
        var p = Object.WorldPosition;
        int id = loops.PlayLoop(Sfx, new Vec2(p.X, p.Y), 1);
        if (id != IWorldSoundLoops.Failed)
        {
            _playId = id;
        }
    }

    protected override void OnDisabled()
    {
        if (World?.Services.Sound is IWorldSoundLoops loops && _playId != IWorldSoundLoops.Failed)
        {
            loops.Stop(_playId);
        }
        _playId = IWorldSoundLoops.Failed;
    }
}

public sealed class CampfireEffect : AmbientEffect;

public sealed class LongGrassEffect : AmbientEffect;

public sealed class RiverDownEffect : AmbientEffect;

public sealed class RiverLeftEffect : AmbientEffect;

public sealed class RiverRightEffect : AmbientEffect;

public sealed class RiverUpEffect : AmbientEffect;

public sealed class WaterfallEffect : AmbientEffect;

/// <summary>Weather that fills the screen: its emitters take the camera's view size and an intensity.</summary>
public abstract class WeatherEffect : AmbientEffect, IWeatherEffect, IWeatherDisplay
{
    private float[] _rateOverTime = [];
    private System.Numerics.Vector2 _syncedSize;

    public abstract WeatherType WeatherType { get; }

    /// <summary>The global light the weather state aims for.</summary>
    public virtual float GlobalLightIntensity => 1;

    /// <summary>The world camera's orthographic size for an effect without a world; with one, its camera view's is used.</summary>
    public float OrthographicSize { get; set; } = 5;

    protected override void OnCreated()
    {
        base.OnCreated();
        _rateOverTime = new float[ParticleSystems.Count];
        for (int i = 0; i < _rateOverTime.Length; i++)
        {
            _rateOverTime[i] = ParticleSystems[i].RateOverTime;
        }
    }

    public void SetIntensity(float intensity)
    {
        for (int i = 0; i < _rateOverTime.Length && i < ParticleSystems.Count; i++)
        {
            ParticleSystems[i].RateOverTime = _rateOverTime[i] * intensity;
        }
    }

    protected override void OnLateUpdate()
    {
        PlayAmbient();
        var platform = Runtime.Platform;
        SyncSize(World?.CameraSystem.CameraView.HalfHeight ?? OrthographicSize, platform.ScreenWidth, platform.ScreenHeight);
    }

    /// <summary>Scales the emitters to twice the view's half-extents when the view changed.</summary>
    public void SyncSize(float orthographicSize, int screenWidth, int screenHeight)
    {
        float h = orthographicSize;
        float w = h * screenWidth / Math.Max(1, screenHeight);
        var size = new System.Numerics.Vector2(2 * w, 2 * h);
        if ((size - _syncedSize).LengthSquared() < 1e-10f)
        {
            return;
        }
        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            ParticleSystems[i].ShapeScale = new System.Numerics.Vector3(size, 0);
        }
        _syncedSize = size;
    }
}

public sealed class RainEffect : WeatherEffect
{
    public override WeatherType WeatherType => WeatherType.Rain;

    public override float GlobalLightIntensity => 0.8f;
}

public sealed class SnowEffect : WeatherEffect
{
    public override WeatherType WeatherType => WeatherType.Snow;

    public override float GlobalLightIntensity => 0.9f;
}

public sealed class SandstormEffect : WeatherEffect
{
    public override WeatherType WeatherType => WeatherType.SandStorm;

    public override float GlobalLightIntensity => 0.9f;
}

public sealed class EmbersEffect : WeatherEffect
{
    public override WeatherType WeatherType => WeatherType.Embers;
}
