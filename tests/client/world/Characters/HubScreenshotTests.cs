using System.Numerics;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Presentation;
using Quarn.Client.World.Rigs;
using Quarn.Client.World.Seams;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Xunit.Abstractions;

namespace Quarn.Client.World.Characters;

/// <summary>
/// The real window under a display (xvfb-run -a): the content set's atlas, animations and definitions, the
/// entity shader that decodes the packed colours, and a hub scene of a player character, a rigged NPC, an enemy,
/// a container and a portal fed through the client's message handler. The picture is saved beside the tests.
/// </summary>
[Collection(LibraryState.Name)]
public sealed class HubScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 480;
    private const int Height = 270;

    private static readonly Rgba s_ground = new(58, 94, 52);

    private static readonly (uint Id, ushort Type, float X, string What)[] s_cast =
    [
        (1, 768, -12, "player"),
        (2, 1024, -6, "npc"),
        (3, 1536, 0, "enemy"),
        (4, 9729, 6, "container"),
        (5, 5120, 12, "portal"),
    ];

    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "data")) && Directory.Exists(Path.Combine(dir.FullName, "client", "Assets")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the repository's content set was not found above " + AppContext.BaseDirectory);
    }

    [SkippableFact]
    public void The_hub_shows_a_player_an_npc_an_enemy_a_container_and_a_portal_each_in_its_place()
    {
        bool present = !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));
        bool ci = string.Equals(System.Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(ci && !present, "no display in CI: run the tests under xvfb-run -a");
        Skip.IfNot(present, "no display: run the tests under xvfb-run -a");
        string repo = Repo();
        string data = Path.Combine(repo, "content", "data");
        string shaders = Path.Combine(repo, "client", "Assets", "Shaders");
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "hub-world-objects-480x270.png");
        File.Delete(shot);

        var definitions = new ObjectDefinitionLibrary();
        foreach (string file in Directory.GetFiles(data, "*.json").Where(f => !f.EndsWith("prices.json", StringComparison.Ordinal)))
        {
            definitions.Add(ObjectDataFile.Load(file)!);
        }
        var switches = AnimationFile.LoadJson(Path.Combine(data, "objects.anim"))!.Concat(AnimationFile.LoadJson(Path.Combine(data, "rigs.anim"))!).ToList();
        byte[] atlas = Png.Decode(File.ReadAllBytes(Path.Combine(data, "objects.png")), out int aw, out int ah, bottomUp: true);
        var places = new Dictionary<string, (Vector2 Feet, Vector2 Head)>();
        World? world = null;
        var clock = new ManualClock();

        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Width = Width, Height = Height, MaxFrames = 30, ScreenshotPath = shot, Audio = false, Clock = clock, Title = "hub test" }, rt =>
            {
                ClientServices.Runtime = rt;
                var g = rt.Graphics;
                rt.Graphics.SortingLayers.Define("Shadow", SortingLayers.Default, SpriteRig.EntitiesLayer);
                var texture = g.CreateTexture(aw, ah, TextureFormat.Rgba32, atlas, "objects");
                var textures = new TextureLibrary();
                textures.Add(texture, MemoryMarshal.Cast<byte, Rgba>(atlas), switches);
                Library.Publish(definitions, textures);
                var entityShader = g.CompileShader("object", File.ReadAllText(Path.Combine(shaders, "sprite.vs")), File.ReadAllText(Path.Combine(shaders, "object.fs")));
                var material = new Material(entityShader, "object");
                Library.Material = new MaterialLibrary { ObjectMaterial = material, ObjectFlatMaterial = material };
                g.Globals.SetVector("_GlobalLight", Vector4.One);
                g.Globals.SetVector("_DarknessRect", new Vector4(-10000, -10000, 0.0001f, 0.0001f));

                var cameraObject = rt.Scene.CreateObject("world camera");
                cameraObject.LocalPosition = new Vector3(0, 0, -10);
                var camera = cameraObject.Add<Camera>();
                camera.ClearColor = s_ground;
                cameraObject.Add<WorldCamera>();

                world = new World(new WorldServices
                {
                    Pools = new LookPools(rt.Scene),
                    Presenters = new EntityPresenters(),
                    Definitions = definitions,
                    Colors = new ColorLibrary(),
                    DamageTotal = false,
                    Log = _ => { },
                });
                var handler = new QuarnClientMessageHandler(world);
                world.NetworkTimeUpdate();
                world.NetworkUpdate();
                handler.HandleWorld(1);
                foreach (var (id, type, x, _) in s_cast)
                {
                    handler.HandleEntity(id);
                    Deliver(handler, new ObjectTypeData(type));
                    Deliver(handler, new PositionData(new Vec2(x, 0), stopped: true));
                }
                handler.HandleEntity(1);
                Deliver(handler, new ControlData(1));
                handler.HandleEntity(5);
                Deliver(handler, new PortalData(3, 8));
                handler.PostHandle();
                world.NetworkLateUpdate();

                // Where each object stands on the screen, once the camera has been placed.
                var probe = rt.Scene.CreateObject("probe").Add<Probe>();
                // A thirtieth of a second a frame, so the objects have grown in and walked their loops by the picture.
                probe.Tick = () => clock.Advance(1 / 30.0);
                probe.Measure = () =>
                {
                    foreach (var (id, _, _, what) in s_cast)
                    {
                        var entity = world.GetEntity(id)!;
                        var feet = entity.Object.WorldPosition;
                        places[what] = (camera.WorldToScreenPoint(feet), camera.WorldToScreenPoint(feet - new Vector3(0, 0, entity.GetSpriteHeightStill())));
                    }
                };
            });
        }
        finally
        {
            ClientServices.Runtime = null;
            Library.Reset();
        }
        Assert.False(ci && code == 3, "no window could be opened in CI");
        Skip.If(code == 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot was written");
        output.WriteLine($"hub screenshot: {shot}");
        Assert.Equal("Wilds Portal (3 / 8)", ((Portal)world!.GetEntity(5)!).EntityName);
        Assert.IsType<Character>(world.GetEntity(1));
        Assert.True(((Npc)world.GetEntity(2)!).UsingRig);

        var rgba = Png.Decode(File.ReadAllBytes(shot), out int w, out int h, bottomUp: true);
        Assert.Equal((Width, Height), (w, h));
        Rgba At(int x, int y)
        {
            int i = ((y * w) + x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], 255);
        }
        bool Ground(Rgba c) => Math.Abs(c.R - s_ground.R) + Math.Abs(c.G - s_ground.G) + Math.Abs(c.B - s_ground.B) < 6;

        // Far from every object the picture is the bare ground.
        Assert.True(Ground(At(4, 4)), $"corner {At(4, 4)}");
        Assert.True(Ground(At(w - 4, h - 4)), $"corner {At(w - 4, h - 4)}");
        foreach (var (_, _, _, what) in s_cast)
        {
            var (feet, head) = places[what];
            int x0 = (int)feet.X, y0 = (int)MathF.Min(feet.Y, head.Y), y1 = (int)MathF.Max(feet.Y, head.Y);
            int drawn = 0;
            var colours = new HashSet<Rgba>();
            for (int y = Math.Max(0, y0 - 2); y <= Math.Min(h - 1, y1 + 2); y++)
            {
                for (int x = Math.Max(0, x0 - 10); x <= Math.Min(w - 1, x0 + 10); x++)
                {
                    var c = At(x, y);
                    if (!Ground(c))
                    {
                        drawn++;
                        colours.Add(c);
                    }
                }
            }
            output.WriteLine($"{what}: feet {feet}, head {head}, {drawn} pixels drawn in {colours.Count} colours");
            Assert.True(drawn >= 20, $"the {what} is not drawn at {feet}: {drawn} pixels");
            Assert.True(colours.Count >= 3, $"the {what} is a blot of {colours.Count} colours, not a sprite");
            // Half-way between two objects there is only ground.
            int gap = Math.Min(w - 1, x0 + ((int)(places["npc"].Feet.X - places["player"].Feet.X) / 2));
            Assert.True(Ground(At(gap, (int)feet.Y + 2)), $"right of the {what} at {gap}: {At(gap, (int)feet.Y + 2)}");
        }
    }

    private static void Deliver<T>(QuarnClientMessageHandler handler, T data)
        where T : unmanaged => ((IDataHandler<T>)(object)handler).HandleData(ref data);

    /// <summary>Measures after the camera has placed itself each frame.</summary>
    private sealed class Probe : Behavior
    {
        public Action? Measure { get; set; }

        public Action? Tick { get; set; }

        protected override void OnUpdate() => Tick?.Invoke();

        protected override void OnLateUpdate() => Measure?.Invoke();
    }
}
