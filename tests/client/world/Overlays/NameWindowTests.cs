/*
 * Checks the name labels over slimes by drawing the same hub scene twice in a real window, without
 * labels and with them. Draw builds the world, spawns the slimes and adds a Probe, which moves a
 * manual clock and measures label and head places in window pixels into a Seen on each frame. The
 * test then counts near-white pixels inside the measured rectangles of both pictures: many with
 * labels and almost none without means the labels are what is seen there. Rectangles and heads
 * have a top-left origin, while the camera and the pictures count rows from the bottom, so both
 * are flipped on the way.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Presentation;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.Timing;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Testing;
using Xunit.Abstractions;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>
/// The real window under a display (xvfb-run -a): slimes on the hub, one just in front of a tree and two side by
/// side, with their name labels in the engine's own font under the client's sorting layers. A second picture
/// without labels tells the labels' pixels from the hub's.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class NameWindowTests(ITestOutputHelper output)
{
    private const int Width = 960, Height = 540, Frames = 20;
    private const ushort Slime = 1536;
    private static readonly ushort[] s_trees = [4608, 4609];

    [SkippableFact]
    public void Labels_show_whole_above_a_tree_and_beside_each_other_without_overlapping()
    {
        Display.RequireX11();
        // The plain picture comes first: drawing with labels registers the "name" prefab with the
        // static ObjectFactory, and nothing in Draw takes it out again.
        var plain = Draw(ScreenWindow.PathOf("names-plain-960x540.png"), labels: false, out _);
        var shot = Draw(ScreenWindow.PathOf("names-960x540.png"), labels: true, out var seen);

        // The default Int2 stands for a search that found nothing; the first slime would then have
        // been placed beside cell (0, 0) instead of a tree.
        Assert.True(seen.Tree != default, "no tree with open ground in front of it near the hub's crossing");
        // A slime whose label is absent or has no screen rectangle is left out of Rects, so
        // without this count the loops below could pass on too few labels, or none.
        Assert.Equal(3, seen.Rects.Count);
        foreach (var (id, rect) in seen.Rects)
        {
            output.WriteLine($"slime {id}: label at {rect}, head at {seen.Heads[id]}");
            // Above the head, on screen (rows grow downward), and in small type: a line well under a tile high.
            Assert.True(rect.YMax <= seen.Heads[id].Y + 1, $"slime {id}'s label reaches down to {rect.YMax}, over its head at {seen.Heads[id].Y}");
            Assert.InRange(rect.Height, 4, seen.TilePixels * 0.75f);
            // Both counts use the rectangle measured in the labelled run, which fits the plain
            // picture because the two runs differ only in the prefab.
            int white = White(shot, rect), before = White(plain, rect);
            output.WriteLine($"  {white} white pixels in the label's place, {before} without labels");
            Assert.True(white >= 20, $"slime {id}'s label shows only {white} of its pixels: something draws over it");
            Assert.True(before < 5, $"the hub alone has {before} white pixels where slime {id}'s label goes");
        }
        var rects = seen.Rects.Values.ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                // The comparisons are strict, so labels whose edges just touch do not count as
                // overlapping.
                Assert.False(rects[i].X < rects[j].XMax && rects[j].X < rects[i].XMax && rects[i].Y < rects[j].YMax && rects[j].Y < rects[i].YMax,
                    $"labels {rects[i]} and {rects[j]} overlap");
            }
        }
    }

    /// <summary>Near-white pixels (the enemies' name colour) inside a window rectangle (top-left origin).</summary>
    private static int White(Picture picture, RectF rect)
    {
        int n = 0;
        // Truncating both ends and including the last one takes in partly covered pixels: a
        // rectangle from 10.4 to 14.2 reads rows 10 to 14.
        for (int y = (int)rect.Y; y <= (int)rect.YMax; y++)
        {
            for (int x = (int)rect.X; x <= (int)rect.XMax; x++)
            {
                // A label may reach past the window's edge; those pixels are skipped, not read.
                if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height)
                {
                    continue;
                }
                // The rectangle's rows run down and the picture's run up, so row 0 of a 540 pixel
                // high picture is read at 539.
                var c = picture.At(x, picture.Height - 1 - y);
                n += c.R > 235 && c.G > 235 && c.B > 235 ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>
    /// What the probe measured. It is overwritten on each frame, so the test reads the values of
    /// the last one.
    /// </summary>
    private sealed class Seen
    {
        public Int2 Tree { get; set; }

        public float TilePixels { get; set; }

        public Dictionary<uint, RectF> Rects { get; } = [];

        public Dictionary<uint, Vector2> Heads { get; } = [];
    }

    private static Picture Draw(string path, bool labels, out Seen seen)
    {
        var clock = new ManualClock();
        // A lambda cannot capture an out parameter, so the scene fills this local and it is handed
        // out after the shot.
        var found = new Seen();
        var picture = ScreenWindow.Shoot(path, Width, Height, Frames, clock, rt =>
        {
            var centre = new Vector2(24, 16);
            var hub = HubWindow.Open(rt, centre, s => s.Overlays = PooledOverlays.Instance);
            WorldSortingLayers.Define(rt.Graphics.SortingLayers);
            // This registration is the only difference between the two pictures.
            if (labels)
            {
                byte[] bytes = EngineFonts.Read("DejaVuSans-Bold.ttf");
                var family = new FontFamily("main", Font.FromTrueType(rt.Graphics, bytes, 16, "main-16"), Font.FromTrueType(rt.Graphics, bytes, 32, "main-32"));
                ObjectFactory.AddPrefab(ObjectTemplate.Of<Name>("name", (_, n) =>
                {
                    n.Label.Font = family;
                    n.Label.Size = 10;
                }));
            }
            var world = hub.World;
            // A tree in view whose cell to the south is open ground: a slime stands there, its label over the tree.
            var tree = default(Int2);
            // Searches cells 12 to 36 across and 10 to 22 up around the centre (24, 16),
            // southernmost row first. The break leaves only the inner loop, so the outer condition
            // also tests for a found tree.
            for (int dy = -6; dy <= 6 && tree == default; dy++)
            {
                for (int dx = -12; dx <= 12; dx++)
                {
                    var at = new Int2((int)centre.X + dx, (int)centre.Y + dy);
                    // South is one less in Y, and an object type of 0 there counts as open ground.
                    if (world.Services.Map.TryGetTile(at.X, at.Y, out var t) && Array.IndexOf(s_trees, t.ObjectType) >= 0
                        && world.Services.Map.TryGetTile(at.X, at.Y - 1, out var south) && south.ObjectType == 0)
                    {
                        tree = at;
                        break;
                    }
                }
            }
            // For a tree at (20, 18) the first slime stands at (20.5, 17.5), the middle of the
            // cell in front. The other two are one tile apart and almost level, close enough for
            // their labels to compete for room.
            found.Tree = tree;
            (uint Id, Vector2 At)[] slimes =
            [
                (2, new(tree.X + 0.5f, tree.Y - 0.5f)),
                (3, new(centre.X + 0.5f, centre.Y + 0.5f)),
                (4, new(centre.X + 1.5f, centre.Y + 0.6f)),
            ];
            // One network update played by hand, in order: the time and update steps, the world,
            // the entities, then the closing steps. Deliver takes no id, so its data goes to the
            // entity named by the HandleEntity call before it.
            world.NetworkTimeUpdate();
            world.NetworkUpdate();
            hub.Handler.HandleWorld(1);
            foreach (var (id, at) in slimes)
            {
                hub.Handler.HandleEntity(id);
                hub.Deliver(new ObjectTypeData(Slime));
                hub.Deliver(new LevelData(1));
                hub.Deliver(new PositionData(new Vec2(at.X, at.Y), stopped: true));
            }
            hub.Handler.PostHandle();
            world.NetworkLateUpdate();
            var probe = rt.Scene.CreateObject("probe").Add<Probe>();
            probe.Tick = () => clock.Advance(1 / 30.0);
            probe.Measure = () =>
            {
                // Cleared on each frame so that a label which has since gone does not leave an old
                // rectangle behind.
                found.Rects.Clear();
                // The screen distance between two points one world unit apart gives a tile's width
                // in pixels, against which label height is judged.
                var a = hub.Camera.WorldToScreenPoint(Vector3.Zero);
                var b = hub.Camera.WorldToScreenPoint(Vector3.UnitX);
                found.TilePixels = b.X - a.X;
                foreach (var (id, _) in slimes)
                {
                    var entity = world.GetEntity(id)!;
                    // Height runs along negative Z, so subtracting the sprite's height moves the
                    // point from the feet up to the head.
                    var head = hub.Camera.WorldToScreenPoint(entity.Object.WorldPosition - new Vector3(0, 0, entity.GetSpriteHeightFirst()));
                    found.Heads[id] = new Vector2(head.X, Height - head.Y);
                    if ((entity.Gui as EntityGui)?.NameLabel is { } name && name.TryGetScreenRect(hub.WorldCamera, out var rect))
                    {
                        found.Rects[id] = rect;
                    }
                }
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

        /// <summary>
        /// Time moves in the update and measuring waits for the late update, so the rectangles
        /// belong to the frame being drawn.
        /// </summary>
        protected override void OnUpdate() => Tick?.Invoke();

        protected override void OnLateUpdate() => Measure?.Invoke();
    }
}
