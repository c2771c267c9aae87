/*
 * Builds the game scene over the shipped assets without a window and checks that its parts are
 * wired together: sorting layers, pooled effects and markers, notification and tutorial banners,
 * the movement arrow and the map backgrounds. ShippedGameScene owns the runtime and the world, and
 * the constructor runs one frame before any test starts. Tests take a part from the world's
 * services or find it in the scene, act on it, and run frames until fades, particles or input have
 * taken effect. Two tests measure allocated bytes instead, and the last builds a second scene for
 * a given device.
 */
using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Map;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Overlays;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Tests.Scenes;

/// <summary>The game scene as the client builds it, over the shipped assets, headless.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// Keys held here reach the scene as the player's input, which is how the arrow tests steer
    /// without a keyboard.
    /// </summary>
    private readonly ScriptedInput _input = new();
    private readonly ShippedGameScene _scene;
    private readonly Runtime _runtime;
    private readonly WorldView.World _world;

    public GameSceneTests()
    {
        _scene = new ShippedGameScene("quarn-game-scene-tests", input: _input);
        _runtime = _scene.Runtime;
        _world = _scene.World;
        Frame();
    }

    public void Dispose() => _scene.Dispose();

    private void Frame() => _scene.Frame();

    private Entity Character() => _scene.Character();

    [Fact]
    public void The_built_scene_defines_its_layers_so_ground_objects_and_labels_draw_in_that_order()
    {
        var layers = _runtime.Graphics.SortingLayers;
        // Names that were never defined all sort with "Default": strictly rising orders show they were defined.
        int[] orders = [.. WorldView.Presentation.WorldSortingLayers.Names.Select(layers.OrderOf)];
        // Comparing with a sorted copy allows ties, and the distinct count on the next line rules
        // them out: orders 0, 0, 1 pass the first check and fail the second.
        Assert.Equal(orders.Order(), orders);
        Assert.Equal(orders.Length, orders.Distinct().Count());
        // With the last check this pins the chain from back to front: background, map tiles,
        // entities, overlays.
        Assert.True(layers.OrderOf(MapView.TileSortingLayer) < layers.OrderOf(WorldView.Rigs.SpriteRig.EntitiesLayer));
        Assert.True(layers.OrderOf(WorldView.Rigs.SpriteRig.EntitiesLayer) < layers.OrderOf(WorldView.Presentation.WorldSortingLayers.Overlays));
        Assert.True(layers.OrderOf(WorldView.Presentation.WorldSortingLayers.Background) < layers.OrderOf(MapView.TileSortingLayer));
    }

    /// <summary>
    /// Pairs each status with the effect class the look service must hand out for it; the theory
    /// runs once per row.
    /// </summary>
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

        // The expected class is known only as a Type value, so the base class is checked first and
        // the exact type compared afterwards.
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
        // Looping decides which effects end on their own: a burst's particles run out and the
        // effect is returned, while the campfire keeps going until something returns it.
        Assert.False(heal.ParticleSystem!.Looping);
        Assert.False(levelUp.ParticleSystem!.Looping);
        Assert.True(campfire.ParticleSystem!.Looping);

        // Long enough for both bursts to end and go back to their pools; the campfire is checked
        // after the same frames to show that time alone does not remove it.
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
        // The markers follow the character through their Follow part, so a wrong target would
        // leave them standing where they were taken.
        Assert.Same(owner, tombstone.Follow.WorldTarget);
        Assert.Same(owner, spectator.Follow.WorldTarget);
        var marker = spectator.Object.Get<SpriteRenderer>();
        Assert.NotNull(marker);
        Assert.Equal(WorldTemplateKinds.SpectatorSprite, marker.Sprite?.Name);

        // Return only deactivates the object and hands it to its pool. It is not destroyed, which
        // is why the same instances can be taken again below.
        tombstone.Return();
        spectator.Return();
        Assert.False(tombstone.Object.ActiveSelf);
        Assert.False(spectator.Object.ActiveSelf);
        // The pool hands the same objects out again.
        Assert.Same(tombstone, look.TakeTombstone(owner, 10752, 1f));
        Assert.Same(spectator, look.TakeSpectator(owner));
    }

    /// <summary>
    /// Single fails on none and on more than one, so a scene built with a second set of banners is
    /// caught here. Inactive ones are searched too, since a banner may be hidden when a test asks
    /// for it.
    /// </summary>
    private WorldBanners Banners()
    {
        var found = new List<WorldBanners>();
        _runtime.Scene.FindAll(found, includeInactive: true);
        return Assert.Single(found);
    }

    [Fact]
    public void A_server_notification_reaches_the_banner_which_fades_in_holds_and_fades_out()
    {
        var banners = Banners();
        var view = banners.NotificationView!;
        // The manager and the banner must hold the same notification object; otherwise a message
        // shown through the manager would never reach this view.
        Assert.Same(banners.Notifications, ((WorldView.Hud.UIManager)_world.Life.Ui).Notifications);
        Assert.Equal(0f, view.Group.Alpha);

        // A second notification waits for the first.
        _world.Life.Ui.ShowNotification(0, 500, 0, "The gates open at dusk");
        // Both messages ask for 500 ms, but the fades add to that. The first must keep the title
        // for the next 60 frames, the second has it 60 frames later, and another 120 let it fade
        // out.
        _world.Life.Ui.ShowNotification(0, 500, 0, "A second word");
        float peak = 0;
        for (int i = 0; i < 60; i++)
        {
            Frame();
            // Alpha rises and may already be falling when the loop ends, so the highest value is
            // kept; exactly 1 shows that the fade in was completed.
            peak = Math.Max(peak, view.Group.Alpha);
            Assert.Equal("The gates open at dusk", view.Title.Text);
        }
        Assert.Equal(1f, peak);
        Assert.True(view.Frame.Enabled);
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
        Assert.Equal("A second word", view.Title.Text);
        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
        Assert.Equal(0f, view.Group.Alpha);
        // At zero alpha the frame is switched off as well, so a faded banner leaves nothing
        // enabled behind it.
        Assert.False(view.Frame.Enabled);
    }

    [Fact]
    public void The_first_banners_lay_out_their_title_and_message_without_allocating()
    {
        var banners = Banners();
        // An empty message and one too long for a single line cover the two ends of the layout;
        // the long one comes last so that its wrapping can be checked afterwards.
        var shown = new[] { ("Level up!", ""), ("You joined the Wilds", "Enemies roam here; the gate to the north leads home, past the old mill and the bridge.") };
        foreach (var view in new[] { banners.NotificationView!, banners.TutorialView! })
        {
            long bytes = 0;
            foreach (var (title, message) in shown)
            {
                // No warm-up comes before this, because the first display is the one being
                // measured. The asserts stay outside the measured stretch, since they may allocate
                // themselves.
                long before = GC.GetAllocatedBytesForCurrentThread();
                view.ShowStep(0, title, message);
                // Reading the preferred heights and layouts makes the text be laid out here,
                // inside the measurement, instead of in some later frame.
                float height = view.Title.PreferredHeight + view.Message.PreferredHeight;
                _ = view.Title.GetLayout();
                _ = view.Message.GetLayout();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(height > 0);
            }
            Assert.Equal(shown[^1].Item2, view.Message.Text);
            Assert.True(view.Message.GetLayout().Lines.Count > 1, "the long message did not wrap");
            // The sum covers both texts, so neither the empty nor the wrapped one may allocate a
            // single byte.
            Assert.Equal(0, bytes);
        }
    }

    /// <summary>
    /// Builds a tutorial step by parsing JSON with the definition serializer, so it has the shape
    /// of loaded data. Step(9300, true) gives type 9300, the title "step 9300", the message "walk
    /// on" and a step that stops the player.
    /// </summary>
    private static Model.Definitions.TutorialDefinition Step(ushort type, bool stop)
    {
        string t = type.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The flag is written out by hand because bool.ToString gives "True", which is not valid
        // JSON.
        var json = "{\"class\": \"tutorial\", \"Type\": " + t + ", \"Name\": \"step " + t + "\", \"StopPlayer\": " + (stop ? "true" : "false") +
            ", \"Notification\": {\"Title\": \"step " + t + "\", \"Message\": \"walk on\", \"HideUI\": false}}";
        // Clone detaches the element from its JsonDocument, so the node does not depend on that
        // document's lifetime.
        var node = new Model.Serialization.Json.JsonDataNode(System.Text.Json.JsonDocument.Parse(json).RootElement.Clone());
        return (Model.Definitions.TutorialDefinition)Model.Serialization.Serializers.ObjectDefinitionSerializer.Parse(node)!;
    }

    [Fact]
    public void On_a_tutorial_map_a_step_shows_on_the_banner_and_holds_the_player_until_continued()
    {
        var banners = Banners();
        var tutorial = banners.Tutorial!;
        var view = banners.TutorialView!;
        Assert.Same(tutorial, ((WorldView.Hud.UIManager)_world.Life.Ui).Tutorial);
        Assert.Same(_world, tutorial.World);
        var controls = new List<WorldView.Control.PlayerControl>();
        _runtime.Scene.FindAll(controls, includeInactive: true);
        // This is the manager the movement code holds, reached through the player's control, so
        // the StopPlayer checks below show that the step really holds the player and not just the
        // banner.
        var playerStop = Assert.Single(controls).Movement!.TutorialNotificationManager;
        Assert.NotNull(playerStop);

        var info = new Model.Data.MapInfoData("world", "", new Ixen.Game.Shared.Int2(20, 20), MapFlags.Tutorial);
        // The tutorial flag in the map's info is what makes the tutorial active; the player is
        // still free until a step that stops them is set.
        _world.NewWorld(ref info);
        Assert.True(tutorial.Active);
        Assert.False(playerStop.StopPlayer);
        tutorial.SetTutorial(Step(9300, stop: true));
        // Gives the banner time to fade in fully, which the alpha of exactly 1 below depends on.
        for (int i = 0; i < 40; i++)
        {
            Frame();
        }

        Assert.Equal(1f, view.Group.Alpha);
        Assert.Equal("step 9300", view.Title.Text);
        Assert.Equal("walk on", view.Message.Text);
        Assert.True(playerStop.StopPlayer);
        Assert.True(view.Continue!.Object.ActiveSelf);

        // Continuing releases the player and hides the button; one frame is enough for both,
        // without waiting for the banner to fade.
        tutorial.Continue();
        Frame();
        Assert.False(playerStop.StopPlayer);
        Assert.False(view.Continue.Object.ActiveSelf);
    }

    [Fact]
    public void On_a_tutorial_map_the_hud_parts_stay_hidden_until_the_step_that_explains_them()
    {
        var banners = Banners();
        var stepper = banners.Stepper!;
        Assert.Same(stepper, banners.TutorialView!.Stepper);
        // Looks up a step's objects by its name; Single throws if the name is missing or used
        // twice, so a renamed step fails here and not in a later check.
        SceneObject[] Parts(string step) => [.. stepper.Steps.Single(s => s.Name == step).Objects];
        SceneObject[] abilities = Parts("abilities"), consumables = Parts("consumables");
        // Assert.All passes on an empty list, so without this check the visibility asserts on the
        // abilities could succeed with nothing to look at.
        Assert.NotEmpty(abilities);
        // Off the tutorial map the stepper is off and everything shows.
        Assert.False(stepper.Enabled);
        Assert.All([.. abilities, .. consumables], p => Assert.True(p.ActiveSelf));

        var tutorialMap = new Model.Data.MapInfoData("world", "", new Ixen.Game.Shared.Int2(20, 20), MapFlags.Tutorial);
        _world.NewWorld(ref tutorialMap);
        // The stepper switches on and hides its parts during a frame after the map changes, so one
        // must run before they are read.
        Frame();
        Assert.True(stepper.Enabled);
        Assert.All([.. abilities, .. consumables], p => Assert.False(p.ActiveSelf));

        // The abilities step shown, continued and faded: the slots pop in, the rest waits for its own step.
        var json = "{\"class\": \"tutorial\", \"Type\": 9381, \"Name\": \"Tutorial Abilities\", \"Step\": \"abilities\", \"StopPlayer\": true, "
            + "\"Notification\": {\"Title\": \"Abilities\", \"Message\": \"use them\", \"HideUI\": false}}";
        // This step is parsed here and not built by the Step helper because it also needs a Step
        // field, whose value "abilities" names the group of HUD parts it reveals.
        var node = new Model.Serialization.Json.JsonDataNode(System.Text.Json.JsonDocument.Parse(json).RootElement.Clone());
        banners.Tutorial!.SetTutorial((Model.Definitions.TutorialDefinition)Model.Serialization.Serializers.ObjectDefinitionSerializer.Parse(node)!);
        for (int i = 0; i < 20; i++)
        {
            Frame();
        }
        // Showing the step is not enough to reveal its parts; they appear only after it has been
        // continued and has faded, hence the 60 frames that follow.
        Assert.All(abilities, p => Assert.False(p.ActiveSelf));
        banners.Tutorial.Continue();
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
        // The consumables belong to another step and must stay hidden, which shows that advancing
        // reveals one group and not the whole HUD.
        Assert.Equal("abilities", banners.TutorialView.AdvancedTo);
        Assert.All(abilities, p => Assert.True(p.ActiveSelf));
        Assert.All(consumables, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Leaving_the_tutorial_map_its_two_closing_steps_wait_to_be_continued_and_then_the_banner_closes()
    {
        var tutorial = Banners().Tutorial!;
        // The bundled tutorial definitions are added first, because the closing steps are looked
        // up by type and not supplied by the test.
        Core.Libraries.Library.Definitions.Add(Model.Files.ObjectDataFile.LoadXml(Path.Combine(DevService.Web.LocalServiceOptions.BundledDataFolder, "tutorial.xml"))!);
        var tutorialMap = new Model.Data.MapInfoData("world", "", new Ixen.Game.Shared.Int2(20, 20), MapFlags.Tutorial);
        _world.NewWorld(ref tutorialMap);
        Frame();
        Assert.True(tutorial.Active);

        // The next map has no tutorial objects: a step that did not stop the player would be hidden at once, and the
        // banner would stay open for good.
        var plainMap = new Model.Data.MapInfoData("world", "", new Ixen.Game.Shared.Int2(20, 20), MapFlags.None);
        _world.NewWorld(ref plainMap);
        // The order matters: continuing the first closing step brings up the second, and
        // continuing that one ends the tutorial. Each pass runs 30 frames so that the previous
        // step has gone and the next has appeared.
        foreach (ushort step in (ushort[])[WorldView.Notifications.TutorialNotificationManager.FirstClosingStep, WorldView.Notifications.TutorialNotificationManager.SecondClosingStep])
        {
            for (int i = 0; i < 30; i++)
            {
                Frame();
            }
            Assert.Equal(step, tutorial.Shown?.Type);
            Assert.True(tutorial.StopPlayer, $"step {step} does not wait to be continued");
            tutorial.Continue();
        }
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }
        // Nothing is shown and the tutorial is no longer active, so the banner does not stay open
        // on the plain map.
        Assert.Null(tutorial.Shown);
        Assert.False(tutorial.Active);
    }

    [Fact]
    public void The_movement_arrow_follows_the_controlled_character_and_points_where_the_move_keys_point()
    {
        var ui = (WorldView.Hud.UIManager)_world.Life.Ui;
        var arrow = ui.MovementArrow;
        Assert.NotNull(arrow);
        Assert.False(arrow.Object.ActiveSelf);
        var owner = Character();

        // Gives the arrow its owner, but the arrow stays hidden until the player's option is on as
        // well; both are needed.
        ui.OnControlEntity(7, owner);
        // The player's option shows the arrow; it is off by default.
        arrow.OptionOn = true;
        Assert.True(arrow.Object.ActiveSelf);
        Assert.Same(owner, arrow.Follow.WorldTarget);
        Frame();
        // With no move key held the arrow object is active while its circle is hidden, so there is
        // nothing to see until the player moves.
        Assert.False(arrow.Circle!.ActiveSelf);

        // The key is read from the option, so the test holds whatever key is bound to moving
        // right.
        _input.Hold(Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.MoveRight).KeyCode);
        Frame();
        Frame();
        Assert.True(arrow.Circle.ActiveSelf);
        Assert.True(arrow.Shaft!.ActiveSelf);
        Assert.True(arrow.Circle.LocalPosition.X > 0);
        // Moving right gives a positive X and no Y. The shaft's X scale equals the circle's
        // distance, so the shaft ends at the circle: a circle at 1.5 needs a scale of 1.5.
        Assert.Equal(0f, arrow.Circle.LocalPosition.Y, 3);
        Assert.Equal(arrow.Circle.LocalPosition.X, arrow.Shaft.LocalScale.X, 3);
        Assert.Equal(MovementArrow.CircleSprite, arrow.Circle.Get<SpriteRenderer>()!.Sprite?.Name);

        _input.ReleaseAll();
        Frame();
        Frame();
        Assert.False(arrow.Circle.ActiveSelf);
        // Id 0 with no entity means nothing is controlled, and the arrow hides although its option
        // is still on.
        ui.OnControlEntity(0, null);
        Assert.False(arrow.Object.ActiveSelf);
    }

    [Fact]
    public void The_background_layers_draw_the_backgrounds_a_map_names_behind_everything()
    {
        var found = new List<WorldBackground>();
        _runtime.Scene.FindAll(found, includeInactive: true);
        var background = Assert.Single(found);
        var materials = Core.Libraries.Library.Material!;
        var shipped = Core.Libraries.Library.Background!;

        // Puts the named background's textures on the shared materials; the layers pick them up in
        // the next frame.
        Core.Factories.MaterialFactory.SetBackground("cave");
        Frame();
        // Each layer is compared with its own texture from the library, so swapping the picture
        // and the details would fail.
        foreach (var (layer, texture) in new[] { (background.Picture!, shipped.Get("cave")!.Background), (background.Details!, shipped.Get("cave")!.BackgroundDetails) })
        {
            Assert.NotNull(texture);
            Assert.Same(texture, layer.Renderer.Material?.MainTexture);
            Assert.True(layer.Renderer.Enabled);
        }
        // The layer uses the library's own material and not a copy, so a texture set there shows
        // without touching the renderer.
        Assert.Same(materials.BackgroundMaterial, background.Picture!.Renderer.Material);
        // The details over the picture, both under the lowest order anything else draws at.
        Assert.Equal((short.MinValue, short.MinValue + 1), (background.Picture.Renderer.SortingOrder, background.Details!.Renderer.SortingOrder));

        // Without a texture a layer shows nothing rather than a bare quad.
        materials.BackgroundDetailsMaterial!.MainTexture = null;
        Frame();
        // Each layer decides for itself: losing the details texture switches off the details and
        // leaves the picture drawn.
        Assert.False(background.Details!.Renderer.Enabled);
        Assert.True(background.Picture.Renderer.Enabled);
    }

    /// <summary>
    /// Runs the frames and returns the bytes this thread allocated meanwhile. Called for its frames
    /// alone, with the result ignored, it serves as a warm-up.
    /// </summary>
    private long AllocatedOver(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Showing_a_banner_a_tutorial_step_the_arrow_and_the_background_allocates_nothing_per_frame()
    {
        var ui = (WorldView.Hud.UIManager)_world.Life.Ui;
        var banners = Banners();
        var info = new Model.Data.MapInfoData("world", "", new Ixen.Game.Shared.Int2(20, 20), MapFlags.Tutorial);
        _world.NewWorld(ref info);
        ui.OnControlEntity(7, Character());
        ui.MovementArrow!.OptionOn = true;
        // The key stays held throughout, so the arrow's circle and shaft are drawn and updated in
        // each measured frame.
        _input.Hold(Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.MoveRight).KeyCode);
        var backgrounds = new List<WorldBackground>();
        _runtime.Scene.FindAll(backgrounds, includeInactive: true);
        var background = Assert.Single(backgrounds);

        // One long notification and one step held on screen, past their fades.
        ui.ShowNotification(0, 60000, 0, "Held for a minute");
        banners.Tutorial!.SetTutorial(Step(9300, stop: true));
        // Long enough for the frame's code to be compiled to its final form.
        AllocatedOver(400);
        // These checks make sure all the parts are really on screen; otherwise the comparison
        // below would set one hidden scene against another and prove nothing.
        Assert.Equal(1f, banners.NotificationView!.Group.Alpha);
        Assert.Equal(1f, banners.TutorialView!.Group.Alpha);
        Assert.True(ui.MovementArrow.Circle!.ActiveSelf);
        Assert.True(background.Picture!.Renderer.Enabled);
        // A cost paid every frame shows in every window; a one-off does not.
        long shown = Math.Min(AllocatedOver(120), Math.Min(AllocatedOver(120), AllocatedOver(120)));

        // The same frames with the banners, the arrow and the background gone.
        banners.Object.SetActive(false);
        ui.MovementArrow.Object.SetActive(false);
        background.Object.SetActive(false);
        // Sixty frames pass unmeasured, so work done once when the parts are switched off does not
        // raise the baseline.
        AllocatedOver(60);
        // Measuring the same scene without these parts leaves only their own cost in the
        // difference, whatever else the scene allocates. The slack of 512 B is far below the 2880
        // B that one object a frame would cost.
        long hidden = AllocatedOver(120);
        // The least an object costs, once a frame, would be 24 B × 120 frames.
        Assert.True(shown <= hidden + 512, "shown " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B, hidden " + hidden.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B over 120 frames");
    }

    [Theory]
    [InlineData(DeviceType.Desktop, PlatformType.Pc)]
    [InlineData(DeviceType.Handheld, PlatformType.Mobile)]
    public void The_tutorial_follows_the_device_the_client_runs_on(DeviceType device, PlatformType platform)
    {
        // A second runtime is needed because the scene from the constructor was built before the
        // device type could be chosen. The type is set, and the context pointed at this runtime,
        // before the scene is built, since the tutorial's platform is checked straight after the
        // build with no frame run.
        using var runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = new RecordingLog() }).Runtime;
        runtime.Platform.DeviceType = device;
        OwnContext.Get().Runtime = runtime;
        GameScene.Build(runtime.Scene);
        var found = new List<WorldBanners>();
        runtime.Scene.FindAll(found, includeInactive: true);
        Assert.Equal(platform, Assert.Single(found).Tutorial!.Platform);
    }
}
