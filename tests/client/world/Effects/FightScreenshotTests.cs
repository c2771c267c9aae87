using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.World.Bubbles;
using Quarn.Client.World.Fixtures;
using Quarn.Client.World.Indicators;
using Quarn.Client.World.Objects;
using Quarn.Client.World.Overlays;
using Quarn.Client.World.Representations;
using Quarn.Client.World.Seams;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Xunit.Abstractions;

namespace Quarn.Client.World.Effects;

/// <summary>
/// The real window under a display (xvfb-run -a): an enemy on the grass fires three projectiles at the player,
/// their warning lines filling; it shows a damage number, a health bar at 40 % and a chat bubble. The picture is
/// saved beside the test assembly and read back at known pixels (8 screen pixels a unit, the view's centre at
/// pixel (160, 120), height above the ground shown as height on the screen).
/// </summary>
[Collection(EffectRuntime.Collection)]
public sealed class FightScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba Grass = new(50, 110, 50);
    private static readonly Rgba BarFill = new(230, 30, 30);
    private static readonly Rgba BarFrame = new(20, 20, 20);
    private static readonly Rgba BubbleColor = new(250, 250, 235);

    [SkippableFact]
    public void A_fight_shows_warning_lines_a_damage_number_a_health_bar_and_a_chat_bubble()
    {
        bool present = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(ci && !present, "no display in CI: run the tests under xvfb-run -a");
        Skip.IfNot(present, "no display: run the tests under xvfb-run -a");
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "fight-320x240.png");
        File.Delete(shot);
        var clock = new ManualClock();

        int code;
        try
        {
            code = RaylibHost.Run(new HostOptions { Width = 320, Height = 240, MaxFrames = 8, ScreenshotPath = shot, Audio = false, Clock = clock, Title = "fight test" }, rt =>
            {
                ClientServices.Runtime = rt;
                Build(rt, clock);
            });
        }
        finally
        {
            ClientServices.Runtime = null;
            Indicator.Sprites = null;
        }
        Assert.False(ci && code == 3, "no window could be opened in CI");
        Skip.If(code == 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot was written");
        output.WriteLine($"fight screenshot: {shot}");

        var rgba = Png.Decode(File.ReadAllBytes(shot), out int w, out int h, bottomUp: true);
        Assert.Equal((320, 240), (w, h));
        Rgba At(int x, int y)
        {
            int i = ((y * w) + x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], 255);
        }
        (int X, int Y) Pixel(float x, float y) => (160 + (int)MathF.Round(x * 8), 120 + (int)MathF.Round(y * 8));
        bool Near(Rgba a, Rgba b, int tolerance) =>
            Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
        bool Any(float x, float y, int radius, Func<Rgba, bool> test)
        {
            var (cx, cy) = Pixel(x, y);
            for (int dy = -radius; dy <= radius; dy++)
            {
                for (int dx = -radius; dx <= radius; dx++)
                {
                    if (test(At(cx + dx, cy + dy)))
                    {
                        return true;
                    }
                }
            }
            return false;
        }

        var corner = At(5, 5);
        output.WriteLine($"grass {corner}");
        Assert.True(Near(corner, Grass, 2), $"the background {corner} is not the grass");

        // The health bar over the enemy at (0, 4), raised 2: red over its left 40 %, the frame's dark on the right.
        var (fx, fy) = Pixel(-0.6f, 6);
        var (ex, ey) = Pixel(0.6f, 6);
        output.WriteLine($"bar fill {At(fx, fy)}, bar frame {At(ex, ey)}");
        Assert.True(Near(At(fx, fy), BarFill, 12), $"no red health at {At(fx, fy)}");
        Assert.True(Near(At(ex, ey), BarFrame, 12), $"no empty frame at {At(ex, ey)}");

        // The middle warning line runs straight down from the enemy toward the player: hostile red over the grass.
        var line = At(Pixel(0, 1).X, Pixel(0, 1).Y);
        output.WriteLine($"warning line {line}");
        Assert.True(line.R > Grass.R + 40 && line.G < Grass.G, $"no warning line at {line}");
        Assert.True(Near(At(Pixel(5, 1).X, Pixel(5, 1).Y), Grass, 2), "a warning line where none was fired");

        // The damage number's red glyphs somewhere above the bar; the bubble's pale background to the left.
        Assert.True(Any(0, 8.5f, 8, c => c.R > 180 && c.G < 90 && c.B < 90), "no damage number over the enemy");
        Assert.True(Any(-7.5f, 4.3f, 2, c => Near(c, BubbleColor, 16)), "no chat bubble beside the enemy");
    }

    private static void Build(Runtime rt, ManualClock clock)
    {
        var g = rt.Graphics;
        var white = g.CreateTexture(8, 8, TextureFormat.Rgba32, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(), "white");
        var square = new Sprite(white, new RectF(0, 0, 8, 8));
        var leftPivot = new Sprite(white, new RectF(0, 0, 8, 8), new Vector2(0, 0.5f));
        var cornerPivot = new Sprite(white, new RectF(0, 0, 8, 8), new Vector2(0, 0));
        byte[] sans = EngineFonts.Read(EngineFonts.SansBold);
        var font = new FontFamily("sans", Font.FromTrueType(g, sans, 16, "sans-16"), Font.FromTrueType(g, sans, 32, "sans-32"));
        Indicator.Sprites = new IndicatorLibrary { ProjectileSprites = [leftPivot], CircleOutlineSprites = [square] };

        var scene = rt.Scene;
        var cameraObject = scene.CreateObject("world camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.Add<Camera>();
        camera.ClearColor = Grass;
        cameraObject.Add<WorldCamera>();
        scene.CreateObject("clock").Add<Ticker>().Clock = clock;

        ObjectFactory.AddPrefab(ObjectTemplate.Of<Projectile>("projectile", (o, p) => p.SpriteRenderer = o.Add<SpriteRenderer>()));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<LineIndicator>("line"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<WorldMessage>("message", (o, m) =>
        {
            m.Label.Font = font;
            m.Label.Size = 16;
        }));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<HealthBar>("health bar", (o, bar) =>
        {
            bar.Scale = 1;
            bar.Follow.PositionOffset = new Vector3(0, 0, -2);
            var frame = o.Add<SpriteRenderer>();
            frame.Sprite = square;
            frame.DrawMode = SpriteDrawMode.Sliced;
            frame.Size = new Vector2(2, 0.5f);
            bar.ContainerSpriteRenderer = frame;
            var fill = bar.Bar.Add<SpriteRenderer>();
            fill.Sprite = leftPivot;
            fill.DrawMode = SpriteDrawMode.Sliced;
            fill.Size = new Vector2(2, 0.5f);
            fill.Color = BarFill;
            fill.SortingOrder = 2;
            bar.Bar.LocalPosition = new Vector3(-1, 0, 0);
            bar.BarSpriteRenderer = fill;
            bar.DefaultColor = BarFrame;
        }));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<ChatBubble>("bubble", (o, b) =>
        {
            b.SpriteRenderer.Sprite = cornerPivot;
            b.MessageLabel.Font = font;
            b.MessageLabel.Size = 16;
            b.Configs.Add(new BubbleConfig(EntityMasks.None, cornerPivot, Rgba.Black, BubbleColor, false));
        }));
        ChatBubble.ScaleOption = () => 1;

        var definitions = new ObjectDefinitionLibrary();
        var world = new World(new WorldServices
        {
            Clock = new EngineWorldClock(rt),
            Pools = new TestPools(scene),
            Definitions = definitions,
            Colors = new ColorLibrary(),
            DamageTotal = false,
            Log = _ => { },
        });
        var enemy = world.Services.Pools.Take(WorldObjectType.Enemy)!;
        enemy.SetPosition(new Vec2(0, 4));
        var body = enemy.Object.Add<SpriteRenderer>();
        body.Sprite = square;
        body.Color = new Rgba(120, 60, 160);

        var bar = ObjectFactory.Get<HealthBar>()!;
        bar.Setup(enemy, 0, EntityMasks.Enemy);
        bar.SetHealth(40, 100);

        var bubble = ObjectFactory.Get<ChatBubble>()!;
        bubble.Setup(enemy, "Grr!", EntityMasks.Enemy, 10, null, InteractType.None);
        bubble.Offset = new Vector3(-8, 0, 0);

        var number = ObjectFactory.Get<WorldMessage>()!;
        number.Setup(enemy, new WorldMessageDescription("-12", null, 1, 1, new Rgba(255, 40, 40), new Vector3(0, 0, -3.2f), true));

        var owner = new EnemyDefinition();
        var shot = new AttackDescriptor { Type = AttackType.Projectile, Speed = 6, Lifetime = 1000, Radius = 0.4f, Delay = 900 };
        foreach (float dx in new[] { -4f, 0f, 4f })
        {
            var attack = new Attack(EntityMasks.Controlled, new LiveAttack(1, 7, new Vec2(0, 4), new Vec2(dx, -3), new Vec2(0, 4), 10, shot, owner, 0, 900, 0, true, default), null, default);
            var projectile = ObjectFactory.Get<Projectile>()!;
            projectile.Setup(attack, world, false, 1, true);
        }
    }

    /// <summary>Moves the manual clock on by a tenth of a second a frame, so fills and pops run.</summary>
    private sealed class Ticker : Behavior
    {
        public ManualClock? Clock { get; set; }

        protected override void OnUpdate() => Clock?.Advance(0.1);
    }
}
