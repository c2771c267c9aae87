using Quarn.Client.Core;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.WorldView.Effects;

/// <summary>
/// A headless engine with a manual clock, made the client's running engine, beside a world over recording
/// stand-ins, with a client context of the test's own, whose factories' pools the templates go to.
/// </summary>
public sealed class EffectRuntime : IDisposable
{
    public EffectRuntime()
    {
        _headless = new HeadlessRuntime(HeadlessRuntimeOptions.Scripted with { BeforeFirstFrame = static runtime => OwnContext.Get().Runtime = runtime });
        Fixture = new WorldFixture();
        Fixture.Clock.Time = Runtime.Time.Time;
    }

    private readonly HeadlessRuntime _headless;

    public ManualClock Clock => _headless.Clock;

    public ScriptedInput Input => _headless.Input;

    public HeadlessPlatform Platform => _headless.Platform;

    public Runtime Runtime => _headless.Runtime;

    public WorldFixture Fixture { get; }

    public World World => Fixture.World;

    public void Frame(double seconds = 0.125)
    {
        _headless.Frame(seconds);
        Fixture.Clock.Time = Runtime.Time.Time;
        Fixture.Clock.FrameDelta = Runtime.Time.Delta;
    }

    public void Frames(int n, double seconds = 0.125)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(seconds);
        }
    }

    /// <summary>Pools copies of a template under its component kind.</summary>
    public static void Pool<T>(string name, Action<Quarn.Engine.Scenes.SceneObject, T>? setup = null)
        where T : Quarn.Engine.Scenes.Behavior, new() =>
        ObjectFactory.AddPrefab(ObjectTemplate.Of(name, setup));

    public void Dispose()
    {
        _headless.Dispose();
        Fixture.Dispose();
    }
}

/// <summary>Effect templates as the assets would build them: the particle system first, then the effect.</summary>
public static class EffectTemplates
{
    public static void Pool<T>(string name, Action<Quarn.Engine.Particles.ParticleSystem>? system = null, Action<T>? setup = null)
        where T : Quarn.Engine.Scenes.Behavior, new() =>
        ObjectFactory.AddPrefab(new ObjectTemplate(name, typeof(T), () =>
        {
            var obj = ClientServices.RequireRuntime().Scene.CreateObject(name);
            // Built inactive, so the effect is first enabled with its asset settings in place.
            obj.SetActive(false);
            var ps = obj.Add<Quarn.Engine.Particles.ParticleSystem>();
            ps.Looping = false;
            ps.Duration = 0.5f;
            ps.StartLifetime = 0.4f;
            ps.RateOverTime = 0;
            system?.Invoke(ps);
            var effect = obj.Add<T>();
            setup?.Invoke(effect);
            return obj;
        }));
}
