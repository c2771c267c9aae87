/*
 * Exercises the real HUD layout on a headless screen: pieces must fit and not overlap, and bars,
 * banner, pop-up, map labels and map markers must land where their data says. The constructor
 * builds the HUD and runs one frame, so each test starts from a laid-out, otherwise untouched HUD.
 * A test then changes data or input, runs frames so that the change reaches the layout, and only
 * then reads screen rectangles. The map tests recompute the expected screen point from the texture
 * window instead of trusting the minimap's own conversion.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Navigation;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Tests.Hud.Layout;

public sealed class HudLayoutTests : IDisposable
{
    private readonly UiRuntime _t = new();
    /// <summary>
    /// These templates fix the texts asserted below: {level} and {honor} are filled in by name, and
    /// # is replaced by the remaining time.
    /// </summary>
    private readonly HudStrings _strings = new("menu.levelhonor=Level {level} {honor}", "menu.maintenanceuntil=Maintenance in #");
    private readonly HudParts _hud;

    public HudLayoutTests()
    {
        _hud = HudLayout.Build(_t.Runtime.Scene, _t.Style);
        _t.Frame();
    }

    public void Dispose()
    {
        _strings.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Lists the pieces that must keep clear of each other. Add a new permanent HUD piece here, or
    /// the overlap test will not see it. The experience bar has to stay ahead of its level label,
    /// because the exemption in that test looks for the pair in this order.
    /// </summary>
    private (string Name, UiRect Rect)[] Shown() =>
    [
        ("maintenance", _hud.Maintenance.Object.Get<UiRect>()!),
        ("boss panels", _hud.BossPanels),
        ("minimap", _hud.Minimap.Object.Get<UiRect>()!),
        ("coordinates", _hud.Coordinates.Object.Get<UiRect>()!),
        ("compass", _hud.Compass.Object.Get<UiRect>()!),
        ("experience", _hud.Experience.Object.Get<UiRect>()!),
        ("level label", _hud.Experience.LevelLabel!.Rect),
        ("orbs", _hud.Orbs.Object.Get<UiRect>()!),
        ("portrait", _hud.Portrait.Rect),
        ("honour", _hud.Orbs.HonorCount!.Rect),
        ("slots", _hud.Keybinds.Object.Get<UiRect>()!),
        ("blessings", _hud.Blessings.Content!),
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Every_piece_stays_on_screen_and_clear_of_the_others(int width, int height)
    {
        // The HUD was already built at the platform's earlier size, so this also tests that a
        // resize is followed. Nothing moves until the frame below has run.
        var platform = (HeadlessPlatform)_t.Runtime.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        // A full strand of the widest kind, so its extent counts.
        var sprite = new Sprite(_t.Runtime.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32), new RectF(0, 0, 16, 16), new Vector2(0.5f), 8f, default, "piece");
        _hud.Blessings.Sprites = new StrandSprites(sprite);
        // Nine blessings make the strand long, and without the pop on change it is measured at its
        // resting size.
        _hud.Blessings.SetBlessings(new BlessingsData(9, Enumerable.Repeat((ushort)40960, 9).ToArray(), Enumerable.Repeat((byte)1, 9).ToArray()), popOnChange: false);
        // The portrait starts hidden, so it is switched on to have its place checked as well.
        _hud.Portrait.Object.SetActive(true);
        _t.Frame();

        var pieces = Shown();
        foreach (var (name, rect) in pieces)
        {
            RectF r = rect.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width} × {height} screen");
        }
        for (int i = 0; i < pieces.Length; i++)
        {
            for (int j = i + 1; j < pieces.Length; j++)
            {
                // The level label belongs to the experience bar and may lie on it; the label is
                // still checked against the other pieces.
                if (pieces[i].Name == "experience" && pieces[j].Name == "level label")
                {
                    continue;
                }
                RectF a = pieces[i].Rect.ScreenRect;
                RectF b = pieces[j].Rect.ScreenRect;
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so pieces that merely touch pass: with a ending at x = 100 and b
                // starting at 100, b.X < a.XMax is false.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{pieces[i].Name} {a} overlaps {pieces[j].Name} {b} on {width} × {height}");
            }
        }
    }

    [Fact]
    public void A_new_hud_shows_only_what_has_something_to_show()
    {
        Assert.False(_hud.LowHealth.Image!.Enabled);
        Assert.False(_hud.Portrait.Object.ActiveSelf);
        Assert.False(_hud.Maintenance.IsShown);
        Assert.False(_hud.Compass.CompassMain!.Object.ActiveSelf);
        Assert.False(_hud.Context.Object.ActiveSelf);
        Assert.False(_hud.DeathScreen.Object.ActiveSelf);
        Assert.False(_hud.Options.IsOpen);
        Assert.False(_hud.MinimapLabels.LabelPrefab!.Object.ActiveSelf);
    }

    [Fact]
    public void The_experience_fill_grows_from_the_bar_s_left_edge()
    {
        _hud.Experience.SetExperience(5, 300, 0, default);
        _t.Frame();
        RectF bar = _hud.Experience.Object.Get<UiRect>()!.ScreenRect;
        RectF fill = _hud.Experience.Fill!.Rect.ScreenRect;
        float scale = _hud.Canvas.EffectiveScale;
        // The fill sits one canvas unit inside the bar, which is EffectiveScale pixels on screen.
        // The width loses that margin on both sides: a bar 200 pixels wide at scale 2 would leave
        // 196, and a fill of about 81.7.
        Assert.Equal(bar.X + scale, fill.X, 2);
        Assert.Equal(0.4167f * (bar.Width - (2 * scale)), fill.Width, 1);
        Assert.Contains("Level 5", _hud.Experience.LevelLabel!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_maintenance_banner_keeps_counting_while_hidden_and_shows_on_a_record()
    {
        var now = new DateTimeOffset(2026, 12, 30, 12, 0, 0, TimeSpan.Zero);
        // The lambda captures the variable, not its value, so assigning now later moves the
        // banner's clock without any real waiting.
        _hud.Maintenance.UtcNow = () => now;
        _hud.Maintenance.HandleData(new MaintenanceData(now.ToUnixTimeSeconds() + 45));
        _t.Frame();
        Assert.True(_hud.Maintenance.IsShown);
        Assert.Equal("Maintenance in 45s", _hud.Maintenance.Label!.Text);
        now = now.AddSeconds(5);
        _t.Frame();
        Assert.Equal("Maintenance in 40s", _hud.Maintenance.Label.Text);

        // A time of -1 takes the banner down.
        _hud.Maintenance.HandleData(new MaintenanceData(-1));
        _t.Frame();
        Assert.False(_hud.Maintenance.IsShown);
        // Hidden, the banner still hears the next record.
        _hud.Maintenance.HandleData(new MaintenanceData(now.ToUnixTimeSeconds() + 90));
        _t.Frame();
        Assert.True(_hud.Maintenance.IsShown);
        // From a minute up the text drops the seconds: 90 seconds left reads 1m, not 1m 30s.
        Assert.Equal("Maintenance in 1m", _hud.Maintenance.Label.Text);
    }

    [Fact]
    public async Task A_click_on_a_line_of_the_pop_up_chooses_it_and_a_click_beside_it_closes_it()
    {
        Task<int> choice = _hud.Context.GetOptionAsync(300, 300, "Member", ["Trade", "Teleport", "Kick"]);
        _t.Frame(0.2);
        // Lines are counted from zero, so index 1 is "Teleport", and the same number is the
        // expected result of the choice.
        UiRect second = _hud.Context.Lines[1].Object.Get<UiRect>()!;
        Vector2 middle = second.ScreenRect.Center;
        Click(middle);
        // Checked before awaiting, so a click that misses fails with a message instead of leaving
        // the test waiting forever.
        Assert.True(choice.IsCompleted, "the click on the second line did not choose");
        Assert.Equal(1, await choice);

        choice = _hud.Context.GetOptionAsync(300, 300, "Member", ["Trade"]);
        _t.Frame(0.2);
        RectF box = _hud.Context.Object.Get<UiRect>()!.ScreenRect;
        // The point lies 40 pixels past the box's far edge on both axes, so it hits no line.
        // Closing without a choice yields -1.
        Click(new Vector2(box.XMax + 40, box.YMax + 40));
        Assert.Equal(-1, await choice);
    }

    [Fact]
    public void Map_labels_sit_over_their_tiles_at_every_zoom()
    {
        // Three labels at different places show up an error in scale or offset that a single one
        // could hide. The first, built with 8521, must come out large, and the second, built with
        // 1, small.
        var labels = new ListedLabels(new MapLabel(8521, "Harbour", 12, 34), new MapLabel(1, "Well", 40, 20), new MapLabel(1, "Gate", 60, 10));
        _hud.MinimapLabels.Source = labels;
        _hud.MapTexture.NewWorld(new MapInfoData("w", "w", new Int2(100, 50), default), new Int2(100, 50));
        _hud.Minimap.NewWorld();
        _hud.Minimap.SetFocus(new Vector2(20, 25));
        foreach (int zoom in new[] { 0, 1, 2 })
        {
            // Zoom steps add up over the passes: none in the first, one in the second and two more
            // in the third, so the map is measured after 0, 1 and 3 steps in total.
            for (int i = 0; i < zoom; i++)
            {
                _hud.Minimap.ZoomIn();
            }
            _t.Frame();
            _t.Frame();
            RawImage image = _hud.Minimap.TextureImage!;
            RectF view = image.Rect.ScreenRect;
            RectF uv = image.UvRect;
            for (int i = 0; i < labels.Count; i++)
            {
                Label label = _hud.MinimapLabels.Labels[i];
                Assert.True(label.Object.ActiveSelf);
                Assert.Equal(labels[i].Text, label.Text);
                // A label stands at world point (x + 1.5, y + 1.5); a container point p lies over texture point p + 1.
                float u = (labels[i].X + 2.5f) / _hud.MapTexture.Width;
                float v = (labels[i].Y + 2.5f) / _hud.MapTexture.Height;
                // Turns a texture point into a screen point: its share of the visible UV window,
                // applied to the image's rectangle. With uv.X 0.2, uv.Width 0.4 and u 0.3, the
                // share is 0.25, a quarter of the way across the view.
                var expected = new Vector2(view.X + ((u - uv.X) / uv.Width * view.Width), view.Y + ((v - uv.Y) / uv.Height * view.Height));
                Vector2 centre = label.Rect.ScreenRect.Center;
                Assert.True(Vector2.Distance(expected, centre) < 0.5f, $"{labels[i].Text} at {centre}, its tile at {expected} (zoom {zoom})");
            }
            Assert.Equal(MinimapLabels.LargeSize, _hud.MinimapLabels.Labels[0].Size);
            Assert.Equal(MinimapLabels.SmallSize, _hud.MinimapLabels.Labels[1].Size);
        }
        labels.Items.RemoveAt(2);
        _t.Frame();
        Assert.False(_hud.MinimapLabels.Labels[2].Object.ActiveSelf);
        // Removing an entry hides its label but keeps the object in the list, so Labels can be
        // longer than the source. Use ActiveSelf, not the count, to tell what is shown.
        Assert.Equal(3, _hud.MinimapLabels.Labels.Count);
    }

    [Fact]
    public void The_corner_minimap_marks_the_character_and_a_living_compass_target()
    {
        var world = new FakeHudWorld();
        // The spot is close to the map's corner on purpose, so that the view cannot centre on the
        // player.
        var player = new FakeHudEntity { Id = 1, Position = new Vector2(3.5f, 2.5f) };
        world.Controlled = player;
        world.Entities[7] = new FakeHudEntity { Id = 7, Position = new Vector2(30, 20) };
        _hud.Minimap.World = world;
        _hud.MapTexture.NewWorld(new MapInfoData("w", "w", new Int2(100, 50), default), new Int2(100, 50));
        _hud.Minimap.NewWorld();
        _hud.Minimap.SetFocus(player.Position);
        _t.Frame();
        _t.Frame();
        var (self, _, kind) = Assert.Single(_hud.Minimap.Markers);
        Assert.Equal(CornerMinimap.SelfKind, kind);
        // Near the map's corner the window stops at the edge, so the character is not in its middle but over its own tile.
        RectF view = _hud.Minimap.TextureImage!.Rect.ScreenRect;
        RectF uv = _hud.Minimap.TextureImage.UvRect;
        float u = (player.Position.X + 1) / _hud.MapTexture.Width;
        float v = (player.Position.Y + 1) / _hud.MapTexture.Height;
        var expected = new Vector2(view.X + ((u - uv.X) / uv.Width * view.Width), view.Y + ((v - uv.Y) / uv.Height * view.Height));
        Assert.True(Vector2.Distance(expected, self.Rect.ScreenRect.Center) < 0.5f, $"marker at {self.Rect.ScreenRect.Center}, character at {expected}");
        // Guards the check above: if the view were centred on the player, a marker simply pinned
        // to the middle would pass too.
        Assert.True(Vector2.Distance(view.Center, expected) > 20, "the window did not stop at the map's edge");

        _hud.Compass.EntityId = 7;
        _t.Frame();
        Assert.Equal(2, _hud.Minimap.Markers.Count);
        // The compass target is looked up in the world by id and gets a marker beside the
        // player's. Once it is dead, the next frame must remove that marker and leave one.
        Assert.Contains(_hud.Minimap.Markers, m => m.Kind == CornerMinimap.TargetKind && m.Entity!.Id == 7);
        ((FakeHudEntity)world.Entities[7]).IsDead = true;
        _t.Frame();
        Assert.Single(_hud.Minimap.Markers);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the UI sees the button go down and then up at
    /// the same point. Both frames have run when this returns, so callers can check the result at
    /// once.
    /// </summary>
    private void Click(Vector2 at)
    {
        _t.Input.MousePosition = at;
        _t.Input.Hold(KeyCode.MouseLeft);
        _t.Frame(0.02);
        _t.Input.Release(KeyCode.MouseLeft);
        _t.Frame(0.02);
    }

    /// <summary>
    /// Copies the labels into a list that can be changed, so a test can remove one while the HUD
    /// holds this source.
    /// </summary>
    private sealed class ListedLabels(params MapLabel[] labels) : IMapLabels
    {
        public List<MapLabel> Items { get; } = [.. labels];

        public int Count => Items.Count;

        public MapLabel this[int index] => Items[index];
    }

    /// <summary>
    /// Returns one sprite for each role and each type, so the strand's size depends only on the
    /// number of blessings and not on the artwork.
    /// </summary>
    private sealed class StrandSprites(Sprite sprite) : Quarn.Client.Ui.Hud.Blessings.IBlessingSprites
    {
        public Quarn.Client.Core.Libraries.BlessingTheme GetTheme(ushort type) => new(type, sprite, sprite, sprite, sprite, sprite, sprite);

        public Sprite? GetIconSprite(ushort type, int count, int index) => sprite;
    }
}
