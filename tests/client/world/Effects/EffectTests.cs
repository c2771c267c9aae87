/*
 * Checks pooled effects by running them in a headless engine. Apart from the orb count theory, a
 * test pools a template, takes the effect from EffectFactory, starts it and reads its particle
 * system or object. The template has to be pooled before the factory is asked for it. Engine time
 * moves only when the test calls Frame or Frames, so the step lengths decide which stage of an
 * effect is seen.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Particles;
using Quarn.Engine.Platform;
using Quarn.Model.Classes;

namespace Quarn.Client.WorldView.Effects;

public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test and every data row, so no pool,
    /// world or clock reading carries over from one case to the next.
    /// </summary>
    private readonly EffectRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The scalar multiplies r² + 2r and the last 2 stays outside it: radius 1 with scalar 2 gives
    /// 2 × 3 + 2 = 8, and radius 0 still bursts 2 particles.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2)]
    [InlineData(1f, 1f, 5)]
    [InlineData(2f, 1f, 10)]
    [InlineData(3f, 1f, 17)]
    [InlineData(1f, 2f, 8)]
    public void A_bomb_bursts_scalar_times_r_squared_plus_2r_plus_2_particles(float radius, float scalar, int expected)
    {
        EffectTemplates.Pool<BombEffect>("bomb", ps => ps.SpeedMultiplier = 2, e => e.RadiusCountScalar = scalar);
        var bomb = (BombEffect)EffectFactory.Get("bomb")!;
        bomb.Setup(_t.World, new AttackDescriptor { Radius = radius }, new Vec2(3, 4));

        Assert.Equal(expected, bomb.ParticleSystem!.Bursts[0].Count);
        // The radius multiplies the 2 set in the template, so that setting must be in place before
        // Setup runs.
        Assert.Equal(radius * 2, bomb.ParticleSystem.SpeedMultiplier);
        Assert.Equal(new Vector3(3, 4, -0.5f), bomb.Object.WorldPosition);
        Assert.True(_t.World.IsTracked(bomb));
        // A step of 0.1 s plays the burst yet stays within the template's 0.4 s lifetime, so no
        // particle has died before the count.
        _t.Frame(0.1);
        Assert.Equal(expected, bomb.ParticleSystem.ParticleCount);
    }

    [Fact]
    public void Synchronised_effects_enabled_at_different_times_show_the_same_phase_of_game_time()
    {
        EffectTemplates.Pool<CandleEffect>("candle", ps =>
        {
            // A loop of four seconds makes the expected phase the game time modulo 4.
            ps.StartLifetime = 4;
            ps.Duration = 4;
            ps.Looping = true;
        }, e => e.Timing = ParticleTiming.Syncronized);
        // Taking off the time already run lands the clock on 12.5 s exactly, whose phase is 12.5 -
        // 3 × 4 = 0.5.
        _t.Frame(12.5 - _t.Runtime.Time.Time);
        Assert.Equal(12.5, _t.Runtime.Time.Time, 6);

        var first = (CandleEffect)EffectFactory.Get("candle")!;
        Assert.Equal(0.5f, first.ParticleSystem!.Time, 3);

        // The clock is now at 14.5 s, phase 2.5. The first candle got there by playing and the
        // second starts there, hence the looser tolerance when the two are compared.
        _t.Frame(2);
        var second = (CandleEffect)EffectFactory.Get("candle")!;
        Assert.NotSame(first, second);
        Assert.Equal(2.5f, second.ParticleSystem!.Time, 3);
        Assert.Equal(first.ParticleSystem.Time, second.ParticleSystem.Time, 2);
    }

    /// <summary>
    /// The result is cut down, not rounded: 100 to the 0.7 is about 25.1 and gives 25, while 0.5 to
    /// the 0.7 is about 0.62 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(100f, true, 10)]
    [InlineData(100f, false, 25)]
    [InlineData(0f, true, 0)]
    [InlineData(0.5f, false, 0)]
    public void Experience_gives_its_power_of_a_half_on_handhelds_and_of_seven_tenths_elsewhere_in_orbs(float experience, bool handheld, int orbs) =>
        Assert.Equal(orbs, ExpEffect.OrbCount(experience, handheld));

    [Fact]
    public void Experience_orbs_fly_to_the_player_play_the_arrival_sound_and_no_experience_returns_the_burst_at_once()
    {
        // Set before Setup, since the device type picks the exponent: 100 experience makes 10 orbs
        // here and would make 25 elsewhere.
        _t.Platform.DeviceType = DeviceType.Handheld;
        // The orbs keep the system playing until the last one has arrived.
        EffectTemplates.Pool<ExpEffect>("exp", ps =>
        {
            ps.SimulationSpace = SimulationSpace.World;
            ps.Duration = 10;
        });
        var target = _t.Fixture.Pools.Take(WorldObjectType.Character)!;
        target.SetPosition(new Vec2(10, 0));

        var orbs = EffectFactory.Get<ExpEffect>()!;
        orbs.Setup(new Vec2(0, 0), target, _t.World, 100);
        Assert.Equal(10, orbs.ParticleCount);
        Assert.Equal(10, orbs.ParticleSystem!.ParticleCount);

        var events = _t.Fixture.Recorder.Events;
        // The limit of 40 steps, two seconds in all, makes orbs that never arrive fail the test
        // instead of hanging it.
        for (int i = 0; i < 40 && orbs.Object.ActiveSelf; i++)
        {
            _t.Frame(0.05);
        }
        Assert.False(orbs.Object.ActiveSelf);
        int sounds = events.Count(e => e == "sfx ability-ready-3");
        // Orbs may share a sound, but there can be no more sounds than the ten orbs.
        Assert.InRange(sounds, 1, 10);
        Assert.False(_t.World.IsTracked(orbs));

        var none = EffectFactory.Get<ExpEffect>()!;
        none.Setup(new Vec2(0, 0), target, _t.World, 0);
        // Setup leaves the empty effect active; it is the next frame that returns it.
        Assert.True(none.Object.ActiveSelf);
        _t.Frame(0.01);
        Assert.False(none.Object.ActiveSelf);
    }

    [Fact]
    public void A_finished_burst_goes_back_to_its_pool_once_and_leaves_the_tracked_objects()
    {
        EffectTemplates.Pool<HitEffect>("hit", ps => ps.Bursts.Add(new Burst(0, 3)));
        var hit = EffectFactory.Get<HitEffect>()!;
        hit.Setup(new Vector3(1, 2, 0), _t.World);
        Assert.Equal(1, _t.World.TrackedCount);
        // At 0.25 s the system is inside its 0.5 s duration; the next step takes it to 0.75 s,
        // past both duration and lifetime.
        _t.Frame(0.25);
        Assert.True(hit.Object.ActiveSelf);
        _t.Frame(0.5);
        Assert.False(hit.Object.ActiveSelf);
        Assert.Equal(0, _t.World.TrackedCount);

        // Given back twice, the pool would hand the same object to two users.
        hit.Return();
        var a = EffectFactory.Get<HitEffect>()!;
        var b = EffectFactory.Get<HitEffect>()!;
        Assert.NotSame(a, b);
    }

    [Fact]
    public void The_home_effect_fades_in_over_one_second_and_spins_faster()
    {
        // This effect is drawn by a sprite, so it uses the plain template, without a particle
        // system.
        ObjectFactory.AddPrefab(ObjectTemplate.Of<HomeEffect>("home", (o, e) => e.SpriteRenderer = o.Add<Quarn.Engine.Rendering.SpriteRenderer>()));
        var home = EffectFactory.Get<HomeEffect>()!;
        home.StartEffect();
        Assert.Equal(0, home.SpriteRenderer!.Color.A);
        _t.Frame(0.125);
        // Read after a single frame, before further turns add up: 0.125 s × 1.625 × 40π is about
        // 25.5 degrees.
        float firstTurn = home.Object.LocalEulerAngles.Z;
        // Seven more frames of 0.125 s complete the one second of the fade.
        _t.Frames(7);
        Assert.Equal(255, home.SpriteRenderer.Color.A);
        // 2π × 20 degrees a second at rest, times (p / 0.2 + 1).
        Assert.Equal(0.125f * ((0.125f / 0.2f) + 1) * MathF.PI * 40, firstTurn, 2);
    }

    [Fact]
    public void Weather_on_a_16_by_9_screen_with_size_5_scales_its_emitters_to_the_view_and_intensity_scales_the_rate()
    {
        EffectTemplates.Pool<RainEffect>("rain", ps => ps.RateOverTime = 40);
        EffectFactory.RegisterWeather(Quarn.Model.Enums.WeatherType.Rain, typeof(RainEffect));
        var rain = (RainEffect)EffectFactory.GetWeather(Quarn.Model.Enums.WeatherType.Rain)!;
        // Size is half the view's height: 2 × 5 = 10 units high and 10 × 1920 / 1080 = 17.78 wide.
        rain.SyncSize(5, 1920, 1080);
        var scale = rain.ParticleSystem!.ShapeScale;
        Assert.Equal(17.78f, scale.X, 2);
        Assert.Equal(10f, scale.Y, 4);
        Assert.Equal(0f, scale.Z);
        Assert.Equal(0.8f, rain.GlobalLightIntensity);

        rain.SetIntensity(0.25f);
        Assert.Equal(10f, rain.ParticleSystem.RateOverTime);
        // Intensity applies to the template's rate of 40, not to the current one; otherwise this
        // call would leave the rate at 10.
        rain.SetIntensity(1);
        Assert.Equal(40f, rain.ParticleSystem.RateOverTime);
    }

    [Fact]
    public void A_spinner_rests_on_its_last_frame_and_a_hit_replays_it_from_the_start_with_the_same_seed()
    {
        EffectTemplates.Pool<SpinnerEffect>("spinner", ps =>
        {
            ps.StartLifetime = 1;
            ps.Duration = 1;
            ps.RateOverTime = 20;
        });
        var spinner = (SpinnerEffect)EffectFactory.Get("spinner")!;
        var system = spinner.ParticleSystem!;
        // Fresh from the pool the spinner is already paused at the end of its one second, before
        // any hit.
        Assert.True(system.IsPaused);
        Assert.Equal(1f, system.Time, 3);
        uint seed = spinner.Seed;

        spinner.HitBy(default, default, true);
        Assert.True(spinner.Playing);
        Assert.Equal(0f, system.Time);
        // Stops halfway through the replay, so the second hit has to rewind a system that is still
        // running.
        _t.Frame(0.5);
        spinner.HitBy(default, default, true);
        Assert.Equal(0f, system.Time);
        Assert.Equal(seed, system.Seed);
        // Eight frames of 0.125 s play the full second, after which it rests again.
        _t.Frames(8);
        Assert.False(spinner.Playing);
        Assert.True(system.IsPaused);
    }
}
