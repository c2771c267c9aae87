using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Lighting;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.WorldView;
using Quarn.Client.WorldView.Life;
using Quarn.Client.WorldView.Presentation;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Map;

namespace Quarn.Client.Scenes;

/// <summary>
/// The town behind the menus: a world of its own with no game server, its map drawn by a world camera under the
/// menus, the camera swinging slowly between the map's first and last camera region, and the menu music. Nothing
/// of it exists until a map is shown, so a menu scene without one costs nothing; it all goes with the scene.
/// </summary>
public sealed class MenuBackdrop : Behavior, IMenuBackdrop
{
    public const string WorldName = "Main Menu";

    public const string MusicSet = "menu";

    /// <summary>Under every menu canvas.</summary>
    public const int VeilSortOrder = -1;

    /// <summary>The screen's colour laid thinly over the town, so the title and the panels stand out from it.</summary>
    public static readonly Engine.Rgba VeilColor = new(Program.Background.R, Program.Background.G, Program.Background.B, 80);

    /// <summary>One end of the swing to the other in 40 s.</summary>
    public const float PanSpeed = 1f / 40;

    private Camera? _plainCamera;
    private SceneObject? _cameraObject;
    private SceneObject? _veil;

    /// <summary>The backdrop's world; none until a map is shown.</summary>
    public World? World { get; private set; }

    public WorldCameraLerper Lerper { get; } = new() { Speed = PanSpeed };

    /// <summary>The camera that draws the town; none until a map is shown.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The ends of the swing, in world units.</summary>
    public (Vec2 From, Vec2 To) Path { get; private set; }

    /// <summary>A map is loaded and the camera swings over it.</summary>
    public bool Shown { get; private set; }

    /// <summary>
    /// Builds the (empty) backdrop of a menu scene. <paramref name="plainCamera"/> clears the screen while no
    /// town shows and rests while one does, since the world camera then clears it.
    /// </summary>
    public static MenuBackdrop Build(Scene scene, Camera? plainCamera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Before any camera made later: its late step places the world camera ahead of the camera's own.
        var backdrop = scene.CreateObject("Backdrop").Add<MenuBackdrop>();
        backdrop._plainCamera = plainCamera;
        return backdrop;
    }

    public async Task ShowAsync(string mapFileName)
    {
        ArgumentNullException.ThrowIfNull(mapFileName);
        var world = World ?? MakeWorld();
        Shown = false;
        world.ClearWorld();
        var file = await world.LifeSystem.NewWorldAsync(new MapInfoData(WorldName, mapFileName, Int2.Zero, MapFlags.None));
        // A map that did not load (the world has logged why) leaves the menus over the plain screen.
        if (file == null || World != world)
        {
            return;
        }
        Path = CameraPath(file);
        Lerper.SetLerp(Path.From, Path.To, Runtime.Time.Time);
        world.Life.Music.Play(MusicSet, immediately: true);
        _cameraObject!.SetActive(true);
        _veil!.SetActive(true);
        if (_plainCamera != null)
        {
            _plainCamera.Enabled = false;
        }
        Shown = true;
    }

    /// <summary>
    /// The centres of the first and the last camera region of the map, less the content corner; both (0.5, 0.5)
    /// less it when the map has none, so the camera stands still.
    /// </summary>
    public static (Vec2 From, Vec2 To) CameraPath(MapFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Int2 first = Int2.Zero, last = Int2.Zero;
        bool any = false;
        if (file.Chunks != null)
        {
            foreach (var region in file.GetRegions(RegionType.Camera))
            {
                if (!any)
                {
                    first = region;
                    any = true;
                }
                last = region;
            }
        }
        var corner = file.Header?.ContentCoords ?? Int2.Zero;
        return (Centre(first - corner), Centre(last - corner));
    }

    private static Vec2 Centre(Int2 tile) => new(tile.X + 0.5f, tile.Y + 0.5f);

    protected override void OnLateUpdate()
    {
        if (Shown)
        {
            Lerper.UpdatePosition(Runtime.Time.Time);
        }
    }

    protected override void OnDestroyed()
    {
        Shown = false;
        if (World is not { } world)
        {
            return;
        }
        World = null;
        Lerper.World = null;
        // The music goes with the scene: clearing must not reach its controller.
        world.Life.Music = NullWorldLife.Instance;
        world.ClearWorld();
        world.Map?.Release();
    }

    private World MakeWorld()
    {
        var scene = Object.Scene;
        WorldSortingLayers.Define(Runtime.Graphics.SortingLayers);
        _cameraObject = scene.CreateObject("Backdrop Camera");
        var camera = _cameraObject.Add<Camera>();
        camera.ClearColor = Program.Background;
        camera.CullingMask &= ~(1u << LightCamera.LightLayer);
        camera.Depth = (_plainCamera?.Depth ?? 0) + 1;
        var worldCamera = _cameraObject.Add<WorldCamera>();
        // The camera's size now, so the map's views are made for the screen they fill.
        worldCamera.ApplyMatrix();
        Camera = camera;

        // The light image the world's shaders read; under the town's white light it is never drawn.
        var lightObject = scene.CreateObject("Backdrop Lights");
        lightObject.SetParent(_cameraObject);
        var lightView = lightObject.Add<Camera>();
        lightView.CullingMask = 1u << LightCamera.LightLayer;
        lightView.ClearColor = new Engine.Rgba(0, 0, 0);
        lightView.Depth = camera.Depth - 1;
        var lights = lightObject.Add(new LightCamera { Camera = lightView, SkipUnderWhiteLight = true });

        _veil = scene.CreateObject("Backdrop Veil");
        _veil.Add<Canvas>().SortOrder = VeilSortOrder;
        var veil = _veil.CreateChild("veil");
        veil.Add<UiRect>().Stretch();
        var image = veil.Add<Image>();
        image.Color = VeilColor;
        image.RaycastTarget = false;
        // Hidden until the map is in, so the menus show over the plain screen meanwhile.
        _cameraObject.SetActive(false);
        _veil.SetActive(false);

        var music = MusicScene.Build(scene);
        var world = new World(new WorldServices { Sound = new ControllerWorldSound { Music = music } }) { IsMenu = true };
        world.Life.Music = new ControllerWorldMusic(music);
        world.LightCamera = lights;
        world.UseMapView(camera, scene);
        Lerper.World = world;
        World = world;

        // After the swing: the world's frame step, then the camera put where the world placed it.
        Object.Add(new WorldHost { World = world });
        Object.Add(new WorldCameraLink { World = world, Camera = worldCamera, Lights = lightView });
        return world;
    }
}
