using System.Collections;
using System.Reflection;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Sfx;
using Quarn.Client.Hud;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// Every seam of the game scene, as the client builds it over the shipped assets: the world's services, its life
/// cycle, the UI manager and the HUD's components. Each is joined to a real implementation, or it is declared
/// among the seams whose pieces come later; a seam newly left on a stand-in fails here.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class SceneSeamsTests : IDisposable
{
    // None means the records go through the game service itself: only tests hand in a catcher.
    private static readonly string[] s_absentByDesign = ["Services.Outgoing"];

    private readonly ShippedGameScene _scene = new("quarn-scene-seams-tests");

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Every_seam_is_joined_to_a_real_implementation_or_declared_as_waiting_for_a_later_piece()
    {
        _scene.Frame();
        var world = _scene.World;
        var seams = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        Collect("Services", world.Services, seams);
        Collect("Life", world.Life, seams);
        Collect("UI", world.UI, seams);
        // The effects controller is no settable member: the scene makes it and the sound seam finds it, so the walk
        // looks at what the world's sounds would play on.
        var effects = world.Services.Sound.Effects;
        seams["Services.Sound.Effects"] = effects;
        seams["Services.Sound.Effects.Listener"] = effects?.Listener;
        seams["Services.Sound.Effects.Library"] = SfxController.Library;
        foreach (string canvas in (string[])["hud canvas", "HUD Menus"])
        {
            var root = _scene.Runtime.Scene.Find(canvas);
            Assert.NotNull(root);
            var behaviors = new List<Behavior>();
            root.GetAllInChildren(behaviors, includeInactive: true);
            foreach (var behavior in behaviors)
            {
                Collect("Hud." + behavior.GetType().Name, behavior, seams);
            }
        }
        // The walk reaches the seams that were on stand-ins before the scene joined them.
        Assert.Contains("Life.Weather", seams.Keys);
        Assert.Contains("UI.Options", seams.Keys);
        Assert.Contains("Hud.OptionsMenu.World", seams.Keys);
        Assert.Contains("Services.Sound.Effects", seams.Keys);

        var standIns = seams.Where(s => IsStandIn(s.Value)).Select(s => s.Key).Except(s_absentByDesign).ToList();
        var undeclared = standIns.Where(s => !LaterSeams.Contains(s)).ToList();
        Assert.True(undeclared.Count == 0, "left on a stand-in: " + string.Join(", ", undeclared.Select(s => s + " = " + Describe(seams[s]))));

        // The list stays honest: what it declares is still waiting, and its keys are the player's bindings.
        foreach (var declared in LaterSeams.All)
        {
            Assert.False(string.IsNullOrWhiteSpace(declared.Reason), declared.Name);
            if (declared.Name.StartsWith("Key.", StringComparison.Ordinal))
            {
                Assert.True(Enum.TryParse<OptionType>(declared.Name["Key.".Length..], out _), declared.Name);
                continue;
            }
            Assert.True(standIns.Contains(declared.Name), declared.Name + " is declared as waiting but is " + (seams.TryGetValue(declared.Name, out var v) ? "joined to " + Describe(v) : "no seam of the scene"));
        }
    }

    [Fact]
    public void The_weather_music_alerts_assets_loading_cover_and_options_are_the_client_s_own()
    {
        var world = _scene.World;
        Assert.IsType<WorldView.Life.PooledWeather>(world.Life.Weather);
        var music = Assert.IsType<WorldView.Life.ControllerWorldMusic>(world.Life.Music);
        Assert.Same(music.Controller, Assert.IsType<WorldView.Seams.ControllerWorldSound>(world.Services.Sound).Music);
        Assert.IsType<WorldGlue.FrameWorldAlerts>(world.Life.Alerts);
        Assert.IsType<WorldGlue.CoreWorldAssets>(world.Life.Assets);
        Assert.IsType<WorldGlue.FrameWorldLoading>(world.Life.Loading);
        Assert.IsType<WorldView.Hud.StoredUiOptions>(((WorldView.Hud.UIManager)world.UI).Options);
    }

    [Fact]
    public void The_world_s_sounds_play_on_the_scene_s_controller_heard_from_the_camera()
    {
        _scene.Frame();
        var sound = _scene.World.Services.Sound;
        var effects = sound.Effects;
        Assert.NotNull(effects);
        Assert.Same(SfxController.Instance, effects);
        Assert.Same(_scene.Runtime.Scene.Find("Main Camera"), effects.Listener);

        var library = Assert.IsType<Core.Libraries.SfxLibrary>(SfxController.Library);
        var click = library.Get("button-click");
        var swing = library.Get(20);
        Assert.NotNull(click);
        Assert.NotNull(swing);
        // By label and by the server's id, as the world plays them.
        sound.PlaySfx("button-click", default, 1);
        sound.PlaySfx((ushort)swing.ServerId, new Ixen.Game.Shared.Vec2(3, 4), 1);
        Assert.Equal(1, effects.PlayingCount(click));
        Assert.Equal(1, effects.PlayingCount(swing));
        Assert.Equal(effects.SourceCount - 2, effects.FreeSourceCount);

        // A finished effect gives its source back.
        for (int i = 0; i < 600 && effects.PlayingCount(click) > 0; i++)
        {
            _scene.Frame();
        }
        Assert.Equal(0, effects.PlayingCount(click));
    }

    private static bool IsStandIn(object? value) => value switch
    {
        null => true,
        ICollection { Count: 0 } => true,
        ICollection => false,
        _ => value.GetType().Name.StartsWith("Null", StringComparison.Ordinal),
    };

    private static string Describe(object? value) => value == null ? "none" : value is ICollection c ? c.Count + " entries" : value.GetType().Name;

    /// <summary>The settable members whose type is one of the client's seams, and the client's lists of seams.</summary>
    private static void Collect(string owner, object target, SortedDictionary<string, object?> into)
    {
        foreach (var property in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true })
            {
                continue;
            }
            var type = property.PropertyType;
            bool seam = IsSeamType(type) && property.SetMethod is { IsPublic: true };
            bool list = type.IsGenericType && typeof(ICollection).IsAssignableFrom(type)
                && type.GetGenericArguments() is var args && args.Any(IsSeamType);
            if (seam || list)
            {
                into[owner + "." + property.Name] = property.GetValue(target);
            }
        }
    }

    private static bool IsSeamType(Type type) =>
        (type.IsInterface || (type.IsAbstract && !type.IsSealed)) && (type.Namespace ?? "").StartsWith("Quarn.Client", StringComparison.Ordinal);
}
