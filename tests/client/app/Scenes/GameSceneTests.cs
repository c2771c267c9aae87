using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.World.Effects;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Overlays;
using Quarn.Client.World.Seams;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Enums;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The game scene as the client builds it, over the shipped assets, headless.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class GameSceneTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-game-scene-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly Runtime _runtime;
    private readonly World.World _world;

    public GameSceneTests()
    {
        var log = new MemoryLog();
        ClientServices.Log = log;
        Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        _runtime = new Runtime(new RuntimeOptions { Log = log, Clock = _clock });
        ClientServices.Runtime = _runtime;
        _runtime.Scene.CreateObject("loader").Add(new ShippedAssets()).Load();
        _world = GameScene.Build(_runtime.Scene);
        Frame();
    }

    public void Dispose()
    {
        ClientServices.Runtime = null;
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
    }

    private Entity Character()
    {
        var entity = MapEntityPools.Instance.Take(WorldObjectType.Character);
        Assert.NotNull(entity);
        entity.AddToWorld(_world);
        return entity;
    }

    public static TheoryData<StatusEffects, Type> Auras => new()
    {
        { StatusEffects.Burning, typeof(BurningEffect) },
        { StatusEffects.Stunned, typeof(StunnedEffect) },
        { StatusEffects.Poisoned, typeof(PoisonedEffect) },
        { StatusEffects.Rooted, typeof(RootedEffect) },
    };

    [Theory]
    [MemberData(nameof(Auras))]
    public void A_status_aura_comes_from_the_pools_and_follows_its_owner(StatusEffects status, Type kind)
    {
        var owner = Character();
        var aura = _world.Services.Look.TakeStatusEffectVisual(status, owner);

        var effect = Assert.IsAssignableFrom<EffectBase>(aura);
        Assert.Equal(kind, effect.GetType());
        Assert.Same(owner, effect.Owner);
        Assert.True(effect.Object.ActiveSelf);
        Assert.NotNull(effect.ParticleSystem);
    }

    [Fact]
    public void Heals_level_ups_and_ambient_loops_show_and_the_bursts_go_back_once_their_particles_stop()
    {
        var owner = Character();
        var look = _world.Services.Look;

        var heal = Assert.IsType<HealEffect>(look.TakeHealEffect(owner));
        var levelUp = Assert.IsType<LevelUpEffect>(look.TakeLevelUpEffect(owner));
        var campfire = Assert.IsType<CampfireEffect>(look.TakeAmbientEffect("campfire", owner, new Vector3(0, 1, 0)));
        Assert.All(new EffectBase[] { heal, levelUp, campfire }, e => Assert.Same(owner, e.Owner));
        Assert.False(heal.ParticleSystem!.Looping);
        Assert.False(levelUp.ParticleSystem!.Looping);
        Assert.True(campfire.ParticleSystem!.Looping);

        for (int i = 0; i < 60 * 4; i++)
        {
            Frame();
        }
        // A burst that looped would stay on its owner for good.
        Assert.False(heal.Object.ActiveSelf);
        Assert.False(levelUp.Object.ActiveSelf);
        Assert.True(campfire.Object.ActiveSelf);
    }

    [Fact]
    public void A_dead_character_gets_a_tombstone_and_a_spectator_marker_that_go_back_to_their_pools()
    {
        var owner = Character();
        var look = _world.Services.Look;

        var tombstone = Assert.IsType<Tombstone>(look.TakeTombstone(owner, 10752, 0.5f));
        var spectator = Assert.IsType<Spectator>(look.TakeSpectator(owner));
        Assert.Same(owner, tombstone.Follow.WorldTarget);
        Assert.Same(owner, spectator.Follow.WorldTarget);
        var marker = spectator.Object.Get<SpriteRenderer>();
        Assert.NotNull(marker);
        Assert.Equal(WorldTemplateKinds.SpectatorSprite, marker.Sprite?.Name);

        tombstone.Return();
        spectator.Return();
        Assert.False(tombstone.Object.ActiveSelf);
        Assert.False(spectator.Object.ActiveSelf);
        // The pool hands the same objects out again.
        Assert.Same(tombstone, look.TakeTombstone(owner, 10752, 1f));
        Assert.Same(spectator, look.TakeSpectator(owner));
    }
}
