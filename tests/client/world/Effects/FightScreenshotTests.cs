using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Bubbles;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Indicators;
using Quarn.Client.WorldView.Overlays;
using Quarn.Client.WorldView.Representations;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Imaging;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Model.Classes;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Simulation;
using Quarn.Testing;
using Xunit.Abstractions;

namespace Quarn.Client.WorldView.Effects;

/// <summary>
/// The real window under a display (xvfb-run -a): a fight on the content set's hub map. A web spider from the
/// content set fires its own three-shot volley of green orbs at the player down the village road and winds up
/// the next, whose warning lines fill with the shipped indicator sprites in the shipped hostile colour; over it
/// the player's hit shows a damage number in the shipped damage colour, a health bar and a chat bubble. A picture
/// of the same place without the fight tells what the fight drew from the hub's own ground.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class FightScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 480, Height = 270, Frames = 20;
    private const double FrameSeconds = 0.05;
    private const ushort Spider = 1544, Player = 768;
    private const uint PlayerId = 1, SpiderId = 2;

    private static readonly Vector2 s_centre = new(25.5f, 19);
    private static readonly Vector2 s_spider = new(29.5f, 19.5f);
    private static readonly Vector2 s_player = new(21.5f, 19.5f);

    private static readonly Rgba s_barFill = new(220, 40, 40);
    private static readonly Rgba s_bubble = new(250, 248, 232);

    // The frames at which each part of the fight starts, so each is at a known stage when the picture is taken.
    private const int BarFrame = 1, BubbleFrame = 2, WindUpFrame = 8, VolleyFrame = 10, HitFrame = 14;

    [SkippableFact]
    public void A_fight_in_the_hub_shows_an_enemys_orbs_its_warning_lines_a_damage_number_a_health_bar_and_a_chat_bubble()
    {
        Display.RequireX11();
        string plainPath = ScreenWindow.PathOf("fight-plain-480x270.png");
        string shotPath = ScreenWindow.PathOf("fight-480x270.png");
        var plain = Draw(plainPath, fight: false, out _);
        var shot = Draw(shotPath, fight: true, out var seen);
        output.WriteLine($"fight screenshots: {plainPath} and {shotPath}");
        output.WriteLine($"{seen.Missing.Count} shipped templates have no kind in this test and were left out");

        // What the scene was made of: the content's spider and its own volley, the shipped sprites and colours.
        Assert.Equal("Web Spider", seen.EnemyName);
        Assert.Equal(3, seen.Orbs.Count);
        Assert.All(seen.Pictures, name => Assert.Equal("proj-orb-green", name));
        Assert.Equal(3, seen.Lines.Count);
        Assert.All(seen.LineSprites, s => Assert.StartsWith("indicator-lane-", s, StringComparison.Ordinal));
        Assert.Equal(new Rgba(238, 132, 102), seen.Hostile with { A = 255 });
        Assert.Equal(102, seen.Hostile.A);
        Assert.Equal("-12", seen.DamageText);

        (int X, int Y) At(Vector2 p) => HubWindow.Pixel(s_centre, Width, Height, p.X, p.Y);
        bool Changed(int x, int y) => Picture.Distance(shot.At(x, y), plain.At(x, y)) > 24;

        // Each orb is drawn where the world says it flies: green over the road, not the grey stone under it.
        foreach (var orb in seen.Orbs)
        {
            var (x, y) = At(orb);
            var c = shot.At(x, y);
            output.WriteLine($"orb at {orb}: {c}, the road there {plain.At(x, y)}");
            Assert.True(Changed(x, y) && c.G > c.R + 40 && c.G > c.B + 40, $"no green orb at {orb}: {c}");
        }

        // The upper warning line of the fan, 20° off the way to the player: five units out it is the hostile
        // colour at the shipped 40 % over the road, where no other line or orb lies; it ends six and a half units
        // out, so a little further the road is as it was.
        var upper = new Vector2(MathF.Cos(160 * MathF.PI / 180), MathF.Sin(160 * MathF.PI / 180));
        var inside = s_spider + (5 * upper);
        var (lx, ly) = At(inside);
        var road = plain.At(lx, ly);
        var line = shot.At(lx, ly);
        // The lane's own texel, tinted by the hostile colour and laid at 40 % over the road.
        var lane = seen.LaneTexel;
        static byte Over(byte road, int colour, byte texel) => (byte)Math.Round((road * 0.6) + (colour * texel / 255.0 * 0.4));
        var tint = new Rgba(Over(road.R, 238, lane.R), Over(road.G, 132, lane.G), Over(road.B, 102, lane.B));
        output.WriteLine($"warning line at {inside}: {line} over the road {road}; the lane's texel {lane} at 40 % gives {tint}");
        Assert.True(Picture.Distance(line, tint) <= 3, $"no hostile warning line at {inside}: {line} over {road}, not {tint}");
        var beyond = At(s_spider + (6.9f * upper));
        Assert.Equal(plain.At(beyond.X, beyond.Y), shot.At(beyond.X, beyond.Y));

        // The health bar over the spider: red over its left 40 %, the frame's dark over the right.
        var (fx, fy) = At(seen.BarLeft + new Vector2(0.2f, 0));
        var (ex, ey) = At(seen.BarRight - new Vector2(0.2f, 0));
        output.WriteLine($"bar fill {shot.At(fx, fy)}, bar frame {shot.At(ex, ey)}");
        Assert.True(Picture.Distance(shot.At(fx, fy), s_barFill) <= 12, $"no red health at {shot.At(fx, fy)}");
        Assert.True(Picture.Distance(shot.At(ex, ey), new Rgba(40, 40, 40)) <= 12, $"no empty frame at {shot.At(ex, ey)}");

        // The damage number's glyphs in the shipped damage colour, in its box above the spider.
        int red = 0;
        for (int y = seen.NumberBox.Y0; y <= seen.NumberBox.Y1; y++)
        {
            for (int x = seen.NumberBox.X0; x <= seen.NumberBox.X1; x++)
            {
                var c = shot.At(x, y);
                red += Changed(x, y) && Picture.Distance(c, new Rgba(200, 68, 58)) <= 30 ? 1 : 0;
            }
        }
        output.WriteLine($"damage number box {seen.NumberBox}: {red} pixels in the damage colour");
        Assert.True(red >= 20, $"no damage number over the spider: {red} pixels");

        // The bubble's pale background and its dark text inside it.
        int pale = 0, ink = 0;
        for (int y = seen.BubbleBox.Y0; y <= seen.BubbleBox.Y1; y++)
        {
            for (int x = seen.BubbleBox.X0; x <= seen.BubbleBox.X1; x++)
            {
                var c = shot.At(x, y);
                pale += Picture.Distance(c, s_bubble) <= 12 ? 1 : 0;
                ink += c.R + c.G + c.B < 150 ? 1 : 0;
            }
        }
        output.WriteLine($"bubble box {seen.BubbleBox}: {pale} pale pixels, {ink} ink pixels");
        int area = (seen.BubbleBox.X1 - seen.BubbleBox.X0 + 1) * (seen.BubbleBox.Y1 - seen.BubbleBox.Y0 + 1);
        Assert.True(pale > area / 2, $"no pale chat bubble: {pale} of {area}");
        Assert.True(ink >= 10, $"no text in the chat bubble: {ink}");

        // Far from the fight the hub is drawn the same in both pictures.
        foreach (var far in new[] { new Vector2(12.5f, 12.5f), new Vector2(38.5f, 25.5f), new Vector2(20.5f, 23.5f) })
        {
            var (x, y) = At(far);
            Assert.Equal(plain.At(x, y), shot.At(x, y));
        }
    }

    private sealed class Seen
    {
        public string EnemyName { get; set; } = "";

        public List<Vector2> Orbs { get; } = [];

        public List<Vector2> Lines { get; } = [];

        public List<string> Pictures { get; } = [];

        public List<string> LineSprites { get; } = [];

        public Rgba Hostile { get; set; }

        public Rgba LaneTexel { get; set; }

        public string DamageText { get; set; } = "";

        public Vector2 BarLeft { get; set; }

        public Vector2 BarRight { get; set; }

        public (int X0, int Y0, int X1, int Y1) NumberBox { get; set; }

        public (int X0, int Y0, int X1, int Y1) BubbleBox { get; set; }

        public List<string> Missing { get; } = [];
    }

    private static Picture Draw(string path, bool fight, out Seen seen)
    {
        var clock = new ManualClock();
        var found = new Seen();
        // The normal bubble scale, whatever the stored options say.
        Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.ChatBubbleScale).Set(0);
        var log = new RecordingLog();
        var picture = ScreenWindow.Shoot(path, Width, Height, Frames, clock, rt =>
        {
            var ticker = rt.Scene.CreateObject("fight clock").Add<Ticker>();
            ticker.Clock = clock;
            var shipped = ShippedLibraries.Load(ScreenWindow.Assets, rt, Kinds(rt));
            found.Missing.AddRange(shipped.MissingKinds);
            var hub = HubWindow.Open(rt, s_centre, services =>
            {
                services.Clock = new EngineWorldClock(rt);
                services.Colors = shipped.Color;
                services.Overlays = PooledOverlays.Instance;
            });
            if (fight)
            {
                Fight(rt, hub, shipped, ticker, found);
            }
        }, log);
        // The templates the manifest names that no kind here builds are warned of; nothing may fail.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        seen = found;
        return picture;
    }

    /// <summary>
    /// The shipped manifest names the message, health bar and bubble templates; the content set has no pictures
    /// for a bar's frame or a bubble's background, so those are plain white slices tinted here.
    /// </summary>
    private static TemplateKinds Kinds(Runtime rt)
    {
        var white = rt.Graphics.CreateTexture(8, 8, TextureFormat.Rgba32, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(), "white");
        var centred = new Sprite(white, new RectF(0, 0, 8, 8));
        var leftPivot = new Sprite(white, new RectF(0, 0, 8, 8), new Vector2(0, 0.5f));
        var cornerPivot = new Sprite(white, new RectF(0, 0, 8, 8), new Vector2(0, 0));
        FontFamily? font = null;
        FontFamily Main() => font ??= MainFont(rt);
        var kinds = new TemplateKinds();
        kinds.Register(nameof(WorldMessage), entry => ObjectTemplate.Of<WorldMessage>(entry.Name, (_, m) =>
        {
            m.Label.Font = Main();
            m.Label.Size = 10;
        }));
        kinds.Register(nameof(HealthBar), entry => ObjectTemplate.Of<HealthBar>(entry.Name, (o, bar) =>
        {
            bar.Scale = 1;
            var frame = o.Add<SpriteRenderer>();
            frame.Sprite = centred;
            frame.DrawMode = SpriteDrawMode.Sliced;
            frame.Size = new Vector2(2, 0.375f);
            bar.ContainerSpriteRenderer = frame;
            var fill = bar.Bar.Add<SpriteRenderer>();
            fill.Sprite = leftPivot;
            fill.DrawMode = SpriteDrawMode.Sliced;
            fill.Size = new Vector2(2, 0.375f);
            fill.Color = s_barFill;
            fill.SortingOrder = 2;
            bar.Bar.LocalPosition = new Vector3(-1, 0, 0);
            bar.BarSpriteRenderer = fill;
        }));
        kinds.Register(nameof(ChatBubble), entry => ObjectTemplate.Of<ChatBubble>(entry.Name, (_, b) =>
        {
            b.SpriteRenderer.Sprite = cornerPivot;
            b.MessageLabel.Font = Main();
            b.MessageLabel.Size = 16;
            b.Configs.Add(new BubbleConfig(EntityMasks.None, cornerPivot, new Rgba(24, 20, 32), s_bubble, false));
        }));
        return kinds;
    }

    /// <summary>The manifest's main font, one of the engine's own, on this window's device.</summary>
    private static FontFamily MainFont(Runtime rt)
    {
        string name = Library.Font!.Main.Font;
        Assert.StartsWith(ShippedLibraries.EngineFontPrefix, name, StringComparison.Ordinal);
        byte[] bytes = EngineFonts.Read(name[ShippedLibraries.EngineFontPrefix.Length..]);
        return new FontFamily("main", Font.FromTrueType(rt.Graphics, bytes, 16, "main-16"), Font.FromTrueType(rt.Graphics, bytes, 32, "main-32"));
    }

    private static void Fight(Runtime rt, HubWindow hub, ShippedLibraries shipped, Ticker ticker, Seen found)
    {
        shipped.Indicator.Load();
        shipped.Color.Load();
        OwnContext.Get().Libraries.Font = shipped.Font;
        // The client's own indicator set-up: the loaded lanes drawn from the lines' start, the loaded colours.
        OwnContext.Get().Libraries.Indicator = shipped.Indicator;
        OwnContext.Get().Libraries.Color = shipped.Color;
        OwnContext.Get().Presentation.IndicatorColors = LibraryIndicatorColors.Instance;
        shipped.Objects.Load();

        // Projectiles and their lines are no templates of the manifest: plain ones, drawn as the entities are.
        var material = Library.Material!.ObjectMaterial;
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Projectile>("projectile", (o, p) =>
        {
            var renderer = o.Add<SpriteRenderer>();
            renderer.Material = material;
            renderer.SortingLayer = SpriteRig.EntitiesLayer;
            p.SpriteRenderer = renderer;
        }));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<LineIndicator>("line indicator"));

        var world = hub.World;
        world.Services.Attacks = world.AttackSystem;
        world.Life.AttackViews = new ProjectileViews();
        world.NetworkTimeUpdate();
        world.NetworkUpdate();
        hub.Handler.HandleWorld(1);
        foreach (var (id, type, at) in new[] { (PlayerId, Player, s_player), (SpiderId, Spider, s_spider) })
        {
            hub.Handler.HandleEntity(id);
            hub.Deliver(new ObjectTypeData(type));
            hub.Deliver(new PositionData(new Vec2(at.X, at.Y), stopped: true));
        }
        // The spider at full health (more than any maximum), so its own bar stays hidden and the bar shown below is
        // the only one over it: two bars in one place draw in no set order.
        hub.Handler.HandleEntity(SpiderId);
        hub.Deliver(new HealthData(1_000_000));
        hub.Handler.HandleEntity(PlayerId);
        hub.Deliver(new ControlData(PlayerId));
        hub.Handler.PostHandle();
        world.NetworkLateUpdate();

        var spider = world.GetEntity(SpiderId)!;
        var definition = hub.Definitions.Get(Spider)!;
        found.EnemyName = definition.Name;
        var (volley, windUp) = Volleys();
        // The projectiles pick their descriptor's picture themselves.
        void Fire(AttackDescriptor descriptor) =>
            world.AttackSystem.CreateAttack(new AttackStart(EntityMasks.Controlled, 0, SpiderId, definition, descriptor,
                new Vec2(s_spider.X, s_spider.Y), new Vec2(s_player.X, s_player.Y), new Vec2(s_spider.X, s_spider.Y), 7, 0, AttackFlags.None));

        ticker.Steps[BarFrame] = () =>
        {
            var bar = ObjectFactory.Get<HealthBar>()!;
            bar.Setup(spider, 0, spider.IdentityMask);
            bar.SetHealth(12, 30);
        };
        ticker.Steps[BubbleFrame] = () =>
        {
            var bubble = ObjectFactory.Get<ChatBubble>()!;
            bubble.Setup(spider, "Hsss!", spider.IdentityMask, 10, null, InteractType.None);
            bubble.Offset = new Vector3(1.75f, 0, 0);
        };
        ticker.Steps[WindUpFrame] = () => Fire(windUp);
        ticker.Steps[VolleyFrame] = () => Fire(volley);
        ticker.Steps[HitFrame] = () => spider.WorldMessageDamage(12, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
        ticker.World = world;
        ticker.Measure = () => Measure(hub, found);
    }

    /// <summary>
    /// The spider's volley as its entry in the content's enemy file gives it (three orbs 20° apart), read again with
    /// a second copy that winds up for 1.5 s with its warning shown (the spider's own shots fire at once).
    /// </summary>
    private static (AttackDescriptor Volley, AttackDescriptor WindUp) Volleys()
    {
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(ScreenWindow.ContentData, "enemies.json")))!;
        var entry = file["objects"]!.AsArray().Single(o => (int)o!["Type"]! == Spider)!;
        var attack = entry["Attacks"]![0]!;
        Assert.Equal(20, (int)attack["Gap"]!);
        var windUp = attack.DeepClone();
        windUp["Delay"] = 1500;
        windUp["Indicator"] = true;
        entry["Attacks"]!.AsArray().Add(windUp);
        var definitions = new ObjectDefinitionLibrary();
        using (var stream = new MemoryStream(Encoding.UTF8.GetBytes(new JsonObject { ["objects"] = new JsonArray(entry.DeepClone()) }.ToJsonString())))
        {
            definitions.Add(ObjectDataFile.LoadJson(stream));
        }
        var attacks = definitions.Get(Spider)!.Attacks;
        return (attacks[0], attacks[1]);
    }

    /// <summary>Where the fight's parts are on the screen once the frame's objects have placed themselves.</summary>
    private static void Measure(HubWindow hub, Seen found)
    {
        var camera = hub.Camera;
        found.Orbs.Clear();
        found.Lines.Clear();
        found.LineSprites.Clear();
        found.Pictures.Clear();
        foreach (var attack in hub.World.AttackSystem.Attacks)
        {
            if (attack.Representation is Projectile p)
            {
                if (p.Indicator is { } line)
                {
                    found.Lines.Add(new Vector2(line.Object.WorldPosition.X, line.Object.WorldPosition.Y));
                    found.LineSprites.Add(line.Renderer.Sprite?.Name ?? "");
                    found.Hostile = line.Renderer.Color;
                    found.LaneTexel = LaneTexel(line.Renderer.Sprite!);
                }
                else if (p.SpriteRenderer is { Enabled: true })
                {
                    found.Pictures.Add(p.Picture?.Name ?? "");
                    // Where the orb is drawn this frame, from the attack itself; it flies at its height, which
                    // the camera shows as height up the screen.
                    var live = attack.LiveAttack;
                    uint delta = live.GetTimeDelta(hub.World.UpdateTime);
                    var at = live.GetCoordinates(delta);
                    found.Orbs.Add(new Vector2(at.X, at.Y + live.GetHeight(delta)));
                }
            }
        }
        Vector2 Screen(Vector3 p) => camera.WorldToScreenPoint(p);
        var messages = new List<WorldMessage>();
        hub.Runtime.Scene.FindAll(messages, includeInactive: false);
        foreach (var m in messages)
        {
            // The label stands on its point, centred: its glyphs are within two units either side and above.
            var p = Screen(m.Object.WorldPosition);
            found.DamageText = m.Label.Text;
            found.NumberBox = ((int)p.X - 32, (int)p.Y, (int)p.X + 32, (int)p.Y + 36);
        }
        var bubbles = new List<ChatBubble>();
        hub.Runtime.Scene.FindAll(bubbles, includeInactive: false);
        foreach (var b in bubbles)
        {
            // The background grows up and right from its corner; only the part inside its edge is read.
            var p = Screen(b.Object.WorldPosition);
            var size = b.SpriteRenderer.Size * b.Object.LocalScale.X * HubWindow.PixelsPerTile;
            found.BubbleBox = ((int)p.X + 2, (int)p.Y + 2, (int)(p.X + size.X) - 3, (int)(p.Y + size.Y) - 3);
        }
        var bars = new List<HealthBar>();
        hub.Runtime.Scene.FindAll(bars, includeInactive: false);
        // The spider's bar: the one nearest it (the player's shows too, and pooled bars come in any order).
        float nearest = float.MaxValue;
        foreach (var bar in bars)
        {
            // The frame is centred on the bar's point, two units wide at scale 1; in ground units for the picture.
            var w = bar.Object.WorldPosition;
            var at = new Vector2(w.X, w.Y - w.Z);
            float apart = Vector2.Distance(at, s_spider);
            if (apart >= nearest)
            {
                continue;
            }
            nearest = apart;
            float half = bar.Object.LocalScale.X;
            found.BarLeft = new Vector2(at.X - half, at.Y);
            found.BarRight = new Vector2(at.X + half, at.Y);
        }
    }

    /// <summary>The middle texel of a lane sprite in its shipped sheet.</summary>
    private static Rgba LaneTexel(Sprite lane)
    {
        var rgba = Png.Decode(File.ReadAllBytes(Path.Combine(ScreenWindow.Assets, "Indicators", "indicators.png")), out int w, out _, bottomUp: true);
        var sheet = new Picture(rgba, w, rgba.Length / 4 / w);
        return sheet.At((int)(lane.Rect.X + (lane.Rect.Width / 2)), (int)(lane.Rect.Y + (lane.Rect.Height / 2)));
    }

    /// <summary>Projectile views from the object factory's pool; the fight has no other kind.</summary>
    private sealed class ProjectileViews : IAttackRepresentations
    {
        public IWorldAttackRepresentation? Get(AttackType type) => type == AttackType.Projectile ? ObjectFactory.Get<Projectile>() : null;
    }

    /// <summary>
    /// Moves the manual clock on each frame by a twentieth of a second and the world by one network step with it,
    /// starts each part of the fight at its frame and measures after the objects' own late work.
    /// </summary>
    private sealed class Ticker : Behavior
    {
        private int _frame;

        public ManualClock? Clock { get; set; }

        public World? World { get; set; }

        public Dictionary<int, Action> Steps { get; } = [];

        public Action? Measure { get; set; }

        protected override void OnUpdate()
        {
            Clock?.Advance(FrameSeconds);
            _frame++;
            if (World is { } world)
            {
                world.NetworkTimeUpdate();
                world.AttackSystem.UpdateAttacks(hitTest: false);
            }
            if (Steps.TryGetValue(_frame, out var step))
            {
                step();
            }
        }

        protected override void OnLateUpdate() => Measure?.Invoke();
    }
}
