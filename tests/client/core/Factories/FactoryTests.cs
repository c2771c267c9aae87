/*
 * Checks the path from a library's templates to pooled objects: loading a library registers its
 * templates with a factory, Get hands out an instance, and Return deactivates it for reuse.
 * Effects are found by name or status through a fixed table, lights by name, map objects by world
 * object type and weather by its weather type. The last tests follow textures and shader inputs
 * into the engine's globals and materials. The factories keep their state in the client context,
 * so every test starts and ends by clearing them.
 */
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Pools;
using Quarn.Client.Core.Support;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Core.Factories;

/// <summary>
/// A minimal effect that records what the factory tells it. The subclasses add no behaviour of
/// their own, because the table refers to effects by class name: "slowed" leads to SlowedEffect.
/// </summary>
public class FakeEffect : Behavior, IEffect
{
    /// <summary>
    /// Starts out false, so true proves that SetOwner was called with null and not merely that no
    /// owner was ever set.
    /// </summary>
    public bool Released { get; private set; }

    public SceneObject? Owner { get; private set; }

    public void SetOwner(SceneObject? owner)
    {
        Owner = owner;
        Released = owner == null;
    }
}

public sealed class SlowedEffect : FakeEffect;

public sealed class SpeedyEffect : FakeEffect;

public sealed class RainEffect : FakeEffect, IWeatherEffect
{
    public WeatherType WeatherType => WeatherType.Rain;
}

public sealed class Marker : Behavior;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection(MainThreadState.Name)]
public sealed class FactoryTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public FactoryTests()
    {
        // The runtime is set first so that pools made from here on belong to this test's engine.
        ClientContext.Current.Runtime = _t.Runtime;
        ObjectFactory.Clear();
        EffectFactory.Clear();
        MapFactory.Clear();
    }

    public void Dispose()
    {
        // The pools are emptied while the runtime is still set and alive; only then is it detached
        // and disposed.
        ObjectFactory.Clear();
        EffectFactory.Clear();
        MapFactory.Clear();
        GameObjectPoolingManager.ResetPools();
        ClientContext.Current.Runtime = null;
        _t.Dispose();
    }

    [Fact]
    public void The_effect_table_holds64_names_compared_exactly()
    {
        // Adding or removing an effect name means changing this count too.
        Assert.Equal(64, EffectFactory.Table.Count);
        Assert.Equal("RiverDownEffect", EffectFactory.GetKindName("river-down"));
        Assert.Equal("ConveyorLeftEmptyEffect", EffectFactory.GetKindName("conveyor-left-empty"));
        Assert.Equal("SpeedyEffect", EffectFactory.GetKindName("speedy3"));
        Assert.Equal("VinesEffect", EffectFactory.GetKindName("vine-aoe"));
        Assert.Null(EffectFactory.GetKindName("Slowed"));
        // Levels are not derived from the name: "speedy3" has an entry of its own, "speedy2" has
        // none and gives null.
        Assert.Null(EffectFactory.GetKindName("speedy2"));
    }

    [Fact]
    public void Effects_by_name_and_status_come_from_their_kinds_pool_following_nothing()
    {
        var effects = new EffectLibrary { Effects = [ObjectTemplate.Of<SlowedEffect>("slowed"), ObjectTemplate.Of<SpeedyEffect>("speedy")] };
        effects.Load();

        Assert.Null(EffectFactory.Get("Slowed"));
        var slowed = Assert.IsType<SlowedEffect>(EffectFactory.Get("slowed"));
        // The effect comes out of the pool with its owner explicitly set to null, so it follows
        // nothing until the caller gives it one.
        Assert.True(slowed.Released);
        Assert.Null(slowed.Owner);
        Assert.IsType<SlowedEffect>(EffectFactory.Get(StatusEffects.Slowed));
        Assert.IsType<SpeedyEffect>(EffectFactory.Get(StatusEffects.Speedy3));
        Assert.Null(EffectFactory.Get(StatusEffects.Speedy2));
        // Names in the table whose kind has no template give none.
        Assert.Null(EffectFactory.Get("lava"));
    }

    [Fact]
    public void Returned_objects_are_reused_and_deactivated()
    {
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Marker>("marker"));
        var first = ObjectFactory.Get<Marker>()!;
        Assert.True(first.Object.ActiveSelf);
        // Return answers null even for a real object, so a caller can clear its own reference in
        // the same statement.
        Assert.Null(ObjectFactory.Return(first));
        Assert.False(first.Object.ActiveSelf);
        // The same instance comes back, which shows that the pool reuses the object and makes no
        // second one.
        Assert.Same(first, ObjectFactory.Get<Marker>());
        Assert.Null(ObjectFactory.Return<Marker>(null));
        // A kind that was never registered gives null and does not throw.
        Assert.Null(ObjectFactory.Get<SlowedEffect>());
        Assert.False(ObjectFactory.TryGet<SlowedEffect>(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Named_pools_and_light_names()
    {
        // Lights are registered in lower case with hyphens for spaces, so "Torch Light" is found
        // as "torch-light" and no longer under its own name.
        var lights = new LightLibrary { Lights = [ObjectTemplate.Of<Marker>("Torch Light")] };
        lights.Load();
        Assert.NotNull(ObjectFactory.Get<Marker>("torch-light"));
        Assert.Null(ObjectFactory.Get<Marker>("Torch Light"));
        Assert.True(ObjectFactory.TryGet<Marker>("torch-light", out var lit));
        Assert.Null(ObjectFactory.Return("torch-light", lit));
    }

    [Fact]
    public void Weather_is_registered_from_weather_effects()
    {
        // Built by hand instead of through ObjectTemplate.Of in order to set Weather, the value
        // that GetWeather looks it up by.
        var effects = new EffectLibrary { Effects = [new ObjectTemplate("rain", typeof(RainEffect), () => Make<RainEffect>()) { Weather = WeatherType.Rain }] };
        effects.Load();
        Assert.IsType<RainEffect>(EffectFactory.GetWeather(WeatherType.Rain));
        Assert.Null(EffectFactory.GetWeather(WeatherType.Snow));
    }

    [Fact]
    public void Map_objects_are_pooled_by_world_object_type()
    {
        // The second template has no world object type given, so the chest is the one to expect
        // for Container.
        var map = new MapObjectLibrary { MapObjects = [ObjectTemplate.Of<Marker>("chest", worldObjectType: WorldObjectType.Container), ObjectTemplate.Of<SlowedEffect>("plain")] };
        map.Load();
        var chest = MapFactory.Get(WorldObjectType.Container);
        Assert.NotNull(chest);
        Assert.Null(MapFactory.Get(WorldObjectType.Portal));
        // The type must be passed back along with the object, since it selects the pool the object
        // returns to.
        MapFactory.Return(WorldObjectType.Container, chest);
        Assert.False(chest.ActiveSelf);
        Assert.Same(chest, MapFactory.Get(WorldObjectType.Container));
    }

    [Fact]
    public void The_global_shader_inputs_reach_the_engines_globals()
    {
        var g = _t.Runtime.Graphics;
        var light = g.CreateTexture(4, 4, TextureFormat.Rgba32, name: "light");
        var dark = g.CreateTexture(4, 4, TextureFormat.Rgba32, name: "dark");
        MaterialFactory.SetLightingTexture(light);
        MaterialFactory.SetDarknessTexture(dark);
        MaterialFactory.SetDarknessRect(1, 2, 3, 4);
        MaterialFactory.SetCameraOffset(new Vector2(5, 6));
        MaterialFactory.SetGlobalLight(new Rgba(10, 20, 30, 255));
        MaterialFactory.SetResolutionScale(2.5f);

        Assert.Same(light, g.Globals.GetTexture("_LightTex"));
        Assert.Same(dark, g.Globals.GetTexture("_DarknessTex"));
        Assert.Equal(new Vector4(1, 2, 3, 4), g.Globals.GetVector("_DarknessRect"));
        // The shader value has four components, and the two that the offset lacks are filled with
        // zero.
        Assert.Equal(new Vector4(5, 6, 0, 0), g.Globals.GetVector("_CameraOffset"));
        Assert.Equal(2.5f, g.Globals.GetFloat("_ResolutionScale"));
        // Checks only that the light was set, leaving open the form in which the colour is stored.
        Assert.True(g.Globals.Has("_GlobalLight"));
    }

    [Fact]
    public void Three_d_materials_and_backgrounds_take_their_textures()
    {
        var g = _t.Runtime.Graphics;
        var objects = g.CreateTexture(4, 4, TextureFormat.Rgba32, name: "objects");
        var first = new BackgroundDefinition { Key = "hub", Background = g.CreateTexture(4, 4, TextureFormat.Rgba32), BackgroundDetails = g.CreateTexture(4, 4, TextureFormat.Rgba32) };
        var second = new BackgroundDefinition { Key = "wilds", Background = g.CreateTexture(4, 4, TextureFormat.Rgba32) };
        var materials = new MaterialLibrary
        {
            Map3dMaterial = new Material(null), Map3dGroundMaterial = new Material(null),
            BackgroundMaterial = new Material(null), BackgroundDetailsMaterial = new Material(null),
        };
        ClientContext.Current.Libraries.Material = materials;
        ClientContext.Current.Libraries.Background = new BackgroundLibrary { Backgrounds = [first, second] };
        try
        {
            // The backgrounds have to be loaded before the materials, because the materials' Load
            // takes the first background from them.
            Library.Background!.Load();
            MaterialFactory.Set3dMaterial(objects);
            Assert.Same(objects, materials.Map3dMaterial.MainTexture);
            Assert.Same(objects, materials.Map3dGroundMaterial.MainTexture);
            materials.Load();
            // No background has been chosen yet, so the first in the list is used, for the details
            // as well.
            Assert.Same(first.Background, materials.BackgroundMaterial.MainTexture);
            Assert.Same(first.BackgroundDetails, materials.BackgroundDetailsMaterial.MainTexture);
            // From here on the background is picked by its Key.
            MaterialFactory.SetBackground("wilds");
            Assert.Same(second.Background, materials.BackgroundMaterial.MainTexture);
        }
        finally
        {
            // Runs even when an assertion fails, so the libraries do not stay behind in the
            // context.
            ClientContext.Current.Libraries.Material = null;
            ClientContext.Current.Libraries.Background = null;
        }
    }

    /// <summary>
    /// Builds the object in this test's own scene, for templates that need a factory function.
    /// </summary>
    private SceneObject Make<T>() where T : Behavior, new()
    {
        var obj = _t.Runtime.Scene.CreateObject(typeof(T).Name);
        obj.Add<T>();
        return obj;
    }
}
