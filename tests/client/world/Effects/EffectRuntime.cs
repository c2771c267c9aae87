using Quarn.Client.Core;
using Quarn.Client.Core.Factories;
using Quarn.Client.World.Fixtures;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;

namespace Quarn.Client.World.Effects;

/// <summary>
/// A headless engine with a manual clock, made the client's running engine, beside a world over recording
/// stand-ins. The client's factories are process-wide, so the tests that use this run one after another.
/// </summary>
public sealed class EffectRuntime : IDisposable
{
    public const string Collection = "combat presentation";

    public EffectRuntime()
    {
        Platform = new HeadlessPlatform();
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Log = new MemoryLog(),
            Input = Input,
            Random = new SeededRandom(7),
            Platform = Platform,
        });
        Runtime.RenderEnabled = false;
        Runtime.Time.MaxDeltaSeconds = 3600;
        ClientServices.Runtime = Runtime;
        Runtime.RunFrame();
        Fixture = new WorldFixture();
        Fixture.Clock.Time = Runtime.Time.Time;
    }

    public ManualClock Clock { get; } = new();

    public ScriptedInput Input { get; } = new();

    public HeadlessPlatform Platform { get; }

    public Runtime Runtime { get; }

    public WorldFixture Fixture { get; }

    public World World => Fixture.World;

    public void Frame(double seconds = 0.125)
    {
        Clock.Advance(seconds);
        Runtime.RunFrame();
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
        if (ReferenceEquals(ClientServices.Runtime, Runtime))
        {
            ClientServices.Runtime = null;
        }
        Runtime.Dispose();
        Fixture.Dispose();
    }
}

[CollectionDefinition(EffectRuntime.Collection, DisableParallelization = true)]
public sealed class CombatPresentationCollection;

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
