using System.Numerics;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Map;
using Quarn.Client.WorldView.Presentation;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Imaging;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;
using Quarn.Model.Files;

namespace Quarn.Client.WorldView.Fixtures;

/// <summary>
/// The content set's hub map in the real window: ground, blends, ceilings and map objects drawn through the
/// map's views with the content sheets, atlas, animations and shaders, under the world camera (a whole-number
/// pixel scale: 16 screen pixels a tile at 480 × 270), and a world whose entities come from the look's pools and
/// are fed through the client's message handler.
/// </summary>
public sealed class HubWindow
{
    private HubWindow(Runtime rt, Vector2 centre, ObjectDefinitionLibrary definitions, Action<WorldServices>? services)
    {
        Runtime = rt;
        Centre = centre;
        Definitions = definitions;
        var g = rt.Graphics;
        // The client's own order, so what draws over what is as a player sees it.
        Presentation.WorldSortingLayers.Define(g.SortingLayers);

        var materials = new MaterialLibrary();
        var objectMaterial = ScreenWindow.LoadMaterial(g, "object");
        materials.ObjectMaterial = objectMaterial;
        materials.ObjectFlatMaterial = objectMaterial;
        var textures = new TextureLibrary();
        string data = ScreenWindow.ContentData;
        var switches = AnimationFile.LoadJson(Path.Combine(data, "objects.anim"))!.Concat(AnimationFile.LoadJson(Path.Combine(data, "rigs.anim"))!).ToList();
        byte[] atlas = Png.Decode(File.ReadAllBytes(Path.Combine(data, "objects.png")), out int aw, out int ah, bottomUp: true);
        textures.Add(g.CreateTexture(aw, ah, TextureFormat.Rgba32, atlas, "objects"), MemoryMarshal.Cast<byte, Rgba>(atlas), switches);
        ScreenWindow.PublishMapSheets(rt, definitions, textures, materials);

        var cameraObject = rt.Scene.CreateObject("world camera");
        cameraObject.LocalPosition = new Vector3(centre, -10);
        Camera = cameraObject.Add<Camera>();
        Camera.ClearColor = new Rgba(0, 0, 40);
        WorldCamera = cameraObject.Add<WorldCamera>();
        WorldCamera.WorldPosition = centre;
        WorldCamera.SnapPosition = true;

        var worldServices = new WorldServices
        {
            Pools = new LookPools(rt.Scene),
            Presenters = new EntityPresenters(),
            Definitions = definitions,
            Colors = new ColorLibrary(),
            DamageTotal = false,
            Log = NullLogger.Instance,
        };
        services?.Invoke(worldServices);
        World = new World(worldServices);
        Map = World.UseMapView(Camera, rt.Scene);
        var (w, h) = g.ScreenSize;
        ScreenWindow.LoadMap(World, Map, "hub.map", centre, new Vector2(w, h) / PixelsPerTile);
        rt.Scene.CreateObject("map frame").Add<MapFrame>().Map = Map;
        Handler = new QuarnClientMessageHandler(World);
    }

    public const int PixelsPerTile = 16;

    public Runtime Runtime { get; }

    /// <summary>The world point at the middle of the screen.</summary>
    public Vector2 Centre { get; }

    public ObjectDefinitionLibrary Definitions { get; }

    public Camera Camera { get; }

    public WorldCamera WorldCamera { get; }

    public World World { get; }

    public MapView Map { get; }

    public QuarnClientMessageHandler Handler { get; }

    /// <summary>Sets the hub up around <paramref name="centre"/>; <paramref name="services"/> may fill in more of the world's services.</summary>
    public static HubWindow Open(Runtime rt, Vector2 centre, Action<WorldServices>? services = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // The scenery draws its sway phases from the runtime's random source: one seed gives every picture the same hub.
        rt.Random = new Quarn.Engine.Timing.SeededRandom(7);
        return new HubWindow(rt, centre, ScreenWindow.ContentDefinitions(), services);
    }

    /// <summary>The picture pixel (row 0 at the bottom) of a point on the ground, for a picture of the given size.</summary>
    public static (int X, int Y) Pixel(Vector2 centre, int width, int height, float x, float y) =>
        ((int)MathF.Floor(((x - centre.X) * PixelsPerTile) + (width / 2f)), (int)MathF.Floor(((y - centre.Y) * PixelsPerTile) + (height / 2f)));

    /// <summary>Hands an entity record to the client's message handler, as the network would.</summary>
    public void Deliver<T>(T data)
        where T : unmanaged => Handler.Deliver(ref data);
}
