using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Testing;
using Xunit.Abstractions;

namespace Quarn.Client.WorldView.Characters;

/// <summary>
/// The real window under a display (xvfb-run -a): the content set's hub map drawn through the map's views, and
/// on its plaza a player character, a rigged NPC, an enemy, a container and a portal fed through the client's
/// message handler, drawn with the content atlas, animations and the entity shader that decodes the packed
/// colours. A second picture of the same place without the cast tells the cast's pixels from the hub's. Both are
/// saved beside the tests.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class HubScreenshotTests(ITestOutputHelper output)
{
    private const int Width = 480, Height = 270, Frames = 30;

    /// <summary>The middle of the screen: the village crossing and its plaza, the market stand to the east.</summary>
    private static readonly Vector2 s_centre = new(27, 18);

    private static readonly (uint Id, ushort Type, Vector2 At, string What)[] s_cast =
    [
        (1, 768, new(17.5f, 16.5f), "player"),
        (2, 1024, new(22.5f, 16.5f), "npc"),
        (3, 1536, new(27.5f, 16.5f), "enemy"),
        (4, 9729, new(32.5f, 17.5f), "container"),
        (5, 5120, new(37.5f, 18.5f), "portal"),
    ];

    [SkippableFact]
    public void The_hub_shows_a_player_an_npc_an_enemy_a_container_and_a_portal_each_in_its_place()
    {
        Display.RequireX11();
        string plainPath = ScreenWindow.PathOf("hub-plain-480x270.png");
        string shotPath = ScreenWindow.PathOf("hub-world-objects-480x270.png");
        var plain = Draw(plainPath, withCast: false, out _);
        var shot = Draw(shotPath, withCast: true, out var seen);
        output.WriteLine($"hub screenshots: {plainPath} and {shotPath}");

        Assert.Equal("Wilds Portal (3 / 8)", seen.PortalName);
        Assert.True(seen.PlayerIsCharacter, "the controlled entity is no character");
        Assert.True(seen.NpcUsesRig, "the NPC is not drawn by its rig");

        // The hub itself, the same in both pictures: the plaza's stone away from every object, the grass of the
        // field south-west of it, and the grass's blend over the plaza's west edge, each in its own sheet's colours.
        var sheet = ScreenWindow.Sheet("ground");
        var stone = Cells(sheet, 64, 65, 66, 67);
        var grass = Cells(sheet, 0, 1, 2, 3);
        foreach (var (x, y, what, colours) in new[]
        {
            (20.5f, 22.5f, "the plaza's stone", stone), (25.5f, 23.5f, "the plaza's stone", stone), (14.5f, 12.5f, "the field's grass", grass),
            (17.1f, 24.5f, "the grass's blend over the plaza's edge", grass), (17.9f, 24.5f, "the plaza's stone inside its blended edge", stone),
        })
        {
            var (px, py) = HubWindow.Pixel(s_centre, Width, Height, x, y);
            output.WriteLine($"{what} at ({x}, {y}): {shot.At(px, py)}");
            Assert.Equal(plain.At(px, py), shot.At(px, py));
            Assert.True(colours.Contains(shot.At(px, py)), $"{what} at ({x}, {y}) shows {shot.At(px, py)}, none of its sheet colours");
        }
        Assert.Empty(stone.Intersect(grass));

        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        foreach (var (_, _, at, what) in s_cast)
        {
            Assert.True(seen.Ground[what] == 0, $"the {what} stands on map object {seen.Ground[what]}, not on open ground");
            var (feet, head) = seen.Places[what];
            int x0 = Math.Max(0, (int)feet.X - 24), x1 = Math.Min(Width - 1, (int)feet.X + 24);
            int y0 = Math.Max(0, (int)MathF.Min(feet.Y, head.Y) - 16), y1 = Math.Min(Height - 1, (int)MathF.Max(feet.Y, head.Y) + 20);
            boxes.Add((x0, y0, x1, y1));
            var before = new HashSet<Rgba>();
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    before.Add(plain.At(x, y));
                }
            }
            int changed = 0, own = 0;
            var colours = new HashSet<Rgba>();
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var c = shot.At(x, y);
                    if (Picture.Distance(c, plain.At(x, y)) > 24)
                    {
                        changed++;
                        colours.Add(c);
                        own += before.Contains(c) ? 0 : 1;
                    }
                }
            }
            output.WriteLine($"{what} at {at}: feet {feet}, head {head}, {changed} pixels changed, {own} in colours the hub there lacks, {colours.Count} colours");
            Assert.True(changed >= 30, $"the {what} is not drawn at {feet}: {changed} pixels changed");
            Assert.True(own >= 12, $"the {what} shows only {own} pixels in colours of its own");
            Assert.True(colours.Count >= 3, $"the {what} is a blot of {colours.Count} colours, not a sprite");
        }

        // Everywhere else the cast changed nothing: the hub is drawn the same with and without it.
        int elsewhere = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!boxes.Exists(b => x >= b.X0 && x <= b.X1 && y >= b.Y0 && y <= b.Y1) && shot.At(x, y) != plain.At(x, y))
                {
                    elsewhere++;
                }
            }
        }
        Assert.Equal(0, elsewhere);
    }

    private static HashSet<Rgba> Cells(Picture sheet, params int[] cells)
    {
        var colours = new HashSet<Rgba>();
        foreach (int cell in cells)
        {
            colours.UnionWith(ScreenWindow.TileColours(sheet, cell));
        }
        return colours;
    }

    private sealed class Seen
    {
        public string PortalName { get; set; } = "";

        public bool PlayerIsCharacter { get; set; }

        public bool NpcUsesRig { get; set; }

        public Dictionary<string, (Vector2 Feet, Vector2 Head)> Places { get; } = [];

        public Dictionary<string, ushort> Ground { get; } = [];
    }

    private static Picture Draw(string path, bool withCast, out Seen seen)
    {
        var clock = new ManualClock();
        var found = new Seen();
        var picture = ScreenWindow.Shoot(path, Width, Height, Frames, clock, rt =>
        {
            var hub = HubWindow.Open(rt, s_centre);
            var probe = rt.Scene.CreateObject("probe").Add<Probe>();
            // A thirtieth of a second a frame, so the objects have grown in and walked their loops by the picture.
            probe.Tick = () => clock.Advance(1 / 30.0);
            if (!withCast)
            {
                return;
            }
            var world = hub.World;
            world.NetworkTimeUpdate();
            world.NetworkUpdate();
            hub.Handler.HandleWorld(1);
            foreach (var (id, type, at, _) in s_cast)
            {
                hub.Handler.HandleEntity(id);
                hub.Deliver(new ObjectTypeData(type));
                hub.Deliver(new PositionData(new Vec2(at.X, at.Y), stopped: true));
            }
            hub.Handler.HandleEntity(1);
            hub.Deliver(new ControlData(1));
            hub.Handler.HandleEntity(5);
            hub.Deliver(new PortalData(3, 8));
            hub.Handler.PostHandle();
            world.NetworkLateUpdate();
            probe.Measure = () =>
            {
                foreach (var (id, _, at, what) in s_cast)
                {
                    var entity = world.GetEntity(id)!;
                    var feet = entity.Object.WorldPosition;
                    found.Places[what] = (hub.Camera.WorldToScreenPoint(feet), hub.Camera.WorldToScreenPoint(feet - new Vector3(0, 0, entity.GetSpriteHeightStill())));
                    found.Ground[what] = world.Services.Map.TryGetTile((int)at.X, (int)at.Y, out var tile) ? tile.ObjectType : ushort.MaxValue;
                }
                found.PortalName = ((Portal)world.GetEntity(5)!).EntityName ?? "";
                found.PlayerIsCharacter = world.GetEntity(1) is Character;
                found.NpcUsesRig = ((Npc)world.GetEntity(2)!).UsingRig;
            };
        });
        seen = found;
        return picture;
    }

    /// <summary>Moves the clock on each frame and measures after the camera has placed itself.</summary>
    private sealed class Probe : Behavior
    {
        public Action? Measure { get; set; }

        public Action? Tick { get; set; }

        protected override void OnUpdate() => Tick?.Invoke();

        protected override void OnLateUpdate() => Measure?.Invoke();
    }
}
