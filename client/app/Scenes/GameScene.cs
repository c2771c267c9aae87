using System.Numerics;
using Brindlecraft.Common.Capture;
using Quarn.Client.Core;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.Lighting;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Hud;
using Quarn.Client.WorldGlue;
using Quarn.Client.WorldView;
using Quarn.Client.WorldView.Clips;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Overlays;
using Quarn.Client.WorldView.Presentation;
using Quarn.Client.WorldView.Hud;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Client.WorldView.Map;

namespace Quarn.Client.Scenes;

/// <summary>
/// The game scene as the client plays it: the world camera, the world with its map view, presentation and
/// attacks, the player's inputs and control managers, the HUD over it, and the game connection that feeds the world.
/// </summary>
public static class GameScene
{
    public static World Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        WorldSortingLayers.Define(scene.Runtime.Graphics.SortingLayers);
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.Add<Camera>();
        var worldCamera = cameraObject.Add<WorldCamera>();
        camera.CullingMask &= ~(1u << LightCamera.LightLayer);
        // The world is drawn into an image the clip recorder can copy, shown under the HUD.
        WorldImage.Build(scene, camera);
        var capture = cameraObject.Add(new CameraCapture { Storage = new ClipStorage(Data.ApplicationDataFolder, ClientServices.App.ProductName) });

        // Lights draw first, into the image the world's materials read, from the world camera's place.
        var lightObject = scene.CreateObject("Light Camera");
        lightObject.SetParent(cameraObject);
        var lightView = lightObject.Add<Camera>();
        lightView.CullingMask = 1u << LightCamera.LightLayer;
        lightView.ClearColor = new Rgba(0, 0, 0);
        lightView.Depth = camera.Depth - 1;
        var lights = lightObject.Add(new LightCamera { Camera = lightView, SkipUnderWhiteLight = true });

        var inputs = scene.CreateObject("Inputs");
        var link = new InputWorld(worldCamera);
        var pcMove = inputs.Add<PcMoveInput>();
        pcMove.World = link;
        var pcAttack = inputs.Add<PcAttackInput>();
        pcAttack.World = link;
        pcAttack.Camera = worldCamera;
        var controller = inputs.Add<ControllerInput>();

        // Information lines (auto fire on or off, the player's quests taken and done) go to the world's chat, which
        // exists once the world does.
        var chat = new ChatRelay();
        var control = new ControlManager(null, [pcMove, controller], [pcAttack, controller], chat: chat);
        var movement = new PlayerMovementManager(null, control);
        var attack = new PlayerAttackManager(null, control);
        var pcAimer = inputs.Add<PcAimer>();
        var padAimer = inputs.Add<ControllerAimer>();
        var use = new UseManager(null, [pcAimer, padAimer]);

        var music = Core.Audio.MusicScene.Build(scene);
        // The world's effects are heard from where the camera stands.
        Core.Sfx.SceneSfx.Build(scene, cameraObject);
        var services = new WorldServices
        {
            Sound = new ControllerWorldSound { Music = music },
            Overlays = new PooledOverlays(),
            // Status auras, heals, level-ups, ambient loops and the dead's tombstones come from the pools.
            Look = PooledLook.Instance,
            Effects = new PooledEffects(),
            Presenters = new EntityPresenters { Chat = chat },
            Definitions = Library.Definitions,
            Colors = Library.Color,
        };
        // The UI manager is one of the world's managers, so every new map reaches the minimaps, the compass and the menus.
        var hud = GameHud.Build(scene);
        var ui = new UIManager();
        Hud.InventoryHud.JoinSlots(hud.Inventory, ui);
        Hud.InventoryHud.JoinStats(hud.Inventory, ui);
        var world = new World(services, [control, movement, attack, use, ui]);
        chat.Target = world.Chat;
        ui.World = world;
        world.Life.Ui = ui;
        world.Life.AttackViews = new AttackViews();
        world.Life.Weather = new PooledWeather(cameraObject);
        world.Life.Music = new ControllerWorldMusic(music);
        world.Life.Alerts = FrameWorldAlerts.Instance;
        world.Life.Assets = CoreWorldAssets.Instance;
        world.Life.Loading = FrameWorldLoading.Instance;
        world.Life.MoveInputMagnitude = () => control.CurrentMoveInput is { Active: true } input ? input.Magnitude : 0;
        world.CameraSystem.CameraView.CameraLerpSpeed = CameraView.PlayedLerpSpeed;
        link.World = world;
        world.LightCamera = lights;
        control.World = world;
        movement.World = world;
        attack.World = world;
        use.World = world;
        pcAimer.World = world;
        padAimer.World = world;
        var playerControl = inputs.Add<PlayerControl>();
        playerControl.Movement = movement;
        playerControl.Use = use;
        var map = new MapView(world, camera, scene);
        services.Map = map;
        services.MapView = map;
        services.Steps = new WorldSteps(world);
        services.Ui = ui;
        ui.Clips.Recorder = new CameraClipRecorder(capture);
        var menus = Hud.MenuAdapters.Place(scene, world, ui, control, use);
        if (menus.Capture.PreviewObject.Get<CapturePreview>() is { } preview)
        {
            preview.Capture = capture;
        }

        var worldObject = scene.CreateObject("World");
        worldObject.Add(new WorldHost { World = world });
        worldObject.Add(new UiRefresh { Ui = ui });
        worldObject.Add(new WorldCameraLink { World = world, Camera = worldCamera, Lights = lightView });
        worldObject.Add(new QuarnGameService { World = world });
        worldObject.Add(new CaptureOptionsLink { Ui = ui }).Apply();
        hud.Attach(world, ui, worldObject, map.GetLabels);
        // The death screen replays the same recording as the capture menu.
        Hud.DeathReplay.Join(hud.Death!, capture);
        Hud.InventoryHud.Attach(hud, world, ui, control, use, menus);
        var bank = Hud.BankHud.Attach(hud, world, ui, menus);
        var wardrobe = Hud.WardrobeHud.Attach(hud, world, ui, menus);
        Hud.SelectorHud.Attach(hud, world, ui, menus, bank, wardrobe);
        var banners = WorldBanners.Build(scene, world, ui, movement, hud.Style);
        Hud.TutorialStepperHud.Attach(hud, banners);
        var language = worldObject.Add(new LanguageLink());
        language.Handlers.Add(ui.LanguageChanged);
        language.Handlers.Add(hud.Parts.Experience.LanguageChanged);
        language.Handlers.Add(hud.Parts.Maintenance.LanguageChanged);
        if (banners.Tutorial is { } tutorial)
        {
            language.Handlers.Add(tutorial.LanguageChanged);
        }
        MovementArrow.Build(scene, control, camera, ui);
        WorldBackground.Build(scene, camera, map.GroundCovers);
        return world;
    }

    /// <summary>What the input components ask of the world.</summary>
    private sealed class InputWorld(WorldCamera camera) : IInputWorld
    {
        public World? World { get; set; }

        public bool IsMenu => World?.IsMenu ?? true;

        public WorldCamera? WorldCamera => camera;

        public bool TryGetControlledEntity(out Vector2 modelPosition, out Vector2 drawnPosition)
        {
            if (World?.GetControlledEntity() is { } entity)
            {
                var p = entity.Position;
                modelPosition = new Vector2(p.X, p.Y);
                var drawn = entity.ScenePosition;
                drawnPosition = new Vector2(drawn.X, drawn.Y);
                return true;
            }
            modelPosition = default;
            drawnPosition = default;
            return false;
        }
    }
}

/// <summary>Feeds the HUD from the world once a frame.</summary>
public sealed class UiRefresh : Behavior
{
    public UIManager? Ui { get; set; }

    protected override void OnLateUpdate() => Ui?.FrameRefresh();

    // The quest tooltip's rolled state is kept for the next scene.
    protected override void OnDestroyed() => Ui?.Destroy();
}

/// <summary>Moves the world camera to where the world's camera view stands, after the world's frame step.</summary>
public sealed class WorldCameraLink : Behavior
{
    public World? World { get; set; }

    public WorldCamera? Camera { get; set; }

    /// <summary>The light camera, which sees as much of the world as the world camera.</summary>
    public Camera? Lights { get; set; }

    protected override void OnLateUpdate()
    {
        if (World == null || Camera == null)
        {
            return;
        }
        var p = World.CameraSystem.CameraView.WorldPosition;
        Camera.WorldPosition = new Vector2(p.X, p.Y);
        Camera.SnapPosition = true;
        if (Camera.Camera is { } view)
        {
            // The world fits camera zones and the chunk ring to what the camera really shows.
            World.CameraSystem.CameraView.HalfHeight = view.OrthographicSize;
            var (w, h) = Runtime.Graphics.ScreenSize;
            if (h > 0)
            {
                World.CameraSystem.CameraView.ScreenAspect = w / (float)h;
                World.CameraSystem.CameraView.Aspect = w / (float)h;
            }
            if (Lights != null)
            {
                Lights.OrthographicSize = view.OrthographicSize;
            }
        }
    }
}

/// <summary>Information lines for a chat made after those who write them.</summary>
internal sealed class ChatRelay : IChatInformation
{
    public IChatInformation? Target { get; set; }

    public void Information(string text) => Target?.Information(text);
}
